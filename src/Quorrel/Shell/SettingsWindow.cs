using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Shell;

/// <summary>The settings window: vibration, music and effects switches (the shell's stored settings), fullscreen,
/// the language, rate us, and resetting the progress after a confirmation.</summary>
/// <remarks>The game ships silent, so the music and effects switches only change the stored settings. Resetting
/// keeps the three settings, empties everything else in the store, saves, and starts again at level 1.</remarks>
public sealed class SettingsWindow : WindowSingleton<SettingsWindow>
{
    /// <summary>Name of the window template.</summary>
    public const string WindowName = "Settings";

    /// <summary>Identifier of the app in the store, for the rate-us prompt.</summary>
    public const string AppId = "com.quorrel.game";

    /// <summary>Labels showing each switch's state ("on" or "off").</summary>
    public LocalizedText? vibrationValue, musicValue, effectsValue, fullscreenValue;

    /// <summary>Faces of the switch buttons, coloured by state.</summary>
    public Image? vibrationFace, musicFace, effectsFace, fullscreenFace;

    /// <summary>Shows the active language's name.</summary>
    public Label? languageValue;

    public Color onColor = Color.FromBytes(72, 198, 92), offColor = Color.FromBytes(150, 156, 176);

    bool shownFullscreen;

    /// <summary>Opens the settings window (once at a time).</summary>
    public static void Open() => WindowManager.LoadWindow(WindowName, null);

    static ZentController? Shell => ZentController.HasInstance ? ZentController.Instance : null;

    protected override void Start()
    {
        Localization.onLanguageChanged += RefreshValues;
        RefreshValues();
    }

    protected override void OnDestroy()
    {
        Localization.onLanguageChanged -= RefreshValues;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (shownFullscreen != Screen.IsFullscreen) RefreshValues();
    }

    /// <summary>Shows every switch's state and the language name.</summary>
    public void RefreshValues()
    {
        var shell = Shell;
        Set(vibrationValue, vibrationFace, shell != null && shell.IsVibrationEnabled);
        Set(musicValue, musicFace, shell != null && !shell.IsMuted);
        Set(effectsValue, effectsFace, shell != null && !shell.IsSFXMuted);
        shownFullscreen = Screen.IsFullscreen;
        Set(fullscreenValue, fullscreenFace, shownFullscreen);
        if (languageValue.IsAlive() && Localization.IsReady) languageValue.Text = Localization.GetCurrentLanguageName();
    }

    void Set(LocalizedText? value, Image? face, bool on)
    {
        if (value.IsAlive())
        {
            value.ID = on ? "on" : "off";
            value.Refresh();
        }
        if (!face.IsAlive()) return;
        var color = on ? onColor : offColor;
        face.Color = color;
        // The button's lip, drawn under its face, follows in a darker shade.
        var lip = face.Transform.Parent?.Find("Lip")?.SceneObject.GetComponent<Image>();
        if (lip != null) lip.Color = new Color(color.R * 0.72f, color.G * 0.72f, color.B * 0.72f, color.A);
    }

    public void ToggleVibration()
    {
        Shell?.ToggleVibration();
        RefreshValues();
    }

    public void ToggleMusic()
    {
        Shell?.ToggleMuteMusic();
        RefreshValues();
    }

    public void ToggleEffects()
    {
        Shell?.ToggleMuteSFX();
        RefreshValues();
    }

    /// <summary>Asks the window host to switch fullscreen; the state shows once it has.</summary>
    public void ToggleFullscreen() => Screen.RequestFullscreenToggle();

    /// <summary>The next language, stored as the player's choice.</summary>
    public void NextLanguage() => Content.Texts.GameTexts.ChooseNext();

    public void RateUs()
    {
        var shell = Shell;
        if (shell == null) return;
        shell.ShowRateUs(AppId, Localization.GetText("rate_title"), Localization.GetText("rate_message"),
            Localization.GetText("rate_now"), Localization.GetText("no_thanks"), Localization.GetText("later"),
            null, null, null, null);
    }

    /// <summary>Asks for a confirmation, then resets the progress.</summary>
    public void AskResetProgress() => ConfirmWindow.Ask("reset_confirm_title", "reset_confirm_message", ResetProgress);

    /// <summary>Empties the store except the three settings, saves it, reloads the wallet and catalogues, and plays level 1.</summary>
    public static void ResetProgress()
    {
        var shell = Shell;
        bool mute = SecurePrefs.GetBool(ZentController.PrefsMute);
        bool muteSfx = SecurePrefs.GetBool(ZentController.PrefsMuteSfx);
        bool vibration = !SecurePrefs.HasKey(ZentController.PrefsVibration) || SecurePrefs.GetBool(ZentController.PrefsVibration);
        SecurePrefs.Clear();
        SecurePrefs.SetBool(ZentController.PrefsMute, mute);
        SecurePrefs.SetBool(ZentController.PrefsMuteSfx, muteSfx);
        SecurePrefs.SetBool(ZentController.PrefsVibration, vibration);
        shell?.SaveProgress();
        Log.Info("Progress reset.");
        var app = AppController.Instance;
        if (app.IsAlive()) app.OnSecurePrefsInitialized();
        else AppController.LoadWallet();
        var settings = Instance;
        if (settings != null) settings.Close();
        GameController.SetGameInfo(SceneSwitch.NextUncompletedLevel);
        if (Scenes.IsLoaded(SceneSwitch.Game)) SceneSwitch.ReloadGame();
    }
}
