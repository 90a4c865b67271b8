/*
 * Checks that joints attach, pull bodies as their settings say and hold together under motion.
 * Springs are tested with single balls, and the character and hinge joints with a three-limb
 * Ragdoll built from PhysicsRig limbs. The tests take single steps where they need the worst value
 * over time, because an error that appears and vanishes would not show in the final state. Joints
 * get at least one step to attach before IsAttached is checked.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;

namespace Quorrel.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 50f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Moves its transform by Step for the given number of fixed steps and then stands still, so
    /// the end position is known exactly: Step times Steps.
    /// </summary>
    sealed class Mover : Component
    {
        public Vector3 Step;
        public int Steps;
        protected internal override void FixedUpdate()
        {
            if (Steps <= 0) return;
            Steps--;
            Transform.Position += Step;
        }
    }

    [Fact]
    public void A_spring_pulls_a_body_to_a_moving_anchor_and_settles()
    {
        var anchor = PhysicsRig.Ball(new Vector3(0, 2, 0), 0.1f, name: "Anchor");
        // The anchor is kinematic, so the spring can't drag it towards the body.
        anchor.IsKinematic = true;
        var mover = anchor.SceneObject.AddComponent<Mover>();
        var body = PhysicsRig.Ball(new Vector3(0, 2, 2), 0.3f, mass: 1.5f);
        body.UseGravity = false;
        var spring = body.SceneObject.AddComponent<SpringJoint>();
        spring.ConnectedBody = anchor;
        // For 1.5 kg, critical damping is 2 * sqrt(300 * 1.5), about 42, so a damper of 30 settles
        // quickly with little overshoot.
        spring.Spring = 300f;
        spring.Damper = 30f;
        spring.ConnectedAnchor = new Vector3(0, -1, 0); // hang 1 m below the anchor, clear of its collider
        var hang = new Vector3(0, -1, 0);

        // The joint is attached only once a step has run, and the anchor must not move before
        // that.
        host.Step(1);
        Assert.True(spring.IsAttached);
        // This is 0.04 m per step, so 100 steps carry the anchor 4 m and the hanging point ends at
        // (4, 1, 0).
        mover.Step = new Vector3(2f * Time.FixedDeltaTime, 0, 0);
        mover.Steps = 100; // 2 s at 2 m/s along x
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Step(1);
            // The first 51 steps are left out: the body starts 2.2 m from its target and needs
            // time to catch up.
            if (i > 50) worst = MathF.Max(worst, Vector3.Distance(body.Transform.Position, anchor.Transform.Position + hang));
        }
        // Damping has to act on the velocity relative to the anchor. Measured against the world it
        // would hold the body back by 30 * 2 / 300 = 0.2 m, ten times this limit.
        Assert.True(worst < 0.02f, $"lagged {worst} m behind a 2 m/s anchor");

        host.Step(100);
        Assert.True(Vector3.Distance(body.Transform.Position, anchor.Transform.Position + hang) < 0.01f);
        Assert.True(body.Velocity.Length() < 0.02f);

        // With the spring gone the anchor moves another 3 m along z, and the body must not follow.
        EngineObject.Destroy(spring);
        host.Step(1);
        mover.Step = new Vector3(0, 0, 0.1f);
        mover.Steps = 30;
        host.Step(50);
        Assert.Equal(new Vector3(4, 1, 0), body.Transform.Position, new Vector3Tolerance(0.02f)); // left where it was
    }

    [Fact]
    public void A_spring_with_the_default_settings_pulls_gently()
    {
        var body = PhysicsRig.Ball(new Vector3(1, 5, 0));
        body.UseGravity = false;
        var spring = body.SceneObject.AddComponent<SpringJoint>();
        spring.ConnectedAnchor = new Vector3(0, 5, 0); // no connected body: a world point

        Assert.Equal(10f, spring.Spring);
        Assert.Equal(0.2f, spring.Damper);
        host.Step(20); // 0.4 s of a 10 N/m spring on 1 kg: a quarter period is 0.5 s
        // Without damping x would be cos(sqrt(10) * 0.4), about 0.3 m, with a velocity near -3
        // m/s. The wide limits leave room for the damper and the solver.
        Assert.InRange(body.Transform.Position.X, 0.05f, 0.6f);
        Assert.True(body.Velocity.X < -1f);
    }

    /// <summary>Torso, thigh and shin hanging in a line: a ball-and-socket hip and a hinged knee.</summary>
    sealed class Ragdoll
    {
        public readonly Rigidbody Torso, Thigh, Shin;
        public readonly CharacterJoint Hip;
        public readonly HingeJoint Knee;
        readonly Vector3 hipOnTorso, kneeOnThigh;

        /// <summary>
        /// Positions are in world space even for the parented limbs. The hip ends up 0.52 - 0.24 =
        /// 0.28 m below the torso's centre and the knee 1.02 - 0.25 = 0.77 m below it.
        /// </summary>
        public Ragdoll(Vector3 at)
        {
            Torso = PhysicsRig.Limb("Torso", at, 0.15f, 0.6f, 10f);
            Thigh = PhysicsRig.Limb("Thigh", at + new Vector3(0, -0.52f, 0), 0.08f, 0.45f, 3f, Torso.Transform);
            Shin = PhysicsRig.Limb("Shin", at + new Vector3(0, -1.02f, 0), 0.07f, 0.45f, 2f, Thigh.Transform);
            Hip = Thigh.SceneObject.AddComponent<CharacterJoint>();
            Hip.ConnectedBody = Torso;
            Hip.Anchor = new Vector3(0, 0.24f, 0);
            Hip.Axis = Vector3.UnitY;
            Hip.SwingAxis = Vector3.UnitX;
            Hip.LowTwistLimit = -30f;
            Hip.HighTwistLimit = 30f;
            Hip.Swing1Limit = 70f;
            Hip.Swing2Limit = 40f;
            Knee = Shin.SceneObject.AddComponent<HingeJoint>();
            Knee.ConnectedBody = Thigh;
            Knee.Anchor = new Vector3(0, 0.25f, 0);
            Knee.Axis = Vector3.UnitX;
            Knee.UseLimits = true;
            Knee.Limits = new JointLimits(-140f, 0f);
            // The joint points are stored in the connected body's local space while the limbs are
            // still in their assembled pose. Taken later, they would include any gap already
            // opened.
            hipOnTorso = Torso.Transform.InverseTransformPoint(Thigh.Transform.TransformPoint(Hip.Anchor));
            kneeOnThigh = Thigh.Transform.InverseTransformPoint(Shin.Transform.TransformPoint(Knee.Anchor));
            // The limbs hold their pose until a test makes them dynamic.
            foreach (var rb in Bodies) rb.IsKinematic = true;
        }

        public Rigidbody[] Bodies => new[] { Torso, Thigh, Shin };

        /// <summary>
        /// Compares both sides of each joint in world space, using only transforms. The result is 0
        /// while the joints hold, whatever the pose.
        /// </summary>
        public float WorstGap() => MathF.Max(
            Vector3.Distance(Torso.Transform.TransformPoint(hipOnTorso), Thigh.Transform.TransformPoint(Hip.Anchor)),
            Vector3.Distance(Thigh.Transform.TransformPoint(kneeOnThigh), Shin.Transform.TransformPoint(Knee.Anchor)));
    }

    [Fact]
    public void A_three_limb_ragdoll_falls_and_comes_to_rest_without_exploding()
    {
        PhysicsRig.Ground();
        var doll = new Ragdoll(new Vector3(0, 2f, 0));
        // The joints attach while the limbs are held still, so the fall starts with a complete
        // chain.
        host.Step(5);
        Assert.True(doll.Hip.IsAttached && doll.Knee.IsAttached);

        foreach (var rb in doll.Bodies) rb.IsKinematic = false;
        // Set after the bodies turn dynamic, so that the spin acts on a simulated body.
        doll.Torso.AngularVelocity = new Vector3(0, 0, 3f); // topple while falling
        float worstGap = 0f, fastest = 0f;
        for (int i = 0; i < 250; i++)
        {
            host.Step(1);
            worstGap = MathF.Max(worstGap, doll.WorstGap());
            foreach (var rb in doll.Bodies) fastest = MathF.Max(fastest, rb.Velocity.Length());
        }

        // For scale, a free fall of 2 m at 9.81 m/s² ends near 6.3 m/s; a limb at 12 m/s would
        // have gained energy from the joints.
        Assert.True(fastest < 12f, $"a limb reached {fastest} m/s");
        Assert.True(worstGap < 0.08f, $"a joint opened by {worstGap} m");
        // The joints may open by up to 0.08 m during impacts but must close to 0.01 m at rest.
        Assert.True(doll.WorstGap() < 0.01f);
        foreach (var rb in doll.Bodies)
        {
            Assert.True(rb.Velocity.Length() < 0.1f, $"{rb.Name} still moves at {rb.Velocity}");
            // The torso started at y = 2, so the upper limit shows that the doll is lying down and
            // the lower one that no limb sank into the ground.
            Assert.InRange(rb.Transform.Position.Y, 0.05f, 0.6f);
            Assert.True(MathX.IsFinite(rb.Transform.Position));
        }

        // Kinematic and back: the joints stay attached and hold.
        foreach (var rb in doll.Bodies) rb.IsKinematic = true;
        host.Step(3);
        // Thigh and shin are children of the torso, so the whole chain rises by 1 m and no joint
        // is pulled open by the move.
        doll.Torso.Transform.Position += new Vector3(0, 1f, 0);
        foreach (var rb in doll.Bodies) rb.IsKinematic = false;
        host.Step(100);
        Assert.True(doll.Hip.IsAttached && doll.Knee.IsAttached);
        Assert.True(doll.WorstGap() < 0.01f);
    }
}
