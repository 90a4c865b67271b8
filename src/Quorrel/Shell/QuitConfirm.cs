using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.UI;

namespace Quorrel.Shell;

/// <summary>The small "Quit the game?" question that the back key raises on the level's start screen:
/// quitting saves and ends the run; the back key again, or "Keep playing", closes the question.</summary>
public sealed class QuitConfirm : Component, IBackHandler
{
    /// <summary>Sort order above the game's screens, below the advert card and the input blocker.</summary>
    public const int SortOrder = 950;

    public const string QuestionText = "Quit the game?";
    public const string QuitText = "Quit";
    public const string StayText = "Keep playing";

    bool closed;

    public Button QuitButton { get; private set; } = null!;
    public Button StayButton { get; private set; } = null!;

    /// <summary>Whether the question is up.</summary>
    public bool IsOpen => !closed && this.IsAlive();

    /// <summary>Builds and shows the question under <paramref name="parent"/> (it goes away with its scene).</summary>
    public static QuitConfirm Show(Transform? parent)
    {
        var canvas = Ui.CreateCanvas("QuitConfirm", SortOrder, parent);
        var root = canvas.SceneObject;
        var confirm = root.AddComponent<QuitConfirm>();

        // The backdrop takes every touch, so a tap beside the panel cannot start the level.
        var backdrop = Ui.CreateImage("Backdrop", root.Transform, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        backdrop.RectTransform.Stretch();
        var panel = Ui.CreateImage("Panel", root.Transform, new Vector2(760f, 460f), new Color(0.97f, 0.97f, 0.97f), Sprites.RoundedRect(64, 64, 24));
        var title = Ui.CreateLabel("Title", panel.Transform, QuestionText, 60f, new Color(0.15f, 0.15f, 0.2f));
        title.Bold = true;
        title.RectTransform.AnchoredPosition = new Vector2(0f, 120f);
        confirm.QuitButton = RateUsDialog.MakeButton(panel.Transform, "Quit", QuitText, -20f, new Color(0.85f, 0.3f, 0.25f), confirm.Quit, 560f);
        confirm.StayButton = RateUsDialog.MakeButton(panel.Transform, "Stay", StayText, -150f, new Color(0.2f, 0.7f, 0.3f), confirm.Stay, 560f);
        return confirm;
    }

    protected override void OnEnable() => BackStack.Push(this);
    protected override void OnDisable() => BackStack.Remove(this);

    public bool HandleBack()
    {
        Stay();
        return true;
    }

    /// <summary>Saves and asks the host to end the run.</summary>
    public void Quit()
    {
        if (closed) return;
        if (ZentController.HasInstance) ZentController.Instance.SaveProgress();
        QuitRequest.Request();
        Close();
    }

    /// <summary>Closes the question; play goes on.</summary>
    public void Stay() => Close();

    void Close()
    {
        if (closed) return;
        closed = true;
        BackStack.Remove(this);
        Destroy(SceneObject);
    }
}
