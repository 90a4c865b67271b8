using Quorrel.Engine.Core;
using Quorrel.Shell;

namespace Quorrel.Level;

// The back key on the game screen: on the start screen it asks before quitting; during a run and on
// the result screens it does nothing (a stray Escape must not throw a level away).
public sealed partial class GameController : IBackHandler
{
    public const string QuitConfirmTitle = "quit_confirm_title";
    public const string QuitConfirmMessage = "quit_confirm_message";

    static readonly Action quitGame = static () =>
    {
        if (ZentController.HasInstance) ZentController.Instance.SaveProgress();
        Application.Quit();
    };

    protected override void OnEnable() => BackStack.Push(this);
    protected override void OnDisable() => BackStack.Remove(this);

    public bool HandleBack()
    {
        if (State != GameState.Preparation) return false;
        ConfirmWindow.Ask(QuitConfirmTitle, QuitConfirmMessage, quitGame);
        return true;
    }
}
