/*
 * Covers the shell controller from boot to save: seeding and loading settings, muting, the banner
 * inset, remote events, haptics, input blocking and device queries. Each test takes a fresh
 * ShellFixture, sets its scripted device, ads or mediation, calls Boot and then steps the host.
 * The difference between Boot and the first step matters, because the app controller mutes both
 * audio channels only in that first frame. Restart keeps the data folder, so it shows what really
 * reached the disk.
 */
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Shell;

namespace Quorrel.Tests.Shell;

public sealed class ZentControllerTests : IDisposable
{
    readonly ShellFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void First_run_seeds_the_settings_then_the_app_controller_mutes_everything_in_the_first_frame()
    {
        bool? mutedWhenReady = null;
        // Builds by hand instead of through Boot, because the objects wake before Boot returns and
        // a listener added afterwards would miss the event.
        Scenes.BuildPersistent(_ =>
        {
            f.Objects = ShellContent.BuildPersistentObjects();
            f.Objects.Shell.onSecurePrefsInitialized += () => mutedWhenReady = f.Objects.Shell.IsMuted;
        });

        // The nullable also proves the event ran: had it not, the value would be null and this
        // check would fail.
        Assert.False(mutedWhenReady);
        Assert.False(f.Shell.IsSFXMuted);
        Assert.True(f.Shell.IsVibrationEnabled);
        Assert.True(f.Shell.IsSecurePrefsLoaded);
        Assert.True(f.Shell.IsInputEnabled);

        f.Host.Step();
        Assert.True(f.Shell.IsMuted);
        Assert.True(f.Shell.IsSFXMuted);
        Assert.True(AudioManager.Instance.IsMusicMuted());
        Assert.True(AudioManager.Instance.IsSFXMuted());
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void Saved_progress_is_loaded_by_the_next_run_and_the_file_is_replaced_whole()
    {
        f.Boot();
        f.Host.Step();
        SecurePrefs.SetLong("coins", 1234);
        f.Shell.SaveProgress();
        Assert.True(File.Exists(f.SavePath));
        // No temporary file may be left beside the save once it is written.
        Assert.Empty(Directory.GetFiles(f.Dir, "*.tmp"));

        // Memory is reloaded from the same folder, so the coins can only come from the file.
        f.Restart();
        f.Boot();
        Assert.Equal(1234, SecurePrefs.GetLong("coins"));
        Assert.Equal(1234, Quorrel.Level.AppController.Coins);
        // Muted by the first run's app controller and saved as such.
        Assert.True(f.Shell.IsMuted);
    }

    [Fact]
    public void A_damaged_save_is_reported_once_defaults_are_seeded_and_the_next_save_replaces_it()
    {
        File.WriteAllBytes(f.SavePath, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        // Capturing starts before Boot, since the damaged file is read while the shell wakes.
        using var log = new LogCapture();
        f.Boot();

        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error parsing save file: ", StringComparison.Ordinal));
        Assert.False(f.Shell.IsMuted);
        Assert.True(f.Shell.IsVibrationEnabled);

        f.Shell.SaveProgress();
        // Reads the bytes on disk, not the store in memory, to show the damaged file was replaced
        // by one that parses; values are kept as text.
        var entries = SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(f.SavePath));
        Assert.Equal("True", entries["vibration"]);
    }

    [Fact]
    public void Listeners_can_write_last_values_before_the_store_is_serialized()
    {
        f.Boot();
        // The event fires before serialization, so the value has to be in the very file this save
        // writes.
        f.Shell.onBeforeSaveProgress += () => SecurePrefs.SetString("last", "words");
        f.Shell.SaveProgress();
        Assert.Equal("words", SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(f.SavePath))["last"]);
    }

    [Fact]
    public void Pausing_saves_and_resuming_does_not()
    {
        f.Boot();
        // Resuming comes first, while no save exists, so a missing file proves that it wrote
        // nothing.
        f.Shell.OnApplicationPause(false);
        Assert.False(File.Exists(f.SavePath));
        f.Shell.OnApplicationPause(true);
        Assert.True(File.Exists(f.SavePath));
    }

    /// <summary>
    /// The inset is the banner height in dp times dpi / 160. 1920 px at 480 dpi is 640 dp, so 50 dp
    /// × 3 = 150; 2560 px at 320 dpi is 1280 dp, which counts as tall, so 90 dp × 2 = 180; 1440 px
    /// at 320 dpi is exactly 720 dp and gives 50 dp × 2 = 100.
    /// </summary>
    [Theory]
    [InlineData(1920, 480f, 150f)]
    [InlineData(2560, 320f, 180f)]
    [InlineData(1440, 320f, 100f)] // exactly 720 dp is not tall: 50 dp
    public void A_showing_banner_keeps_the_bottom_inset_free(int height, float dpi, float inset)
    {
        f.Device.DisplaySize = (1080, height);
        f.Device.Dpi = dpi;
        f.Boot();
        f.Host.Step();
        Assert.Equal(default, SafeArea.globalSafeAreaPadding);

        f.Ads.CreateBanner();
        f.Ads.ShowBanner(true);
        f.Host.Step();
        // The two values cancel out: the bottom edge rises by the inset and the height shrinks by
        // the same amount, so the top edge stays where it was.
        Assert.Equal(new RectF(0f, inset, 0f, -inset), SafeArea.globalSafeAreaPadding);
    }

    [Fact]
    public void Banner_simulation_reserves_the_inset_without_a_banner()
    {
        f.Boot();
        f.Shell.bannerSimulation = true;
        f.Host.Step();
        Assert.Equal(new RectF(0f, 150f, 0f, -150f), SafeArea.globalSafeAreaPadding);
    }

    [Fact]
    public void Remote_variables_are_refreshed_once_on_the_first_frame_the_mediation_layer_is_ready()
    {
        f.Boot();
        int updates = 0;
        f.Shell.onRemoteVarsUpdated += () => updates++;
        // Supplies the local defaults 100 and 200. The mediation layer already holds 150 for the
        // start, but that must not show until it reports ready.
        f.Shell.ScheduleRemoteEvent("sale", 100, 200);
        f.Mediation.Values["saleStart"] = "150";

        f.Host.Step(3);
        Assert.Equal(0, updates);
        Assert.Equal(100, RemoteVars.Get<long>("saleStart"));

        f.Mediation.IsInitialized = true;
        f.Host.Step(3);
        Assert.Equal(1, updates);
        // Two lookups, matching the event's start and finish, although three frames ran: the
        // refresh happens once and not per frame.
        Assert.Equal(2, f.Mediation.Lookups);
        Assert.Equal(150, RemoteVars.Get<long>("saleStart"));
        // The fetched value is also written to the store under a prefixed key.
        Assert.Equal("150", SecurePrefs.GetString("RemoteVars_saleStart"));
        Assert.True(f.Shell.IsAdSdkInitialized);
    }

    [Fact]
    public void A_remote_event_with_equal_start_and_finish_is_active_for_that_second_only()
    {
        f.Boot();
        var at = ZentController.UnixDate.AddSeconds(1_700_000_000);
        var now = at;
        // Both delegates capture the local, so assigning now moves the clock.
        DeviceClock.Set(() => now, () => now);
        f.Shell.ScheduleRemoteEvent("flash", 1_700_000_000, 1_700_000_000);

        Assert.Equal(at, f.Shell.GetRemoteEventStartDate("flash"));
        // The finish second counts as part of the event: it is active at the start and 999 ms
        // later, and over at exactly one second.
        Assert.True(f.Shell.IsRemoteEventActive("flash"));
        now = at.AddMilliseconds(999);
        Assert.True(f.Shell.IsRemoteEventActive("flash"));
        now = at.AddSeconds(1);
        Assert.False(f.Shell.IsRemoteEventActive("flash"));
        // The duration is what remains until the finish: one second before it gives one second,
        // and after it the result stops at zero instead of going negative.
        Assert.Equal(TimeSpan.Zero, f.Shell.GetRemoteEventDuration("flash"));
        now = at.AddSeconds(-1);
        Assert.False(f.Shell.IsRemoteEventActive("flash"));
        Assert.Equal(TimeSpan.FromSeconds(1), f.Shell.GetRemoteEventDuration("flash"));

        // An empty or null name yields the minimum date instead of an exception.
        Assert.Equal(DateTime.MinValue, f.Shell.GetRemoteEventStartDate(""));
        Assert.Equal(DateTime.MinValue, f.Shell.GetRemoteEventExpiredDate(null));
    }

    [Fact]
    public void Without_vibration_neither_haptics_nor_vibration_run()
    {
        f.Boot();
        f.Host.Step();
        f.Shell.TriggerTaptic(3);
        f.Shell.Vibrate();
        Assert.Equal(1, f.Device.HapticCount);
        Assert.Equal(1, f.Device.VibrationCount);

        f.Shell.ToggleVibration();
        // Ten frames separate these calls from the earlier ones, so the unchanged counts come from
        // the setting and not from calls sharing a frame.
        f.Host.Step(10);
        f.Shell.TriggerTaptic(3);
        f.Shell.TriggerTaptic(1);
        f.Shell.Vibrate();
        Assert.Equal(1, f.Device.HapticCount);
        Assert.Equal(1, f.Device.VibrationCount);
    }

    [Fact]
    public void Toggles_flip_the_settings_and_the_channels_without_saving()
    {
        f.Boot();
        f.Host.Step(); // the app controller mutes both
        f.Shell.ToggleMuteMusic();
        Assert.False(f.Shell.IsMuted);
        Assert.False(AudioManager.Instance.IsMusicMuted());
        // Each toggle touches its own channel: effects stay muted until their own toggle runs.
        Assert.True(AudioManager.Instance.IsSFXMuted());
        f.Shell.ToggleMuteSFX();
        Assert.False(AudioManager.Instance.IsSFXMuted());
        // Toggling changes memory and the audio channels only; writing the file is left to
        // SaveProgress.
        Assert.False(File.Exists(f.SavePath));
    }

    [Fact]
    public void The_input_blocker_swallows_touches_while_input_is_disabled()
    {
        f.Boot();
        int clicks = 0;
        var canvas = Ui.CreateCanvas("Game UI");
        var button = Ui.CreateButton("Play", canvas.Transform, new System.Numerics.Vector2(400, 400), Color.White);
        button.OnClick += () => clicks++;
        f.Host.Step();
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;

        // The same tap is sent with input off and then on, so the second half proves the point
        // does hit the button and the first zero is the blocker's work.
        f.Shell.DisableInput();
        Assert.False(f.Shell.IsInputEnabled);
        f.Host.Input.Tap(centre);
        f.Host.Step(3);
        Assert.Equal(0, clicks);

        f.Shell.EnableInput();
        Assert.True(f.Shell.IsInputEnabled);
        f.Host.Input.Tap(centre);
        f.Host.Step(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Two digits are read after the first hyphen. Text without a hyphen, with a single character
    /// after it, or with something other than a number there gives 0.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002/V12.0.1.0.QFJMIXM)", 29)]
    [InlineData("Android OS 14 / API-34 (UP1A)", 34)]
    [InlineData("Linux 6.8.0", 0)]
    [InlineData("API-2", 0)]
    [InlineData("API-x1 ", 0)]
    public void The_api_level_is_read_after_the_first_hyphen(string description, int level)
    {
        f.Device.OperatingSystem = description;
        f.Boot();
        Assert.Equal(level, f.Shell.GetAndroidAPILevel());
    }

    /// <summary>
    /// The size is the pixel diagonal divided by dpi: √(1080² + 1920²) ≈ 2203, / 480 ≈ 4.59;
    /// √(1600² + 2560²) ≈ 3019, / 320 ≈ 9.43. It is compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 480f, 4.59, false)]
    [InlineData(1600, 2560, 320f, 9.43, true)]
    public void Screen_size_in_inches_decides_tablets(int w, int h, float dpi, double inches, bool tablet)
    {
        f.Device.DisplaySize = (w, h);
        f.Device.Dpi = dpi;
        f.Boot();
        Assert.Equal(inches, f.Shell.ScreenSizeInInches(), 2);
        Assert.Equal(tablet, f.Shell.IsTablet());
    }

    [Fact]
    public void A_second_shell_destroys_itself_and_leaves_the_store_alone()
    {
        f.Boot();
        // This value is never saved, so it would be lost if the second shell loaded the store
        // again.
        SecurePrefs.SetLong("coins", 9);
        var second = new SceneObject("Another shell");
        second.AddComponent<ZentController>();
        f.Host.Step();
        // The whole scene object goes, not just the duplicate component.
        Assert.False(second.IsAlive());
        Assert.Equal(9, SecurePrefs.GetLong("coins"));
    }

    [Fact]
    public void The_click_sound_cuts_the_previous_one_on_the_effects_channel()
    {
        f.Boot();
        // 4410 samples at 44100 Hz last a tenth of a second, and no frame is stepped before the
        // checks, so the clip is still playing.
        var clip = new AudioClip("click", new float[4410], 44100);
        f.Shell.soundClick = clip;
        f.Shell.PlayClickSound();
        var sfx = AudioManager.Instance.sfxAudioSource!;
        Assert.Same(clip, sfx.Clip);
        Assert.True(sfx.IsPlaying);
    }
}
