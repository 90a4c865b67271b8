using Quorrel.Engine.UI;

namespace Quorrel.Shell;

/// <summary>The game's standard button: every click plays the shell's click sound and raises its click
/// event (the app controller punches the button), then runs the usual click handling.</summary>
public sealed class ButtonEx : Button
{
    protected override void OnClicked()
    {
        if (ZentController.HasInstance)
        {
            var shell = ZentController.Instance;
            shell.PlayClickSound();
            shell.RaiseButtonExClicked(Transform);
        }
        base.OnClicked();
    }
}
