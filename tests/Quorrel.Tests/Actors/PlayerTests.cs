/*
 * Tests the player's hats, the endless-track shift, steering, damage blinking and the finish
 * dance. The constructor defines the layers and lays a long ground; each test then builds a
 * player, adds a controller, camera or stage only if it needs one, and steps the host by 0.02 s
 * frames. Game state is set directly on the controller, and without a controller the player is not
 * in play.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Tests.Actors;

public sealed class PlayerTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public PlayerTests()
    {
        ActorRig.DefineLayers();
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        ActorRig.Box("ground", 0f, new Vector3(40, 1, 400));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Marks its object as endless ground, which the shift has to leave in place.
    /// </summary>
    sealed class EndlessGround : Component, IGround
    {
        public bool IsEndless => true;
    }

    /// <summary>
    /// Gives the rig what the tests look at: two hats and a plain end bone under the head, and a
    /// renderer on the spine that stands for the body. The end bone has no renderer and must never
    /// be hidden along with the hats.
    /// </summary>
    static Player BuildPlayer(Vector3 at, Transform? parent = null) =>
        ActorRig.Build(at, "Player", parent, (root, actor) =>
        {
            actor.dontDestroyOnDead = true;
            var player = root.AddComponent<Player>();
            var head = root.Transform.FindDeep("spine.006")!;
            player.hatParentTransform = head;
            new SceneObject("spine.006_end", head);
            new SceneObject("hat_crown", head).AddComponent<MeshRenderer>();
            new SceneObject("hat_santa", head).AddComponent<MeshRenderer>();
            root.Transform.FindDeep("spine")!.SceneObject.AddComponent<MeshRenderer>();
        }).GetComponent<Player>()!;

    static GameController Controller(GameState state)
    {
        var gc = new SceneObject("game").AddComponent<GameController>();
        gc.State = state;
        return gc;
    }

    [Fact]
    public void EquipHat_shows_only_the_named_hat_and_keeps_the_head_bones()
    {
        var p = BuildPlayer(Vector3.Zero);
        var head = p.hatParentTransform!;
        SceneObject Child(string name) => head.Find(name)!.SceneObject;

        p.EquipHat("hat_santa");
        Assert.True(Child("hat_santa").ActiveSelf);
        Assert.False(Child("hat_crown").ActiveSelf);
        Assert.Same(Child("hat_santa"), p.hatEquipped);

        // An empty name takes the hat off, and an unknown one ends the same way, with no hat
        // recorded instead of an error.
        p.EquipHat("");
        Assert.False(Child("hat_santa").ActiveSelf);
        Assert.False(Child("hat_crown").ActiveSelf);
        Assert.True(Child("spine.006_end").ActiveSelf);
        Assert.Null(p.hatEquipped);

        p.EquipHat("hat_unknown");
        Assert.Null(p.hatEquipped);
        Assert.True(Child("spine.006_end").ActiveSelf);
    }

    /// <summary>
    /// The limit is exclusive: at exactly 5.0 nothing moves. At 5.1 everything goes back by the
    /// full 5.1, not by the excess: the player lands on 0, the crate goes from 12 to 6.9 and the
    /// rope's first point from 8 to 2.9.
    /// </summary>
    [Theory]
    [InlineData(5.0f, false)]
    [InlineData(5.1f, true)]
    public void Endless_track_shifts_everything_but_the_ground_back_past_z_5(float z, bool shifts)
    {
        var stage = new SceneObject("stage").AddComponent<Stage>();
        var ground = new SceneObject("ground", stage.Transform);
        ground.AddComponent<EndlessGround>();
        var crate = new SceneObject("crate", stage.Transform);
        crate.Transform.Position = new Vector3(1, 0, 12);
        var ps = new SceneObject("sparks", crate.Transform).AddComponent<ParticleSystem>();
        // World-space particles do not follow their transform, so moving the crate alone would
        // leave them behind; the shift has to move each one, as it does the rope's points.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // No emission, no speed and a long life keep the three particles where they are, so any
        // change in z comes from the shift.
        ps.RateOverTime = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.Emit(3);
        var line = new SceneObject("rope", stage.Transform).AddComponent<LineRenderer>();
        line.SetPositionCount(2);
        line.SetPosition(0, new Vector3(0, 0, 8));
        line.SetPosition(1, new Vector3(0, 1, 9));
        var p = BuildPlayer(new Vector3(0, 0, z));
        p.Initialize(stage);
        // Kinematic, so that gravity and contacts do not disturb the positions compared below.
        p.Actor.controller.Rb.IsKinematic = true;

        var before = new Particle[3];
        Assert.Equal(3, ps.GetParticles(before));
        host.Step();

        float back = shifts ? z : 0f;
        Assert.Equal(z - back, p.Transform.Position.Z, 4);
        Assert.Equal(z - back, p.Actor.controller.Transform.Position.Z, 4);
        Assert.Equal(12f - back, crate.Transform.Position.Z, 4);
        Assert.Equal(0f, ground.Transform.Position.Z);
        var after = new Particle[3];
        Assert.Equal(3, ps.GetParticles(after));
        for (int i = 0; i < 3; i++) Assert.Equal(before[i].Position.Z - back, after[i].Position.Z, 4);
        Assert.Equal(8f - back, line.GetPosition(0).Z, 4);
        Assert.Equal(9f - back, line.GetPosition(1).Z, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Runs_towards_the_nearest_pickup_or_straight_ahead(bool withCoin)
    {
        Controller(GameState.Started);
        if (withCoin)
        {
            var coin = new SceneObject("coin") { Layer = ActorRig.CoinLayer };
            // About 8.5 m away to the right, against some 12.7 m to the left for the other coin,
            // so a wrong choice shows in the sign of X. Heading straight for it gives X = 0.71,
            // above the 0.6 asked for.
            coin.Transform.Position = new Vector3(6, 0.5f, 6);
            var c = coin.AddComponent<SphereCollider>();
            c.Radius = 0.5f;
            c.IsTrigger = true;
            var far = new SceneObject("far coin") { Layer = ActorRig.CoinLayer };
            far.Transform.Position = new Vector3(-9, 0.5f, 9);
            far.AddComponent<SphereCollider>().IsTrigger = true;
        }
        var p = BuildPlayer(Vector3.Zero);
        host.Step(30);

        Assert.Equal("run", p.Actor.Animator.CurrentState.name);
        var forward = p.Actor.controller.Transform.Forward;
        if (withCoin) Assert.True(forward.X > 0.6f, $"forward {forward}");
        else Assert.True(forward.Z > 0.999f, $"forward {forward}");
        Assert.True(p.Transform.Position.Z > 1f);
    }

    [Fact]
    public void A_hit_blinks_the_body_and_a_lethal_one_loses_and_knocks_the_player_down()
    {
        var gc = Controller(GameState.Started);
        var p = BuildPlayer(Vector3.Zero);
        host.Step(3);
        var crown = p.hatParentTransform!.Find("hat_crown")!.SceneObject.GetComponent<MeshRenderer>()!;

        // The body dims at once, is full at 0.15 s, dim again at 0.25 s and full for good by 0.95
        // s.
        p.Actor.Damage(4f, Vector3.Zero, -1f);
        Assert.Equal(0.1f, p.BodyOpacity);
        host.Advance(0.15f);
        Assert.Equal(1f, p.BodyOpacity);
        host.Advance(0.1f);
        Assert.Equal(0.1f, p.BodyOpacity);
        // The hat keeps its full alpha in a dim phase: only the body blinks.
        Assert.Equal(1f, crown.Alpha);
        host.Advance(0.7f);
        Assert.Equal(1f, p.BodyOpacity);
        Assert.False(gc.hasLost);

        // Damage equal to the life that is left already counts as lethal.
        p.Actor.Damage(p.Actor.lifePoint, Vector3.Zero, -1f);
        Assert.True(gc.hasLost);
        Assert.Equal(Actor.RagdollState.Physics, p.Actor.state);
        host.Step(3);
        Assert.True(p.IsAlive());
    }

    [Fact]
    public void Without_a_van_the_finish_turns_to_the_camera_and_dances()
    {
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        // The camera stays at the origin while the player runs ahead for five steps, so turning to
        // it means facing -z.
        cam.AddComponent<Camera>();
        var gc = Controller(GameState.Started);
        var p = BuildPlayer(Vector3.Zero);
        host.Step(5);
        gc.State = GameState.Finished;
        // Leaves the run, so that the dance seen later is entered from idle by the finish.
        p.Actor.Animator.Play("idle");

        host.RunUntil(() => p.Actor.Animator.CurrentState.name == "dance", 120, "dance");
        Assert.True(p.Actor.controller.Transform.Forward.Z < -0.9f);
        Assert.Equal(0f, p.leashProgress);
    }
}
