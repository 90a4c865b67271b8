namespace Quorrel.Engine.Tweening;

/// <summary>A reference to one use of a pooled tween: once that tween is killed and its object
/// reused, the handle reads as inactive and its calls do nothing.</summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly Tween? tween;
    readonly int version;

    internal TweenHandle(Tween tween, int version)
    {
        this.tween = tween;
        this.version = version;
    }

    /// <summary>The tween while this use of it lasts, else null.</summary>
    public Tween? Tween => tween != null && tween.version == version && tween.IsActive ? tween : null;

    /// <summary>The tween is still this use and not killed.</summary>
    public bool IsActive => Tween != null;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => Tween is { IsPlaying: true };

    public void Kill(bool complete = false) => Tween?.Kill(complete);
    public void Complete(bool withCallbacks = true) => Tween?.Complete(withCallbacks);
    public void Restart() => Tween?.Restart();
    public void Pause() => Tween?.Pause();
    public void Play() => Tween?.Play();

    public static implicit operator TweenHandle(Tween? tween) => tween is null ? default : tween.Handle;

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && version == other.version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(tween, version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
