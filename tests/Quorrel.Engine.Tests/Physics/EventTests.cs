/*
 * Checks which objects hear collision and trigger events, how often, and what the events carry,
 * and how ignored pairs behave. A test places bodies with the rig, adds components that record
 * what they hear, advances the host by a set number of fixed steps and compares counts, contacts
 * and positions. Step counts follow from distance and speed at 50 steps a second. Many tests also
 * check where a body ended up, so that a missing event cannot be explained by a body that never
 * got there.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using PhysicsApi = Quorrel.Engine.Physics.Physics;

namespace Quorrel.Engine.Tests.Physics;

public sealed class EventTests : IDisposable
{
    /// <summary>
    /// One host step is one fixed step of 0.02 s, so a speed of 5 moves a body 0.1 per step.
    /// </summary>
    readonly HeadlessHost host = new(1f / 50f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the Collision objects themselves, because the tests read contacts and velocities after
    /// the steps are over.
    /// </summary>
    sealed class Recorder : Component, ICollisionEnter, ICollisionExit, ITriggerEnter, ITriggerExit
    {
        public readonly List<Collision> Enters = new();
        public int Exits, TriggerEnters, TriggerExits;
        public Collider? LastTriggerOther;
        public void OnCollisionEnter(Collision c) => Enters.Add(c);
        public void OnCollisionExit(Collision c) => Exits++;
        public void OnTriggerEnter(Collider other) { TriggerEnters++; LastTriggerOther = other; }
        public void OnTriggerExit(Collider other) => TriggerExits++;
    }

    /// <summary>
    /// Uses the immediate form of destruction, so the object is gone while its own event is still
    /// being handed out.
    /// </summary>
    sealed class SelfDestroyer : Component, ICollisionEnter
    {
        public void OnCollisionEnter(Collision c) => DestroyImmediate(SceneObject);
    }

    /// <summary>
    /// Writes the position directly in each fixed step and sets no velocity, so the physics has to
    /// notice the movement from the transform alone.
    /// </summary>
    sealed class Driver : Component
    {
        public Vector3 Step;
        protected internal override void FixedUpdate() => Transform.Position += Step;
    }

    /// <summary>
    /// Three ways to move a ball at the same 0.1 per step, so one set of expectations fits them
    /// all.
    /// </summary>
    public static TheoryData<string> Movers => new() { "dynamic", "kinematic by velocity", "kinematic by transform" };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Trigger_enter_fires_once_for_an_object_passing_through(string mover)
    {
        // Spans z from 4.5 to 5.5. The ball, of radius 0.3, first touches it with its centre near
        // 4.2, after about 42 steps.
        var zone = PhysicsRig.StaticBox(new Vector3(0, 1, 5), new Vector3(2, 2, 1), trigger: true, name: "Zone");
        var zoneLog = zone.SceneObject.AddComponent<Recorder>();
        var ball = PhysicsRig.Ball(new Vector3(0, 1, 0), 0.3f);
        var ballLog = ball.SceneObject.AddComponent<Recorder>();
        // Without this the dynamic ball would drop away from the zone's height before reaching it.
        ball.UseGravity = false;
        switch (mover)
        {
            case "dynamic": ball.Velocity = new Vector3(0, 0, 5); break;
            case "kinematic by velocity": ball.IsKinematic = true; ball.Velocity = new Vector3(0, 0, 5); break;
            default: ball.IsKinematic = true; ball.SceneObject.AddComponent<Driver>().Step = new Vector3(0, 0, 0.1f); break;
        }

        host.Step(50); // 0.1 m per step: the ball's centre is in the zone
        Assert.True(ball.Transform.Position.Z is > 4.5f and < 5.5f, $"ball at {ball.Transform.Position}");
        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Equal(ball.GetComponent<SphereCollider>(), zoneLog.LastTriggerOther);
        Assert.Equal(1, ballLog.TriggerEnters);
        // The ball is still inside, so an exit now would mean that the overlap was lost between
        // steps.
        Assert.Equal(0, zoneLog.TriggerExits);

        // Another 50 steps bring the centre to about z = 10, well clear of the zone's far side, so
        // exactly one exit is due.
        host.Step(50);
        Assert.True(ball.Transform.Position.Z > 9f);
        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Equal(1, zoneLog.TriggerExits);
        Assert.Empty(zoneLog.Enters); // a trigger never collides
    }

    // Pairs nobody listens to are not tested; a listener that arrives later starts them.
    [Theory]
    [InlineData("zone")]
    [InlineData("body object of a child collider")]
    public void A_listener_added_while_inside_a_trigger_hears_it_enter_and_leave(string where)
    {
        var zone = PhysicsRig.StaticBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var ball = PhysicsRig.Ball(new Vector3(0, 1, 0), 0.3f);
        ball.UseGravity = false;
        // Kinematic, so the ball stays inside the zone until the driver moves it.
        ball.IsKinematic = true;
        var listenerHost = ball.SceneObject;
        if (where != "zone")
        {
            // The ball's sphere moves to a child: the body's object is where its events go.
            var child = new SceneObject("Shell", ball.Transform);
            child.AddComponent<SphereCollider>().Radius = 0.3f;
            // Takes effect at the end of the frame, so the steps below run with the child's sphere
            // alone.
            EngineObject.Destroy(ball.GetComponent<SphereCollider>());
        }
        else listenerHost = zone.SceneObject;
        host.Step(10);

        // The overlap has existed for ten steps with nobody listening; the new listener must still
        // be told of it, once.
        var log = listenerHost.AddComponent<Recorder>();
        host.Step(2);
        Assert.Equal(1, log.TriggerEnters);

        // 30 steps of 0.2 make 6 units. The zone ends at z = 1, so the ball is clear of it after
        // about 1.3.
        ball.SceneObject.AddComponent<Driver>().Step = new Vector3(0, 0, 0.2f);
        host.Step(30);
        Assert.Equal(1, log.TriggerEnters);
        Assert.Equal(1, log.TriggerExits);
    }

    [Fact]
    public void A_body_at_rest_inside_a_trigger_does_not_leave_it()
    {
        PhysicsRig.Ground();
        var zone = PhysicsRig.StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var log = zone.SceneObject.AddComponent<Recorder>();
        // The zone reaches from y = 0 to 2 and the ball falls from 1.5 to its rest at 0.5, so it
        // is inside from start to end.
        var ball = PhysicsRig.Ball(new Vector3(0, 1.5f, 0));

        host.Step(250); // long enough to fall asleep

        // Checked first: if the ball were still awake, the missing exit would say nothing about
        // sleeping bodies.
        Assert.True(ball.IsSleeping);
        Assert.Equal(1, log.TriggerEnters);
        Assert.Equal(0, log.TriggerExits);
    }

    [Fact]
    public void Collision_begin_reaches_the_body_object_when_the_collider_is_on_a_child()
    {
        var ground = PhysicsRig.Ground();
        var groundLog = ground.SceneObject.AddComponent<Recorder>();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        // One recorder sits with the body and another with the collider on the child. Both must
        // hear the same landing, once each.
        var rootLog = root.AddComponent<Recorder>();
        var child = new SceneObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var sphere = child.AddComponent<SphereCollider>();
        var childLog = child.AddComponent<Recorder>();

        host.Step(150); // lands and rests: still one contact start

        Assert.Single(rootLog.Enters);
        Assert.Single(childLog.Enters);
        var c = rootLog.Enters[0];
        Assert.Equal(ground, c.Collider);
        // The ground is a collider without a rigidbody, so the event has none to name.
        Assert.Null(c.Rigidbody);
        // The velocity is that of the other side relative to the receiver: the ground stands still
        // while the ball falls, so Y is positive.
        Assert.True(c.RelativeVelocity.Y > 2f, $"relative velocity {c.RelativeVelocity}");
        Assert.True(c.ContactCount >= 1);
        Assert.True(c.GetContact(0).Normal.Y > 0.9f, "the normal pushes the ball up");
        Assert.Equal(0f, c.GetContact(0).Point.Y, 0.1f);

        var g = Assert.Single(groundLog.Enters);
        Assert.Equal(sphere, g.Collider);
        Assert.Equal(rb, g.Rigidbody);
        // The ground gets the same contact with the normal turned round, since it points towards
        // whoever receives the event.
        Assert.True(g.GetContact(0).Normal.Y < -0.9f);
        Assert.Equal(0.5f, child.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_handler_may_destroy_its_own_object()
    {
        var ground = PhysicsRig.Ground();
        var groundLog = ground.SceneObject.AddComponent<Recorder>();
        // A and B fall from the same height, so B shows that the destruction in A's handler does
        // not disturb an unrelated pair.
        var a = PhysicsRig.Ball(new Vector3(0, 1, 0), name: "A");
        a.SceneObject.AddComponent<SelfDestroyer>();
        var lateLog = a.SceneObject.AddComponent<Recorder>(); // after the destroyer: must not hear the event
        var b = PhysicsRig.Ball(new Vector3(3, 1, 0), name: "B");
        var bLog = b.SceneObject.AddComponent<Recorder>();

        host.Step(60);

        Assert.True(a.SceneObject.IsDestroyed);
        Assert.Empty(lateLog.Enters);
        Assert.Single(bLog.Enters);
        // The ground hears both landings, including that of A, which destroys itself in the course
        // of its own.
        Assert.Equal(2, groundLog.Enters.Count);
        Assert.Equal(0, groundLog.Exits); // a destroyed collider sends no exit
    }

    [Theory]
    [InlineData("pair")]
    [InlineData("layers")]
    public void Ignored_pairs_pass_through_each_other(string how)
    {
        var ground = PhysicsRig.Ground(layer: 9);
        var ball = PhysicsRig.Ball(new Vector3(0, 1, 0));
        var log = ball.SceneObject.AddComponent<Recorder>();
        var sphere = ball.GetComponent<SphereCollider>()!;
        // Both cases use these layers, so the only difference between them is the kind of
        // ignoring.
        ball.SceneObject.Layer = 8;
        if (how == "pair") PhysicsApi.IgnoreCollision(sphere, ground);
        else PhysicsApi.IgnoreLayerCollision(8, 9);

        host.Step(50);

        // A ball that was stopped would rest at about 0.5. One second of free fall from y = 1
        // takes it far below the ground instead.
        Assert.True(ball.Transform.Position.Y < -2f, $"ball at {ball.Transform.Position}");
        Assert.Empty(log.Enters);
        // Asks with the arguments swapped, because an ignored pair must be found in either order.
        Assert.True(how == "pair" ? PhysicsApi.GetIgnoreCollision(ground, sphere) : PhysicsApi.GetIgnoreLayerCollision(9, 8));
    }

    // Neither pair can touch at first (kinematic against static; ignored), and nothing moves afterwards.
    [Theory]
    [InlineData("kinematic turned dynamic")]
    [InlineData("ignored pair restored")]
    public void A_pair_that_could_not_touch_collides_once_it_can_without_moving(string change)
    {
        var box = PhysicsRig.StaticBox(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        // The box's top is at y = 1 and the ball's lowest point at 0.7, so they overlap from the
        // start.
        var ball = PhysicsRig.Ball(new Vector3(0, 1.2f, 0));
        // With no gravity, only a contact can move the ball, so its height tells whether the pair
        // collides.
        ball.UseGravity = false;
        var log = ball.SceneObject.AddComponent<Recorder>();
        var sphere = ball.GetComponent<SphereCollider>()!;
        if (change == "kinematic turned dynamic") ball.IsKinematic = true;
        else PhysicsApi.IgnoreCollision(sphere, box);

        host.Step(10);
        Assert.Empty(log.Enters);
        Assert.Equal(1.2f, ball.Transform.Position.Y, 1e-4f);

        if (change == "kinematic turned dynamic") ball.IsKinematic = false;
        else PhysicsApi.IgnoreCollision(sphere, box, false);
        host.Step(10);

        Assert.Equal(box, Assert.Single(log.Enters).Collider);
        // Solving the overlap lifts the centre from 1.2 towards 1.5; passing 1.3 shows a real push
        // and not just an event.
        Assert.True(ball.Transform.Position.Y > 1.3f, $"pushed out of the box: {ball.Transform.Position}");
    }

    [Fact]
    public void An_ignored_pair_is_kept_until_undone_or_a_collider_dies()
    {
        var ground = PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 0.5f, 0));
        var sphere = ball.GetComponent<SphereCollider>()!;
        host.Step(20);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);

        PhysicsApi.IgnoreCollision(sphere, ground); // also drops the resting contact
        // Switching the object off and on rebuilds its physics side, and the ignored pair has to
        // survive that.
        ball.SceneObject.SetActive(false);
        ball.SceneObject.SetActive(true);        // still ignored after a rebuild
        host.Step(30);
        Assert.True(ball.Transform.Position.Y < 0f);

        PhysicsApi.IgnoreCollision(sphere, ground, false);
        Assert.False(PhysicsApi.GetIgnoreCollision(sphere, ground));
        // Ignored once more, so that the pair is in force when one of its colliders dies.
        PhysicsApi.IgnoreCollision(sphere, ground);
        EngineObject.DestroyImmediate(sphere);
        Assert.False(PhysicsApi.GetIgnoreCollision(sphere, ground));
        host.Step(1);
        Assert.Equal(0, ground.IgnoredCount); // the survivor no longer counts the dead pair
    }
}
