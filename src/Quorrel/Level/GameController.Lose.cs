using System.Collections;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Platform;

namespace Quorrel.Level;

// After a death: the revive offer once per level (a countdown with a rewarded advert), then the
// retry screen.
public sealed partial class GameController
{
    /// <summary>Real seconds the revive offer waits for the player.</summary>
    public const float TryAgainDuration = 5f;

    /// <summary>Seconds left on the revive countdown when its skip button appears.</summary>
    public const float TryAgainSkipAt = 2f;

    /// <summary>Progress of the get-up animation at which a revived player is whole again.</summary>
    public const float ReviveGetUpProgress = 0.75f;

    /// <summary>Seconds left on the revive countdown.</summary>
    public float TryAgainTimer { get; private set; }

    /// <summary>The revive advert is open: the countdown holds until it ends.</summary>
    bool tryAgainPending;

    bool tryAgainRewarded;
    Action<string>? onTryAgainReward;
    Action? onTryAgainClosed;

    IEnumerator LoseRoutine()
    {
        // A death after the finish (a fireball landing late) does not undo a won level.
        if (State == GameState.Finished)
        {
            loseRoutine = null;
            yield break;
        }
        if (haveTryAgainAsked)
        {
            FailedAndShowPanelRetry();
            loseRoutine = null;
            yield break;
        }

        haveTryAgainAsked = true;
        tryAgainRewarded = false;
        panelTryAgainSkip.SetActiveIfAlive(false);
        ShowPanel(panelTryAgain, true);
        TryAgainTimer = TryAgainDuration;
        while (true)
        {
            if (!panelTryAgain.IsAlive() || !panelTryAgain.SceneObject.ActiveSelf)
            {
                loseRoutine = null;
                yield break;
            }
            if (State == GameState.Finished)
            {
                ShowPanel(panelTryAgain, false);
                loseRoutine = null;
                yield break;
            }
            if (panelTryAgainTimerFill.IsAlive()) panelTryAgainTimerFill.FillAmount = TryAgainTimer / TryAgainDuration;
            // The offer runs on real time so that it cannot freeze with the game; an open advert holds it.
            if (!tryAgainPending) TryAgainTimer -= Time.UnscaledDeltaTime;
            if (TryAgainTimer <= TryAgainSkipAt) panelTryAgainSkip.SetActiveIfAlive(true);
            if (TryAgainTimer <= 0f)
            {
                ShowPanel(panelTryAgain, false);
                FailedAndShowPanelRetry();
            }
            yield return null;
            if (TryAgainTimer <= 0f)
            {
                loseRoutine = null;
                yield break;
            }
        }
    }

    /// <summary>The revive button: a rewarded advert that revives the player; closed without a reward, the
    /// retry screen follows.</summary>
    public void TryAgain()
    {
        if (tryAgainPending || tryAgainRewarded) return;
        tryAgainPending = true;
        Services.Ads.ShowRewarded("try_again", true, AnalyticsLevel, onTryAgainReward ??= OnTryAgainReward,
            onTryAgainClosed ??= OnTryAgainClosed);
    }

    void OnTryAgainReward(string _)
    {
        tryAgainPending = false;
        if (!this.IsAlive() || tryAgainRewarded) return;
        tryAgainRewarded = true;
        if (State == GameState.Finished) return;
        StartRoutine(ReviveRoutine());
    }

    void OnTryAgainClosed()
    {
        tryAgainPending = false;
        // Some kits also report the close after paying out.
        if (!this.IsAlive() || tryAgainRewarded) return;
        ShowPanel(panelTryAgain, false);
        if (State != GameState.Finished) FailedAndShowPanelRetry();
    }

    IEnumerator ReviveRoutine()
    {
        State = GameState.Preparation;
        ShowPanel(panelTryAgain, false);
        if (player.IsAlive())
        {
            var actor = player.Actor;
            bool wasDown = actor.state == Actor.RagdollState.Physics;
            actor.DisableRagdoll(true);
            // Standing up again: the player is whole once most of the get-up has played.
            while (wasDown && actor.IsAlive() && actor.Animator.CurrentStateProgress < ReviveGetUpProgress) yield return null;
            if (actor.IsAlive()) actor.lifePoint = actor.MaxLifePoint;
        }
        StartRoutine(PreparationRoutine());
    }

    /// <summary>Skips the revive offer: straight to the retry screen.</summary>
    public void SkipTryAgain()
    {
        ShowPanel(panelTryAgain, false);
        FailedAndShowPanelRetry();
    }

    /// <summary>Shows the retry screen and reports the failed level.</summary>
    public void FailedAndShowPanelRetry()
    {
        ShowPanel(panelRetry, true);
        Services.Ads.SendEvent(AnalyticsEvent.LevelFailed, AnalyticsLevel);
    }

    /// <summary>Plays the same level again in a fresh game scene.</summary>
    public void Retry()
    {
        ReloadGameScene();
        Services.Ads.SendEvent(AnalyticsEvent.LevelRestart, AnalyticsLevel);
        Services.Ads.ShowInterstitial("retry", true, AnalyticsLevel);
    }
}
