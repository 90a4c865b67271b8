using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Shell;

/// <summary>Builds the app shell's part of the persistent scene: the shell with its input blocker, the audio
/// manager, the fade overlay and the app controller, wired together.</summary>
public static class ShellContent
{
    /// <summary>Sort order of the input blocker, above everything the player can touch.</summary>
    public const int InputBlockerSortOrder = 1100;

    /// <summary>What <see cref="BuildPersistentObjects"/> made.</summary>
    public sealed record Objects(ZentController Shell, AppController App, AudioManager Audio, PanelFade Fade);

    /// <summary>Registers the singleton templates of the shell, the audio manager and the fade overlay (idempotent).</summary>
    public static void RegisterTemplates()
    {
        Templates.Register("Singletons/" + typeof(ZentController).FullName, BuildShell);
        Templates.Register("Singletons/" + typeof(AudioManager).FullName, BuildAudio);
        Templates.Register("Singletons/" + typeof(PanelFade).FullName, BuildFade);
        RateUsDialog.RegisterTemplate();
    }

    /// <summary>Makes the shell's objects in the scene being built (call inside the persistent scene's builder).</summary>
    /// <remarks>The audio manager and the fade come first, so that the shell finds them when it wakes. Every
    /// object wakes when the surrounding build ends: the shell then loads the store and raises its ready event,
    /// which the app controller answers by loading the wallet and the catalogues. Set
    /// <see cref="AppController.mainCamera"/> and <see cref="AppController.mainChapter"/> on the result before the
    /// build ends.</remarks>
    public static Objects BuildPersistentObjects()
    {
        RegisterTemplates();
        var audio = AudioManager.Instance;
        var fade = PanelFade.Instance;
        var shell = ZentController.Instance;
        var app = new SceneObject(nameof(AppController)).AddComponent<AppController>();
        new SceneObject("Windows").AddComponent<WindowManagerHost>();
        shell.onSecurePrefsInitialized += app.OnSecurePrefsInitialized;
        shell.onButtonExClicked += app.OnButtonExClicked;
        return new Objects(shell, app, audio, fade);
    }

    static void BuildShell(SceneObject root)
    {
        root.AddComponent<ZentController>();
        var canvas = Ui.CreateCanvas("InputBlocker", InputBlockerSortOrder, root.Transform);
        var blocker = Ui.CreateStretched("Blocker", canvas.Transform);
        blocker.SceneObject.AddComponent<Touchable>();
        // The blocker's own object is what the shell switches; it starts hidden.
        blocker.SceneObject.SetActive(false);
    }

    static void BuildAudio(SceneObject root)
    {
        var manager = root.AddComponent<AudioManager>();
        var music = new SceneObject("Music", root.Transform).AddComponent<AudioSource>();
        music.Loop = true;
        music.PlayOnAwake = false;
        var sfx = new SceneObject("Sfx", root.Transform).AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;
        manager.audioSource = music;
        manager.sfxAudioSource = sfx;
    }

    static void BuildFade(SceneObject root) => root.AddComponent<PanelFade>().BuildOverlay();
}
