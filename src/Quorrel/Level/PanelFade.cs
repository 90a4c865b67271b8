using System.Collections;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Level;

/// <summary>The app-wide full-screen fade overlay used when the game scene is reloaded.</summary>
/// <remarks>Fades run on real time (a full fade takes 0.25 s) so they also play while the game is paused.
/// While showing, the overlay blocks input; hidden, its canvas is disabled.</remarks>
public sealed class PanelFade : Singleton<PanelFade>
{
    /// <summary>Alpha gained or lost per real second.</summary>
    public const float FadeSpeed = 4f;

    /// <summary>The overlay's canvas; enabled while the overlay is visible or fading.</summary>
    public Canvas? canvas;

    /// <summary>The overlay's group: alpha and input blocking.</summary>
    public CanvasGroup? canvasGroup;

    RoutineHandle? showRoutine;
    RoutineHandle? hideRoutine;

    public CanvasGroup CanvasGroup => canvasGroup ?? throw new InvalidOperationException("PanelFade has no canvas group.");

    /// <summary>A fade-in or fade-out is running.</summary>
    public bool isFading => IsRunning(showRoutine) || IsRunning(hideRoutine);

    /// <summary>The overlay's canvas is on (visible or fading).</summary>
    public bool IsVisible => canvas != null && canvas.Enabled;

    static bool IsRunning(RoutineHandle? h) => h is { IsRunning: true };

    /// <summary>Sort order of the overlay, above every game and meta canvas.</summary>
    public const int SortOrder = 1000;

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(Instance, this) && canvas == null) BuildOverlay();
    }

    /// <summary>Makes the hidden black full-screen overlay under this object (the template's look).</summary>
    public void BuildOverlay()
    {
        var c = Ui.CreateCanvas("Overlay", SortOrder, Transform);
        var group = c.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        Ui.CreateImage("Black", c.Transform, System.Numerics.Vector2.Zero, Color.Black).RectTransform.Stretch();
        c.Enabled = false;
        canvas = c;
        canvasGroup = group;
    }

    /// <summary>Fades the overlay in after <paramref name="delayInFrames"/> frames, then runs <paramref name="action"/>.</summary>
    public static void Show(Action? action, int delayInFrames) => Instance.ShowFade(action, delayInFrames);

    /// <summary>Fades the overlay out after <paramref name="delayInFrames"/> frames, then runs <paramref name="action"/>.</summary>
    public static void Hide(Action? action, int delayInFrames) => Instance.HideFade(action, delayInFrames);

    /// <remarks>While a fade-in runs, a further call only keeps blocking input: its action is dropped.
    /// A running fade-out is stopped and the fade-in continues from the current alpha.</remarks>
    public void ShowFade(Action? action, int delayInFrames)
    {
        if (IsRunning(hideRoutine)) StopRoutine(hideRoutine);
        hideRoutine = null;
        var group = CanvasGroup;
        group.BlocksRaycasts = true;
        if (canvas != null && !canvas.Enabled)
        {
            group.Alpha = 0f;
            canvas.Enabled = true;
        }
        if (!IsRunning(showRoutine)) showRoutine = StartRoutine(FadeIn(action, delayInFrames));
    }

    /// <remarks>Does nothing, and never runs <paramref name="action"/>, while the overlay is hidden. A running
    /// fade-in is stopped (its action never runs) and the fade-out starts from opaque.</remarks>
    public void HideFade(Action? action, int delayInFrames)
    {
        if (canvas == null || !canvas.Enabled) return;
        if (IsRunning(showRoutine)) StopRoutine(showRoutine);
        showRoutine = null;
        var group = CanvasGroup;
        group.Alpha = 1f;
        group.BlocksRaycasts = false;
        if (!IsRunning(hideRoutine)) hideRoutine = StartRoutine(FadeOut(action, delayInFrames));
    }

    IEnumerator FadeIn(Action? action, int delayInFrames)
    {
        for (int i = 0; i < delayInFrames; i++) yield return null;
        var group = CanvasGroup;
        while (group.Alpha < 1f)
        {
            yield return null;
            group.Alpha += FadeSpeed * Time.UnscaledDeltaTime;
        }
        group.Alpha = 1f;
        showRoutine = null;
        action?.Invoke();
    }

    IEnumerator FadeOut(Action? action, int delayInFrames)
    {
        for (int i = 0; i < delayInFrames; i++) yield return null;
        var group = CanvasGroup;
        while (group.Alpha > 0f)
        {
            yield return null;
            group.Alpha -= FadeSpeed * Time.UnscaledDeltaTime;
        }
        group.Alpha = 0f;
        if (canvas != null) canvas.Enabled = false;
        hideRoutine = null;
        action?.Invoke();
    }
}
