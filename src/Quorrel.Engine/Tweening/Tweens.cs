namespace Quorrel.Engine.Tweening;

/// <summary>Operations over all running tweens, by target.</summary>
/// <remarks>Only top-level tweens and sequences are matched; tweens inside a sequence follow it.</remarks>
public static class Tweens
{
    /// <summary>Top-level tweens and sequences not yet killed.</summary>
    public static int ActiveCount => TweenSystem.Current.ActiveCount;

    /// <summary>Kills every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they first jump to their end (with callbacks).</summary>
    /// <returns>How many were killed.</returns>
    public static int Kill(object target, bool complete = false) => target is null ? 0 : TweenSystem.Current.Kill(target, complete);

    /// <summary>Jumps every unfinished tween on <paramref name="target"/> to its end (auto-kill ones are then killed).</summary>
    /// <returns>How many were completed.</returns>
    public static int Complete(object target, bool withCallbacks = true) => target is null ? 0 : TweenSystem.Current.Complete(target, withCallbacks);

    /// <summary>Whether a tween on <paramref name="target"/> is alive (with <paramref name="playingOnly"/>: playing).</summary>
    public static bool IsTweening(object target, bool playingOnly = false) => target is not null && TweenSystem.Current.IsTweening(target, playingOnly);

    /// <summary>Kills every tween.</summary>
    /// <returns>How many were killed.</returns>
    public static int KillAll(bool complete = false) => TweenSystem.Current.KillAll(complete);
}
