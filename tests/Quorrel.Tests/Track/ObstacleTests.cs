/*
 * Checks the track's obstacles against moving actors and props. The constructor registers the
 * templates and sets up a running game with a stage and a player, and ties the player to a leash
 * body that the tests place by hand. Wall and Spawn create items through the stage, and the tests
 * then teleport or push bodies into them and step the host at 0.02 s. A sliding wall's door moves
 * only sideways, towards the leash while it is grabbed, and slows down once released.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Obstacles;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

/// <summary>The sliding wall, the spike wall and the breakable obstacle, built from their templates.</summary>
public sealed class ObstacleTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly GameController gc;
    readonly Stage stage;
    readonly Actor player;
    readonly Rigidbody leash;

    public ObstacleTests()
    {
        ObstacleContent.Register();
        gc = TrackRig.Controller();
        stage = TrackRig.Stage();
        // Parked 30 m before the obstacles at z = 10, so the player touches nothing until a test
        // teleports it.
        player = TrackRig.Actor(new Vector3(0f, 0f, -20f), "Player", player: true);
        player.lifePoint = 100f;
        var anchor = new SceneObject("Leash");
        leash = anchor.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the leash stays exactly where a test puts it and gives
        // a fixed direction of pull.
        leash.IsKinematic = true;
        leash.UseGravity = false;
        var p = player.GetComponent<Player>()!;
        p.leash = leash;
        gc.player = p;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The data goes in as a JSON payload under the component's key, so the wall has to read size
    /// and offset back from text instead of being handed the object.
    /// </summary>
    SlidingWall Wall(float size, float offset, float z = 10f)
    {
        var data = new SlidingWall.Data { size = size, offset = offset };
        var payload = new[] { KeyValuePair.Create("Quorrel.Items.SlidingWall", JsonRecord.Write(data)) };
        var item = stage.SpawnItem("SlidingWall", "", new Vector3(0f, 0f, z), Quaternion.Identity, Vector3.One, payload,
            Stage.InstantiateItemTemplate);
        return item.GetComponent<SlidingWall>()!;
    }

    /// <summary>
    /// The payload is empty, so the item keeps the values of its template.
    /// </summary>
    Component Spawn(string template, Vector3 at) =>
        stage.SpawnItem(template, "", at, Quaternion.Identity, Vector3.One, [], Stage.InstantiateItemTemplate);

    /// <summary>
    /// The start is −1.55 × offset, so a positive offset lies to the left and −0.5 gives 0.775. The
    /// width changes the door's scale but not this distance.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, -1.55f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1.5f, -0.5f, 0.775f)]
    public void TheDoorStartsAtItsOffsetWithItsWidth(float size, float offset, float expectedX)
    {
        var wall = Wall(size, offset);
        host.Step(2);

        Assert.Equal(expectedX, wall.door!.Transform.Position.X, 3);
        Assert.Equal(size, wall.door.Transform.LocalScale.X, 3);
        Assert.Equal("{\"size\":" + JsonNumber(size) + ",\"offset\":" + JsonNumber(offset) + "}", wall.Serialize());
    }

    /// <summary>
    /// Whole numbers are written with one decimal, 1 as 1.0, and others as they are, −0.5 as -0.5.
    /// The invariant culture keeps the decimal point on machines that would use a comma.
    /// </summary>
    static string JsonNumber(float v) => v == MathF.Floor(v) ? v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
        : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // From the left end, 0.1 s of pulling: sideways at full speed, straight ahead hardly at all.
    [Theory]
    [InlineData(100f, 0f, 1.0f)]
    [InlineData(0f, 100f, 0.0f)]
    [InlineData(100f, 100f, 0.707f)]
    public void APulledDoorMovesByTheSidewaysShareOfTheLeash(float dx, float dz, float expectedDistance)
    {
        // Offset 1 puts the door at the left end, with 3.1 m of free way to the right, so the
        // limit cannot cut the movement short.
        var wall = Wall(1f, 1f);
        host.Step(2);
        var door = wall.door!;
        leash.Position = door.Transform.Position + new Vector3(dx, 0f, dz);
        // Set by hand in place of a real grab. At full pull the door covers about 1 m in 0.1 s;
        // with the leash at 45 degrees only the sideways part of the direction counts, 100 / 141.4
        // = 0.707.
        wall.Grabbable!.isGrabbed = true;
        float x0 = door.Transform.Position.X;

        host.Advance(0.1f);

        Assert.InRange(door.Transform.Position.X - x0, expectedDistance - 0.05f, expectedDistance + 0.05f);
        Assert.Equal(10f, door.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheDoorNeverPassesItsLimitAndCoastsToAStopWhenLetGo()
    {
        var wall = Wall(1f, 0f);
        host.Step(2);
        var door = wall.door!;
        leash.Position = new Vector3(-100f, 0f, 10f);
        wall.Grabbable!.isGrabbed = true;
        // At the speed of the test above, a second would carry the door about 10 m, so it must
        // have been stopped at its limit of −1.55.
        host.Advance(1f);
        Assert.Equal(-1.55f, door.Transform.Position.X, 2);

        // Pulled back towards the middle for a moment, then let go: it drifts on, slower every step.
        leash.Position = new Vector3(100f, 0f, 10f);
        // Two frames of pull the other way give the door some speed to coast on without bringing
        // it near the right end.
        host.Advance(0.04f);
        wall.Grabbable.isGrabbed = false;
        host.Step(1);
        float v1 = wall.lastVelocity.X;
        host.Step(1);
        float v2 = wall.lastVelocity.X;
        Assert.True(v1 > 0f && v2 < v1, $"speeds {v1}, {v2}");

        host.Advance(3f);
        // The door has to drift on from the left limit past the middle, yet stop within the right
        // one. The small excess over 1.55 allows for rounding.
        Assert.InRange(door.Transform.Position.X, 0f, 1.5501f);
        Assert.True(wall.lastVelocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyThePlayerIsHurtByTheDoorAndOnlyOnce(bool isPlayer)
    {
        var wall = Wall(1f, 0f);
        var runner = isPlayer ? player : TrackRig.Actor(new Vector3(0f, 0f, -20f), "Hostage");
        runner.lifePoint = 100f;
        host.Step(2);
        var panel = wall.door!.GetComponentInChildren<SlidingWallCollider>()!.SceneObject;
        // The collider sits on the door object itself, so whether panel is alive tells whether the
        // door is.
        Assert.Same(wall.door, panel);

        // Two run-ups from about a metre away. The player loses 40 in total, 100 to 60, and the
        // door is gone at the end. The hostage keeps its 100 and the door stands.
        TrackRig.Teleport(runner, new Vector3(0f, 0f, 9f));
        runner.controller.Rb.Velocity = new Vector3(0f, 0f, 4f);
        host.Step(10);
        TrackRig.Teleport(runner, new Vector3(0f, 0f, 8.9f));
        runner.controller.Rb.Velocity = new Vector3(0f, 0f, 4f);
        host.Step(10);

        Assert.Equal(isPlayer ? 60f : 100f, runner.lifePoint, 3);
        Assert.Equal(!isPlayer, panel.IsAlive());
    }

    [Fact]
    public void AnImpalablePropIsPinnedAndNothingElseChanges()
    {
        Spawn("SpikeWall", new Vector3(ObstacleContent.SpikeWallX, 0f, 10f));
        var prop = new SceneObject("prop");
        prop.Transform.Position = new Vector3(0f, 0.6f, 12f);
        var rb = prop.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        prop.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var impalable = prop.AddComponent<Impalable>();
        host.Step(2);

        // At 8 m/s the 20 frames allow up to 3.2 m of travel, enough to reach the wall from the
        // middle of the road.
        rb.Velocity = new Vector3(8f, 0f, 0f);
        host.Step(20);

        Assert.True(impalable.isImpaled);
        Assert.True(rb.IsKinematic);
        Assert.InRange(prop.Transform.Position.X, 1.5f, 2.7f);
        // The prop belongs to no actor, so its collision with the player stays switched on.
        Assert.False(Physics.GetIgnoreCollision(prop.GetComponent<BoxCollider>()!, player.controller.GetComponent<Collider>()!));
    }

    [Fact]
    public void AnImpaledActorStopsHidesItsBarAndNoLongerCollidesWithThePlayer()
    {
        Spawn("SpikeWall", new Vector3(-ObstacleContent.SpikeWallX, 0f, 10f));
        // The actor's root stands far from the wall and only its limb flies into it. The hit on
        // the limb must therefore reach the Impalable on the root, which then hides the bar and
        // parts the limb from the player.
        var enemy = TrackRig.Actor(new Vector3(-10f, 0f, 30f), "Enemy");
        enemy.SceneObject.AddComponent<Impalable>();
        var bar = new SceneObject("bar").AddComponent<FakeBar>();
        enemy.lifeBar = bar;
        var limb = new SceneObject("limb", enemy.Transform);
        limb.Transform.Position = new Vector3(0f, 0.6f, 12f);
        var rb = limb.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var limbBox = limb.AddComponent<BoxCollider>();
        limbBox.Size = new Vector3(0.3f);
        host.Step(2);

        rb.Velocity = new Vector3(-8f, 0f, 0f);
        host.Step(20);

        Assert.True(enemy.GetComponent<Impalable>()!.isImpaled);
        Assert.True(rb.IsKinematic);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.True(Physics.GetIgnoreCollision(limbBox, player.controller.GetComponent<Collider>()!));
    }

    /// <summary>
    /// 0.5 leaves the obstacle standing and 1 breaks it, so its default life is used up by a single
    /// point at most, and damage far beyond that breaks it just the same.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    [InlineData(80f, true)]
    public void DamageBreaksAnObstacleOnceItsLifeIsUsedUp(float damage, bool breaks)
    {
        var obstacle = new SceneObject("crate").AddComponent<Obstacle>();
        obstacle.Damage(damage, Vector3.Zero);
        host.Step(1);
        Assert.Equal(!breaks, obstacle.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePlayerSmashesThroughACrateStackWhateverItsLife(bool isPlayer)
    {
        var crate = Spawn("Obstacle", new Vector3(0f, 0f, 10f)).GetComponent<Obstacle>()!;
        // Far more life than the other cases use up, so it is the player's contact that breaks the
        // crate. An enemy on the same run-up leaves it standing.
        crate.lifePoint = 1000f;
        var runner = isPlayer ? player : TrackRig.Actor(new Vector3(0f, 0f, -20f), "Enemy");
        host.Step(2);

        TrackRig.Teleport(runner, new Vector3(0f, 0f, 9f));
        runner.controller.Rb.Velocity = new Vector3(0f, 0f, 4f);
        host.Step(10);

        Assert.Equal(!isPlayer, crate.IsAlive());
    }

    /// <summary>
    /// The methods do nothing because the impaling test only looks at whether the bar's object is
    /// still active.
    /// </summary>
    sealed class FakeBar : Component, ILifeBar
    {
        public void Initialize(Actor actor, Vector3 offset) { }
        public void SetStyle(int style) { }
    }
}
