using System.Globalization;
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Level;

namespace Quorrel.Tests.Playthrough;

/// <summary>How one run of a level ended.</summary>
internal enum LevelOutcome
{
    Won,
    Lost,
    /// <summary>The level 1 tutorial froze the game and waits for a grab that never comes.</summary>
    WaitsAtTutorial,
    /// <summary>Neither won nor lost within the frame budget.</summary>
    StillRunning,
}

/// <summary>One played level: its outcome, the runner's life at the end and the game seconds it took.</summary>
internal readonly record struct LevelRunResult(int Level, bool Autoplay, LevelOutcome Outcome, float LifeLeft, float MaxLife, float Seconds)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level,2} {(Autoplay ? "autoplay" : "idle"),-8} {Outcome,-15} life {LifeLeft,5:0}/{MaxLife:0} after {Seconds,5:0.0} s");
}

/// <summary>Plays a level through the real boot on a fresh data folder: idle (one tap to start, then
/// hands off) or by the built-in player, until the finish, the first death or the frame budget.</summary>
internal static class LevelRun
{
    /// <summary>About three minutes of game time: longer than any level takes.</summary>
    public const int MaxFrames = 60 * 180;

    public static LevelRunResult Play(int level, bool autoplay, int seed = 1)
    {
        using var rig = new PlaythroughRig();
        Rng.Seed(seed);
        if (autoplay) rig.BootAutoplay(level);
        else rig.BootLevel(level);
        var gc = rig.WaitForLevel();
        if (!autoplay)
        {
            rig.Host.Input.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
            rig.Host.RunUntil(() => gc.State == GameState.Started, 10, "the tap starts the level");
        }

        var outcome = LevelOutcome.StillRunning;
        int frames = 0;
        for (; frames < MaxFrames; frames++)
        {
            if (gc.State == GameState.Finished) { outcome = LevelOutcome.Won; break; }
            if (gc.hasLost) { outcome = LevelOutcome.Lost; break; }
            if (!autoplay && gc.panelTutorial!.ActiveSelf && Time.TimeScale == 0f) { outcome = LevelOutcome.WaitsAtTutorial; break; }
            rig.Host.Step();
        }
        var actor = gc.player!.Actor;
        return new LevelRunResult(level, autoplay, outcome, MathF.Max(0f, actor.lifePoint), actor.MaxLifePoint, frames * rig.Host.FrameDelta);
    }
}
