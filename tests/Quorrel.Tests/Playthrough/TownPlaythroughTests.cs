/*
 * Follows one long session: autoplay wins boss level 10, its hammers pay for a building, the land
 * is collected, the rival town is raided, and level 11 loads. Tap presses real buttons and Screen
 * waits for the scene a tap leads to, so the steps depend on each other and must stay in order.
 * Time for the town comes from the field now, which the test moves by hand. SaveLines shows what
 * has reached the disk at a given point, which can lag behind the wallet in memory.
 */
using Quorrel.Actors;
using Quorrel.App;
using Quorrel.Engine.Core;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Shell;
using Quorrel.Tests.Level;

namespace Quorrel.Tests.Playthrough;

/// <summary>A boss level won by the built-in player, then the town and the raid through the real screens, on a
/// clock the test moves.</summary>
public sealed class TownPlaythroughTests : IDisposable
{
    readonly PlaythroughRig rig = new();
    /// <summary>
    /// Both clock functions read this field when called, so moving it shifts local and UTC time
    /// together.
    /// </summary>
    DateTime now = new(2026, 6, 2, 18, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// The clock and the seed are set before the test boots anything, so the whole session runs on
    /// them.
    /// </summary>
    public TownPlaythroughTests()
    {
        DeviceClock.Set(() => now, () => now.ToUniversalTime());
        Rng.Seed(5);
    }

    /// <summary>
    /// The rig closes while the test clock is still in place; the reset then keeps that clock from
    /// leaking into other tests, as it is set globally.
    /// </summary>
    public void Dispose()
    {
        rig.Dispose();
        DeviceClock.Reset();
    }

    /// <summary>
    /// Taps the centre of the first button found on or under the object, then steps two frames so
    /// that the tap is handled before the caller looks at the result.
    /// </summary>
    void Tap(SceneObject o)
    {
        var button = o.GetComponentInChildren<ButtonEx>()!;
        rig.Host.Input.Tap(GameSceneRig.Centre(button));
        rig.Host.Step(2);
    }

    /// <summary>
    /// Waits for the scene and gives it two more frames before looking up its controller. The scene
    /// name doubles as the timeout message.
    /// </summary>
    T Screen<T>(string scene) where T : Component
    {
        rig.Host.RunUntil(() => Scenes.IsLoaded(scene), 10, scene);
        rig.Host.Step(2);
        return Scenes.FindObjectOfType<T>()!;
    }

    string[] SaveLines()
    {
        var output = new StringWriter();
        Assert.Equal(0, SaveTool.Run(["dump", rig.SavePath], output, new StringWriter()));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void A_won_boss_level_builds_collects_and_raids_the_rival_town_then_the_next_level_starts_and_the_save_holds_it_all()
    {
        rig.BootAutoplay(10);
        var gc = rig.WaitForLevel();
        rig.Host.RunUntil(() => gc.State == GameState.Finished || gc.hasLost, 6000, "the boss level ends");
        Assert.False(gc.hasLost);
        Autoplay.Disable();
        rig.Host.RunUntil(() => gc.panelResultBossButtonBuild!.ActiveInHierarchy, 600, "the hammer result's build button");
        Assert.False(gc.panelResultBossButtonContinue!.ActiveSelf);
        Assert.Equal(5, AppController.Hammers);
        rig.Host.Advance(0.5f);

        // BUILD: the town, focused on its first land, offers the first build.
        Tap(gc.panelResultBossButtonBuild!);
        var town = Screen<BuildingController>(SceneSwitch.Building);
        rig.Host.Advance(1.1f);
        Assert.True(town.buttonBuild!.ActiveInHierarchy);
        Tap(town.buttonBuild);
        rig.Host.Advance(2f);
        Assert.True(BuildingController.IsBuilt(0));
        Assert.Equal(0, AppController.Hammers);
        // The test clock stands still here, so this is the build time itself; the collect stamp in
        // the save must later be exactly 300 more.
        long built = BuildingController.LocalSeconds;

        // Five minutes later the land pays 120 coins for its one structure.
        now = now.AddSeconds(300);
        // One frame lets the town see the moved clock before the collect button is tapped.
        rig.Host.Step();
        long coins = AppController.Coins;
        Tap(town.buttonCollects[0]!);
        Assert.Equal(coins + 120, AppController.Coins);
        // Read again after the payout. The raid does not change this local, and the save is still
        // expected to hold it after the raid.
        coins = AppController.Coins;
        rig.Host.Advance(1.5f);

        // The free raid: three shots, the advert, two more, and back to the game.
        Assert.True(town.buttonAttack!.ActiveInHierarchy);
        Tap(town.buttonAttack);
        var raid = Screen<AttackController>(SceneSwitch.Attack);
        // Shots 0 to 2 use up the first three; before shot 3 the advert has to be watched to the
        // end, and the counter then shows two more.
        for (int shot = 0; shot < 5; shot++)
        {
            if (shot == 3)
            {
                Assert.True(raid.buttonWatchVideo!.ActiveInHierarchy);
                Tap(raid.buttonWatchVideo);
                rig.Ads.Finish(rewarded: true);
                Assert.Equal("x2", raid.textCounter!.Text);
            }
            // Read per shot, so that the range below applies to the gain of this shot alone.
            long before = AppController.Coins;
            Tap(raid.targets[shot]!);
            rig.Host.RunUntil(() => !raid.IsAttacking, 60, "the shot lands");
            Assert.InRange(AppController.Coins - before, 200, 799);
        }
        long raided = AppController.Coins;
        rig.Host.Advance(1.5f);
        Assert.True(raid.buttonContinue!.ActiveInHierarchy);
        Tap(raid.buttonContinue);

        gc = rig.WaitForLevel();
        Assert.Equal(11, GameController.CurrentLevel);
        Assert.Equal(GameState.Preparation, gc.State);
        var lines = SaveLines();
        Assert.Contains("building_slot_0 = 0", lines);
        // The space after the key keeps longer keys, such as one for slot 10, from matching.
        Assert.DoesNotContain(lines, l => l.StartsWith("building_slot_1 ", StringComparison.Ordinal));
        Assert.Contains("building_collect_timestamp_0 = " + (built + 300), lines);
        // Expects the wallet from before the raid: going back to the game has not written the
        // raid's coins.
        Assert.Contains(AppController.PrefCoins + " = " + coins, lines);
        Assert.Contains(AppController.PrefHammers + " = 0", lines);

        // The raid's coins reach the file at the next save point: here, closing the app.
        rig.Restart();
        Assert.Contains(AppController.PrefCoins + " = " + raided, SaveLines());
    }
}
