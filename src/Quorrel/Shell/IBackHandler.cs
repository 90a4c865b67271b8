namespace Quorrel.Shell;

/// <summary>Something on screen that the back key (Escape) can close or answer: a dialog, a card, a meta screen.</summary>
/// <remarks>Register with <see cref="BackStack"/>; see there for the order and the usual wiring.</remarks>
public interface IBackHandler
{
    /// <summary>Answers one press of the back key.</summary>
    /// <returns>True when the press was used (even when it only swallowed it, as during an animation that must
    /// not be cut short); false lets the handler below have it.</returns>
    bool HandleBack();
}
