using Quorrel.Engine.Core;

namespace Quorrel.Actors;

/// <summary>Marks what the leash can catch (enemies, fireballs, sliding doors and the like) and tells
/// listeners when it is caught, let go and blasted.</summary>
/// <remarks>The leash raises the events: <see cref="onGrabStarted"/> only for actors other than the
/// player, <see cref="onGragReleased"/> at release before <see cref="explosionCounter"/> grows (so a
/// listener sees how many releases came before), <see cref="onExploded"/> after the blast.
/// Raising allocates nothing.</remarks>
public sealed class Grabbable : Component
{
    /// <summary>Held by the leash now.</summary>
    public bool isGrabbed;

    /// <summary>Multiplies the release push.</summary>
    public float explosionScale = 1f;

    /// <summary>Number of releases so far.</summary>
    public int explosionCounter;

    /// <summary>Extra condition for being caught; none means always.</summary>
    public Func<bool>? customValidation;

    /// <summary>Caught (actors other than the player only).</summary>
    public event Action? onGrabStarted;

    /// <summary>Let go, before the release is counted.</summary>
    public event Action? onGragReleased;

    /// <summary>Blasted, after the release push and damage.</summary>
    public event Action? onExploded;

    /// <summary>True when there is no <see cref="customValidation"/>, otherwise its answer.</summary>
    public bool Validate() => customValidation == null || customValidation();

    public void RaiseGrabStarted() => onGrabStarted?.Invoke();

    public void RaiseGrabReleased() => onGragReleased?.Invoke();

    public void RaiseExploded() => onExploded?.Invoke();
}
