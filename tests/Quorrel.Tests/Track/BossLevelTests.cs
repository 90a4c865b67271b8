using Quorrel.Actors;
using Quorrel.Content.Levels;
using Quorrel.Level;
using Quorrel.Tests.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

/// <summary>The boss level design in the real game scene, played by the built-in player.</summary>
public sealed class BossLevelTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose()
    {
        Autoplay.Disable();
        rig.Dispose();
    }

    [Fact]
    public void The_built_in_player_sends_fireballs_back_until_the_mage_falls_and_its_hammers_bring_the_hammer_result()
    {
        rig.WriteLevel(5, LevelDesigns.BossLevel(5).Bake());
        var gc = rig.Launch(5);
        var boss = gc.stage!.GetComponentInChildren<BossMage>()!;
        Assert.NotNull(boss);
        int hits = 0;
        float life = boss.Life;
        // Two fireballs sent back together land in the same frame: count the hits by the life they took.
        float perHit = new BossMageFireball().Damage;
        Autoplay.Enable();

        rig.Host.RunUntil(() =>
        {
            if (boss.Life < life) hits += Math.Max(1, (int)MathF.Round((life - boss.Life) / perHit));
            life = boss.Life;
            return gc.State == GameState.Finished || gc.hasLost;
        }, 6000, "the level ends");

        Assert.False(gc.hasLost);
        Assert.True(boss.IsDead);
        Assert.True(hits >= 4, "150 life takes four returned fireballs");
        Assert.Equal(BossMage.HammerCount, gc.hammerReward);
        rig.Host.RunUntil(() => gc.panelResultBoss!.SceneObject.ActiveSelf, 300, "the hammer result");
        Assert.False(gc.panelResult!.SceneObject.ActiveSelf);
    }
}
