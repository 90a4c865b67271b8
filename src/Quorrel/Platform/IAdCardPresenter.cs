namespace Quorrel.Platform;

/// <summary>Shows the full-screen advert card on the desktop.</summary>
public interface IAdCardPresenter
{
    /// <summary>Shows a card for <paramref name="seconds"/> of real time; <paramref name="finished"/> gets true
    /// when it ran to the end, false when the player closed it early.</summary>
    void Show(AdKind kind, string placement, float seconds, Action<bool> finished);
}
