/*
 * Runs the real game scene with the built-in player switched on and checks that a finished level,
 * a lost one and a hammer result each lead on to another playable level. The tests write their
 * level data first, launch level 2, enable Autoplay and then step the host until a new
 * GameController takes over from the old one. No test presses anything itself, so progress comes
 * from Autoplay alone. Dispose turns Autoplay off before the rig it was playing in goes away.
 */
using Quorrel.Actors;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Tests.Level;

namespace Quorrel.Tests.Actors;

/// <summary>The built-in player in the real game scene goes on past result and lose screens.</summary>
public sealed class AutoplayPlaysOnTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose()
    {
        Autoplay.Disable();
        rig.Dispose();
    }

    /// <summary>
    /// Polls the static Instance for a controller that is neither null nor the old one, so a
    /// stretch without any controller between two levels just prolongs the wait.
    /// </summary>
    GameController NextController(GameController old, string what)
    {
        rig.Host.RunUntil(() => GameController.Instance != null && GameController.Instance != old, 2400, what);
        return GameController.Instance!;
    }

    [Fact]
    public void After_a_finish_it_presses_continue_without_an_advert_and_plays_the_next_level()
    {
        rig.WriteLevel(2, GameSceneRig.Design(2));
        rig.WriteLevel(3, GameSceneRig.Design(3));
        var gc = rig.Launch(2);
        var driver = Autoplay.Enable();

        // Accepting either ending stops the wait on a loss too, which the next assertion then
        // reports as a wrong state instead of a timeout.
        rig.Host.RunUntil(() => gc.State == GameState.Finished || gc.hasLost, 3000, "level 2 ends");
        Assert.Equal(GameState.Finished, gc.State);
        var next = NextController(gc, "the next level");
        rig.Host.Step(3);

        Assert.Equal(3, GameController.CurrentLevel);
        Assert.False(next.LoadFailed);
        Assert.True(driver.ScreenPresses >= 1);
        Assert.DoesNotContain(rig.Ads.Requests, r => r.Kind == AdKind.Rewarded);
        rig.Host.RunUntil(() => next.State == GameState.Started, 300, "level 3 is tapped into play");
    }

    [Fact]
    public void After_a_loss_it_declines_the_revive_and_retries_the_level()
    {
        rig.WriteLevel(2, GameSceneRig.Design(2));
        var gc = rig.Launch(2);
        Autoplay.Enable();
        rig.Host.RunUntil(() => gc.State == GameState.Started, 300, "the level starts");
        var actor = gc.player!.Actor;
        // One point more than the remaining life makes the hit fatal whatever the player starts
        // with: 100 would take 101.
        actor.Damage(actor.lifePoint + 1f, actor.Transform.Position, -1f);

        var retried = NextController(gc, "the retried level");
        rig.Host.Step(3);

        Assert.True(gc.hasLost);
        Assert.Equal(2, GameController.CurrentLevel);
        Assert.False(retried.LoadFailed);
        Assert.DoesNotContain(rig.Ads.Requests, r => r.Kind == AdKind.Rewarded);
        rig.Host.RunUntil(() => retried.State == GameState.Started, 300, "the retried level is tapped into play");
    }

    [Fact]
    public void A_hammer_result_that_offers_only_the_build_leads_through_the_town_to_the_next_level()
    {
        rig.WriteLevel(2, GameSceneRig.Design(2));
        rig.WriteLevel(3, GameSceneRig.Design(3));
        var gc = rig.Launch(2);
        gc.AddHammerReward(5); // the first building's cost: the result shows build and nothing else
        var driver = Autoplay.Enable();

        // The town has no GameController, so a null Instance marks the visit. NextController skips
        // over null and could not tell a visit from a direct jump to level 3.
        rig.Host.RunUntil(() => GameController.Instance == null, 4000, "the town opens from the hammer result");
        Assert.Equal(GameState.Finished, gc.State);
        var next = NextController(gc, "the next level after the town");
        rig.Host.Step(3);

        Assert.Equal(3, GameController.CurrentLevel);
        Assert.False(next.LoadFailed);
        Assert.DoesNotContain(rig.Ads.Requests, r => r.Kind == AdKind.Rewarded);
        rig.Host.RunUntil(() => next.State == GameState.Started, 300, "level 3 is tapped into play");
    }
}
