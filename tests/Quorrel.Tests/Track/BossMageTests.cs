/*
 * Plays a boss mage and its fireballs in a launched level and checks life, skill timing, volleys,
 * returned fireballs, death and allocations. A test first calls Launch, which bakes an endless
 * level with one mage and waits for its stock to be parked, but does not start the run; the test
 * sets gc.State to Started itself when it needs play. From there the tests mostly skip the natural
 * fight: they write the mage's timers, clip and cast flag directly, then step the host and read
 * the outcome. Timings are counted in frames, 60 to the second.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Boss;
using Quorrel.Content.Levels;
using Quorrel.Engine.Core;
using Quorrel.Level;
using Quorrel.Tests.Level;
using Quorrel.Testing;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

/// <summary>The mage and its fireballs in the real game scene, on an endless track.</summary>
public sealed class BossMageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each theory row gets its
    /// own rig and no mage or level carries over.
    /// </summary>
    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Puts the mage at hover height, its full lead ahead of the origin and turned 180 degrees. The
    /// run is not started here, so the caller can still change timers or check the idle phase
    /// before setting the state.
    /// </summary>
    GameController Launch(float bossLevel, out BossMage boss)
    {
        var design = new LevelDesign(5).Endless()
            .Add<BossMage, BossMage.Data>("BossMage", new Vector3(0f, BossContent.HoverHeight, BossContent.Lead),
                new BossMage.Data { level = bossLevel }, MathX.Euler(0f, 180f, 0f));
        rig.WriteLevel(5, design.Bake());
        var gc = rig.Launch(5);
        rig.Host.Step(2);
        // The lambda below needs a local, because C# does not let a lambda capture an out
        // parameter.
        var mage = boss = gc.stage!.GetComponentInChildren<BossMage>()!;
        // Tests that count active fireballs or enemies, or that compare stock sizes, rely on the
        // parking being over before they begin.
        rig.Host.RunUntil(() => !mage.IsParking, 60, "the stock is put away");
        return gc;
    }

    /// <summary>A fireball the test launches itself, <paramref name="ahead"/> metres in front of the runner, at
    /// the speed of one cast from the mage's lead.</summary>
    BossMageFireball Fireball(GameController gc, BossMage boss, float ahead)
    {
        var o = Templates.Load(BossContent.FireballPath)!.Instantiate(gc.stage!.Transform);
        o.Transform.Position = gc.player!.Transform.Position + new Vector3(0f, 1f, ahead);
        var f = o.GetComponent<BossMageFireball>()!;
        f.Initialize(boss);
        // Distance over time, taken from the mage's whole lead and not from the ball's own start.
        // A ball placed 5 m ahead therefore flies as fast as a real one and simply has less way to
        // go.
        f.speed = BossContent.Lead / f.timeToReachPlayer;
        rig.Host.Step(1);
        return f;
    }

    /// <summary>
    /// The rows with a level of 1 or more fit a life of 50 + 100 × level, for example 350 at level
    /// 3, while the volley grows by one at level 3 and again at level 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 150f, 2)]
    [InlineData(1f, 150f, 2)]
    [InlineData(2f, 250f, 2)]
    [InlineData(3f, 350f, 3)]
    [InlineData(5f, 550f, 4)]
    public void The_stored_level_sets_life_and_volley_size_and_zero_plays_as_level_one(float level, float life, int fireballs)
    {
        var gc = Launch(level, out var boss);

        Assert.Equal(life, boss.MaxLife);
        Assert.Equal(life, boss.Life);
        Assert.Equal(fireballs, boss.FireballCount);
        // The raise from 0 to 1 is written back into the mage's data, not just applied while life
        // is worked out.
        Assert.Equal(Math.Max(1f, level), boss.data.level);
        Assert.True(gc.bossLifeBar!.SceneObject.ActiveSelf);
        Assert.Same(boss, gc.bossLifeBar.boss);
    }

    [Fact]
    public void The_mage_keeps_its_lead_and_only_the_intro_plays_before_the_start()
    {
        var gc = Launch(1f, out var boss);
        float lead = boss.Transform.Position.Z - gc.player!.Transform.Position.Z;
        // 300 frames are five seconds, well past the longest two-second wait between skills, so an
        // attack timer that ran before the start would show up as a value above zero or a clip
        // other than Idle.
        rig.Host.Step(300);
        Assert.Equal(GameState.Preparation, gc.State);
        Assert.Equal(BossMage.Clips.Idle, boss.Animator.CurrentState.name);
        Assert.Equal(0f, boss.attackInterval);

        gc.State = GameState.Started;
        rig.Host.Step(60);
        // Within one physics step of the runner's move in the frame.
        Assert.InRange(boss.Transform.Position.Z - gc.player.Transform.Position.Z, lead - 0.15f, lead + 0.15f);
    }

    /// <summary>
    /// The next skill is normally a random pick, so a single seed could give a volley by luck.
    /// Several seeds make it the force that is tested.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Five_seconds_without_a_volley_force_the_next_skill_to_be_one(int seed)
    {
        var gc = Launch(1f, out var boss);
        gc.State = GameState.Started;
        boss.Animator.Play(BossMage.Clips.Idle);
        Rng.Seed(seed);
        // Both timers are put right at their limits, so the next frame has to choose a skill and
        // the time without a volley is already used up. The cast then restarts both timers and
        // leaves a wait within skillInterval.
        boss.fireballInterval = boss.fireballMaxInterval;
        boss.attackInterval = boss.nextInterval;
        rig.Host.Step(1);

        Assert.Equal(BossMage.Clips.Fireball, boss.Animator.CurrentState.name);
        Assert.Equal(0f, boss.fireballInterval);
        Assert.Equal(0f, boss.attackInterval);
        Assert.InRange(boss.nextInterval, boss.skillInterval.X, boss.skillInterval.Y);
    }

    [Fact]
    public void Without_the_force_both_skills_come_up_and_each_comes_after_one_to_two_seconds_of_idle()
    {
        var gc = Launch(1f, out var boss);
        gc.State = GameState.Started;
        boss.Animator.Play(BossMage.Clips.Idle);
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            boss.Animator.Play(BossMage.Clips.Idle);
            // Kept at zero in every round, otherwise the time since the last volley would build up
            // over the rounds and force a fireball, hiding the free choice.
            boss.fireballInterval = 0f;
            boss.attackInterval = 0f;
            // Read before the skill starts, because starting one may draw the next wait.
            float wait = boss.nextInterval;
            int frames = rig.Host.RunUntil(() => boss.Animator.CurrentState.name != BossMage.Clips.Idle, 200, "a skill");
            // The margin is three frames either way: a wait of 1.5 s is 90 frames, and 87 to 93
            // pass.
            Assert.InRange(frames / 60f, wait - 0.05f, wait + 0.05f);
            Assert.InRange(wait, 1f, 2f);
            seen.Add(boss.Animator.CurrentState.name);
        }
        Assert.Equal(new HashSet<string> { BossMage.Clips.Fireball, BossMage.Clips.Summon }, seen);
    }

    [Fact]
    public void Time_spent_reeling_from_a_hit_counts_towards_the_next_skill()
    {
        var gc = Launch(1f, out var boss);
        gc.State = GameState.Started;
        boss.Damage(10f, boss.Transform.Position);
        Assert.Equal(BossMage.Clips.Hit, boss.Animator.CurrentState.name);
        // Read after the hit, so only the time spent in the Hit clip is compared. The 12 frames
        // below are 0.2 s and must end before that clip does.
        float attack = boss.attackInterval, fireball = boss.fireballInterval;
        rig.Host.Step(12);
        Assert.Equal(BossMage.Clips.Hit, boss.Animator.CurrentState.name);
        Assert.Equal(attack + 0.2f, boss.attackInterval, 3);
        Assert.Equal(fireball + 0.2f, boss.fireballInterval, 3);
    }

    [Fact]
    public void A_volley_sends_homing_fireballs_that_hurt_the_runner_on_contact()
    {
        var gc = Launch(1f, out var boss);
        gc.State = GameState.Started;
        rig.Host.Step(2);
        float life = gc.player!.Actor.lifePoint;
        // Starts a cast by hand: the clip is played and the flag that marks its spell as already
        // cast is cleared with it. CastFrames forces its skills in the same way.
        boss.Animator.Play(BossMage.Clips.Fireball);
        boss.hasCastedSpell = false;
        var fireballs = new List<BossMageFireball>();
        rig.Host.RunUntil(() =>
        {
            // The list is refilled every frame and the lookup leaves out inactive objects, so
            // parked fireballs do not count towards the two.
            fireballs.Clear();
            gc.stage!.GetComponentsInChildren(fireballs);
            return fireballs.Count == 2;
        }, 200, "the volley");
        Assert.All(fireballs, f => Assert.True(f.speed > 0f));

        // A spent fireball may be destroyed or may go back to rest for reuse, so either one counts
        // as landed.
        rig.Host.RunUntil(() => fireballs.TrueForAll(f => !f.IsAlive() || f.IsResting), 400, "the fireballs land");
        // Both balls of the level-one volley must hit, at 40 each: the runner ends 80 below the
        // life read before the cast.
        Assert.Equal(life - 2 * 40f, gc.player.Actor.lifePoint, 3);
    }

    [Fact]
    public void A_released_fireball_flies_back_and_hurts_the_mage_and_cannot_be_caught_again()
    {
        var gc = Launch(1f, out var boss);
        gc.State = GameState.Started;
        var f = Fireball(gc, boss, 5f);
        var grabbable = f.GetComponent<Grabbable>()!;
        // Raised directly in place of a catch and release by the runner. One frame later the ball
        // is marked as bounced back and has lost its Grabbable, which is what rules out a second
        // catch.
        grabbable.RaiseExploded();
        rig.Host.Step(1);
        Assert.True(f.isBouncedBack);
        Assert.Null(f.GetComponent<Grabbable>());

        rig.Host.RunUntil(() => !f.IsAlive(), 300, "the fireball reaches the mage");
        Assert.Equal(150f - 40f, boss.Life);
        Assert.Equal(BossMage.Clips.Hit, boss.Animator.CurrentState.name);
    }

    [Fact]
    public void A_returning_fireball_that_meets_something_on_the_way_explodes_there_and_spares_the_mage()
    {
        var gc = Launch(1f, out var boss);
        gc.State = GameState.Started;
        var f = Fireball(gc, boss, 4f);
        var blocker = Templates.Load(Quorrel.Content.Enemies.EnemyContent.EnemyPath)!.Instantiate(gc.stage!.Transform);
        // Two metres beyond the ball on the mage's side, so the enemy stands in the path of the
        // return flight.
        blocker.Transform.Position = new Vector3(0f, 0f, f.Transform.Position.Z + 2f);
        rig.Host.Step(2);
        f.GetComponent<Grabbable>()!.RaiseExploded();
        // Without an aiming offset the ball flies straight for the mage and cannot pass beside the
        // enemy. It is cleared before the next frame moves the ball.
        f.bounceTargetOffset = Vector3.Zero;

        var enemy = blocker.GetComponent<Enemy>()!;
        Vector3 last = default;
        rig.Host.RunUntil(() =>
        {
            if (!f.IsAlive()) return true;
            // Remembered while the ball is alive, so the last value is where it was on the frame
            // before it exploded.
            last = f.Transform.Position;
            return false;
        }, 300, "the fireball explodes");
        Assert.Equal(150f, boss.Life);
        // It went out where the enemy was, well short of the mage.
        Assert.True(Vector3.Distance(last, enemy.Actor.controller.Transform.Position) < 2.5f);
        Assert.True(boss.Transform.Position.Z - last.Z > 5f);
    }

    [Fact]
    public void A_hit_to_exactly_zero_kills_clears_the_field_and_the_level_finishes_once_the_hammers_are_in()
    {
        var gc = Launch(1f, out var boss);
        gc.State = GameState.Started;
        var f = Fireball(gc, boss, 8f);
        var minion = Templates.Load(Quorrel.Content.Enemies.EnemyContent.EnemyPath)!.Instantiate(gc.stage!.Transform);
        minion.Transform.Position = new Vector3(1.5f, 0f, gc.player!.Transform.Position.Z + 12f);
        rig.Host.Step(2);

        // Level one has 150 life, so this lands on zero exactly and checks that zero itself counts
        // as dead.
        boss.Damage(150f, boss.Transform.Position);
        Assert.True(boss.IsDead);
        Assert.Equal(0f, boss.Life);
        Assert.Equal(BossMage.Clips.Dead, boss.Animator.CurrentState.name);
        rig.Host.Step(1);
        Assert.False(f.IsAlive());
        Assert.False(minion.IsAlive());
        Assert.Equal(BossMage.HammerCount, boss.hammers.Count);
        Assert.False(gc.bossLifeBar!.SceneObject.ActiveSelf);

        // A dead mage takes no more hits: the death and its hammers happen once.
        boss.Damage(40f, boss.Transform.Position);
        Assert.Equal(0f, boss.Life);

        float progressAtFinish = -1f;
        rig.Host.RunUntil(() =>
        {
            if (gc.State == GameState.Finished) return true;
            // Holds the death clip's progress from the last check before the finish. The starting
            // value of -1 makes the test fail if the level is already finished at the first check.
            progressAtFinish = boss.Animator.CurrentStateProgress;
            return false;
        }, 600, "the finish");
        Assert.True(progressAtFinish >= BossMage.FinishProgress);
        Assert.All(boss.hammers, h => Assert.False(h.ActiveSelf));
        Assert.Equal(BossMage.HammerCount, gc.hammerReward);

        rig.Host.RunUntil(() => gc.panelResultBoss!.SceneObject.ActiveSelf, 300, "the hammer result");
        Assert.False(gc.panelResult!.SceneObject.ActiveSelf);
    }

    readonly List<Enemy> enemyScan = new();

    /// <summary>
    /// Counts active enemies only, so those still parked in the stock are left out. The list is
    /// emptied again afterwards so that it keeps no references to enemies between scans.
    /// </summary>
    int ActiveEnemies(GameController gc)
    {
        enemyScan.Clear();
        gc.stage!.GetComponentsInChildren(enemyScan);
        int n = enemyScan.Count;
        enemyScan.Clear();
        return n;
    }

    // One summoning, then one volley, forced; the bytes of the frames in which an enemy or a fireball
    // came out of the stock (the frames after them belong to the physics building what was switched on).
    long CastFrames(GameController gc, BossMage boss)
    {
        long bytes = 0;
        for (int skill = 0; skill < 2; skill++)
        {
            int stockBefore = boss.StockedEnemies, arrived = 0;
            boss.Animator.Play(skill == 0 ? BossMage.Clips.Summon : BossMage.Clips.Fireball);
            boss.hasCastedSpell = false;
            for (int frame = 0; frame < 90; frame++)
            {
                // No skill of its own choosing in between.
                boss.attackInterval = 0f;
                // Stock and scan are read before the byte counter, and the second scan comes after
                // it is read again, so the test's own lookups never enter the measured bytes.
                int enemies = boss.StockedEnemies, fireballs = boss.StockedFireballs, active = ActiveEnemies(gc);
                long before = GC.GetAllocatedBytesForCurrentThread();
                rig.Host.Step(1);
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (boss.StockedEnemies < enemies || boss.StockedFireballs < fireballs) bytes += frameBytes;
                // Each one that leaves the stock is out on the track in that frame.
                if (boss.StockedEnemies < enemies) arrived += ActiveEnemies(gc) - active;
            }
            // Only the summoning is checked for arrivals. At level 3, three enemies must leave the
            // stock and the active count must rise by three in those same frames; one that left
            // the stock without appearing would make the two differ.
            if (skill == 0)
            {
                Assert.Equal(boss.SummonCount, stockBefore - boss.StockedEnemies);
                Assert.Equal(boss.SummonCount, arrived);
            }
        }
        return bytes;
    }

    [Fact]
    public void After_a_warm_up_the_frames_of_a_summoning_and_a_volley_allocate_nothing_and_the_summoning_brings_its_enemies()
    {
        var gc = Launch(3f, out var boss);
        gc.State = GameState.Started;
        // The runner has to outlive the volleys: four runs of three fireballs at 40 could take 480
        // life.
        gc.player!.Actor.OverrideLifePoint(1e6f);
        Assert.Equal(3, boss.SummonCount);
        Assert.Equal(boss.SummonCount * BossMage.StockedSummonings, boss.StockedEnemies);
        Assert.Equal(boss.FireballCount * BossMage.StockedVolleys, boss.StockedFireballs);

        // A warm-up and three windows: four summonings, within the stock.
        Assert.Equal(0, Allocations.Median(() => CastFrames(gc, boss), windows: 3));
    }
}
