/*
 * Drives the town screen as a player reaches it: Open writes and launches a level, sets the
 * hammers, builds some slots and then switches to the town scene. Tests act on it through Tap,
 * which goes through host input, or by calling the controller directly, and then check wallet,
 * prefs, buttons, lands and camera. Two kinds of time run apart: the now field feeds DeviceClock
 * and governs collecting, while rig.Host steps frames and carries animations and camera moves. A
 * test has to advance the right one for what it checks.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Shell;
using Quorrel.Tests.Level;

namespace Quorrel.Tests.Meta;

/// <summary>The town screen opened from the real game scene, on a clock the test moves.</summary>
public sealed class BuildingScreenTests : IDisposable
{
    readonly GameSceneRig rig = new();
    DateTime now = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Local);

    public BuildingScreenTests()
    {
        DeviceClock.Set(() => now, () => now.ToUniversalTime());
        // A fixed seed makes the random draws repeat from run to run.
        Rng.Seed(12);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Launches level 1 with <paramref name="hammers"/> and the first <paramref name="builtSlots"/> slots
    /// built now, then opens the town from the game.</summary>
    BuildingController Open(long hammers, int builtSlots = 0)
    {
        rig.WriteLevel(1, GameSceneRig.Design(1));
        rig.Launch(1);
        // Adding the difference leaves exactly the requested number of hammers, whatever the
        // launch put in the wallet.
        AppController.AddHammers(hammers - AppController.Hammers);
        // Build marks slots without charging: with 26 slots prebuilt and 10 hammers the build
        // button still shows. The slots are built before the scene opens, so the screen starts
        // from them.
        for (int s = 0; s < builtSlots; s++) BuildingController.Build(s, 0);
        rig.Game.OpenBuilding();
        rig.Host.RunUntil(() => Scenes.IsLoaded(SceneSwitch.Building), 5, "town scene");
        var bc = Scenes.FindObjectOfType<BuildingController>()!;
        // Two frames let the newly loaded screen run before a test reads its buttons.
        rig.Host.Step(2);
        return bc;
    }

    static bool Shown(SceneObject? o) => o!.ActiveInHierarchy;

    /// <summary>
    /// Presses the button at its centre on screen through host input, then steps two frames so the
    /// press is handled before the caller asserts. Unlike a direct Click, this depends on where the
    /// button is laid out.
    /// </summary>
    void Tap(SceneObject holder)
    {
        var button = holder.GetComponentInChildren<ButtonEx>()!;
        rig.Host.Input.Tap(GameSceneRig.Centre(button));
        rig.Host.Step(2);
    }

    /// <summary>
    /// Moves the device clock by whole seconds but runs a single frame, so the screen notices the
    /// new time while animations barely advance.
    /// </summary>
    void Wait(int seconds)
    {
        now = now.AddSeconds(seconds);
        rig.Host.Step();
    }

    /// <summary>
    /// The first build costs 5, so 4 and 5 hammers sit on either side of the price and lead to
    /// different buttons and camera views.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_fresh_town_shows_only_land_0_and_with_five_hammers_offers_the_first_build_and_grants_the_free_attack(long hammers)
    {
        var bc = Open(hammers);
        // Gives the opening camera move time to end, since the checks below compare its final
        // position and field of view.
        rig.Host.Advance(1.1f);

        Assert.True(bc.buildingInfos[0].land!.ActiveSelf);
        Assert.All(bc.buildingInfos.Skip(1), info => Assert.False(info.land!.ActiveSelf));
        Assert.All(bc.buildingInfos[0].structures, s => Assert.False(s!.ActiveSelf));
        Assert.Same(bc.buildingInfos[0].land, bc.focusedLand);
        Assert.Equal("5", bc.buttonBuildCostText!.Text);
        // The game scene's own camera must be off while the town camera renders.
        Assert.False(rig.Camera.SceneObject.ActiveSelf);
        var cam = bc.buildingCamera!;

        // One hammer short, the town offers an advert for an attack instead of a build, and the
        // camera keeps its default place. The branch ends with the attack scene loaded, so it
        // returns before the checks for the affordable case.
        if (hammers < 5)
        {
            Assert.True(Shown(bc.buttonAttackWatchVideo));
            Assert.False(Shown(bc.buttonBuild));
            Assert.False(Shown(bc.buttonAttack));
            Assert.False(Shown(bc.tutorialHand));
            Assert.False(BuildingController.CanAttack());
            Assert.Equal(bc.cameraFOV1, cam.FieldOfView, 3);
            Assert.True(Vector3.Distance(bc.cameraDefaultPosition, cam.Transform.Position) < 1e-3f);

            rig.Ads.AutoReward = true;
            bc.buttonAttackWatchVideo!.GetComponent<ButtonEx>()!.Click();
            rig.Host.Step();
            Assert.Equal("attack", rig.Ads.Requests[^1].Placement);
            Assert.True(Scenes.IsLoaded(SceneSwitch.Attack));
            return;
        }
        Assert.True(Shown(bc.buttonBuild));
        Assert.True(Shown(bc.tutorialHand));
        Assert.False(Shown(bc.buttonAttack));
        Assert.True(BuildingController.CanAttack(), "opening the town with a build affordable grants the free attack");
        Assert.Equal(bc.cameraFOV3, cam.FieldOfView, 3);
        // The expected camera point uses the land's X and Z with height zero, then adds the
        // offset, so a raised land does not lift the camera.
        var land = bc.buildingInfos[0].land!.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(land.X, 0f, land.Z) + bc.cameraOffset, cam.Transform.Position) < 1e-3f);
        Assert.False(bc.panelCollects!.ActiveSelf);
    }

    [Fact]
    public void The_game_scenes_notification_check_grants_the_free_attack_when_a_build_is_affordable_and_dots_the_town_button()
    {
        rig.WriteLevel(2, GameSceneRig.Design(2));
        var gc = rig.Launch(2);
        Assert.True(gc.buttonBuild!.ActiveInHierarchy);
        Assert.False(gc.buttonBuildNotif!.ActiveSelf);

        AppController.AddHammers(5);
        // The town scene is never opened here, so the grant asserted below comes from this refresh
        // in the game scene.
        gc.UpdateButtonStates();

        Assert.True(gc.buttonBuildNotif.ActiveSelf);
        Assert.True(BuildingController.CanAttack());
    }

    [Fact]
    public void The_first_build_takes_five_hammers_with_input_blocked_saves_and_then_offers_the_free_attack()
    {
        var bc = Open(5);
        rig.Host.Advance(1.1f);

        Tap(bc.buttonBuild!);

        // Two frames after the tap the build is still animating, yet the charge, the slot, the
        // timestamp and the save file are already in place. Leaving during the animation therefore
        // loses nothing that was paid for.
        Assert.True(bc.IsBuilding);
        Assert.False(rig.Shell.Shell.IsInputEnabled);
        Assert.Equal(0, AppController.Hammers);
        Assert.True(BuildingController.IsBuilt(0));
        Assert.Equal(BuildingController.LocalSeconds, SecurePrefs.GetLong("building_collect_timestamp_0"));
        Assert.True(SecurePrefs.GetBool("building_tutorial"));
        Assert.True(File.Exists(rig.Shell.SavePath));
        var structure = bc.buildingInfos[0].structures[0]!;
        Assert.True(structure.ActiveSelf);
        // The finished scale is 1.22, as checked further down, so a Y scale below 1.2 proves that
        // growth is still under way.
        Assert.True(structure.Transform.LocalScale.Y < 1.2f, "the new structure grows out of the ground");
        Assert.True(bc.confetti!.ActiveSelf);
        // The total is nine lands of three slots: 9 * 3 = 27.
        Assert.Equal("1/27", bc.textProgress!.Text);

        rig.Host.Advance(0.8f);
        Assert.False(bc.IsBuilding);
        Assert.True(rig.Shell.Shell.IsInputEnabled);
        Assert.True(Shown(bc.buttonAttack));
        Assert.True(Shown(bc.tutorialHand), "the first free attack has its hand");
        Assert.Equal("10", bc.buttonBuildCostText!.Text);
        // With 0 hammers against a price of 10 no build is affordable, so the camera moves back to
        // the wide view, and this wait lets it arrive.
        rig.Host.Advance(1.1f);
        Assert.Equal(bc.cameraFOV1, bc.buildingCamera!.FieldOfView, 3);
        Assert.Equal(new Vector3(1.22f), structure.Transform.LocalScale);

        // Taking the free attack uses it up, marks its tutorial as seen and replaces the town
        // scene with the attack scene.
        Tap(bc.buttonAttack!);
        rig.Host.Step();
        Assert.False(BuildingController.CanAttack());
        Assert.True(SecurePrefs.GetBool("building_attack_tutorial"));
        Assert.True(Scenes.IsLoaded(SceneSwitch.Attack));
        Assert.False(Scenes.IsLoaded(SceneSwitch.Building));
    }

    [Fact]
    public void Short_of_hammers_a_build_comes_only_from_a_watched_building_advert_and_costs_nothing()
    {
        var bc = Open(3);
        // With 3 hammers against a price of 5, BuildOrWatch turns to an advert. Without a reward
        // slot 0 stays empty, but the request is still recorded, which is why two "building"
        // entries are expected below.
        rig.Ads.AutoReward = false;
        bc.BuildOrWatch();
        Assert.False(BuildingController.IsBuilt(0));

        rig.Ads.AutoReward = true;
        bc.BuildOrWatch();
        rig.Host.Step();
        Assert.Equal(new[] { "building", "building" }, rig.Ads.Requests.Select(r => r.Placement));
        Assert.All(rig.Ads.Requests, r => Assert.Equal(-1, r.Level));
        Assert.True(BuildingController.IsBuilt(0));
        // The rewarded build leaves the 3 hammers alone instead of taking them as part payment.
        Assert.Equal(3, AppController.Hammers);
    }

    [Fact]
    public void Building_slot_2_completes_land_0_and_land_1_is_shown_and_focused()
    {
        // Slots 0 and 1 are built, so slot 2 is next and fills land 0. The 10 hammers match the
        // price of a later build, so no advert is involved.
        var bc = Open(10, builtSlots: 2);
        Assert.Same(bc.buildingInfos[0].land, bc.focusedLand);
        Assert.False(bc.buildingInfos[1].land!.ActiveSelf);

        bc.BuildOrWatch();
        rig.Host.Step();

        // One frame after the build land 1 is already shown and focused, before the build
        // animation would have ended.
        Assert.True(bc.buildingInfos[1].land!.ActiveSelf);
        Assert.Same(bc.buildingInfos[1].land, bc.focusedLand);
        Assert.Equal(2, bc.LandsShown);
        Assert.False(bc.buildingInfos[2].land!.ActiveSelf);
    }

    [Fact]
    public void Two_structures_pay_240_coins_after_300_seconds_flying_to_the_panel_and_not_again_before_300_more()
    {
        var bc = Open(0, builtSlots: 2);
        rig.Host.Advance(1.1f);
        var button = bc.buttonCollects[0]!;
        Assert.False(button.ActiveSelf);

        // Waiting 299 seconds and then 1 more pins the limit at exactly 300 and shows that the
        // button appears without reopening the screen.
        Wait(299);
        Assert.False(button.ActiveSelf);
        Wait(1);
        Assert.True(Shown(button), "the button comes up while the screen is open");
        Assert.Equal("240", bc.buttonCollectTexts[0]!.Text);

        Tap(button);

        // The wallet receives the 240 coins at once, while the counter still shows 0 because the
        // amount is held back until the coins land.
        Assert.Equal(240, AppController.Coins);
        Assert.False(button.ActiveSelf);
        // Collecting rewrites the land's timestamp, so the next wait runs from the collection and
        // not from the last build.
        Assert.Equal(BuildingController.LocalSeconds, SecurePrefs.GetLong("building_collect_timestamp_0"));
        Assert.Equal(0, bc.panelCoins!.ShownValue);
        rig.Host.RunUntil(() => CurrencyEffectController.Instance.AnimatedObjects == 0, 200, "the coins fly to the panel");
        rig.Host.Step();
        Assert.Equal(240, bc.panelCoins.ShownValue);
        Assert.Equal("240", bc.panelCoins.valueText!.Text);

        // The coin flight stepped frames but did not move now, so these 299 + 1 seconds count
        // exactly from the tap.
        Wait(299);
        Assert.False(button.ActiveSelf);
        Wait(1);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void A_build_on_a_land_whose_coins_wait_restarts_its_timer_and_hides_its_button()
    {
        var bc = Open(10, builtSlots: 1);
        Wait(400);
        Assert.True(bc.buttonCollects[0]!.ActiveSelf);

        // Slot 1 also lies on land 0, so this build overwrites the timestamp that had been 400
        // seconds old, and the coins must be waited for again.
        bc.BuildOrWatch();
        rig.Host.Step();

        Assert.True(BuildingController.IsBuilt(1));
        Assert.False(bc.buttonCollects[0]!.ActiveSelf);
        Assert.False(BuildingController.CanCollect(0));
    }

    [Fact]
    public void After_the_27th_build_the_build_button_never_shows_again_and_the_camera_shows_the_whole_town()
    {
        // Slots 0 to 25 are built, which leaves slot 26 on land 26 / 3 = 8, the ninth and last.
        var bc = Open(10, builtSlots: 26);
        Assert.True(Shown(bc.buttonBuild));
        Assert.Same(bc.buildingInfos[8].land, bc.focusedLand);

        bc.BuildOrWatch();
        rig.Host.Advance(2f);

        Assert.True(BuildingController.IsBuilt(26));
        // With no slot left there is no land to focus on, so the camera settles at its default
        // position, here with the third field of view.
        Assert.Null(bc.focusedLand);
        Assert.Equal(9, bc.LandsShown);
        Assert.False(Shown(bc.buttonBuild));
        Assert.True(Shown(bc.buttonAttack));
        Assert.Equal(bc.cameraFOV3, bc.buildingCamera!.FieldOfView, 3);
        Assert.True(Vector3.Distance(bc.cameraDefaultPosition, bc.buildingCamera.Transform.Position) < 1e-3f);

        // A wallet of 100 rules out a shortage as the reason for the hidden button. BuildOrWatch
        // must then neither build nor charge.
        AppController.AddHammers(100);
        bc.UpdateUI();
        Assert.False(Shown(bc.buttonBuild));
        long hammers = AppController.Hammers;
        bc.BuildOrWatch();
        Assert.Equal(hammers, AppController.Hammers);
    }
}
