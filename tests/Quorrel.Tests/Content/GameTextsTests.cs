/*
 * Checks how the game picks, stores and switches its language, and how captions and the command
 * line follow it. Each test runs on its own temporary data folder, set before the settings are
 * reloaded so that no stored choice leaks in. The language and the settings are static state, so
 * Dispose puts them back for the tests that follow.
 */
using Quorrel.App;
using Quorrel.Content.Texts;
using Quorrel.Engine.Core;
using L = Quorrel.Framework.Localization;

namespace Quorrel.Tests.Content;

public sealed class GameTextsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorrel-texts-" + Guid.NewGuid().ToString("N"));

    public GameTextsTests()
    {
        Directory.CreateDirectory(dir);
        DataFolder.Override = dir;
        // Reload must come after the override, or values read from the previous folder would
        // remain in memory.
        StoredSettings.Reload();
    }

    public void Dispose()
    {
        GameTexts.StartLanguage = null;
        GameTexts.CreateAsset().Enable();
        DataFolder.Override = null;
        StoredSettings.Reload();
        // A file still held open may block the delete; that IOException is ignored so cleanup does
        // not fail a test that passed.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A null stored value means nothing was ever chosen. The unknown code "xx" falls back to
    /// English but stays in the settings as it was.
    /// </summary>
    [Theory]
    [InlineData(null, null, "en")]
    [InlineData("es", null, "es")]
    [InlineData("es", "de", "de")]
    [InlineData("xx", null, "en")]
    public void Start_up_takes_the_command_line_code_else_the_stored_choice_else_english(string? stored, string? commandLine, string expected)
    {
        if (stored != null) StoredSettings.SetString(GameTexts.SettingLanguage, stored);
        GameTexts.StartLanguage = commandLine;
        GameTexts.Load();
        Assert.Equal(expected, L.CurrentLanguageCode);
        // The command line does not overwrite the stored choice.
        Assert.Equal(stored ?? "", StoredSettings.GetString(GameTexts.SettingLanguage));
    }

    [Fact]
    public void Choosing_a_language_stores_it_for_the_next_launch()
    {
        GameTexts.Load();
        GameTexts.ChooseNext();
        Assert.Equal("de", L.CurrentLanguageCode);
        Assert.Equal("EINSTELLUNGEN", L.GetText("settings"));
        // Drops the values in memory, so the second Load can find German only if the choice
        // reached the disk.
        StoredSettings.Reload();
        GameTexts.Load();
        Assert.Equal("de", L.CurrentLanguageCode);
    }

    [Fact]
    public void A_converted_button_caption_follows_the_language_shadow_included()
    {
        using var host = new Quorrel.Engine.Hosting.HeadlessHost();
        GameTexts.Load();
        var canvas = Quorrel.Engine.UI.Ui.CreateCanvas("Canvas");
        var button = Localize.Caption(Quorrel.Content.GameScene.GameSceneStyle.Button("ButtonContinue", canvas.Transform,
            System.Numerics.Vector2.One * 0.5f, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(480f, 140f),
            Color.White, "CONTINUE", 60f, null), "continue");
        var caption = button.Transform.Find("Caption")!.SceneObject.GetComponent<Quorrel.Engine.UI.Label>()!;
        var shadow = button.Transform.Find("CaptionShadow")!.SceneObject.GetComponent<Quorrel.Engine.UI.Label>()!;
        // Languages are indexed en, de, es, so 2 is Spanish. The labels are read after a frame,
        // when they have picked up the change.
        GameTexts.Choose(2);
        host.Step();
        Assert.Equal("CONTINUAR", caption.Text);
        Assert.Equal("CONTINUAR", shadow.Text);
        Assert.Equal("Nivel 4", Localize.Text("level_n", "level", 4));
    }

    /// <summary>
    /// Codes are matched without regard to case and returned in lower case. An unknown code and a
    /// missing value give the same message, and no language.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--language", "DE" }, "de", null)]
    [InlineData(new[] { "--language", "fr" }, null, "--language takes: en, de, es")]
    [InlineData(new[] { "--language" }, null, "--language takes: en, de, es")]
    public void The_language_option_accepts_the_shipped_codes(string[] args, string? language, string? error)
    {
        var o = AppOptions.Parse(args, out var e);
        Assert.Equal(error, e);
        Assert.Equal(language, o?.Language);
        Assert.True(AppOptions.Parse(["--debug"], out _)!.Debug);
    }
}
