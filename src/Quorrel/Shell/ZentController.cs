using System.Globalization;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Platform;

namespace Quorrel.Shell;

/// <summary>The app-wide shell: owns the save file, the sound and vibration settings, haptics, the input
/// blocker, the banner inset, remote events and the device queries.</summary>
/// <remarks>
/// On waking it opens the preferences store from the save file, seeds the default settings on a first run,
/// applies the sound settings, raises <see cref="onSecurePrefsInitialized"/>, starts the play-time tracker and
/// the launcher and creates the haptic feedback. Every frame it waits for the mediation layer (then refreshes the
/// remote variables once) and keeps the banner inset, and sends the back key (Escape) to the top-most
/// <see cref="IBackHandler"/> of <see cref="BackStack"/>. The store is written on <see cref="SaveProgress"/>
/// and when the app is paused, through <see cref="SecurePrefsFile"/> (backup kept, damaged files kept aside).
/// </remarks>
public sealed class ZentController : Singleton<ZentController>
{
    public const string PrefsMute = "mute";
    public const string PrefsMuteSfx = "mute_sfx";
    public const string PrefsVibration = "vibration";

    /// <summary>Stored setting holding the data folder first used.</summary>
    public const string SettingPersistentDataPath = SecurePrefsSettings.PersistentDataPathSetting;

    /// <summary>The frame rate the shell asks the host for.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Origin of remote event times.</summary>
    public static readonly DateTime UnixDate = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Key text of the store's entry cipher.</summary>
    public string securePrefsKey = SecurePrefsSettings.EntryKey;

    /// <summary>Key text of the store's block cipher.</summary>
    public string securePrefsSerializeKey = SecurePrefsSettings.BlockKey;

    /// <summary>Save file name inside the persistent data folder.</summary>
    public string securePrefsFilename = SecurePrefsSettings.DefaultFileName;

    /// <summary>Click sound of <see cref="ButtonEx"/>; none plays nothing.</summary>
    public AudioClip? soundClick;

    /// <summary>Reserve the banner inset even when no banner shows.</summary>
    public bool bannerSimulation;

    /// <summary>Write the shell's trace lines to the log.</summary>
    public bool verboseLog;

    /// <summary>Raised once the store is loaded from the save file and seeded.</summary>
    public event Action? onSecurePrefsInitialized;

    /// <summary>Raised for every <see cref="ButtonEx"/> click with the button's transform.</summary>
    public event Action<Transform>? onButtonExClicked;

    /// <summary>Raised after the remote variables are refreshed.</summary>
    public event Action? onRemoteVarsUpdated;

    /// <summary>Raised just before the store is serialized for saving; listeners may write last values.</summary>
    public event Action? onBeforeSaveProgress;

    static readonly Func<string, string, string> remoteLookup = static (id, text) => Services.Mediation.GetRemoteValue(id, text);
    static readonly ILauncher[] noTasks = [];

    bool isSecurePrefsLoaded;
    bool isAdSdkInitialized;
    bool isInstance;
    Touchable? inputBlocker;
    bool displayQueried;
    float screenHeight = 1f;
    ILauncher[] launcherTasks = noTasks;
    HapticManager? hapticManager;
    Action<float>? launcherProgress;

    /// <summary>The store has been loaded from the save file (saving is possible from then on).</summary>
    public bool IsSecurePrefsLoaded => isSecurePrefsLoaded;

    /// <summary>The mediation layer has reported ready and the remote variables were refreshed.</summary>
    public bool IsAdSdkInitialized => isAdSdkInitialized;

    /// <summary>The haptic feedback, made at the end of start-up.</summary>
    public HapticManager? HapticManager => hapticManager;

    /// <summary>Start-up tasks handed to the launcher when the shell wakes (none by default).</summary>
    public ILauncher[] LauncherTasks { get => launcherTasks; set => launcherTasks = value ?? noTasks; }

    /// <summary>The folder of the save file: the --data-dir or QUORREL_DATA_DIR folder when given, else the
    /// folder first used while it still exists (later runs keep using it), else the default folder.</summary>
    public string PersistentDataPath => SecurePrefsSettings.ResolveDataPath(remember: true);

    /// <summary>Full path of the save file.</summary>
    public string SaveFilePath => Path.Combine(PersistentDataPath, securePrefsFilename);

    public bool IsMuted => SecurePrefs.GetBool(PrefsMute);
    public bool IsSFXMuted => SecurePrefs.GetBool(PrefsMuteSfx);
    public bool IsVibrationEnabled => SecurePrefs.GetBool(PrefsVibration);

    /// <summary>The screen's dots per inch.</summary>
    public float Dpi => Services.Device.Dpi;

    /// <summary>True while the input blocker is inactive.</summary>
    public bool IsInputEnabled
    {
        get
        {
            var b = InputBlocker;
            return b == null || !b.SceneObject.ActiveSelf;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        isInstance = true;
        // A new run: handlers left by objects of an earlier engine run are gone.
        BackStack.Clear();

        SecurePrefs.Init(securePrefsKey, securePrefsSerializeKey);
        SecurePrefsFile.Load(SaveFilePath);
        isSecurePrefsLoaded = true;

        if (!SecurePrefs.HasKey(PrefsMute))
        {
            SecurePrefs.SetBool(PrefsMute, false);
            SecurePrefs.SetBool(PrefsMuteSfx, false);
            SecurePrefs.SetBool(PrefsVibration, true);
        }
        var audio = AudioManager.Instance;
        if (IsMuted) audio.MuteMusic();
        if (IsSFXMuted) audio.MuteSFX();

        onSecurePrefsInitialized?.Invoke();
        EnableInput();
        Tracker.InitializeSession();

        launcherProgress = OnLauncherProgress;
        EzLauncher.onProgress += launcherProgress;
        EzLauncher.Launch(launcherTasks);

        hapticManager = new HapticManager();
    }

    void OnLauncherProgress(float progress)
    {
        if (progress == 1f) VerboseLog("EzLauncher.onProgress");
    }

    protected override void OnDestroy()
    {
        if (launcherProgress != null) EzLauncher.onProgress -= launcherProgress;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!isInstance) return;
        if (GameInput.BackPressed && IsInputEnabled) BackStack.HandleBack();
        if (!isAdSdkInitialized && Services.Mediation.IsInitialized)
        {
            isAdSdkInitialized = true;
            VerboseLog("Mediation SDK initialized");
            RemoteVars.Load(remoteLookup);
            onRemoteVarsUpdated?.Invoke();
            VerboseLog("onRemoteVarsUpdated");
        }
        UpdateBannerInset();
    }

    void UpdateBannerInset()
    {
        if (!Services.Ads.IsBannerShowing && !bannerSimulation)
        {
            SafeArea.globalSafeAreaPadding = default;
            return;
        }
        float p = BannerInsetPixels(ScreenHeightPixels, Dpi);
        SafeArea.globalSafeAreaPadding = new RectF(0f, p, 0f, -p);
    }

    /// <summary>The bottom strip kept free for the banner: 90 dp on screens taller than 720 dp, else 50 dp, in pixels.</summary>
    public static float BannerInsetPixels(float screenHeightPixels, float dpi)
    {
        float bannerDp = screenHeightPixels * 160f / dpi > 720f ? 90f : 50f;
        return dpi / 160f * bannerDp;
    }

    // The real display height, asked once; the engine's screen height when the device cannot tell.
    float ScreenHeightPixels
    {
        get
        {
            if (displayQueried) return screenHeight;
            displayQueried = true;
            try { screenHeight = Services.Device.DisplaySize.Height; }
            catch (Exception) { screenHeight = Screen.Height; }
            return screenHeight;
        }
    }

    /// <summary>Saves the store when the app goes to the background (not when it comes back).</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus && SecurePrefs.IsInitialized) SaveProgress();
    }

    /// <summary>Writes the store to the save file, replacing it atomically and keeping the previous good file as
    /// the backup. Skipped before the store is loaded.</summary>
    /// <remarks>A write failure is a logged warning ("Error while saving data: ") and leaves the old file in
    /// place; the next save tries again.</remarks>
    public void SaveProgress()
    {
        if (!isSecurePrefsLoaded) return;
        onBeforeSaveProgress?.Invoke();
        var data = SecurePrefs.Serialize();
        if (data == null) return;
        try
        {
            var folder = PersistentDataPath;
            Directory.CreateDirectory(folder);
            SecurePrefsFile.Write(Path.Combine(folder, securePrefsFilename), data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("Error while saving data: " + e.Message);
        }
    }

    // ---- input blocker ----

    Touchable? InputBlocker
    {
        get
        {
            if (inputBlocker == null || inputBlocker.IsDestroyed) inputBlocker = GetComponentInChildren<Touchable>(includeInactive: true);
            return inputBlocker;
        }
    }

    /// <summary>Hides the full-screen input blocker: touches reach the game again.</summary>
    public void EnableInput() => InputBlocker?.SceneObject.SetActive(false);

    /// <summary>Shows the full-screen input blocker, which swallows every touch.</summary>
    public void DisableInput() => InputBlocker?.SceneObject.SetActive(true);

    // ---- settings ----

    public void ToggleMuteMusic()
    {
        bool muted = !IsMuted;
        SecurePrefs.SetBool(PrefsMute, muted);
        if (muted) AudioManager.Instance.MuteMusic(); else AudioManager.Instance.UnmuteMusic();
    }

    public void ToggleMuteSFX()
    {
        bool muted = !IsSFXMuted;
        SecurePrefs.SetBool(PrefsMuteSfx, muted);
        if (muted) AudioManager.Instance.MuteSFX(); else AudioManager.Instance.UnmuteSFX();
    }

    public void ToggleVibration() => SecurePrefs.SetBool(PrefsVibration, !IsVibrationEnabled);

    // ---- haptics ----

    /// <summary>The device's standard vibration, when vibration is allowed.</summary>
    public void Vibrate()
    {
        if (IsVibrationEnabled) Services.Device.Vibrate();
    }

    /// <summary>A haptic tick (1 for currency bursts, 3 for hits, pick-ups, rescues and the finish), when vibration is allowed.</summary>
    public void TriggerTaptic(float power)
    {
        if (hapticManager != null && IsVibrationEnabled) hapticManager.Execute(power);
    }

    // ---- sound ----

    /// <summary>Plays the click sound on the effects channel, cutting the previous one.</summary>
    public void PlayClickSound()
    {
        if (soundClick != null) AudioManager.Instance.Play(soundClick, uninterruptible: true);
    }

    /// <summary>Opens the rate-us prompt as a window (<c>RateUsDialog.Instance</c> from this frame's window
    /// step on); exactly one of the four listeners runs when it closes. The rate button links to the store page of
    /// <paramref name="urlOrAppId"/> (an app id or a full address).</summary>
    public void ShowRateUs(string urlOrAppId, string title, string message, string rateUs, string decline, string remind,
        Action? rateUsCallback, Action? declineCallback, Action? remindCallback, Action? dismissCallback) =>
        RateUsDialog.Open(urlOrAppId, title, message, rateUs, decline, remind,
            rateUsCallback, declineCallback, remindCallback, dismissCallback);

    internal void RaiseButtonExClicked(Transform button) => onButtonExClicked?.Invoke(button);

    // ---- remote events ----

    /// <summary>Declares the event's start and finish (seconds since <see cref="UnixDate"/>) as remote variables.</summary>
    public void ScheduleRemoteEvent(string eventName, long startTest, long finishTest)
    {
        RemoteVars.Add(eventName + "Start", startTest);
        RemoteVars.Add(eventName + "Finish", finishTest);
    }

    /// <summary>When the event starts; the zero date for an empty name.</summary>
    public DateTime GetRemoteEventStartDate(string? eventName) =>
        string.IsNullOrEmpty(eventName) ? DateTime.MinValue : UnixDate.AddSeconds(RemoteVars.Get<long>(eventName + "Start"));

    /// <summary>When the event ends; the zero date for an empty name.</summary>
    public DateTime GetRemoteEventExpiredDate(string? eventName) =>
        string.IsNullOrEmpty(eventName) ? DateTime.MinValue : UnixDate.AddSeconds(RemoteVars.Get<long>(eventName + "Finish"));

    /// <summary>Start ≤ now ≤ expiry, both bounds included, compared in whole seconds.</summary>
    /// <remarks>Event times are whole seconds, so an event whose start and finish are equal is active for that one second.</remarks>
    public bool IsRemoteEventActive(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return false;
        long now = WholeSeconds(DeviceClock.UtcNow);
        return WholeSeconds(GetRemoteEventStartDate(eventName)) <= now && now <= WholeSeconds(GetRemoteEventExpiredDate(eventName));
    }

    /// <summary>Time left until the event expires, zero once it has.</summary>
    public TimeSpan GetRemoteEventDuration(string? eventName)
    {
        var left = GetRemoteEventExpiredDate(eventName) - DeviceClock.UtcNow;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    static long WholeSeconds(DateTime t) => (long)Math.Floor((t - UnixDate).TotalSeconds);

    // ---- device ----

    /// <summary>The display diagonal in inches.</summary>
    public double ScreenSizeInInches()
    {
        var (w, h) = Services.Device.DisplaySize;
        double dpi = Dpi;
        return Math.Sqrt(Math.Pow(w / dpi, 2) + Math.Pow(h / dpi, 2));
    }

    public bool IsTablet() => ScreenSizeInInches() >= 7;

    public float DpToPx(float dp) => dp * Dpi / 160f;
    public float PxToDp(float px) => px * 160f / Dpi;

    /// <summary>The API level in an operating-system description such as "Android OS 10 / API-29 (…)"; 0 when there is none.</summary>
    public int GetAndroidAPILevel() => ParseApiLevel(Services.Device.OperatingSystem);

    /// <summary>The number in the three characters after the first "-" (blanks allowed), else 0.</summary>
    public static int ParseApiLevel(string? description)
    {
        if (description == null) return 0;
        int dash = description.IndexOf('-');
        if (dash < 0 || dash + 4 > description.Length) return 0;
        return int.TryParse(description.AsSpan(dash + 1, 3), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var level)
            ? level : 0;
    }

    /// <summary>Writes a trace line when <see cref="verboseLog"/> is set.</summary>
    public void VerboseLog(string message)
    {
        if (verboseLog) Log.Info(message);
    }
}
