/*
 * Checks the physics as a whole: steps, events and queries that allocate nothing, shapes and
 * bodies that are reused, repeatable results and debug lines. An allocation test builds its scene
 * and warms it up first, then reads the thread's byte counter around the measured part only. It
 * also checks that the measured work really happened, since an idle scene would give zero bytes as
 * well. Tests that need a fresh world for every run reset the engine loop inside the measured
 * function and report the median of the runs.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Physics;

public sealed class SystemTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 50f);

    /// <summary>
    /// The debug drawing state is static and would carry over into later tests, so it is switched
    /// off and emptied here, even when a test fails.
    /// </summary>
    public void Dispose()
    {
        DebugDraw.Enabled = false;
        DebugDraw.Clear();
        host.Dispose();
    }

    /// <summary>
    /// Travels through the gate and back without end, so trigger events keep coming while the bytes
    /// are counted.
    /// </summary>
    sealed class Shuttle : Component, ITriggerEnter, ICollisionEnter
    {
        public int Events;
        protected internal override void FixedUpdate()
        {
            // Swings between z = -3 and 3 with a period of about 3.14 s, so it passes the gate at
            // z = 0 every 1.57 s or so.
            float z = 3f * MathF.Sin(Time.FixedTime * 2f);
            GetComponent<Rigidbody>()!.MovePosition(new Vector3(4, 0.5f, z));
        }
        public void OnTriggerEnter(Collider other) => Events++;
        public void OnCollisionEnter(Collision c) => Events++;
    }

    [Fact]
    public void Steady_steps_with_events_springs_and_queries_allocate_nothing()
    {
        PhysicsRig.Ground();
        for (int i = 0; i < 8; i++) PhysicsRig.Ball(new Vector3(-4 + i, 0.5f, -6), 0.4f);
        PhysicsRig.StaticBox(new Vector3(4, 0.5f, 0), new Vector3(2, 1, 0.5f), trigger: true, name: "Gate");
        var shuttle = PhysicsRig.Ball(new Vector3(4, 0.5f, 0), 0.3f, name: "Shuttle");
        shuttle.IsKinematic = true;
        var log = shuttle.SceneObject.AddComponent<Shuttle>();
        var held = PhysicsRig.Ball(new Vector3(-4, 3, 4), 0.3f, name: "Held");
        held.UseGravity = false;
        var spring = held.SceneObject.AddComponent<SpringJoint>();
        // The anchor lies 1 below the ball's start, so the spring has work to do from the first
        // step.
        spring.ConnectedAnchor = new Vector3(-4, 2, 4);
        spring.Spring = 300f;
        spring.Damper = 30f;
        // Made once and filled again by every cast, so the query brings no array of its own.
        var hits = new RaycastHit[16];

        void Frame()
        {
            host.Step(1);
            // Runs along x = 4 from z = -5 to 5, the line on which the gate and the shuttle lie.
            Quorrel.Engine.Physics.Physics.SphereCast(new Vector3(4, 0.5f, -5), 0.25f, Vector3.UnitZ, hits, 10f);
        }
        // Six seconds of warm-up let buffers grow and the resting balls settle before anything is
        // counted.
        for (int i = 0; i < 300; i++) Frame();
        int eventsBefore = log.Events;
        // 200 steps last 4 s, longer than one full swing, so at least two crossings fall in the
        // measured part.
        long bytes = Allocations.SteadyState(() => { for (int i = 0; i < 200; i++) Frame(); });

        Assert.True(log.Events - eventsBefore >= 2, "the shuttle should keep crossing the gate");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_physics_library_takes_the_room_made_ahead()
    {
        // The room is made through the library's own member names: an update that renames one shows here.
        PhysicsRig.Ball(new Vector3(0, 1, 0));
        host.Step(1);
        Assert.True(PhysicsSystem.LibraryRoomMade, "a member of the physics library was not found");
    }

    [Fact]
    public void Bodies_meeting_for_the_first_time_allocate_nothing()
    {
        // A fresh world each run: every contact below is a first one, and the falling balls and the
        // jointed pair pile up into one island, as characters flung into each other do.
        int touching = 0;
        long Fall()
        {
            // Drops the world of the previous run; contacts already made there would no longer be
            // first ones.
            EngineLoop.Reset();
            PhysicsRig.Ground();
            PhysicsRig.StaticBox(new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true, name: "Zone");
            var balls = new List<Rigidbody>();
            // Neighbours start 1.1 apart in height with a diameter of 0.8, so no two balls touch
            // yet. The small sideways offsets make the column topple into a pile.
            for (int i = 0; i < 16; i++)
                balls.Add(PhysicsRig.Ball(new Vector3(0.25f * (i % 3), 1 + 1.1f * i, 0.2f * (i % 2)), 0.4f));
            var upper = PhysicsRig.Limb("Upper", new Vector3(0.5f, 20f, 0), 0.2f, 1f, 2f);
            var lower = PhysicsRig.Limb("Lower", new Vector3(0.5f, 19f, 0), 0.2f, 1f, 2f);
            var joint = upper.SceneObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = lower;
            // Puts the joint at y = 19.5, halfway between the two limbs.
            joint.Anchor = new Vector3(0, -0.5f, 0);
            // Lets the bodies be built outside the measurement. The lowest ball starts 0.6 clear
            // of the ground, so no landing is missed.
            host.Step(2);

            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(150);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Runs after the byte count is taken, so what this query allocates is not charged to
            // the physics.
            touching = balls.Count(b => b.Transform.Position.Y < 3f);
            return bytes;
        }

        // The median keeps one odd run of the three from deciding the result.
        long bytes = Allocations.Median(Fall, windows: 3);

        Assert.True(touching >= 8, $"the balls should have piled up on the ground ({touching} low)");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_collider_switched_on_in_play_reuses_the_shape_made_when_it_was_switched_off()
    {
        // As a hostage's limbs: off from the start, on again at the rescue, with the body turned solid.
        SphereCollider? limb = null;
        long SwitchOn()
        {
            EngineLoop.Reset();
            PhysicsRig.Ground();
            var body = PhysicsRig.Ball(new Vector3(0, 2, 0), 0.3f);
            body.IsKinematic = true;
            var child = new SceneObject("Limb", body.Transform);
            child.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            limb = child.AddComponent<SphereCollider>();
            limb.Radius = 0.2f;
            // Switched off before the first step, so the limb has never taken part in the
            // simulation when the measurement begins.
            limb.Enabled = false;
            host.Step(3);

            long before = GC.GetAllocatedBytesForCurrentThread();
            limb.Enabled = true;
            // Turning the body dynamic belongs to the measured part, because both changes come
            // together in play.
            body.IsKinematic = false;
            host.Step(3);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long bytes = Allocations.Median(SwitchOn, windows: 3);

        Assert.True(limb!.IsSimulated);
        // A reused shape must also follow the limb to where it is now; one left at an old place
        // would show in the bounds.
        Assert.Equal(limb.Transform.Position.X, limb.Bounds.Center.X, 3);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void An_object_switched_off_and_on_again_builds_no_new_body_and_its_joint_holds_again()
    {
        // As an enemy's controller while its ragdoll flies, and a pooled object spawned again.
        Rigidbody? upper = null, lower = null;
        long Cycle()
        {
            EngineLoop.Reset();
            PhysicsRig.Ground();
            upper = PhysicsRig.Limb("Upper", new Vector3(0, 3f, 0), 0.2f, 1f, 2f);
            lower = PhysicsRig.Limb("Lower", new Vector3(0, 2f, 0), 0.2f, 1f, 2f);
            var joint = lower.SceneObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = upper;
            joint.Anchor = new Vector3(0, 0.5f, 0);
            host.Step(3);
            // Switches off the body the joint is connected to, not the one that carries the joint,
            // so the joint has to cope with losing its partner.
            upper.SceneObject.SetActive(false);
            host.Step(3);

            long before = GC.GetAllocatedBytesForCurrentThread();
            upper.SceneObject.SetActive(true);
            // The lower limb fell on alone for three steps; the upper one starts again from its
            // first height, so the joint must pull the two together.
            upper.Transform.Position = new Vector3(0, 3f, 0);
            host.Step(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Two more seconds, outside the count, give the pair time to come down and show that
            // the joint holds.
            host.Step(100);
            return bytes;
        }

        long bytes = Allocations.Median(Cycle, windows: 3);

        // Moving and joined again: the pair has come down and stays one length apart.
        Assert.True(upper!.GetComponent<CapsuleCollider>()!.IsSimulated);
        // Reads the library's own body, to make sure that the reused one is moving again and was
        // not left static.
        Assert.Equal(Jitter2.Dynamics.MotionType.Dynamic, upper.Body!.MotionType);
        float gap = Vector3.Distance(upper.Transform.Position, lower!.Transform.Position);
        // The centres are 1 apart when the limbs are in line; the range leaves room for a bend and
        // for solver slack.
        Assert.InRange(gap, 0.8f, 1.2f);
        Assert.True(upper.Transform.Position.Y < 2.2f, $"the pair should have come down ({upper.Transform.Position.Y})");
        Assert.True(bytes <= 512, $"switching back on built {bytes} B; a joint's own constraint is all it may make");
    }

    [Fact]
    public void A_spare_shape_is_made_again_when_the_size_changed_while_off()
    {
        var body = PhysicsRig.Ball(new Vector3(0, 2, 0), 0.3f);
        // Keeps the body at x = 0, so the ray below meets or misses the box by its size alone.
        body.UseGravity = false;
        var box = body.SceneObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.2f, 0.2f);
        box.Enabled = false;
        host.Step(1);
        // Resized while off, so the shape kept from the old size no longer fits and must not be
        // used.
        box.Size = new Vector3(4f, 0.2f, 0.2f);
        box.Enabled = true;
        host.Step(1);

        var hits = new RaycastHit[4];
        // At x = 1.8 the ray misses the old box, which reaches only 0.1 from the centre, and the
        // ball at 0.3. The new box reaches 2.
        int n = Quorrel.Engine.Physics.Physics.RaycastAll(new Vector3(1.8f, 10, 0), -Vector3.UnitY, hits, 20f);
        // Only the first n entries belong to this query.
        Assert.Contains(hits.Take(n), h => h.Collider == box);
    }

    [Fact]
    public void Ignoring_pairs_of_fresh_colliders_reuses_what_destroyed_ones_left()
    {
        var wall = PhysicsRig.StaticBox(new Vector3(0, 1, 8), new Vector3(4, 2, 0.5f), name: "Wall");
        Collider[] Crowd(int x) => Enumerable.Range(0, 6).Select(i => (Collider)PhysicsRig.Ball(new Vector3(x, 0.5f, i * 2f), 0.3f).GetComponent<SphereCollider>()!).ToArray();
        void IgnoreAll(Collider[] crowd) { foreach (var c in crowd) Quorrel.Engine.Physics.Physics.IgnoreCollision(c, wall); }

        var first = Crowd(-6);
        // Made before the first crowd is destroyed, so building these colliders stays out of the
        // measurement.
        var second = Crowd(6);
        host.Step(2);
        IgnoreAll(first);
        foreach (var c in first) EngineObject.Destroy(c.SceneObject);
        // The step carries out the deferred destruction, which frees what the first crowd's
        // ignored pairs had taken.
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        IgnoreAll(second);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked after the byte count is read, because the assertion itself may allocate.
        Assert.All(second, c => Assert.True(Quorrel.Engine.Physics.Physics.GetIgnoreCollision(c, wall)));
        Assert.Equal(0, bytes);
    }

    static Vector3[] Pile()
    {
        PhysicsRig.Ground();
        var list = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
            list.Add(PhysicsRig.Ball(new Vector3(0.3f * (i % 3), 1 + 0.9f * i, 0.2f * (i % 2)), 0.4f, 1 + i % 4));
        var zone = PhysicsRig.StaticBox(new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        for (int i = 0; i < 150; i++)
        {
            // Passing exactly one fixed interval gives one physics step per frame, so no time
            // remainder can differ between runs.
            EngineLoop.RunFrame(Time.FixedDeltaTime);
            // A blast in mid-fall adds forces to what has to repeat, beyond plain falling and
            // contact.
            if (i == 40) list[3].AddExplosionForce(50f, Vector3.Zero, 5f, ForceMode.Impulse);
        }
        return list.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void The_same_scene_gives_the_same_result_every_time()
    {
        var first = Pile();
        // Without the reset the second pile would fall onto the first.
        EngineLoop.Reset();
        var second = Pile();

        Assert.Equal(first, second); // bit for bit
        // The top ball starts at 1 + 0.9 × 11 = 10.9, so staying under 6 shows that there was real
        // motion to compare.
        Assert.True(first.Max(p => p.Y) < 6f, "the pile should have collapsed");
    }

    [Fact]
    public void Debug_draw_outlines_each_simulated_collider()
    {
        PhysicsRig.StaticBox(Vector3.Zero, Vector3.One);
        DebugDraw.Enabled = true;
        // Emptied before the step, so the count covers the lines of that one step.
        DebugDraw.Clear();

        host.Step(1);

        // A box has 12 edges, and each is drawn as one line.
        Assert.Equal(12, DebugDraw.Count);
        var first = DebugDraw.Lines[0];
        // The unit box is centred on the origin, so whichever corner comes first has an x of 0.5
        // or -0.5.
        Assert.Equal(0.5f, MathF.Abs(first.From.X), 0.001f);
    }
}
