using Quorrel.Shell;

namespace Quorrel.Level;

// The back key on the game screen: on the start screen it asks before quitting; during a run and on
// the result screens it does nothing (a stray Escape must not throw a level away).
public sealed partial class GameController : IBackHandler
{
    QuitConfirm? quitConfirm;

    protected override void OnEnable() => BackStack.Push(this);
    protected override void OnDisable() => BackStack.Remove(this);

    public bool HandleBack()
    {
        if (State != GameState.Preparation) return false;
        if (quitConfirm is not { IsOpen: true }) quitConfirm = QuitConfirm.Show(Transform);
        return true;
    }
}
