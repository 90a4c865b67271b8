/*
 * Checks text lookup, language switching, change listeners, labels bound to a text and the shipped
 * language tables. The constructor enables a small two-language asset before each test, because
 * xUnit builds a new instance per test, and Dispose hands the game's own tables back. The active
 * asset, the current language and the listener list are static, so a test that adds listeners must
 * remove them, and the tests count on not running in parallel.
 */
using System.Text.RegularExpressions;
using Quorrel.Content.Texts;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Testing;
using L = Quorrel.Framework.Localization;

namespace Quorrel.Tests.Framework;

public sealed class LocalizationTests : IDisposable
{
    readonly HeadlessHost host = new();

    public LocalizationTests()
    {
        // The tables differ on purpose: "big" has a scale per language, and "only_first" is absent
        // from the second, which lets a test tell which table a lookup reads.
        new L
        {
            languages =
            [
                new L.Language { name = "First", code = "aa", items = [new("greet", "Hello {{name}}!"), new("big", "Big", 1.2f), new("only_first", "x")] },
                new L.Language { name = "Second", code = "bb", items = [new("greet", "Hallo {{name}}!"), new("big", "Gross", 0.8f)] },
            ],
        }.Enable();
    }

    public void Dispose()
    {
        host.Dispose();
        // Later tests see the game's own tables, in English.
        GameTexts.CreateAsset().Enable();
    }

    [Fact]
    public void Placeholders_are_filled_from_the_map_emptied_when_missing_and_kept_without_a_map()
    {
        // An empty map and no map are different cases: the first turns an unknown placeholder into
        // nothing, the second leaves the braces in the text. The overload with an index reads that
        // language while the first one stays active.
        Assert.Equal("Hello Ana!", L.GetText("greet", new Dictionary<string, string> { ["name"] = "Ana" }));
        Assert.Equal("Hello !", L.GetText("greet", new Dictionary<string, string>()));
        Assert.Equal("Hello {{name}}!", L.GetText("greet"));
        Assert.Equal("Hallo Bo!", L.GetText("greet", 1, new Dictionary<string, string> { ["name"] = "Bo" }));
        Assert.True(L.IsDataRequired("greet"));
        Assert.False(L.IsDataRequired("big"));
    }

    [Fact]
    public void A_missing_id_shows_itself_with_a_warning_and_scales_by_1()
    {
        // The capture must be open before the lookup, which is what writes the warning.
        using var log = new LogCapture();
        Assert.Equal("nope", L.GetText("nope"));
        Assert.True(log.Contains(LogLevel.Warning, "String with ID nope does not exist."));
        Assert.Equal(1f, L.GetScale("nope"));
        Assert.Equal(1.2f, L.GetScale("big"));
    }

    [Fact]
    public void Changing_language_keeps_the_current_index_and_steps_on_from_it()
    {
        L.ChangeLanguage(1);
        Assert.Equal(1, L.CurrentLanguage);
        Assert.Equal("Second", L.GetCurrentLanguageName());
        // HasID reads language 0 whatever is active.
        Assert.True(L.HasID("only_first"));
        // Index 1 is the last of two languages, so the step wraps round to 0.
        L.NextLanguage();
        Assert.Equal(0, L.CurrentLanguage);
        L.ChangeLanguage("Second");
        Assert.Equal(1, L.CurrentLanguage);
        // An unknown name selects index 0. Starting from 1 shows that it really moves there and
        // does not just keep the current language.
        L.ChangeLanguage("Nobody");
        Assert.Equal(0, L.CurrentLanguage);
        // Codes match whatever their case, and an unknown code gives -1, not the fallback to 0
        // that an unknown name gets.
        Assert.Equal(1, L.IndexOfCode("BB"));
        Assert.Equal(-1, L.IndexOfCode("zz"));
    }

    [Fact]
    public void Language_listeners_run_in_order_and_one_leaving_mid_change_still_hears_that_change()
    {
        var heard = new List<string>();
        Action second = () => heard.Add("second");
        // "second" is declared first because this lambda captures it. On the later change the
        // removal finds nothing to remove and must do no harm.
        Action first = () => { heard.Add("first"); L.onLanguageChanged -= second; };
        L.onLanguageChanged += first;
        L.onLanguageChanged += second;
        try
        {
            // This change reaches both listeners although the first removes the second on the way;
            // the next one reaches only the first, which makes three entries.
            L.ChangeLanguage(1);
            L.ChangeLanguage(0);
        }
        finally { L.onLanguageChanged -= first; }

        // As with a plain event: a change runs the listeners it started with.
        Assert.Equal(new[] { "first", "second", "first" }, heard);
    }

    [Fact]
    public void Subscribing_and_unsubscribing_a_language_listener_allocates_nothing()
    {
        Action listener = () => { };
        var others = new Action[8];
        for (int i = 0; i < others.Length; i++) others[i] = () => { };

        // The body takes off every listener it puts on, so each pass starts from the same list and
        // can be repeated.
        long bytes = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < others.Length; i++) L.onLanguageChanged += others[i];
            L.onLanguageChanged += listener;
            // Leaving from the middle, as a label whose object is switched off during play.
            L.onLanguageChanged -= others[3];
            L.onLanguageChanged -= listener;
            // others[3] has already left, so this loop also covers removing a listener that is no
            // longer there.
            for (int i = 0; i < others.Length; i++) L.onLanguageChanged -= others[i];
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_label_follows_the_language_and_its_size_factor_never_compounds()
    {
        // The base size of 50 gives 50 * 1.2 = 60 in the first language and 50 * 0.8 = 40 in the
        // second.
        var label = Ui.CreateLabel("Label", Ui.CreateCanvas("Canvas").Transform, "", 50f);
        var lt = LocalizedText.Attach(label, "big");
        lt.textCase = LocalizedText.TextCase.UpperCase;
        lt.Refresh();
        Assert.Equal("BIG", label.Text);
        Assert.Equal(60f, label.FontSize);
        // A factor applied to the current size instead of the base would give 60 * 1.2 = 72 here.
        lt.Refresh();
        Assert.Equal(60f, label.FontSize);

        L.ChangeLanguage(1);
        Assert.Equal("GROSS", label.Text);
        Assert.Equal(40f, label.FontSize);
        L.ChangeLanguage(0);
        Assert.Equal(60f, label.FontSize);

        var greeting = LocalizedText.Attach(Ui.CreateLabel("Greeting", label.Transform, ""), "greet", new LocalizedText.Data("name", "Ana"));
        Assert.Equal("Hello Ana!", greeting.text!.Text);
        // New data shows at once, without a call to Refresh.
        greeting.SetData("name", "Bo");
        Assert.Equal("Hello Bo!", greeting.text.Text);
    }

    [Fact]
    public void Without_an_asset_a_label_is_left_alone_with_a_warning()
    {
        // Takes away the asset the constructor enabled; Dispose still enables the game's tables
        // afterwards.
        L.Disable();
        var label = Ui.CreateLabel("Label", Ui.CreateCanvas("Canvas").Transform, "as built", 40f);
        using var log = new LogCapture();
        LocalizedText.Attach(label, "big");
        Assert.Equal("as built", label.Text);
        Assert.True(log.Contains(LogLevel.Warning, LocalizedText.NoInstanceWarning));
    }

    [Fact]
    public void Every_shipped_language_has_every_english_text_with_the_same_placeholders()
    {
        var asset = GameTexts.CreateAsset();
        var english = asset.languages[0].Dictionary;
        Assert.Equal(GameTexts.Codes, asset.languages.Select(l => l.code));
        foreach (var language in asset.languages)
        {
            var table = language.Dictionary;
            // A dictionary holds an ID once, so equal counts mean no ID is listed twice in a
            // language.
            Assert.Equal(language.items.Length, table.Count);
            Assert.Equal(english.Keys.Order(), table.Keys.Order());
            foreach (var (id, item) in table)
            {
                Assert.False(string.IsNullOrWhiteSpace(item.text), language.code + " " + id);
                Assert.InRange(item.scale, 0.5f, 1.5f);
                Assert.Equal(Placeholders(english[id].text), Placeholders(item.text));
            }
        }
    }

    /// <summary>
    /// Sorting lets a translation move its placeholders: "{{a}} of {{b}}" matches "{{b}}: {{a}}".
    /// Repeats are kept, so dropping or doubling one makes the arrays differ.
    /// </summary>
    static string[] Placeholders(string text) => Regex.Matches(text, @"\{\{(\w+)\}\}").Select(m => m.Value).Order().ToArray();
}
