/*
 * Plays a level to its result screen and claims the multiplied coin reward through an advert. The
 * wallet must receive the whole amount as soon as the advert is rewarded, while the result panel
 * holds it back and counts it up as the icons land.
 */
using Quorrel.Content.Levels;
using Quorrel.Engine.Core;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Tests.Level;

namespace Quorrel.Tests.Meta;

/// <summary>The four-times reward of the coin result flies to the result's coin counter.</summary>
public sealed class CurrencyResultBurstTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_four_times_reward_is_banked_at_once_and_counted_up_on_the_result_panel_as_the_coins_land()
    {
        rig.WriteLevel(3, new LevelDesign(3).Ground(40).Bake());
        var gc = rig.Launch(3);
        gc.State = GameState.Started;
        gc.AddCoinReward(50);
        gc.Finish(false);
        rig.Host.RunUntil(() => gc.buttonDoubleReward!.ActiveInHierarchy, 900, "four-times button");
        var panel = gc.panelResultPanelCoins!;
        long before = AppController.Coins;
        // The expected amount is read from the button, so the test holds the game to the figure it
        // offers the player.
        long amount = long.Parse(gc.buttonDoubleRewardText!.Text);
        // Above 10 coins icons carry more than one coin each, so the burst tests grouped shares.
        Assert.True(amount > 10);
        Assert.Equal(before.ToString(), panel.valueText!.Text);

        gc.ClaimDoubleReward();
        rig.Ads.Finish(rewarded: true);
        Assert.Equal(before + amount, AppController.Coins);
        Assert.Equal(amount, panel.valueToBeAdded);
        Assert.Equal(CurrencyEffectController.GetSpawnCount(amount), CurrencyEffectController.Instance.AnimatedObjects);
        rig.Host.Step();
        // After one frame no icon has landed, so the panel still shows the old balance.
        Assert.Equal(before.ToString(), panel.valueText.Text);

        rig.Host.RunUntil(() => CurrencyEffectController.Instance.AnimatedObjects == 0, 200, "coins landed");
        rig.Host.Step();
        Assert.Equal(0, panel.valueToBeAdded);
        Assert.Equal((before + amount).ToString(), panel.valueText.Text);
    }
}
