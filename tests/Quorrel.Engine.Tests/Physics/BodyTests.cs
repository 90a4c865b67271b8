/*
 * Runs rigid bodies in a headless world and checks where they end up, how fast they move and which
 * ones the simulation refuses. Each test places a ball or box, often over a ground, steps the host
 * at 50 frames per second and compares the object's transform with the body's own state. Data
 * flows both ways between the two: the body moves its object, and moving the object by code moves
 * the body. The tolerance class at the end serves the position checks.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;

namespace Quorrel.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 50f);

    public void Dispose() => host.Dispose();

    sealed class Pusher : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Step;
        /// <summary>
        /// Asks for a move relative to the body's current position on each fixed step, so the speed
        /// is Step divided by the fixed step time.
        /// </summary>
        protected internal override void FixedUpdate() => Body.MovePosition(Body.Position + Step);
    }

    [Fact]
    public void Ball_falls_onto_a_static_box_and_stops_on_it()
    {
        PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 3, 0));

        host.Step(25);
        Assert.InRange(ball.Transform.Position.Y, 0.6f, 2.9f); // falling, and the object follows the body
        Assert.True(ball.Velocity.Y < -2f);

        host.Step(150);
        // At rest the centre lies one radius, 0.5, above the ground's top at y = 0.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
        Assert.Equal(0f, ball.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Kinematic_box_moved_by_MovePosition_pushes_a_dynamic_ball()
    {
        PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 0.5f, 0));
        var paddle = new SceneObject("Paddle");
        paddle.Transform.Position = new Vector3(-2, 0.5f, 0);
        paddle.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 2);
        var rb = paddle.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var pusher = paddle.AddComponent<Pusher>();
        pusher.Body = rb;
        pusher.Step = new Vector3(2f * Time.FixedDeltaTime, 0, 0);

        host.Step(100); // 2 s at 2 m/s: the paddle ends at x = 2

        Assert.Equal(2f, paddle.Transform.Position.X, 0.05f);
        Assert.Equal(0.5f, paddle.Transform.Position.Y, 0.001f); // kinematic: no gravity, no push back
        Assert.True(ball.Transform.Position.X > 2.5f, $"ball at {ball.Transform.Position}");
        // The paddle's half width of 0.25 and the ball's radius of 0.5 put the centres 0.75 apart
        // when they touch, so 0.7 allows an overlap of 0.05.
        Assert.True(ball.Transform.Position.X - paddle.Transform.Position.X >= 0.7f, "the paddle went into the ball");
    }

    [Fact]
    public void Dynamic_body_follows_its_object_when_code_moves_it()
    {
        PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 0.5f, 0));
        host.Step(10);

        ball.Transform.Position = new Vector3(5, 0.5f, 3);
        host.Step(1);

        Assert.Equal(new Vector3(5, 0.5f, 3), ball.Transform.Position, new Vector3Tolerance(0.02f));
        // Reads the body and not the transform, which proves that the body moved with its object.
        Assert.Equal(5f, ball.WorldCenterOfMass.X, 0.02f);
    }

    [Fact]
    public void A_kinematic_child_body_is_carried_by_its_falling_parent()
    {
        var parent = PhysicsRig.Ball(new Vector3(0, 10, 0));
        var child = PhysicsRig.Ball(new Vector3(2, 10, 0), 0.2f, name: "Child");
        child.Transform.SetParent(parent.Transform);
        child.IsKinematic = true;

        host.Step(40);

        Assert.True(parent.Transform.Position.Y < 7f);
        // The child keeps its offset of 2 along x from the parent, although as a kinematic body it
        // does not fall by itself.
        Assert.Equal(parent.Transform.Position + new Vector3(2, 0, 0), child.Transform.Position, new Vector3Tolerance(0.001f));
        // One step behind at most: it is driven towards where its parent carried it.
        Assert.True(Vector3.Distance(child.WorldCenterOfMass, child.Transform.Position) < 0.2f);
    }

    /// <summary>
    /// Distance counts from the ball's near surface, not its centre: at 2.5 the gap is 2, so half
    /// the impulse remains and the speed is 5. At 5 the gap of 4.5 lies beyond the radius. Impulse
    /// and speed are equal only for a mass of 1.
    /// </summary>
    public static TheoryData<float, float> ExplosionCases => new()
    {
        // centre distance of a 0.5 m ball from the blast, expected speed for an impulse of 10 within radius 4
        { 1f, 10f * (1f - 0.5f / 4f) },
        { 2.5f, 10f * (1f - 2f / 4f) },
        { 4f, 10f * (1f - 3.5f / 4f) },
        { 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(ExplosionCases))]
    public void Explosion_force_falls_off_linearly_to_the_radius(float distance, float expectedSpeed)
    {
        var centre = new Vector3(0, 10, 0);
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var ball = PhysicsRig.Ball(centre + dir * distance);
        // Without gravity, the explosion is the only thing that gives the ball speed. The velocity
        // is read with no step after the push, so the impulse must act at once.
        ball.UseGravity = false;
        host.Step(1);

        ball.AddExplosionForce(10f, centre, 4f, ForceMode.Impulse);

        Assert.Equal(expectedSpeed, ball.Velocity.Length(), 0.01f);
        // With zero speed there is no direction to compare, as normalising a zero vector gives
        // NaN.
        if (expectedSpeed > 0f) Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(ball.Velocity), dir), 0.001f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false)]
    public void Frozen_rotation_ignores_off_centre_pushes(RigidbodyConstraints constraints, bool spins)
    {
        var ball = PhysicsRig.Ball(new Vector3(0, 5, 0));
        ball.UseGravity = false;
        ball.Constraints = constraints;
        host.Step(1);

        // The push points along z but acts 0.5 to the side of the centre, so it produces torque
        // about y. The linear speed is 2 with or without the spin.
        ball.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(0.5f, 5, 0), ForceMode.Impulse);
        host.Step(1);

        Assert.Equal(2f, ball.Velocity.Z, 0.01f);
        Assert.Equal(spins, ball.AngularVelocity.Length() > 0.1f);
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_and_back_lets_it_fall()
    {
        var ball = PhysicsRig.Ball(new Vector3(0, 10, 0));
        host.Step(20);
        ball.IsKinematic = true;
        var held = ball.Transform.Position;
        host.Step(20);
        // Exact equality is meant here: a kinematic body that nobody moves must not drift at all,
        // although it was falling when it was switched.
        Assert.Equal(held, ball.Transform.Position);

        ball.IsKinematic = false;
        host.Step(20);
        Assert.True(ball.Transform.Position.Y < held.Y - 0.5f);
    }

    public static TheoryData<string> BadInputs => new() { "zero-size collider", "NaN position", "body without collider" };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_reported_once_and_left_out(string kind)
    {
        using var log = new LogCapture();
        PhysicsRig.Ground();
        var good = PhysicsRig.Ball(new Vector3(3, 2, 0));
        var o = new SceneObject("Bad");
        o.Transform.Position = new Vector3(0, 2, 0);
        switch (kind)
        {
            case "zero-size collider":
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1);
                o.AddComponent<Rigidbody>();
                break;
            case "NaN position":
                o.AddComponent<SphereCollider>();
                o.AddComponent<Rigidbody>();
                // Lets the body join the simulation with a valid position first, so the NaN
                // reaches one that is already running.
                host.Step(2);
                o.Transform.Position = new Vector3(float.NaN, 2, 0);
                break;
            default:
                o.AddComponent<Rigidbody>();
                break;
        }

        host.Step(60);

        // One warning over 60 steps shows that the problem is reported once and not again on every
        // frame.
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Contains("'Bad'", log.Entries[0].Message);
        Assert.False(o.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.Equal(0.5f, good.Transform.Position.Y, 0.03f); // the rest of the world carries on
    }

    /// <summary>
    /// The flag says whether a Rigidbody is added, so shapes are refused both as static colliders
    /// and as bodies.
    /// </summary>
    public static TheoryData<string, bool> UnsimulatableShapes => new()
    {
        { "static box 2e20 long", false },
        { "static box 1e7 out", false },
        { "body box 99999999999 wide", true },
        { "body 1e7 out", true },
    };

    [Theory]
    [MemberData(nameof(UnsimulatableShapes))]
    public void Shapes_the_world_cannot_simulate_are_refused_with_one_error_and_left_out(string kind, bool withBody)
    {
        using var log = new LogCapture();
        PhysicsRig.Ground();
        var good = PhysicsRig.Ball(new Vector3(3, 2, 0));
        var o = new SceneObject("Bad");
        o.Transform.Position = new Vector3(0, 2, 0);
        var box = o.AddComponent<BoxCollider>();
        switch (kind)
        {
            case "static box 2e20 long": box.Size = new Vector3(1, 1, 2e20f); break;
            case "body box 99999999999 wide": box.Size = new Vector3(99999999999f, 1, 1); break;
            // Both "1e7 out" cases land here: the box keeps its default size and only its position
            // is extreme.
            default: o.Transform.Position = new Vector3(0, 0, 1e7f); break;
        }
        if (withBody) o.AddComponent<Rigidbody>();

        host.Step(60);

        Assert.Equal(1, log.Count(LogLevel.Error));
        // These shapes are logged as errors, unlike the bad inputs above, which give warnings.
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.Contains("'Bad'", log.Entries[0].Message);
        Assert.False(box.IsSimulated);
        if (withBody) Assert.False(o.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.Equal(0.5f, good.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_body_left_out_for_a_NaN_position_returns_once_the_position_is_finite()
    {
        PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 2, 0));
        host.Step(2);
        ball.Transform.Position = new Vector3(0, float.NaN, 0);
        host.Step(5);
        Assert.False(ball.IsSimulated);

        // A finite position is enough to bring the body back, with no component added again. The
        // 100 steps then give it 2 s to fall from 2 and settle at 0.5.
        ball.Transform.Position = new Vector3(0, 2, 0);
        host.Step(100);

        Assert.True(ball.IsSimulated);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
    }
}

/// <summary>Compares vectors component-wise within a tolerance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Compares the straight-line distance, so small differences on several axes add up: 0.015 on
    /// all three is about 0.026 and fails a tolerance of 0.02. A NaN component never passes.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and within a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
