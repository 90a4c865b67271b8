using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Shell;

namespace Quorrel.Platform;

/// <summary>The desktop's full-screen advert card: a countdown in real time and a close button. A rewarded
/// card pays only when it runs to the end; an interstitial closes itself.</summary>
/// <remarks>Lives in the persistent scene; the card's objects are built once and reused.</remarks>
public sealed class AdCard : Component, IAdCardPresenter, IBackHandler
{
    public const int SortOrder = 1200;

    SceneObject card = null!;
    Label title = null!, countdown = null!;
    Action<bool>? finished;
    float remaining;
    int shownSeconds = -1;

    /// <summary>Whether a card is up.</summary>
    public bool IsShowing => finished != null;

    /// <summary>Builds the card under <paramref name="parent"/> and returns the presenter.</summary>
    public static AdCard Build(Transform? parent)
    {
        var canvas = Ui.CreateCanvas("AdCard", SortOrder, parent);
        var presenter = canvas.SceneObject.AddComponent<AdCard>();
        var root = new SceneObject("Card", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        presenter.card = root;

        var backdrop = Ui.CreateImage("Backdrop", root.Transform, Vector2.Zero, new Color(0.08f, 0.09f, 0.14f, 0.96f));
        backdrop.RectTransform.Stretch();

        var panel = Ui.CreateImage("Panel", root.Transform, new Vector2(860f, 620f), Color.FromBytes(255, 196, 60), Sprites.RoundedRect(64, 64, 28));
        // The title wraps inside the card's margins and shrinks if it still does not fit.
        presenter.title = Ui.CreateLabel("Title", panel.Transform, "", 64f, new Color(0.15f, 0.1f, 0.05f));
        presenter.title.Bold = true;
        presenter.title.WordWrap = true;
        presenter.title.ShrinkToFit = true;
        var titleRect = presenter.title.RectTransform;
        titleRect.AnchorMin = titleRect.AnchorMax = new Vector2(0.5f, 0.5f);
        titleRect.SizeDelta = new Vector2(760f, 180f);
        titleRect.AnchoredPosition = new Vector2(0f, 180f);
        var body = Ui.CreateLabel("Body", panel.Transform, "", 42f, new Color(0.25f, 0.18f, 0.08f));
        Framework.LocalizedText.Attach(body, "ad_body");
        body.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        // White digits on a dark disc: plain white on the yellow card is hard to read.
        var badge = Ui.CreateImage("CountdownBadge", panel.Transform, new Vector2(170f, 170f), new Color(0.15f, 0.1f, 0.05f, 0.92f), Sprites.Circle(64));
        badge.RectTransform.AnchoredPosition = new Vector2(0f, -150f);
        presenter.countdown = Ui.CreateLabel("Countdown", badge.Transform, "", 90f, Color.White);
        presenter.countdown.Bold = true;

        var close = Ui.CreateButton("Close", root.Transform, new Vector2(120f, 120f), new Color(1f, 1f, 1f, 0.2f), Sprites.Circle(64));
        close.RectTransform.AnchorMin = close.RectTransform.AnchorMax = new Vector2(1f, 1f);
        close.RectTransform.AnchoredPosition = new Vector2(-110f, -110f);
        Ui.CreateLabel("X", close.Transform, "X", 60f, Color.White).Bold = true;
        close.OnClick += presenter.CloseEarly;

        root.SetActive(false);
        return presenter;
    }

    public void Show(AdKind kind, string placement, float seconds, Action<bool> onFinished)
    {
        if (finished != null) { onFinished(false); return; }
        finished = onFinished;
        remaining = seconds;
        shownSeconds = -1;
        Framework.LocalizedText.Show(title, kind == AdKind.Rewarded ? "ad_rewarded_title" : "ad_title");
        card.SetActive(true);
        BackStack.Push(this);
        Refresh();
    }

    /// <summary>The back key closes the card early, as its close button does (no reward).</summary>
    public bool HandleBack()
    {
        CloseEarly();
        return true;
    }

    protected override void Update()
    {
        if (finished == null) return;
        // Real time: adverts run while the game is frozen.
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f) { End(true); return; }
        Refresh();
    }

    void Refresh()
    {
        int s = (int)MathF.Ceiling(remaining);
        if (s == shownSeconds) return;
        shownSeconds = s;
        countdown.Text = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void CloseEarly() => End(false);

    void End(bool watched)
    {
        var done = finished;
        finished = null;
        BackStack.Remove(this);
        card.SetActive(false);
        done?.Invoke(watched);
    }
}
