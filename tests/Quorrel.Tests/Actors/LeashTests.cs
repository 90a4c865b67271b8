/*
 * Checks how the player's leash catches, holds and blasts grabbable things, by driving the game
 * headless with simulated pointer presses at projected screen points. LeashRig builds the world
 * and LeashTests drives it: the constructor boots the content, then a test calls Level, Player
 * and, where it needs a target, Spawn or BuildCrate, and steps the host. That order matters,
 * because Level sets the static Stage that Player and Spawn read, and Player creates the main
 * camera that the screen projection needs. Input and simulation advance through the host, so
 * results are read after a counted number of steps.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.Characters;
using Quorrel.Content.Enemies;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Testing;

namespace Quorrel.Tests.Actors;

/// <summary>A level without a stage for leash, enemy and autoplay tests: the game's layers and enemy
/// templates, a long ground, a main camera, a game controller and a player built like the game's.</summary>
internal static class LeashRig
{
    public static readonly Vector3 CameraOffset = new(0f, 10f, -7.5f), CameraRotation = new(50f, 0f, 0f);

    public static void Boot()
    {
        // Stage and hasShowTutorial are static and outlive a test, so both are set again here;
        // otherwise a stage from an earlier test could become the parent of new spawns, or the
        // pending-tutorial case could block later holds.
        Stage = null;
        GameLayers.Define();
        CharacterTemplates.Register();
        EnemyContent.Register();
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        new Spawner(null).SetAsDefault();
        GameController.SetGameInfo(1);
        GameController.hasShowTutorial = true;

        var ground = new SceneObject("ground") { Layer = GameLayers.Ground };
        // The box is 1 high and centred at y = -0.5, so its top lies at y = 0, where players and
        // enemies are placed. Along z it runs from 60 - 100 = -40 to 160.
        ground.Transform.Position = new Vector3(0f, -0.5f, 60f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 200f);
    }

    /// <summary>The level container the player and the spawned items live in.</summary>
    public static Stage? Stage { get; private set; }

    /// <summary>
    /// Call this before Player and Spawn: without a stage, Player skips Initialize and Spawn passes
    /// no parent.
    /// </summary>
    public static GameController Level(GameState state)
    {
        Stage = new SceneObject("Stage").AddComponent<Stage>();
        var gc = new SceneObject("GameController").AddComponent<GameController>();
        gc.State = state;
        return gc;
    }

    /// <summary>A player at <paramref name="at"/> that stays put unless <paramref name="speed"/> says otherwise,
    /// with the main camera following it at <paramref name="cameraOffset"/>.</summary>
    public static Player Player(GameController? gc, Vector3 at, float speed = 0f, Vector3? cameraOffset = null, Vector3? cameraRotation = null)
    {
        // The same offset places the camera now and is handed to the player below, so the view
        // starts where the follow offset puts it and screen points match from the outset.
        var offset = cameraOffset ?? CameraOffset;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.SetPositionAndRotation(at + offset, MathX.Euler(cameraRotation ?? CameraRotation));
        cam.AddComponent<Camera>();

        // The player's tree is assembled inside one build, including the fields set after
        // AddComponent. The finally closes the build even if a step throws, so a failed setup does
        // not leave it open.
        EngineLoop.BeginBuild();
        Player player;
        try
        {
            var root = new SceneObject("Player") { Tag = "Player", Layer = GameLayers.Actor };
            root.Transform.Position = at;
            var actor = root.AddComponent<Actor>();
            actor.lifePoint = 100f;
            actor.speed = speed;
            actor.dontDestroyOnDead = true;
            var model = new SceneObject("Model", root.Transform) { Layer = GameLayers.Actor };
            actor.rbs = HumanoidBuilder.Build(model, CharacterLooks.Player, GameLayers.Limb).Limbs;
            actor.controller = EnemyContent.BuildController(root, CharacterLooks.Player, "Player");

            player = root.AddComponent<Player>();
            var leash = new SceneObject("Leash", root.Transform);
            leash.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            var rb = leash.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the anchor is not moved by forces; it stays where
            // code puts it, starting 4 units ahead of the player.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            player.leash = rb;
            player.cameraOffset = offset;
            EnemyContent.EquipLeash(player);
        }
        finally { EngineLoop.EndBuild(); }
        // The anchor lives beside the player, as the game scene puts it under the stage.
        player.leash!.Transform.SetParent(null, worldPositionStays: true);
        // Initialize runs after the build has ended and the anchor has been detached. With a null
        // controller the player is still initialized, but no controller is given a reference to it
        // here.
        if (Stage != null) player.Initialize(Stage);
        if (gc != null) gc.player = player;
        return player;
    }

    /// <summary>
    /// Creates the template's object under the stage, turned to look along -z, which faces a player
    /// standing at a smaller z. The path must already be registered, which Boot does for the enemy
    /// content.
    /// </summary>
    public static T Spawn<T>(string path, Vector3 at) where T : Component
    {
        var o = Templates.Load(path)!.Instantiate(Stage?.Transform, at, MathX.LookRotation(-Vector3.UnitZ));
        return o.GetComponent<T>()!;
    }

    /// <summary>Where the pelvis of <paramref name="actor"/> is on screen.</summary>
    public static Vector2 OnScreen(Vector3 world)
    {
        // Drops the depth and keeps the pixel position, which is what a pointer press takes. It
        // needs the main camera, so Player has to run first.
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 PelvisOnScreen(Actor actor) => OnScreen(actor.rbs[0].Transform.Position);
}

public sealed class LeashTests : IDisposable
{
    /// <summary>
    /// A step is 0.02 s, so 5 steps are 0.1 s; the progress and timing values below depend on it.
    /// The field initializer runs before the constructor body, so the host exists when Boot creates
    /// objects.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public LeashTests() => LeashRig.Boot();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The one condition that is broken in a run; None is the control case in which the hold must
    /// succeed.
    /// </summary>
    public enum Block { None, TutorialPending, Preparation, PlayerDown }

    [Theory]
    [InlineData(Block.None)]
    [InlineData(Block.TutorialPending)]
    [InlineData(Block.Preparation)]
    [InlineData(Block.PlayerDown)]
    public void Holds_only_in_play_after_the_tutorial_with_the_player_up(Block block)
    {
        var gc = LeashRig.Level(block == Block.Preparation ? GameState.Preparation : GameState.Started);
        var player = LeashRig.Player(gc, Vector3.Zero);
        var enemy = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, new Vector3(0f, 0f, 6f));
        host.Step(2);
        // Set after the first steps and before the press, so that the flag is already in place
        // when the press is handled.
        GameController.hasShowTutorial = block != Block.TutorialPending;
        if (block == Block.PlayerDown) player.Actor.EnableRagdoll();

        host.Input.Press(LeashRig.PelvisOnScreen(enemy.Actor));
        host.Step(5);

        bool held = block == Block.None;
        Assert.Equal(held, player.IsLeashHeld);
        Assert.Equal(held, enemy.Actor.Grabbable!.isGrabbed);
        Assert.Equal(held ? 1 : 0, player.attachedObjects.Count);
        Assert.Equal(held, player.mainLaser != null);
        // Progress grows by 0.04 a step, so five steps give 0.2; a blocked press leaves it at 0.
        Assert.Equal(held ? 0.2f : 0f, player.leashProgress, 4);
        Assert.Equal(held ? Actor.RagdollState.Physics : Actor.RagdollState.Animated, enemy.Actor.state);
    }

    [Fact]
    public void A_sweep_across_two_hotspots_of_one_enemy_catches_it_once_and_the_release_blasts_it()
    {
        var gc = LeashRig.Level(GameState.Started);
        // Seen from almost straight above, the pointer ray passes the chest and then the pelvis hotspot.
        var player = LeashRig.Player(gc, Vector3.Zero, cameraOffset: new Vector3(0f, 14f, 5f), cameraRotation: new Vector3(88f, 0f, 0f));
        var enemy = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, new Vector3(0f, 0f, 6f));
        // Standing still keeps the enemy under the point that is pressed later.
        enemy.Actor.speed = 0f;
        int caught = 0;
        enemy.Actor.Grabbable!.onGrabStarted += () => caught++;
        host.Step(2);

        var point = LeashRig.PelvisOnScreen(enemy.Actor);
        var ray = Camera.Main!.ScreenPointToRay(point);
        var hits = new RaycastHit[16];
        // Repeats the sweep with the player's own radius and distance to prove that two hotspots
        // of this enemy lie in its path. Without that, catching once would prove nothing about
        // duplicates. Just the first n entries of the buffer are filled, hence Take(n).
        int n = Physics.SphereCast(ray.Origin, Player.LeashSweepRadius, ray.Direction, hits, Player.LeashSweepDistance, Layers.GetMask("Hotspot"));
        Assert.Equal(2, hits.Take(n).Count(h => h.Collider.Transform.IsChildOf(enemy.Transform)));

        host.Input.Press(point);
        host.Step(6);
        Assert.Equal(1, caught);
        Assert.Single(player.attachedObjects);
        Assert.Single(player.lasers);
        Assert.Contains(player.attachedObjects[0], enemy.Actor.rbs);
        Assert.Same(player.attachedObjects[0].SceneObject, player.lasers[0].Target);
        // LeashSprings also holds idle springs, so the enabled one is what marks a live hold.
        var spring = Assert.Single(player.LeashSprings, j => j.Enabled);
        Assert.Same(player.attachedObjects[0], spring.ConnectedBody);

        // Copied before the release, which empties the list and clears mainLaser; the references
        // are needed to follow the fade and the later reuse.
        var beams = player.lasers.ToArray();
        var main = player.mainLaser!;
        host.Input.Release();
        host.Step();

        var grabbable = enemy.Actor.Grabbable;
        Assert.False(grabbable.isGrabbed);
        Assert.Equal(1, grabbable.explosionCounter);
        Assert.Empty(player.attachedObjects);
        Assert.Empty(player.lasers);
        Assert.Null(player.mainLaser);
        Assert.True(beams[0].IsFading && main.IsFading);
        // 20 life, 30 blast damage: removed 2 s later.
        Assert.False(spring.Enabled);
        // Life is not clamped at zero: 20 - 30 leaves -10. The enemy stays around while killDelay
        // counts down from 2 s.
        Assert.Equal(EnemyContent.EnemyLife - player.blastDamage, enemy.Actor.lifePoint);
        Assert.InRange(enemy.Actor.killDelay, 1.9f, 2f);
        Assert.True(Spawner.Default!.HasPool("Explosion"));

        // After 1.1 s the faded beams must be inactive; one more second brings the total past the
        // 2 s kill delay.
        host.Advance(1.1f);
        Assert.False(beams[0].SceneObject.ActiveInHierarchy);
        Assert.False(main.SceneObject.ActiveInHierarchy);
        host.Advance(1f);
        Assert.False(enemy.IsAlive());

        // The next hold takes the faded beams again, shown in full.
        var next = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, new Vector3(0f, 0f, 6f));
        next.Actor.speed = 0f;
        host.Step(2);
        host.Input.Press(LeashRig.PelvisOnScreen(next.Actor));
        host.Step(6);
        Assert.Single(player.lasers);
        var reused = new[] { player.mainLaser!, player.lasers[0] };
        // Compared as sets, because the main beam and the catch beam may swap roles when they are
        // taken again.
        Assert.Equal(new HashSet<Beam> { beams[0], main }, reused.ToHashSet());
        Assert.All(reused, b => Assert.True(b.SceneObject.ActiveInHierarchy && !b.IsFading && b.Alpha == 1f));
        Assert.Contains(player.attachedObjects[0], next.Actor.rbs);
        Assert.Same(spring, Assert.Single(player.LeashSprings, j => j.Enabled));
        Assert.Same(player.attachedObjects[0], spring.ConnectedBody);
        Assert.Same(player.attachedObjects[0].SceneObject, player.lasers[0].Target);
    }

    sealed class Crate
    {
        public required Rigidbody Body;
        public required Grabbable Grabbable;
    }

    static Crate BuildCrate(Vector3 at, float explosionScale)
    {
        var o = new SceneObject("crate");
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        // With a mass of 1e6, an impulse of 200 would change the velocity by just 0.0002, so the
        // expected change of about 200 shows that the push ignores mass. Gravity is off so that it
        // adds nothing to the measured change and the crate stays at its height.
        rb.Mass = 1e6f;
        rb.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        var g = o.AddComponent<Grabbable>();
        g.explosionScale = explosionScale;
        // The sweep looks for the Hotspot layer, so this child is what the pointer hits. Its
        // radius of 0.5 reaches past the box's half width of 0.4, and as a trigger it does not
        // push other bodies.
        var hotspot = new SceneObject("hotspot", o.Transform) { Layer = GameLayers.Hotspot };
        var s = hotspot.AddComponent<SphereCollider>();
        s.Radius = 0.5f;
        s.IsTrigger = true;
        return new Crate { Body = rb, Grabbable = g };
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_release_push_flies_away_from_the_player_scaled_by_the_explosion_scale(float scale)
    {
        var gc = LeashRig.Level(GameState.Started);
        var player = LeashRig.Player(gc, Vector3.Zero);
        var crate = BuildCrate(new Vector3(2f, 1f, 6f), scale);
        var seen = new List<string>();
        // Recording the counter inside the callbacks checks two things: the release comes before
        // the explosion, and the counter has already gone up when onExploded fires.
        crate.Grabbable.onGragReleased += () => seen.Add("released " + crate.Grabbable.explosionCounter);
        crate.Grabbable.onExploded += () => seen.Add("exploded " + crate.Grabbable.explosionCounter);
        host.Step(2);

        host.Input.Press(LeashRig.OnScreen(crate.Body.Transform.Position));
        host.Step(3);
        Assert.True(crate.Grabbable.isGrabbed);
        Assert.Same(crate.Body, player.attachedObjects[0]);
        // The spring may already have set the crate moving, so the push is measured as a
        // difference from this velocity.
        var before = crate.Body.Velocity;
        host.Input.Release();
        host.Step();

        var d = Vector3.Normalize(crate.Body.Transform.Position - player.Transform.Position);
        // The upward part is a fixed 0.5, whatever the height difference. For a crate at (2, 1, 6)
        // and a player at the origin, the distance is about 6.40, so scale 1 gives roughly (62.5,
        // 100, 187.4).
        var expected = new Vector3(d.X, 0.5f, d.Z) * 200f * scale;
        var change = crate.Body.Velocity - before;
        Assert.True(Vector3.Distance(expected, change) < 0.05f, $"velocity change {change}, expected {expected}");
        Assert.Equal(new[] { "released 0", "exploded 1" }, seen);
        Assert.DoesNotContain(player.LeashSprings, j => j.Enabled);
    }

    [Fact]
    public void Catching_and_blasting_over_and_over_allocates_nothing_once_warm()
    {
        var gc = LeashRig.Level(GameState.Started);
        var player = LeashRig.Player(gc, Vector3.Zero);
        var at = new Vector3(2f, 1f, 6f);
        var crate = BuildCrate(at, 1f);
        int blasts = 0;
        crate.Grabbable.onExploded += () => blasts++;
        host.Step(2);

        // Catch, hold, let go; then put the crate back while the beams fade and the explosion plays out.
        void Blasts(int count)
        {
            for (int i = 0; i < count; i++)
            {
                host.Input.Press(LeashRig.OnScreen(at));
                host.Step(4);
                host.Input.Release();
                host.Step(20);
                // The blast throws the crate far off, so it is put back at rest; the next press
                // aims at the same fixed point and must find it there. One round takes 4 + 20 + 80
                // = 104 steps, or 2.08 s.
                crate.Body.Position = at;
                crate.Body.Velocity = Vector3.Zero;
                crate.Body.AngularVelocity = Vector3.Zero;
                host.Step(80);
            }
        }

        Blasts(3);
        long bytes = Allocations.SteadyState(() => Blasts(2));

        // Three warm-up blasts plus six runs of two make 15. The count proves that every press
        // caught the crate, since missed catches would make zero allocations meaningless.
        Assert.Equal(3 + 6 * 2, blasts);
        Assert.Equal(0, bytes);
        Assert.Equal(Player.ReservedSprings, player.LeashSprings.Count);
    }

    /// <summary>
    /// Two searches are needed because the rig detaches the anchor from the player, so beams under
    /// it are not among the player's children. Inactive ones are included, as idle beams are
    /// switched off.
    /// </summary>
    static List<Beam> BeamsOf(Player player)
    {
        var beams = new List<Beam>();
        player.GetComponentsInChildren(beams, includeInactive: true);
        var underAnchor = new List<Beam>();
        player.leash!.GetComponentsInChildren(underAnchor, includeInactive: true);
        beams.AddRange(underAnchor);
        return beams;
    }

    [Fact]
    public void The_first_catch_of_a_level_takes_its_spring_and_beams_from_those_made_with_the_level()
    {
        var gc = LeashRig.Level(GameState.Started);
        var player = LeashRig.Player(gc, Vector3.Zero);
        var at = new Vector3(2f, 1f, 6f);
        var crate = BuildCrate(at, 1f);
        host.Step(2);
        // Snapshots from before the press: comparing against them afterwards shows that the catch
        // added no spring or beam.
        var springs = player.LeashSprings.ToArray();
        var beams = BeamsOf(player);
        Assert.Equal(Player.ReservedSprings, springs.Length);
        Assert.Equal(Player.ReservedBeams, beams.Count);
        Assert.DoesNotContain(springs, j => j.Enabled);
        Assert.DoesNotContain(beams, b => b.SceneObject.ActiveSelf);

        host.Input.Press(LeashRig.OnScreen(at));
        host.Step(4);

        Assert.Same(crate.Body, Assert.Single(player.attachedObjects));
        Assert.Equal(springs, player.LeashSprings);
        Assert.Same(crate.Body, Assert.Single(springs, j => j.Enabled).ConnectedBody);
        Assert.Equal(beams.ToHashSet(), BeamsOf(player).ToHashSet());
        Assert.Contains(player.mainLaser!, beams);
        Assert.Contains(Assert.Single(player.lasers), beams);
    }

    [Fact]
    public void Leash_progress_and_sound_rise_while_held_and_fall_after_release()
    {
        var gc = LeashRig.Level(GameState.Started);
        var player = LeashRig.Player(gc, Vector3.Zero);
        host.Step(2);

        // Aims at bare ground, so the leash rises and the anchor travels from z = 4 to z = 8 with
        // nothing caught.
        host.Input.Press(LeashRig.OnScreen(new Vector3(0f, 0f, 8f)));
        host.Step(15);
        // 15 steps of 0.04 give 0.6, and the 0.3 s held uses up a tenth of the remaining progress.
        Assert.Equal(0.6f, player.leashProgress, 4);
        Assert.Equal(0.9f, player.LeashRemainingProgress, 4);
        Assert.Equal(0.3f, player.leashSfx!.Volume, 4);
        Assert.Equal(8f, player.leash!.Transform.Position.Z, 1);

        host.Input.Release();
        host.Step(5);
        // Progress falls at the rate it rose, 0.6 - 5 × 0.04 = 0.4, while the held time and the
        // remaining progress are already fully reset.
        Assert.Equal(0.4f, player.leashProgress, 4);
        Assert.Equal(0f, player.leashActiveDuration);
        Assert.Equal(1f, player.LeashRemainingProgress);
        Assert.Equal(0f, player.leashSfx.Volume, 4);
    }

    [Fact]
    public void The_raised_leash_leans_the_spine_towards_the_anchor_whichever_way_the_runner_faces()
    {
        // The controller is not handed to the player; the call is needed for the stage it creates.
        // Progress is set by hand below, because a press does not hold during preparation.
        LeashRig.Level(GameState.Preparation);
        var player = LeashRig.Player(null, Vector3.Zero);
        // Facing +x, with the anchor 4 m ahead of it.
        player.Actor.controller.Transform.Rotation = MathX.LookRotation(Vector3.UnitX);
        player.leash!.Transform.Position = new Vector3(4f, 0f, 0f);
        host.Step(3);
        var spine = player.Actor.Animator.Animator.GetBoneTransform(Engine.Animation.HumanBone.Spine)!;
        // The cosine of the angle between the spine's forward direction and the anchor: 1 means
        // pointing straight at it, so a larger value is a stronger lean.
        float Lean() => Vector3.Dot(spine.Forward, Vector3.Normalize(player.leash.Transform.Position - spine.Position));

        float relaxed = Lean();
        player.leashProgress = 1f;
        host.Step();
        // With no hold, one step lowers progress from 1 to about 0.96; this confirms the leash
        // still counts as raised when the lean is measured.
        Assert.True(player.leashProgress > 0.9f);
        Assert.True(Lean() > relaxed + 0.01f, $"lean {Lean()} from {relaxed}");
    }
}
