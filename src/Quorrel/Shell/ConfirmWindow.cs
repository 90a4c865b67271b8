using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Shell;

/// <summary>A yes-or-no question over the windows below it. Yes runs the action; no, the back key and the
/// close button only close it.</summary>
public sealed class ConfirmWindow : WindowSingleton<ConfirmWindow>
{
    /// <summary>Name of the window template.</summary>
    public const string WindowName = "Confirm";

    public LocalizedText? title, message;
    public Button? buttonYes, buttonNo;

    Action? onYes;

    /// <summary>Opens the question with the texts of <paramref name="titleId"/> and <paramref name="messageId"/>.</summary>
    public static void Ask(string titleId, string messageId, Action onYes) =>
        WindowManager.LoadWindow(WindowName, w =>
        {
            var c = (ConfirmWindow)w;
            c.onYes = onYes;
            if (c.title != null) { c.title.ID = titleId; c.title.Refresh(); }
            if (c.message != null) { c.message.ID = messageId; c.message.Refresh(); }
        });

    public void Yes()
    {
        var action = onYes;
        onYes = null;
        Close();
        action?.Invoke();
    }

    public void No()
    {
        onYes = null;
        Close();
    }

    public override bool HandleBack()
    {
        No();
        return true;
    }
}
