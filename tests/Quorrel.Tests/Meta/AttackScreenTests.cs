/*
 * Plays the attack scene inside the full game rig. Open launches level 1, switches to the attack
 * scene and returns its controller; the tests then call UpdateBuildings to fix the size of the
 * town, whatever was drawn. A shot runs over several frames, so the tests step the host until
 * IsAttacking falls before they look at coins, lands or buttons.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Shell;
using Quorrel.Tests.Level;

namespace Quorrel.Tests.Meta;

/// <summary>The raid on the rival town, reached from the real game scene, with seeded draws.</summary>
public sealed class AttackScreenTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    AttackController Open(int seed)
    {
        rig.WriteLevel(1, GameSceneRig.Design(1));
        rig.Launch(1);
        // Seeded after the launch and before the switch, so draws made while the level starts
        // cannot shift those of the attack scene.
        Rng.Seed(seed);
        SceneSwitch.Open(SceneSwitch.Game, SceneSwitch.Attack);
        rig.Host.RunUntil(() => Scenes.IsLoaded(SceneSwitch.Attack), 5, "attack scene");
        var ac = Scenes.FindObjectOfType<AttackController>()!;
        rig.Host.Step(2);
        return ac;
    }

    void TapTarget(AttackController ac, int land) =>
        rig.Host.Input.Tap(GameSceneRig.Centre(ac.targets[land]!.GetComponentInChildren<ButtonEx>()!));

    /// <summary>
    /// Three slots make one land: 27 / 3 = 9 and 18 / 3 = 6, so with 18 slots lands 0 to 5 stand
    /// and 6 to 8 are hidden.
    /// </summary>
    [Theory]
    [InlineData(27, 9)]
    [InlineData(18, 6)]
    public void The_rival_town_stands_its_first_slots_and_a_target_over_each_standing_land(int slots, int lands)
    {
        var ac = Open(1);
        Assert.Contains(ac.MaxSlot, new[] { 27, 18 });
        Assert.False(rig.Camera.SceneObject.ActiveSelf);

        ac.UpdateBuildings(slots);

        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(i < lands, ac.buildingInfos[i].land!.ActiveSelf);
            Assert.Equal(i < lands, ac.targets[i]!.ActiveSelf);
            Assert.All(ac.buildingInfos[i].structures, s => Assert.Equal(i < lands, s!.ActiveSelf));
        }
    }

    [Fact]
    public void Three_shots_count_down_pay_200_to_799_each_allow_no_second_shot_in_flight_then_the_advert_gives_two_more()
    {
        var ac = Open(7);
        // 18 slots give six lands, enough for the five shots below, each at a land still standing.
        ac.UpdateBuildings(18);
        var full = new List<float>();

        for (int shot = 0; shot < 3; shot++)
        {
            Assert.Equal("x" + (3 - shot), ac.textCounter!.Text);
            Assert.True(ac.panelCounter!.ActiveSelf);
            Assert.False(ac.panelButtons!.ActiveSelf);
            long before = AppController.Coins;

            TapTarget(ac, shot);
            rig.Host.Step(3);
            Assert.True(ac.IsAttacking);
            Assert.False(rig.Shell.Shell.IsInputEnabled);
            Assert.InRange(ac.laser!.MaxLength, 0.01f, 1000f);
            // The next land's target, tapped while the beam flies, does nothing.
            TapTarget(ac, shot + 1);
            float longest = 0f;
            // The beam's length is back at 0 once the shot has landed, so its peak has to be
            // collected while it flies.
            rig.Host.RunUntil(() => { longest = MathF.Max(longest, ac.laser.MaxLength); return !ac.IsAttacking; }, 60, "the shot lands");
            full.Add(longest / Vector3.Distance(ac.laser.Transform.Position, ac.buildingInfos[shot].land!.Transform.Position));
            rig.Host.Step(2);

            Assert.InRange(AppController.Coins - before, 200, 799);
            Assert.False(ac.buildingInfos[shot].land!.ActiveSelf);
            Assert.True(ac.buildingInfos[shot + 1].land!.ActiveSelf);
            Assert.True(ac.targets[shot + 1]!.ActiveSelf);
            Assert.Equal(0f, ac.laser.MaxLength);
            Assert.True(ac.particles!.ActiveSelf);
            Assert.True(rig.Shell.Shell.IsInputEnabled);
        }
        // A ratio of 1 to two decimals means the beam reached the full distance from the laser to
        // the land.
        Assert.All(full, f => Assert.Equal(1f, f, 2));

        Assert.Equal(0, ac.counter);
        Assert.False(ac.panelCounter!.ActiveSelf);
        Assert.True(ac.panelButtons!.ActiveSelf);
        Assert.True(ac.buttonWatchVideo!.ActiveSelf);
        Assert.False(ac.buttonContinue!.ActiveSelf);
        // Called directly, because with no shots left the controller itself must refuse, not just
        // the buttons. Land 3 stays standing for the next round.
        ac.Attack(3);
        Assert.False(ac.IsAttacking);

        // The reward arrives within the click, so the asserts below need no step.
        rig.Ads.AutoReward = true;
        ac.buttonWatchVideo.GetComponentInChildren<ButtonEx>()!.Click();
        Assert.Equal(("attack_more", -1), (rig.Ads.Requests[^1].Placement, rig.Ads.Requests[^1].Level));
        Assert.Equal("x2", ac.textCounter!.Text);
        Assert.False(ac.buttonWatchVideo.ActiveSelf);
        Assert.True(ac.buttonContinue.ActiveSelf);
        Assert.False(ac.panelButtons.ActiveSelf);
        for (int land = 3; land < 5; land++)
        {
            long before = AppController.Coins;
            ac.Attack(land);
            rig.Host.RunUntil(() => !ac.IsAttacking, 60, "the shot lands");
            Assert.InRange(AppController.Coins - before, 200, 799);
        }
        Assert.True(ac.panelButtons.ActiveSelf);
        // ActiveSelf ignores parents, so the button already counted as active while the panel was
        // hidden; ActiveInHierarchy shows that it is now visible.
        Assert.True(ac.buttonContinue.ActiveInHierarchy);

        // Completing level 6 makes 7 the current one, so the game scene must come back at 7 and
        // not at the level 1 launched by Open. The full name is needed because Level alone would
        // mean the Quorrel.Tests.Level namespace here.
        Quorrel.Level.Level.Complete(6, 1f, 0f);
        ac.buttonContinue.GetComponent<ButtonEx>()!.Click();
        rig.Host.Step();
        Assert.False(Scenes.IsLoaded(SceneSwitch.Attack));
        Assert.True(Scenes.IsLoaded(SceneSwitch.Game));
        Assert.Equal(7, GameController.CurrentLevel);
        Assert.True(rig.Camera.SceneObject.ActiveSelf);
    }
}
