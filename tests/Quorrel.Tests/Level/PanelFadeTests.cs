/*
 * Checks the overlay that covers the screen while scenes are swapped. Show and Hide are static and
 * start a fade that the host's frames carry forward at 60 per second, so the tests count frames to
 * know how far it should be. The overlay's alpha, its blocking of input and the moment the passed
 * action runs are what callers rely on.
 */
using Quorrel.Engine.Core;
using Quorrel.Level;
using Quorrel.Tests.Shell;

namespace Quorrel.Tests.Level;

public sealed class PanelFadeTests : IDisposable
{
    readonly ShellFixture f = new();

    public PanelFadeTests()
    {
        f.Boot();
        f.Host.Step(2); // the first level is loaded
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up at each use, so it also finds the overlay made anew after a restart.
    /// </summary>
    PanelFade Fade => PanelFade.Instance;

    [Fact]
    public void The_overlay_starts_hidden_and_lets_input_through()
    {
        Assert.False(Fade.IsVisible);
        Assert.False(Fade.CanvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void Showing_fades_in_over_a_quarter_second_of_real_time_then_runs_the_action()
    {
        // With game time frozen, the fade can only move if it runs on real time.
        Time.TimeScale = 0f;
        int actions = 0;
        PanelFade.Show(() => actions++, 0);
        Assert.True(Fade.IsVisible);
        Assert.True(Fade.CanvasGroup.BlocksRaycasts);
        Assert.Equal(0f, Fade.CanvasGroup.Alpha);

        f.Host.Step(8); // 8/60 s: about half way
        Assert.InRange(Fade.CanvasGroup.Alpha, 0.4f, 0.7f);
        Assert.Equal(0, actions);

        // Now 18 frames or 0.3 s have passed, more than the quarter second, so the fade is over
        // and the action has run exactly once.
        f.Host.Step(10);
        Assert.Equal(1f, Fade.CanvasGroup.Alpha);
        Assert.Equal(1, actions);
        Assert.False(Fade.isFading);
    }

    [Fact]
    public void A_second_show_during_the_fade_drops_its_action()
    {
        var calls = new List<string>();
        PanelFade.Show(() => calls.Add("first"), 0);
        f.Host.Step(2);
        PanelFade.Show(() => calls.Add("second"), 0);
        f.Host.Step(30);
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void The_frame_delay_holds_the_fade()
    {
        PanelFade.Show(null, 5);
        f.Host.Step(5);
        // The five delay frames leave alpha at 0; the sixth is the first to raise it.
        Assert.Equal(0f, Fade.CanvasGroup.Alpha);
        f.Host.Step();
        Assert.True(Fade.CanvasGroup.Alpha > 0f);
    }

    [Fact]
    public void Hiding_a_hidden_overlay_does_nothing_and_never_runs_the_action()
    {
        int actions = 0;
        PanelFade.Hide(() => actions++, 0);
        f.Host.Step(30);
        Assert.Equal(0, actions);
        Assert.False(Fade.IsVisible);
    }

    [Fact]
    public void Hiding_fades_out_from_opaque_then_disables_the_overlay_and_runs_the_action()
    {
        PanelFade.Show(null, 0);
        f.Host.Step(3);
        int actions = 0;
        PanelFade.Hide(() => actions++, 0);
        // The fade in had only 3 frames, yet hiding jumps to fully opaque before it fades out, and
        // input passes through again at once.
        Assert.Equal(1f, Fade.CanvasGroup.Alpha);
        Assert.False(Fade.CanvasGroup.BlocksRaycasts);
        f.Host.Step(30);
        Assert.Equal(1, actions);
        Assert.Equal(0f, Fade.CanvasGroup.Alpha);
        Assert.False(Fade.IsVisible);
    }

    [Fact]
    public void Reloading_the_game_swaps_the_scene_behind_the_opaque_overlay_then_clears_it()
    {
        var first = Scenes.Get(SceneSwitch.Game);
        SceneSwitch.ReloadGame();
        f.Host.RunUntil(() => Scenes.Get(SceneSwitch.Game) != first, 60);
        // The old scene may only go once the overlay covers it, otherwise the swap would be seen.
        Assert.Equal(1f, Fade.CanvasGroup.Alpha, 2);
        Assert.NotNull(Scenes.Get(SceneSwitch.Game));
        // The persistent scene and the one new game scene; a third would mean the old one was not
        // unloaded.
        Assert.Equal(2, Scenes.Count);
        f.Host.RunUntil(() => !Fade.IsVisible, 60);
        Assert.False(Fade.CanvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void Without_its_template_the_fade_makes_its_own_overlay()
    {
        Templates.Unregister("Singletons/" + typeof(PanelFade).FullName);
        // The restart is needed because the overlay from the constructor was already made from the
        // template.
        f.Restart();
        int actions = 0;
        PanelFade.Show(() => actions++, 0);
        f.Host.Step(20);
        Assert.Equal(1, actions);
        Assert.True(Fade.IsVisible);
        Assert.Equal(1f, Fade.CanvasGroup.Alpha);
    }
}
