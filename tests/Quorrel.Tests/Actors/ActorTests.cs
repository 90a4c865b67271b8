/*
 * Tests the actor's life cycle: running, falling as a ragdoll, getting up, taking damage and being
 * destroyed. ActorRig builds either a small rig with simple clips or a real character body, and
 * ActorTests steps it in a headless host over a small ground box. An actor moves between the
 * Animated, Physics and Blending states; its controller is switched off in the ragdoll and comes
 * back once it has got up. Actors need a few steps after building before they are used, which
 * StartedActor takes care of.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Characters;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;

namespace Quorrel.Tests.Actors;

/// <summary>A small humanoid for actor and player tests: hips (pelvis body) with a head (body) and two
/// feet, the five getting-up/idle/run/dance states, and a controller capsule that starts under the root.</summary>
internal static class ActorRig
{
    public const int GroundLayer = 8, ActorLayer = 9, CoinLayer = 10, HammerLayer = 11, RagdollLayer = 13;

    /// <summary>Hips height of the getting-up clips' first key (lying).</summary>
    public const float LyingHips = 0.2f;

    public static void DefineLayers()
    {
        Layers.Define(GroundLayer, "Ground");
        Layers.Define(ActorLayer, "Actor");
        Layers.Define(CoinLayer, "Coin");
        Layers.Define(HammerLayer, "Hammer");
        Layers.Define(RagdollLayer, "Ragdoll");
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>, centred on (x, z).</summary>
    public static SceneObject Box(string name, float top, Vector3 size, float x = 0f, float z = 0f, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = GroundLayer };
        // The position is the box's centre, so half the height is taken off: a top of 1 with a
        // height of 1 puts the centre at 0.5.
        o.Transform.Position = new Vector3(x, top - size.Y * 0.5f, z);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Looping clips hold a single key and so a constant pose. The others go from the lying pose to
    /// hips at height 1 without rotation; getting_up_back, for example, goes from 0.2 and 90
    /// degrees to 1 and 0 in 0.8 s.
    /// </summary>
    static AnimationClip Pose(string name, float length, bool loop, float hipsFrom, float pitchFrom)
    {
        var c = new AnimationClip(name, length, loop);
        c.AddPositionKey(HumanBone.Hips, 0f, new Vector3(0, hipsFrom, 0));
        c.AddRotationKey(HumanBone.Hips, 0f, new Vector3(pitchFrom, 0, 0));
        if (!loop)
        {
            c.AddPositionKey(HumanBone.Hips, length, new Vector3(0, 1f, 0));
            c.AddRotationKey(HumanBone.Hips, length, Vector3.Zero);
        }
        return c;
    }

    /// <summary>Builds the actor at <paramref name="position"/>; <paramref name="configure"/> runs before anything wakes.</summary>
    public static Actor Build(Vector3 position, string tag = "Untagged", Transform? parent = null, Action<SceneObject, Actor>? configure = null)
    {
        // Nothing wakes until EndBuild, so components see a complete hierarchy and whatever
        // configure has set. The finally block ends the build even if configure throws, so the
        // engine isn't left in build mode.
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject("actor", parent) { Tag = tag };
            root.Transform.Position = position;
            var actor = root.AddComponent<Actor>();
            actor.speed = 4f;
            actor.lifePoint = 10f;

            var model = new SceneObject("model", root.Transform);
            var skeleton = model.AddComponent<Skeleton>();
            model.AddComponent<Animator>();
            var hips = Bone("spine", model.Transform, new Vector3(0, 1f, 0), skeleton, HumanBone.Hips);
            Limb(hips, new Vector3(0.3f, 0.25f, 0.2f));
            var head = Bone("spine.006", hips.Transform, new Vector3(0, 0.6f, 0), skeleton, HumanBone.Head);
            Limb(head, new Vector3(0.25f, 0.25f, 0.25f));
            // The feet get bones but no bodies, so the hips and the head are the only two limbs.
            // At 0.95 below the hips they sit 0.05 above the root.
            Bone("foot.L", hips.Transform, new Vector3(-0.1f, -0.95f, 0), skeleton, HumanBone.LeftFoot);
            Bone("foot.R", hips.Transform, new Vector3(0.1f, -0.95f, 0), skeleton, HumanBone.RightFoot);

            var animator = model.AddComponent<SimpleAnimator>();
            // With no mixing time a new state isn't blended with the one before, so the tests can
            // rely on the pose of its own clip.
            animator.mixDuration = 0f;
            animator.states = new[]
            {
                new SimpleAnimator.StateInfo("idle", Pose("idle", 1f, true, 1f, 0f)),
                new SimpleAnimator.StateInfo("run", Pose("run", 0.5f, true, 1f, 0f)),
                new SimpleAnimator.StateInfo("dance", Pose("dance", 1f, true, 1f, 0f)),
                new SimpleAnimator.StateInfo("getting_up_back", Pose("getting_up_back", 0.8f, false, LyingHips, 90f)),
                new SimpleAnimator.StateInfo("getting_up_front", Pose("getting_up_front", 0.8f, false, LyingHips, -90f)),
            };

            actor.controller = Controller(root, tag);

            configure?.Invoke(root, actor);
            return actor;
        }
        finally { EngineLoop.EndBuild(); }
    }

    static SceneObject Bone(string name, Transform parent, Vector3 local, Skeleton skeleton, HumanBone role)
    {
        var o = new SceneObject(name, parent) { Layer = RagdollLayer };
        // The position is relative to the parent bone: the head, at 0.6 above hips that stand at
        // 1, ends up at 1.6.
        o.Transform.LocalPosition = local;
        skeleton.AddBone(o.Transform, role);
        return o;
    }

    static void Limb(SceneObject bone, Vector3 size)
    {
        var rb = bone.AddComponent<Rigidbody>();
        // Limbs start kinematic and follow the animation; the ragdoll makes them dynamic and
        // getting up makes them kinematic again.
        rb.IsKinematic = true;
        rb.Mass = 5f;
        bone.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The same actor on a real character body of <paramref name="look"/>.</summary>
    public static Actor BuildWithBody(CharacterLook look, Vector3 position, string tag = "Untagged")
    {
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(look.Name, null) { Tag = tag };
            root.Transform.Position = position;
            var actor = root.AddComponent<Actor>();
            actor.speed = 4f;
            actor.lifePoint = 10f;
            var model = new SceneObject("model", root.Transform);
            // The limbs are passed in from the builder here, whereas Build leaves the actor to
            // find them itself.
            actor.rbs = HumanoidBuilder.Build(model, look, RagdollLayer).Limbs;
            actor.controller = Controller(root, tag);
            return actor;
        }
        finally { EngineLoop.EndBuild(); }
    }

    /// <summary>
    /// Makes the moving capsule as a child of the root. When the actor starts it is moved beside
    /// the root, so it can lead while the root copies its position.
    /// </summary>
    static ActorController Controller(SceneObject root, string tag)
    {
        var ctrl = new SceneObject("controller", root.Transform) { Layer = ActorLayer, Tag = tag };
        var rb = ctrl.AddComponent<Rigidbody>();
        rb.Mass = 60f;
        // Keeps collisions from tipping the capsule over.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = ctrl.AddComponent<CapsuleCollider>();
        // Half of the 1.8 height, so the bottom of the capsule is at the controller's own
        // position.
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        return ctrl.AddComponent<ActorController>();
    }

    public static Transform Hips(Actor a) => a.Animator.Animator.GetBoneTransform(HumanBone.Hips)!;
}

public sealed class ActorTests : IDisposable
{
    /// <summary>
    /// Steps of 0.02 s, unless a test sets FrameDelta. xUnit makes a new instance for each test, so
    /// each gets its own host.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public ActorTests()
    {
        // The host field is initialised before this body runs, so the engine is up when layers and
        // objects are made.
        ActorRig.DefineLayers();
        // Covers -5 to 5 in x and z with its top at 0; the re-anchoring test places its spots
        // beyond that edge.
        ActorRig.Box("ground", 0f, new Vector3(10, 1, 10));
    }

    public void Dispose() => host.Dispose();

    sealed class DamageProbe : Component, IDamageReceiver
    {
        public readonly List<Vector3> points = new();
        public void OnDamaged(Vector3 contactPoint) => points.Add(contactPoint);
    }

    sealed class CollisionProbe : Component, ICollisionEnter
    {
        public readonly List<Collider> hits = new();
        public void OnCollisionEnter(Collision collision) => hits.Add(collision.Collider);
    }

    /// <summary>
    /// Builds an actor and runs two steps, so its start-up is over before a test acts on it.
    /// </summary>
    Actor StartedActor(Vector3? at = null, Action<SceneObject, Actor>? configure = null)
    {
        var a = ActorRig.Build(at ?? Vector3.Zero, configure: configure);
        host.Step(2);
        return a;
    }

    [Fact]
    public void Starts_with_the_pelvis_first_and_the_controller_beside_the_root()
    {
        var parent = new SceneObject("stage");
        var a = ActorRig.Build(Vector3.Zero, parent: parent.Transform);
        host.Step(2);

        // The pelvis has to come first, since other tests use rbs[0] as the body's hips.
        Assert.Same(ActorRig.Hips(a), a.rbs[0].Transform);
        Assert.Equal(2, a.rbs.Length);
        Assert.Same(parent.Transform, a.controller.Transform.Parent);
        Assert.Same(a, a.controller.Actor);
        Assert.Equal(Actor.RagdollState.Animated, a.state);
        // The limb list starts with the root and leaves out the controller, which moves by itself.
        Assert.DoesNotContain(a.limbs, l => l.transform == a.controller.Transform);
        Assert.Same(a.Transform, a.limbs[0].transform);
    }

    [Fact]
    public void Runs_along_the_controller_forward_and_the_root_follows()
    {
        var a = StartedActor();
        for (int i = 0; i < 30; i++)
        {
            // Move is called before each step to keep the actor running. Thirty steps are 0.6 s,
            // at most 2.4 m at speed 4, so asking for more than 1 m leaves room for the start.
            a.Move(new Vector3(1, 0, 0));
            host.Step();
        }

        Assert.Equal("run", a.Animator.CurrentState.name);
        var forward = a.controller.Transform.Forward;
        Assert.True(forward.X > 0.99f, $"forward {forward}");
        Assert.InRange(a.controller.Rb.Velocity.X, 3.9f, 4.1f);
        Assert.True(a.Transform.Position.X > 1f);
        Assert.Equal(a.controller.Transform.Position, a.Transform.Position);
    }

    [Theory]
    [InlineData(0.875f, false, Actor.RagdollState.Physics)]
    [InlineData(1.0f, false, Actor.RagdollState.Blending)]
    [InlineData(0.125f, true, Actor.RagdollState.Blending)]
    public void Leaving_the_ragdoll_waits_a_second_unless_forced(float after, bool force, Actor.RagdollState expected)
    {
        // An eighth of a second is exact in binary, so eight frames add up to exactly 1 and the
        // limit can be tested: 0.875 s is too early, and 1 s is enough.
        host.FrameDelta = 0.125f;
        var a = StartedActor();
        a.EnableRagdoll();
        // In the ragdoll, physics alone drives the body, so both the controller and the animator
        // are off.
        Assert.False(a.controller.SceneObject.ActiveSelf);
        Assert.False(a.Animator.Animator.Enabled);
        Assert.False(a.rbs[0].IsKinematic);

        host.Advance(after);
        Assert.Equal(after, Time.Elapsed - a.ragdollTimestamp, 4);
        a.DisableRagdoll(force);

        Assert.Equal(expected, a.state);
        Assert.Equal(expected == Actor.RagdollState.Blending, a.rbs[0].IsKinematic);
    }

    [Fact]
    public void Enabling_again_restarts_the_guard_and_disabling_outside_the_ragdoll_is_ignored()
    {
        host.FrameDelta = 0.125f;
        var a = StartedActor();
        // Even a forced call does nothing here, because the actor isn't in the ragdoll.
        a.DisableRagdoll(true);
        Assert.Equal(Actor.RagdollState.Animated, a.state);

        a.EnableRagdoll();
        host.Advance(0.75f);
        a.EnableRagdoll();
        host.Advance(0.5f);
        // The second call restarted the clock at 0.75 s, so only 0.5 s have passed at 1.25 s and
        // the actor stays down.
        a.DisableRagdoll(false);
        Assert.Equal(Actor.RagdollState.Physics, a.state);
    }

    [Theory]
    [InlineData(-90f, "getting_up_front")]
    [InlineData(90f, "getting_up_back")]
    public void Gets_up_by_the_side_it_lies_on(float pitch, string expected)
    {
        var a = StartedActor();
        a.EnableRagdoll();
        // The pitch matches the first key of the expected clip, and the 30 degree yaw must not
        // affect the choice.
        ActorRig.Hips(a).Rotation = MathX.Euler(pitch, 30f, 0f);
        a.DisableRagdoll(true);

        Assert.Equal(expected, a.Animator.CurrentState.name);
        Assert.True(a.Animator.Animator.Enabled);
    }

    [Theory]
    [InlineData("hole", 0f)]
    [InlineData("pit", 0f)]
    [InlineData("platform", 1f)]
    public void Re_anchoring_stands_the_root_on_what_lies_below_and_never_below_zero(string place, float expectedHeight)
    {
        // The hole at z 10 has no box below it, so the root goes to 0. The pit floor is at -2, but
        // the root stays at 0. The platform is at 1, and so is the root.
        ActorRig.Box("pit floor", -2f, new Vector3(4, 1, 4), z: 20f);
        ActorRig.Box("platform", 1f, new Vector3(4, 1, 4), z: 30f);
        var hipsAt = place switch
        {
            "hole" => new Vector3(1.5f, ActorRig.LyingHips, 10f),
            "pit" => new Vector3(0.5f, -2f + ActorRig.LyingHips, 20f),
            _ => new Vector3(-0.5f, 1f + ActorRig.LyingHips, 30f),
        };
        var a = StartedActor();
        a.EnableRagdoll();
        // Moves the ragdoll's hips away from the actor, which still stands at the origin, so the
        // root has to travel to the new place.
        ActorRig.Hips(a).SetPositionAndRotation(hipsAt, MathX.Euler(90f, 0f, 0f));
        a.DisableRagdoll(true);
        host.Step();

        var root = a.Transform.Position;
        Assert.Equal(expectedHeight, root.Y, 3);
        // The animated hips lie straight above the root in the first key, so the root goes under the ragdoll's hips.
        Assert.Equal(hipsAt.X, root.X, 3);
        Assert.Equal(hipsAt.Z, root.Z, 3);
        // The controller goes under the hips at height 0 in all three places, even where the root
        // stands at 1.
        Assert.Equal(new Vector3(hipsAt.X, 0f, hipsAt.Z), a.controller.Transform.Position);
    }

    [Fact]
    public void The_blend_starts_at_the_ragdoll_pose_hands_over_in_0_55_s_and_the_controller_returns_when_up()
    {
        var a = StartedActor();
        a.EnableRagdoll();
        var hips = ActorRig.Hips(a);
        var lying = new Vector3(0.5f, ActorRig.LyingHips, 2f);
        var rotation = MathX.Euler(90f, 40f, 0f);
        hips.SetPositionAndRotation(lying, rotation);
        a.DisableRagdoll(true);

        host.Step();
        // The first blended frame must still show the ragdoll's pose; otherwise the body would
        // visibly jump.
        Assert.True(Vector3.Distance(lying, hips.Position) < 1e-4f);
        Assert.True(MathX.Angle(rotation, hips.Rotation) < 0.1f);

        // With the step above this makes 0.58 s: past the blend of 0.55 s but still inside the 0.8
        // s clip. The state is therefore Animated while the controller is still off.
        host.Advance(0.56f);
        Assert.Equal(Actor.RagdollState.Animated, a.state);
        Assert.False(a.controller.SceneObject.ActiveSelf);

        host.RunUntil(() => a.controller.SceneObject.ActiveSelf, 60, "controller back");
        Assert.Equal("idle", a.Animator.CurrentState.name);
        // The root follows the controller again only in the next step.
        host.Step();
        Assert.Equal(a.controller.Transform.Position, a.Transform.Position);
    }

    // Rows: first hit's delay, second hit's delay (NaN: none) and when it lands, then when to look and whether the actor is still there.
    [Theory]
    [InlineData(2f, -1f, 0.5f, 0.52f, false)]
    [InlineData(2f, 2f, 1.5f, 3.4f, true)]
    [InlineData(2f, 2f, 1.5f, 3.56f, false)]
    [InlineData(2f, float.NaN, 0f, 1.9f, true)]
    [InlineData(2f, float.NaN, 0f, 2.06f, false)]
    [InlineData(0f, float.NaN, 0f, 0.02f, false)]
    public void Kill_delay_table(float first, float second, float secondAt, float lookAt, bool alive)
    {
        var a = StartedActor();
        var controller = a.controller.SceneObject;
        float t0 = Time.Elapsed;
        // Takes all 10 life points, so the delay decides when the actor disappears.
        a.Damage(10f, Vector3.Zero, first);
        if (!float.IsNaN(second))
        {
            // The small margin absorbs the rounding error of adding up many 0.02 s steps.
            host.RunUntil(() => Time.Elapsed - t0 >= secondAt - 1e-4f, 500);
            Assert.True(a.IsAlive());
            // A hit on an actor already at zero life replaces the pending delay. With 2 s at 1.5 s
            // the end moves from 2 to 3.5, so it is there at 3.4 and gone at 3.56; a delay of -1
            // at 0.5 s removes it by 0.52.
            a.Damage(5f, Vector3.Zero, second);
        }
        host.RunUntil(() => Time.Elapsed - t0 >= lookAt - 1e-4f, 500);

        Assert.Equal(alive, a.IsAlive());
        // The controller sits beside the root and not under it, so it has to disappear together
        // with the actor.
        Assert.Equal(alive, controller.IsAlive());
    }

    [Fact]
    public void Hits_tell_every_receiver_while_alive_and_nothing_at_zero_life()
    {
        DamageProbe one = null!, two = null!;
        var a = StartedActor(configure: (root, actor) =>
        {
            // Keeps the actor after its life runs out, so it can be hit once more and then
            // examined.
            actor.dontDestroyOnDead = true;
            one = root.AddComponent<DamageProbe>();
            two = root.AddComponent<DamageProbe>();
        });

        a.Damage(4f, new Vector3(1, 2, 3), -1f);
        a.Damage(6f, new Vector3(4, 5, 6), -1f);
        a.Damage(6f, new Vector3(7, 8, 9), -1f);
        host.Step(3);

        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, one.points);
        Assert.Equal(one.points, two.points);
        // Life goes 10, 6, 0. The third hit neither takes it below zero nor reaches the receivers.
        Assert.Equal(0f, a.lifePoint);
        Assert.True(a.IsAlive());
    }

    [Fact]
    public void Controller_collisions_reach_the_root_and_limbs_never_touch_the_controller()
    {
        CollisionProbe probe = null!;
        // The probe is on the root but the capsule that touches things is on the controller, so a
        // hit shows that the collision was passed on.
        var a = StartedActor(configure: (root, _) => probe = root.AddComponent<CollisionProbe>());
        var wall = ActorRig.Box("wall", 2f, new Vector3(1, 2, 4), x: 2f);
        var wallCollider = wall.GetComponent<Collider>()!;
        // The wall's near face is at x 1.5, well within reach of 60 steps at speed 4. The probe
        // may also record other contacts, so the loop looks for the wall itself.
        for (int i = 0; i < 60 && !probe.hits.Contains(wallCollider); i++)
        {
            a.Move(Vector3.UnitX);
            host.Step();
        }

        Assert.Contains(wallCollider, probe.hits);
        var own = a.controller.GetComponent<Collider>()!;
        // Without these ignored pairs the actor's own limbs would collide with the capsule that
        // surrounds them.
        Assert.All(a.rbs, rb => Assert.True(Physics.GetIgnoreCollision(own, rb.GetComponent<Collider>()!)));
    }

    [Fact]
    public void A_real_character_falls_gets_up_over_its_body_and_runs_on()
    {
        var a = ActorRig.BuildWithBody(CharacterLooks.Enemy, Vector3.Zero);
        host.Step(2);
        a.EnableRagdoll();
        // A velocity change ignores mass. It throws the body away from the origin, so the test can
        // tell whether the controller really moves to it.
        a.rbs[0].AddForce(new Vector3(0, 0, 8f), ForceMode.VelocityChange);
        // Longer than the one-second guard, so the unforced call below is accepted.
        host.Advance(1.5f);
        var lying = a.rbs[0].Transform.Position;
        a.DisableRagdoll(false);

        host.RunUntil(() => a.controller.SceneObject.ActiveSelf, 300, "getting up");
        Assert.Equal(Actor.RagdollState.Animated, a.state);
        Assert.Equal("idle", a.Animator.CurrentState.name);
        var c = a.controller.Transform.Position;
        Assert.True(new Vector2(c.X - lying.X, c.Z - lying.Z).Length() < 0.8f, $"controller {c}, body lay at {lying}");
        // With the body more than 1 m away, a controller left at the origin would fail the 0.8 m
        // check above.
        Assert.True(lying.Z > 1f, $"body lay at {lying}");

        // 25 steps are 0.5 s, up to 2 m at speed 4, so more than 1 m is expected below.
        for (int i = 0; i < 25; i++)
        {
            a.Move(Vector3.UnitZ);
            host.Step();
        }
        Assert.Equal("run", a.Animator.CurrentState.name);
        Assert.True(a.Transform.Position.Z > c.Z + 1f);
        // Guards against NaN or infinite positions in the limbs after the switch from physics back
        // to animation.
        Assert.All(a.rbs, rb => Assert.True(MathX.IsFinite(rb.Transform.Position)));
    }
}
