/*
 * Puts normal and big enemies through ragdoll recovery, leash holds, contact damage, the tutorial
 * trigger and the loss of a target. LeashRig supplies the level, the leash player and the spawned
 * enemies, while Victim provides a standing target. After spawning, the host takes two steps
 * before a test sets flags or targets or presses the pointer. Level number and tutorial flag are
 * static state that some tests change, so Dispose puts them back.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.Characters;
using Quorrel.Content.Enemies;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Level;

namespace Quorrel.Tests.Actors;

public sealed class EnemyTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public EnemyTests() => LeashRig.Boot();

    public void Dispose()
    {
        host.Dispose();
        // The tutorial test sets no level of its own and relies on level 1 being current, so the
        // level 6 of the contact test must not linger.
        GameController.SetGameInfo(1);
        GameController.hasShowTutorial = true;
    }

    /// <summary>Keeps every ragdoll limb of an actor moving at one velocity, ahead of the enemy's own step.</summary>
    sealed class LimbDriver : Component
    {
        public Actor? actor;
        public Vector3 velocity;

        protected override void FixedUpdate()
        {
            // Stops driving as soon as the actor leaves the physics state, so the forced velocity
            // does not disturb the getting up.
            if (actor == null || !actor.IsAlive() || actor.state != Actor.RagdollState.Physics) return;
            foreach (var rb in actor.rbs) rb.Velocity = velocity;
        }
    }

    /// <summary>
    /// The two speeds bracket the limit for lying still, which is somewhere from 0.30 to 0.35. The
    /// last two cases keep the slow speed and change one flag each, so that flag alone must prevent
    /// the recovery.
    /// </summary>
    [Theory]
    [InlineData(0.30f, false, false, true)]
    [InlineData(0.35f, false, false, false)]
    [InlineData(0.30f, true, false, false)]
    [InlineData(0.30f, false, true, false)]
    public void A_ragdoll_gets_up_once_still_unless_impaled_or_held(float speed, bool impaled, bool held, bool getsUp)
    {
        LeashRig.Level(GameState.Started);
        // Created before the enemy so that its step comes first and the enemy sees the forced
        // speed.
        var driver = new SceneObject("driver").AddComponent<LimbDriver>();
        var enemy = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, new Vector3(0f, 0f, 5f));
        host.Step(2);
        enemy.Impalable!.isImpaled = impaled;
        enemy.Actor.Grabbable!.isGrabbed = held;
        driver.actor = enemy.Actor;
        driver.velocity = new Vector3(speed, 0f, 0f);
        enemy.Actor.EnableRagdoll();

        // Even a still ragdoll must stay down for 0.9 s; by 1.2 s it must have begun to get up.
        host.Advance(0.9f);
        Assert.Equal(Actor.RagdollState.Physics, enemy.Actor.state);
        host.Advance(0.3f);
        Assert.Equal(getsUp, enemy.Actor.state != Actor.RagdollState.Physics);
    }

    [Fact]
    public void A_big_enemy_blocks_and_backs_away_at_the_first_release_and_falls_at_the_second()
    {
        var gc = LeashRig.Level(GameState.Started);
        var player = LeashRig.Player(gc, Vector3.Zero);
        var big = LeashRig.Spawn<BigEnemy>(EnemyContent.BigEnemyPath, new Vector3(0f, 0f, 7f));
        // Without a walking speed of its own, the enemy moves here because of the leash and the
        // push-back.
        big.Actor.speed = 0f;
        var seen = new List<int>();
        // Reads the counter inside the release event. The final list of 0 and 1 shows that it
        // stands at 0 during the first release and has gone up by the second.
        big.Actor.Grabbable!.onGragReleased += () => seen.Add(big.Actor.Grabbable.explosionCounter);
        host.Step(2);
        string State() => big.Actor.Animator.CurrentState.name;
        // The controller's position is used because it is the part that moves with the standing
        // actor.
        Vector3 Body() => big.Actor.controller.Transform.Position;

        host.Input.Press(LeashRig.PelvisOnScreen(big.Actor));
        host.Step(2);
        Assert.Equal("block", State());
        Assert.Equal(Actor.RagdollState.Animated, big.Actor.state);
        float held = Horizontal(Body() - player.leash!.Transform.Position);
        host.Step(10);
        Assert.True(Horizontal(Body() - player.leash.Transform.Position) < held - 0.2f, "dragged towards the anchor");

        host.Input.Release();
        host.Step();
        Assert.True(big.IsPushedBack);
        Assert.Equal(EnemyContent.BigEnemyLife - player.blastDamage, big.Actor.lifePoint);
        float released = Horizontal(Body() - player.leash.Transform.Position);
        host.Advance(big.pushBackDuration * 0.5f);
        Assert.Equal("block", State());
        float away = Horizontal(Body() - player.leash.Transform.Position) - released;
        // Half the push-back time should cover half of speed times duration, with 80 to 110
        // percent accepted. At 4 m/s for 1 s, for instance, that would be 2 m, accepted from 1.6
        // to 2.2.
        Assert.InRange(away, big.pushBackSpeed * big.pushBackDuration * 0.5f * 0.8f, big.pushBackSpeed * big.pushBackDuration * 0.5f * 1.1f);
        // The other half of the push-back, plus 0.05 s so that the end has surely passed.
        host.Advance(big.pushBackDuration * 0.5f + 0.05f);
        // Back on its feet it chases the player again at once.
        Assert.Contains(State(), new[] { "idle", "run" });
        Assert.False(big.IsPushedBack);
        Assert.Equal(Actor.RagdollState.Animated, big.Actor.state);

        host.Input.Press(LeashRig.PelvisOnScreen(big.Actor));
        host.Step(3);
        Assert.True(big.Actor.Grabbable.isGrabbed);
        host.Input.Release();
        host.Step();
        // The second release drops the enemy into the physics ragdoll, where the first left it
        // animated.
        Assert.Equal(Actor.RagdollState.Physics, big.Actor.state);
        Assert.Equal(new[] { 0, 1 }, seen);
    }

    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>An actor standing still on a real body, tagged <paramref name="tag"/>.</summary>
    static Actor Victim(string tag, Vector3 at, float life)
    {
        // An enemy victim keeps the life it spawns with and ignores the life argument. At level 6
        // that is EnemyLife plus one EnemyLifePerLevel, as the contact test expects.
        if (tag == "Enemy")
        {
            var e = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, at);
            e.Actor.speed = 0f;
            return e.Actor;
        }
        var look = tag == "Hostage" ? CharacterLooks.Hostage : CharacterLooks.Player;
        // Limbs and controller are assigned inside the build bracket, and the finally closes it
        // even if building throws, so that later objects are not caught in an open build.
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(tag) { Tag = tag, Layer = GameLayers.Actor };
            root.Transform.Position = at;
            var actor = root.AddComponent<Actor>();
            actor.lifePoint = life;
            // Lets a player with no life left stay in the scene; the contact test checks that the
            // victim is still alive as an object in the case that starts at 0.
            actor.dontDestroyOnDead = tag == "Player";
            var model = new SceneObject("Model", root.Transform) { Layer = GameLayers.Actor };
            actor.rbs = HumanoidBuilder.Build(model, look, GameLayers.Limb).Limbs;
            actor.controller = EnemyContent.BuildController(root, look, tag);
            return actor;
        }
        finally { EngineLoop.EndBuild(); }
    }

    /// <summary>
    /// A player loses 15 once, from 100 to 85, and one at 0 stays at 0 instead of going negative,
    /// yet the enemy is still removed. Hostages and fellow enemies lose nothing and the enemy
    /// survives the touch.
    /// </summary>
    [Theory]
    [InlineData("Player", 100f, 85f, true)]
    [InlineData("Player", 0f, 0f, true)]
    [InlineData("Hostage", 100f, 100f, false)]
    [InlineData("Enemy", 100f, EnemyContent.EnemyLife + EnemyContent.EnemyLifePerLevel, false)]
    public void Contact_damage_hurts_others_and_removes_the_enemy_but_spares_hostages_and_fellows(string tag, float life, float lifeAfter, bool enemyRemoved)
    {
        // Level 6: difficulty 2, so the touch deals 10 + 5.
        GameController.SetGameInfo(6);
        LeashRig.Level(GameState.Started);
        var victim = Victim(tag, Vector3.Zero, life);
        var enemy = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, new Vector3(0f, 0f, 2.5f));
        host.Step(2);
        enemy.SetTarget(victim);

        // Closeness ends the wait as well, because an enemy touching a hostage or a fellow is not
        // removed. The half second that follows gives the damage time to land and would expose a
        // second hit.
        host.RunUntil(() => !enemy.IsAlive() || Vector3.Distance(enemy.Actor.controller.Transform.Position, victim.controller.Transform.Position) < 0.7f,
            200, "contact");
        host.Advance(0.5f);

        Assert.Equal(enemyRemoved, !enemy.IsAlive());
        Assert.Equal(lifeAfter, victim.lifePoint);
        Assert.True(victim.IsAlive());
    }

    /// <summary>
    /// The limit lies between 8.4 and 8.6 m along z. The enemy also stands 3 m to the side, which
    /// makes the straight distance about 8.9 m in the first case; the tutorial still starts, so the
    /// sideways part does not count.
    /// </summary>
    [Theory]
    [InlineData(8.4f, true)]
    [InlineData(8.6f, false)]
    public void In_the_first_level_an_enemy_close_along_the_track_starts_the_tutorial(float distance, bool shows)
    {
        var gc = LeashRig.Level(GameState.Started);
        var target = Victim("Player", Vector3.Zero, 100f);
        var enemy = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, new Vector3(3f, 0f, distance));
        enemy.Actor.speed = 0f;
        host.Step(2);
        // Cleared after the first steps and just before the target is set, so that a tutorial can
        // start from this target alone.
        GameController.hasShowTutorial = false;
        enemy.SetTarget(target);
        host.Step(2);

        Assert.Equal(shows, gc.tutorialRoutine != null);
        Assert.Equal("run", enemy.Actor.Animator.CurrentState.name);
    }

    [Fact]
    public void An_enemy_getting_up_when_its_target_falls_still_gets_back_on_its_feet()
    {
        LeashRig.Level(GameState.Started);
        var target = Victim("Player", Vector3.Zero, 100f);
        var enemy = LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, new Vector3(0f, 0f, 5f));
        host.Step(2);
        enemy.Actor.EnableRagdoll();
        host.Step(2);
        // The order sets up the awkward moment: the enemy is already getting up when its target
        // goes down, and is then given that fallen target.
        enemy.Actor.DisableRagdoll(true);
        target.EnableRagdoll();
        enemy.SetTarget(target);

        // The controller object being active again marks the end of getting up. By then the fallen
        // target must have been dropped, which leaves the enemy idle instead of running.
        host.RunUntil(() => enemy.Actor.controller.SceneObject.ActiveSelf, 300, "back on its feet");
        Assert.Null(enemy.target);
        Assert.Equal("idle", enemy.Actor.Animator.CurrentState.name);
    }
}
