using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Shell;

/// <summary>The rate-us prompt, a shell window: a title, a message and three buttons (rate, decline, remind)
/// over a dimmed backdrop. A tap on the backdrop or the back key dismisses it.</summary>
/// <remarks>Each way of closing calls exactly one listener. The rate button's link is the store's details
/// page of the app; the desktop has no store, so the link is written to the log.</remarks>
public sealed class RateUsDialog : WindowSingleton<RateUsDialog>, IPointerClickHandler
{
    /// <summary>Name of the window template.</summary>
    public const string WindowName = "RateUs";

    Action? rateUsCallback, declineCallback, remindCallback, dismissCallback;
    bool closed;

    /// <summary>The link the rate button opens.</summary>
    public string Link { get; private set; } = "";

    public Label Title { get; private set; } = null!;
    public Label Message { get; private set; } = null!;
    public Button RateButton { get; private set; } = null!;
    public Button DeclineButton { get; private set; } = null!;
    public Button RemindButton { get; private set; } = null!;
    Label rateText = null!, declineText = null!, remindText = null!;

    /// <summary>The store's details page for an app id; a full address is used as it is.</summary>
    public static string AppDetailsLink(string urlOrAppId) =>
        urlOrAppId.Contains("://", StringComparison.Ordinal) ? urlOrAppId : "market://details?id=" + urlOrAppId;

    /// <summary>Registers the window template (idempotent).</summary>
    public static void RegisterTemplate() => WindowManager.Register(WindowName, Build, singleInstance: true);

    /// <summary>Opens the prompt through the window manager; it exists from this frame's window step on.</summary>
    public static void Open(string urlOrAppId, string title, string message, string rateUs, string decline, string remind,
        Action? rateUsCallback, Action? declineCallback, Action? remindCallback, Action? dismissCallback)
    {
        WindowManager.LoadWindow(WindowName, w =>
        {
            var d = (RateUsDialog)w;
            d.Link = AppDetailsLink(urlOrAppId);
            d.Title.Text = title;
            d.Message.Text = message;
            d.rateText.Text = rateUs;
            d.declineText.Text = decline;
            d.remindText.Text = remind;
            d.rateUsCallback = rateUsCallback;
            d.declineCallback = declineCallback;
            d.remindCallback = remindCallback;
            d.dismissCallback = dismissCallback;
        });
    }

    static void Build(SceneObject root)
    {
        var canvas = Window.AddRootCanvas(root);
        var dialog = root.AddComponent<RateUsDialog>();
        dialog.allCanvas = [canvas];

        var backdrop = Ui.CreateImage("Backdrop", root.Transform, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        backdrop.RectTransform.Stretch();

        var panel = Ui.CreateImage("Panel", root.Transform, new Vector2(860f, 760f), new Color(0.97f, 0.97f, 0.97f), Sprites.RoundedRect(64, 64, 24));
        // The panel takes its own taps so that only the backdrop dismisses.
        panel.SceneObject.AddComponent<PanelTapSink>();

        var titleRect = Ui.CreateRect("Title", panel.Transform, new Vector2(780f, 110f));
        titleRect.AnchoredPosition = new Vector2(0f, 280f);
        dialog.Title = titleRect.SceneObject.AddComponent<Label>();
        dialog.Title.FontSize = 60f;
        dialog.Title.Bold = true;
        dialog.Title.ShrinkToFit = true;
        dialog.Title.Color = new Color(0.15f, 0.15f, 0.2f);

        var messageRect = Ui.CreateRect("Message", panel.Transform, new Vector2(760f, 200f));
        messageRect.AnchoredPosition = new Vector2(0f, 130f);
        dialog.Message = messageRect.SceneObject.AddComponent<Label>();
        dialog.Message.FontSize = 40f;
        dialog.Message.WordWrap = true;
        dialog.Message.ShrinkToFit = true;
        dialog.Message.Color = new Color(0.3f, 0.3f, 0.35f);

        dialog.RateButton = MakeButton(panel.Transform, "Rate", -40f, new Color(0.2f, 0.7f, 0.3f), dialog.OnRate, out dialog.rateText);
        dialog.RemindButton = MakeButton(panel.Transform, "Remind", -170f, new Color(0.35f, 0.55f, 0.9f), dialog.OnRemind, out dialog.remindText);
        dialog.DeclineButton = MakeButton(panel.Transform, "Decline", -300f, new Color(0.6f, 0.6f, 0.6f), dialog.OnDecline, out dialog.declineText);
    }

    static Button MakeButton(Transform parent, string name, float y, Color color, Action onClick, out Label text)
    {
        var img = Ui.CreateImage(name, parent, new Vector2(620f, 110f), color, Sprites.RoundedRect(64, 64, 24));
        img.RectTransform.AnchoredPosition = new Vector2(0f, y);
        var button = img.SceneObject.AddComponent<ButtonEx>();
        button.OnClick += onClick;
        text = Ui.CreateLabel("Text", img.Transform, "", 44f, Color.White);
        text.Bold = true;
        text.ShrinkToFit = true;
        return button;
    }

    void OnRate()
    {
        // The desktop opens no store page: the player gets the link to follow.
        Log.Result("Rate us: " + Link);
        Close(rateUsCallback);
    }

    void OnDecline() => Close(declineCallback);
    void OnRemind() => Close(remindCallback);

    /// <summary>Closes the prompt as the back key or a backdrop tap would.</summary>
    public void Dismiss() => Close(dismissCallback);

    /// <summary>Whether the prompt has been closed.</summary>
    public bool IsClosed => closed;

    public void OnPointerClick(PointerEventData pointer) => Dismiss();

    public override bool HandleBack()
    {
        Dismiss();
        return true;
    }

    void Close(Action? callback)
    {
        if (closed) return;
        closed = true;
        Close();
        callback?.Invoke();
    }

    /// <summary>Stops taps on the panel from reaching the backdrop's dismiss.</summary>
    sealed class PanelTapSink : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData pointer) { }
    }
}
