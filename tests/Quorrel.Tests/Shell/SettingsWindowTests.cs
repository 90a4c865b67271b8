/*
 * Plays the settings window inside the running game scene. OpenFromGear waits for a level, taps
 * the gear and hands back the live window; the tests then tap its controls or call its handlers
 * and compare the result with the shell, the stored settings and the level progress. Taps go
 * through the rig, so the real input path is exercised, and frames are stepped wherever a window
 * needs time to open or close.
 */
using Quorrel.Content.Texts;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Shell;
using Quorrel.Tests.Playthrough;
using LevelProgress = Quorrel.Level.Level;

namespace Quorrel.Tests.Shell;

public sealed class SettingsWindowTests : IDisposable
{
    readonly PlaythroughRig rig = new();

    public void Dispose()
    {
        // The language choice is static and outlives the rig, so index 0 is put back here;
        // otherwise a test that switched to German would leave its labels to the next one.
        GameTexts.Choose(0);
        rig.Dispose();
    }

    static RectTransform Find(Transform root, string name) => PlaythroughRig.Find(root, name);

    void Tap(RectTransform rect) => rig.Tap(rect);

    SettingsWindow OpenFromGear()
    {
        var gc = rig.WaitForLevel();
        rig.Host.Step(2);
        Tap(Find(gc.Transform, "ButtonSettings"));
        var w = SettingsWindow.Instance;
        Assert.NotNull(w);
        // Opening the window must not start the level: a tap that leaked through to the game would
        // move it out of Preparation.
        Assert.Equal(GameState.Preparation, gc.State);
        return w;
    }

    [Fact]
    public void The_gear_opens_the_window_once_and_its_switches_flip_the_stored_settings()
    {
        var w = OpenFromGear();
        Assert.True(w.allCanvas[0].SortOrder >= WindowManager.LowestStack);
        var shell = ZentController.Instance;
        // The starting values are read, not assumed, so the checks below hold for a flip in either
        // direction.
        bool vibration = shell.IsVibrationEnabled, muted = shell.IsMuted;
        Assert.Equal(vibration ? "on" : "off", w.vibrationValue!.ID);

        Tap(Find(w.Transform, "Vibration").Transform.Find("Switch")!.SceneObject.GetComponent<RectTransform>()!);
        Assert.Equal(!vibration, shell.IsVibrationEnabled);
        Assert.Equal(!vibration ? "on" : "off", w.vibrationValue.ID);
        w.ToggleMusic();
        Assert.Equal(!muted, shell.IsMuted);
        w.ToggleFullscreen();
        Assert.True(Screen.FullscreenToggleRequested);

        // A second request while the window is open must add nothing, even after a frame in which
        // it could be handled.
        SettingsWindow.Open();
        rig.Host.Step();
        Assert.Single(WindowManager.OpenWindows);

        rig.Host.Input.PressBack();
        rig.Host.Step(2);
        Assert.Null(SettingsWindow.Instance);
    }

    [Fact]
    public void The_language_button_translates_open_labels_at_once_and_the_choice_is_stored()
    {
        var w = OpenFromGear();
        // The label is fetched before the switch, so the same object has to change its text
        // without the window being reopened.
        var title = Find(w.Transform, "Title").SceneObject.GetComponent<Label>()!;
        Assert.Equal("SETTINGS", title.Text);
        Tap(Find(w.Transform, "ButtonLanguage"));
        Assert.Equal("EINSTELLUNGEN", title.Text);
        Assert.Equal("Deutsch", w.languageValue!.Text);
        // The store keeps the language code, while the running game keeps the index, here 1.
        Assert.Equal("de", StoredSettings.GetString(GameTexts.SettingLanguage));
        Assert.Equal(1, Localization.CurrentLanguage);
    }

    [Fact]
    public void Reset_progress_asks_first_and_then_starts_over_at_level_1_keeping_the_settings()
    {
        var w = OpenFromGear();
        // Sets up progress to lose (777 coins, two completed levels) and a flipped vibration
        // setting that has to survive.
        AppController.AddCoins(777);
        LevelProgress.Complete(1, 1f, 0f);
        LevelProgress.Complete(2, 1f, 0f);
        ZentController.Instance.ToggleVibration();
        bool vibration = ZentController.Instance.IsVibrationEnabled;

        Tap(Find(w.Transform, "ButtonReset"));
        var confirm = ConfirmWindow.Instance;
        Assert.NotNull(confirm);
        Tap(confirm.buttonNo!.GetComponent<RectTransform>()!);
        Assert.Equal(777, AppController.Coins);

        Tap(Find(w.Transform, "ButtonReset"));
        // The confirm window is looked up again because the one held in the local was already
        // answered with No.
        Tap(ConfirmWindow.Instance!.buttonYes!.GetComponent<RectTransform>()!);
        Assert.Equal(0, AppController.Coins);
        Assert.Equal(0, LevelProgress.CompletedLevels);
        Assert.Equal(vibration, ZentController.Instance.IsVibrationEnabled);
        // Coins and levels are cleared by the tap itself, but the return to level 1 takes further
        // frames, so it is awaited.
        rig.Host.RunUntil(() => GameController.Instance is { } gc && GameController.CurrentLevel == 1 && gc.State == GameState.Preparation
            && SettingsWindow.Instance == null, 300, "level 1 after the reset");

        // A new run on the same data shows that the cleared progress was stored and not just
        // dropped from memory.
        rig.Restart();
        rig.WaitForLevel();
        Assert.Equal(0, AppController.Coins);
        Assert.Equal(1, GameController.CurrentLevel);
    }
}
