/*
 * Checks how CurrencyEffectController flies icons from a point to a currency panel. The wallet is
 * credited first; SpawnCurrency then adds the amount to the panel's valueToBeAdded, which the
 * panel subtracts from the wallet for display, and each landing icon releases its share until the
 * two agree. Panel builds a counter on the shared canvas, and stepping the headless host moves the
 * icons. The tests cover the split into icons, the landing point, pausing, ignored input and
 * overlapping bursts.
 */
using System.Numerics;
using Quorrel.Content.Currency;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;

namespace Quorrel.Tests.Meta;

/// <summary>Fly-to bursts from the registered controller template towards panels on a screen canvas.</summary>
public sealed class CurrencyEffectControllerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Canvas canvas;

    public CurrencyEffectControllerTests()
    {
        // The size equals the canvas reference resolution set below, which keeps canvas units and
        // pixels the same.
        Screen.SetSize(1080, 1920);
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        AppController.LoadWallet();
        // Adding differences fixes the wallet at 100 coins and 7 hammers, the starting values the
        // expected texts rely on.
        AppController.AddCoins(100 - AppController.Coins);
        AppController.AddHammers(7 - AppController.Hammers);
        CurrencyContent.Register();
        canvas = Ui.CreateCanvas("UI");
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
    }

    public void Dispose()
    {
        // One test pauses the game through this static value, so it is restored for whatever runs
        // next.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    static CurrencyEffectController Effects => CurrencyEffectController.Instance;

    /// <summary>A counter at the top right; its marker (the icon) sits at its left end.</summary>
    T Panel<T>(bool withMarker = true) where T : PanelCurrency, new()
    {
        var back = Ui.CreateImage("Panel", canvas.Transform, new Vector2(300f, 100f), Color.White);
        back.RectTransform.SetAnchor(new Vector2(1f, 1f));
        back.RectTransform.AnchoredPosition = new Vector2(-40f, -40f);
        var panel = back.SceneObject.AddComponent<T>();
        panel.valueText = Ui.CreateLabel("Value", back.Transform, "");
        if (withMarker)
        {
            var icon = Ui.CreateImage("Icon", back.Transform, new Vector2(90f, 90f), Color.White);
            // The icon is placed well away from the panel's own centre, so that landing on one
            // cannot be mistaken for landing on the other.
            icon.RectTransform.AnchoredPosition = new Vector2(-120f, 0f);
            panel.marker = icon.RectTransform;
        }
        // One frame lets the panel write the wallet value into its empty label before a burst
        // begins.
        host.Step();
        return panel;
    }

    /// <summary>
    /// A panel whose id has no currency record registered, used to show that such a burst is
    /// ignored.
    /// </summary>
    sealed class PanelGems : PanelCurrency
    {
        public override string Id => "gems";
        public override long GetCurrentValue() => 3;
    }

    static long[] Repeat(long value, int times) => Enumerable.Repeat(value, times).ToArray();

    /// <summary>
    /// Pairs an amount with the share each icon releases, in landing order. Shares are the
    /// whole-number quotient and the last icon takes the remainder too: 37 over 5 icons gives 7
    /// each and 7 + 2 = 9 at the end, and 151 over 20 gives nineteen times 7 and then 7 + 11 = 18.
    /// </summary>
    public static TheoryData<long, long[]> Releases => new()
    {
        { 1, [1] },
        { 10, Repeat(1, 10) },
        { 11, [2, 2, 2, 2, 3] },
        { 37, [7, 7, 7, 7, 9] },
        { 90, Repeat(10, 9) },
        { 151, [.. Repeat(7, 19), 18] },
        { 500, Repeat(20, 25) },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void The_panel_holds_the_amount_back_and_counts_it_up_icon_by_icon_to_the_wallet(long count, long[] steps)
    {
        var panel = Panel<PanelCoins>();
        Assert.Equal("100", panel.valueText!.Text);
        // The wallet is credited before the burst, which adds nothing to it and just delays what
        // the panel shows.
        long wallet = AppController.AddCoins(count);
        int completed = 0;
        Effects.SpawnCurrency(count, new Vector2(540f, 700f), panel, false, "", onComplete: () => completed++);
        Assert.Equal(steps.Length, Effects.AnimatedObjects);

        var released = new List<long>();
        // Read straight after the spawn, while the whole amount is still held back, so the first
        // drop gives the first icon's share.
        long last = panel.valueToBeAdded;
        // Records each drop in the held amount after a frame. Two icons landing in one frame would
        // merge into one entry, so matching the expected list also proves that they land in
        // different frames.
        host.AfterFrame += () =>
        {
            if (panel.valueToBeAdded == last) return;
            released.Add(last - panel.valueToBeAdded);
            last = panel.valueToBeAdded;
            // Until the last icon lands the counter stays below the wallet.
            if (released.Count < steps.Length) Assert.True(long.Parse(panel.valueText.Text) < wallet);
        };
        host.Step();
        // For 37 coins this is 137 in the wallet minus 37 held back, so the text has not moved
        // from 100.
        Assert.Equal("100", panel.valueText.Text);
        host.RunUntil(() => Effects.AnimatedObjects == 0, 200, "icons landed");
        host.Step();

        Assert.Equal(steps, released);
        Assert.Equal(0, panel.valueToBeAdded);
        Assert.Equal(wallet.ToString(), panel.valueText.Text);
        Assert.Equal(1, completed);
        Assert.Equal(0, Effects.Transform.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Icons_land_on_the_marker_or_else_on_the_panel_itself(bool withMarker)
    {
        var panel = Panel<PanelCoins>(withMarker);
        var start = new Vector2(300f, 500f);
        Effects.SpawnCurrency(3, start, panel, false, "", onComplete: null);
        // The children are read before any frame runs, so the icons are still exactly at the start
        // point.
        var icons = Children(Effects.Transform);
        Assert.Equal(3, icons.Count);
        Assert.All(icons, i => Assert.Equal(start, new Vector2(i.Transform.Position.X, i.Transform.Position.Y)));

        Vector3? landedAt = null;
        var target = withMarker ? panel.marker!.Transform.Position : panel.Transform.Position;
        // The position is taken inside the callback, while the last icon still exists, since icons
        // are removed after landing. New icons are appended as children, so the last child belongs
        // to this second burst and not to the first.
        Effects.SpawnCurrency(3, start, panel, false, "", onComplete: () => landedAt = Children(Effects.Transform)[^1].Transform.Position);
        host.RunUntil(() => landedAt != null, 200, "last icon");
        Assert.True(Vector3.Distance(target, landedAt!.Value) < 0.01f, $"landed at {landedAt}, panel target {target}");
        // Guards the test itself: if marker and panel centre were close together, the distance
        // check above could not tell which one was the target.
        if (withMarker) Assert.True(Vector3.Distance(panel.Transform.Position, target) > 50f);
    }

    [Fact]
    public void With_the_game_paused_the_icons_still_fly_but_the_plus_count_text_waits()
    {
        var panel = Panel<PanelHammers>();
        Assert.Equal("7", panel.valueText!.Text);
        AppController.AddHammers(25);
        // With the scale at zero scaled time stands still, so whatever still moves must run on
        // unscaled time.
        Time.TimeScale = 0f;
        var gold = new Color(1f, 0.8f, 0.2f);
        Effects.SpawnCurrency(25, new Vector2(540f, 900f), panel, true, "", gold, new Vector2(0f, 120f));
        var plus = Effects.GetComponentInChildren<CanvasGroup>(true)!;
        var label = plus.GetComponentInChildren<Label>(true)!;
        Assert.Equal("+25", label.Text);
        Assert.Equal(gold, label.Color);
        var startPosition = plus.Transform.Position;

        host.RunUntil(() => Effects.AnimatedObjects == 0, 200, "icons landed");
        host.Step();
        // The counter reaches 7 + 25 = 32 even though the game is paused.
        Assert.Equal("32", panel.valueText.Text);
        Assert.True(plus.IsAlive());
        // A scale of zero and an unchanged position show that the text exists but has not begun
        // its animation.
        Assert.Equal(Vector3.Zero, plus.Transform.LocalScale);
        Assert.Equal(startPosition, plus.Transform.Position);

        Time.TimeScale = 1f;
        // Once time runs again, 0.6 seconds bring the text to full size and 120 units up, the
        // offset passed to SpawnCurrency. A further 1.1 seconds see it removed.
        host.Advance(0.6f);
        Assert.Equal(Vector3.One, plus.Transform.LocalScale);
        Assert.True(Vector3.Distance(startPosition + new Vector3(0f, 120f, 0f), plus.Transform.Position) < 0.5f);
        host.Advance(1.1f);
        Assert.False(plus.IsAlive());
    }

    [Fact]
    public void The_plus_count_text_is_white_by_default_and_an_empty_information_shows_no_label()
    {
        var panel = Panel<PanelCoins>();
        Effects.SpawnCurrency(5, new Vector2(540f, 900f), panel, true, "");
        var labels = new List<Label>();
        Effects.GetComponentsInChildren(labels, true);
        // The single label is the plus count, so an empty information string creates none of its
        // own.
        Assert.Single(labels);
        Assert.Equal(Color.White, labels[0].Color);

        Effects.SpawnCurrency(5, new Vector2(540f, 900f), panel, true, "DAY 3");
        labels.Clear();
        Effects.GetComponentsInChildren(labels, true);
        // Labels of the first burst are still present, so this looks for the text instead of
        // counting labels.
        Assert.Contains(labels, l => l.Text == "DAY 3");
    }

    /// <summary>
    /// The first value selects the panel in the test. For "zero" and "negative" the coin panel is
    /// valid and the amount alone must stop the burst.
    /// </summary>
    public static TheoryData<string, long> Ignored => new()
    {
        { "zero", 0 },
        { "negative", -20 },
        { "no target", 10 },
        { "unknown currency", 10 },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void Nothing_flies_for_a_zero_or_negative_amount_a_missing_panel_or_a_currency_without_a_record(string kind, long count)
    {
        PanelCurrency? panel = kind switch
        {
            "no target" => null,
            "unknown currency" => Panel<PanelGems>(),
            _ => Panel<PanelCoins>(),
        };
        Effects.SpawnCurrency(count, new Vector2(100f, 100f), panel, true, "info");
        // Sixty frames give a delayed spawn the chance to show up before the checks for nothing.
        host.Step(60);
        Assert.Equal(0, Effects.AnimatedObjects);
        Assert.Equal(0, Effects.Transform.ChildCount);
        if (panel != null) Assert.Equal(0, panel.valueToBeAdded);
    }

    [Fact]
    public void Overlapping_bursts_each_release_their_own_amount_and_a_destroyed_panel_just_stops_receiving()
    {
        var panel = Panel<PanelCoins>();
        var doomed = Panel<PanelCoins>(withMarker: false);
        int doomedCompleted = 0;
        // All three amounts go to the wallet, which becomes 100 + 548 = 648. The surviving panel
        // must end there, although 500 of it flew to the other one.
        AppController.AddCoins(11 + 37 + 500);
        Effects.SpawnCurrency(11, new Vector2(200f, 200f), panel, false, "");
        Effects.SpawnCurrency(37, new Vector2(800f, 400f), panel, false, "");
        Effects.SpawnCurrency(500, new Vector2(800f, 400f), doomed, false, "", onComplete: () => doomedCompleted++);
        // Held amounts add up per panel: 11 + 37 = 48 here, with the 500 kept apart on the other.
        Assert.Equal(48, panel.valueToBeAdded);
        Assert.Equal(500, doomed.valueToBeAdded);
        host.Step(40);
        // The panel disappears in mid-burst. Its icons must still finish, or the wait below would
        // never end, but its completion callback is not called.
        EngineObject.Destroy(doomed.SceneObject);

        host.RunUntil(() => Effects.AnimatedObjects == 0, 200, "icons landed");
        host.Step();
        Assert.Equal(0, panel.valueToBeAdded);
        Assert.Equal("648", panel.valueText!.Text);
        Assert.Equal(0, doomedCompleted);
    }

    [Fact]
    public void Coins_picked_up_in_a_level_show_on_top_of_the_wallet()
    {
        var panel = Panel<PanelCoins>();
        // The panel shows the wallet minus this value, so a negative amount raises it: 100 - (-5)
        // = 105.
        panel.valueToBeAdded = -5;
        host.Step();
        Assert.Equal("105", panel.valueText!.Text);
        Assert.Equal(105, panel.lastValue);
    }

    [Fact]
    public void The_scale_factor_follows_the_screen_width()
    {
        // Reading Instance makes sure that the controller exists before the frame that updates its
        // scale factor.
        _ = Effects;
        host.Step();
        // The factor is the screen width divided by 1242, about 0.87 at 1080 and exactly 1 at
        // 1242.
        Assert.Equal(1080f / 1242f, Effects.scaleFactor, 5);
        Screen.SetSize(1242, 2208);
        host.Step();
        Assert.Equal(1f, Effects.scaleFactor, 5);
    }

    /// <summary>
    /// Copies the children into a list in child order, so indexing from the end gives the newest
    /// one.
    /// </summary>
    static List<SceneObject> Children(Transform t)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i).SceneObject);
        return list;
    }
}
