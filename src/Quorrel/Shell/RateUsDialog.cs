using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Shell;

/// <summary>The rate-us prompt: a title, a message and three buttons (rate, decline, remind) over a dimmed
/// backdrop. A tap on the backdrop or the back key dismisses it.</summary>
/// <remarks>Each way of closing calls exactly one listener. The rate button's link is the store's details
/// page of the app; the desktop has no store, so the link is written to the log.</remarks>
public sealed class RateUsDialog : Component, IPointerClickHandler, IBackHandler
{
    /// <summary>Sort order above every game and meta canvas.</summary>
    public const int SortOrder = 900;

    Action? rateUsCallback, declineCallback, remindCallback, dismissCallback;
    bool closed;

    /// <summary>The link the rate button opens.</summary>
    public string Link { get; private set; } = "";

    public Label Title { get; private set; } = null!;
    public Label Message { get; private set; } = null!;
    public Button RateButton { get; private set; } = null!;
    public Button DeclineButton { get; private set; } = null!;
    public Button RemindButton { get; private set; } = null!;

    /// <summary>The store's details page for an app id; a full address is used as it is.</summary>
    public static string AppDetailsLink(string urlOrAppId) =>
        urlOrAppId.Contains("://", StringComparison.Ordinal) ? urlOrAppId : "market://details?id=" + urlOrAppId;

    /// <summary>Builds and shows a prompt under <paramref name="parent"/>.</summary>
    public static RateUsDialog Show(Transform? parent, string urlOrAppId, string title, string message,
        string rateUs, string decline, string remind,
        Action? rateUsCallback, Action? declineCallback, Action? remindCallback, Action? dismissCallback)
    {
        var canvas = Ui.CreateCanvas("RateUsDialog", SortOrder, parent);
        var root = canvas.SceneObject;
        var dialog = root.AddComponent<RateUsDialog>();
        dialog.Link = AppDetailsLink(urlOrAppId);
        dialog.rateUsCallback = rateUsCallback;
        dialog.declineCallback = declineCallback;
        dialog.remindCallback = remindCallback;
        dialog.dismissCallback = dismissCallback;

        var backdrop = Ui.CreateImage("Backdrop", root.Transform, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        backdrop.RectTransform.Stretch();

        var panel = Ui.CreateImage("Panel", root.Transform, new Vector2(860f, 760f), new Color(0.97f, 0.97f, 0.97f), Sprites.RoundedRect(64, 64, 24));
        // The panel takes its own taps so that only the backdrop dismisses.
        panel.SceneObject.AddComponent<PanelTapSink>();

        var titleRect = Ui.CreateRect("Title", panel.Transform, new Vector2(780f, 110f));
        titleRect.AnchoredPosition = new Vector2(0f, 280f);
        dialog.Title = titleRect.SceneObject.AddComponent<Label>();
        dialog.Title.Text = title;
        dialog.Title.FontSize = 60f;
        dialog.Title.Bold = true;
        dialog.Title.Color = new Color(0.15f, 0.15f, 0.2f);

        var messageRect = Ui.CreateRect("Message", panel.Transform, new Vector2(760f, 200f));
        messageRect.AnchoredPosition = new Vector2(0f, 130f);
        dialog.Message = messageRect.SceneObject.AddComponent<Label>();
        dialog.Message.Text = message;
        dialog.Message.FontSize = 40f;
        dialog.Message.WordWrap = true;
        dialog.Message.Color = new Color(0.3f, 0.3f, 0.35f);

        dialog.RateButton = MakeButton(panel.Transform, "Rate", rateUs, -40f, new Color(0.2f, 0.7f, 0.3f), dialog.OnRate);
        dialog.RemindButton = MakeButton(panel.Transform, "Remind", remind, -170f, new Color(0.35f, 0.55f, 0.9f), dialog.OnRemind);
        dialog.DeclineButton = MakeButton(panel.Transform, "Decline", decline, -300f, new Color(0.6f, 0.6f, 0.6f), dialog.OnDecline);
        return dialog;
    }

    /// <summary>One of the prompt's wide rounded buttons, centred at height <paramref name="y"/> in <paramref name="parent"/>
    /// (the shell's other small dialogs use the same).</summary>
    internal static Button MakeButton(Transform parent, string name, string text, float y, Color color, Action onClick, float width = 620f)
    {
        var img = Ui.CreateImage(name, parent, new Vector2(width, 110f), color, Sprites.RoundedRect(64, 64, 24));
        img.RectTransform.AnchoredPosition = new Vector2(0f, y);
        var button = img.SceneObject.AddComponent<ButtonEx>();
        button.OnClick += onClick;
        Ui.CreateLabel("Text", img.Transform, text, 44f, Color.White).Bold = true;
        return button;
    }

    void OnRate()
    {
        Log.Info("Rate us: " + Link);
        Close(rateUsCallback);
    }

    void OnDecline() => Close(declineCallback);
    void OnRemind() => Close(remindCallback);

    /// <summary>Closes the prompt as the back key or a backdrop tap would.</summary>
    public void Dismiss() => Close(dismissCallback);

    /// <summary>Whether the prompt has been closed.</summary>
    public bool IsClosed => closed;

    public void OnPointerClick(PointerEventData pointer) => Dismiss();

    protected override void OnEnable() => BackStack.Push(this);
    protected override void OnDisable() => BackStack.Remove(this);

    public bool HandleBack()
    {
        Dismiss();
        return true;
    }

    void Close(Action? callback)
    {
        if (closed) return;
        closed = true;
        Destroy(SceneObject);
        callback?.Invoke();
    }

    /// <summary>Stops taps on the panel from reaching the backdrop's dismiss.</summary>
    sealed class PanelTapSink : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData pointer) { }
    }
}
