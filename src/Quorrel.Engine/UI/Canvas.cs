using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>The root of a UI tree (or, with <see cref="OverrideSorting"/>, a nested tree drawn at its own sort order).</summary>
/// <remarks>
/// Screen canvases fill the screen: the canvas rectangle is the screen divided by <see cref="ScaleFactor"/>,
/// and its transform is placed so that world coordinates below it are screen pixels (origin bottom-left).
/// World-space canvases keep their transform; their rectangle is <see cref="RectTransform.SizeDelta"/>
/// in canvas units, usually with a small local scale to turn units into metres; they are projected
/// through <see cref="ViewCamera"/> and hidden when their centre is behind it. World canvases are drawn
/// before (under) screen canvases, farthest first; screen canvases by ascending <see cref="SortOrder"/>,
/// ties in the order they were enabled.
/// </remarks>
public sealed class Canvas : Component
{
    RectTransform? rectTransform;

    internal int registration;
    internal float depth;
    internal bool culled;
    internal bool raycastable;
    internal int rootStamp = -1;
    internal Canvas? batchRoot;
    internal Matrix3x2 rootMatrix = Matrix3x2.Identity;
    internal Vector2 rootSize;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Draw order among canvases; higher is drawn later and hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>For a nested canvas: draw its subtree at its own <see cref="SortOrder"/> instead of in place.</summary>
    public bool OverrideSorting { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>0 = match width, 1 = match height (only for <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit of a screen canvas (last pass).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>World canvases: turn to the camera's rotation every frame (after tweens).</summary>
    public bool FaceCamera { get; set; }

    /// <summary>World canvases: the camera that shows them (the main camera when none is set).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The camera a world canvas projects through: <see cref="WorldCamera"/> when enabled, else the main camera.</summary>
    public Camera? ViewCamera => WorldCamera.IsAlive() && WorldCamera.IsActiveAndEnabled ? WorldCamera : Camera.Main;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform != null && !rectTransform.IsDestroyed) return rectTransform;
            rectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The outermost enabled canvas of this tree (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Recomputes the layout of every canvas now (normally done at the start of the frame and before drawing).</summary>
    public static void ForceUpdateCanvases() => EngineLoop.GetSystem<UiSystem>()?.UpdateLayout();

    /// <summary>The scale factor a screen canvas gets on a screen of the given size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        float w = screen.X / ReferenceResolution.X, h = screen.Y / ReferenceResolution.Y;
        return ScaleMode switch
        {
            CanvasScaleMode.Shrink => MathF.Max(w, h),
            CanvasScaleMode.MatchWidthOrHeight => w > 0f && h > 0f
                ? MathF.Pow(2f, MathX.LerpUnclamped(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f)))
                : 0f,
            _ => MathF.Min(w, h),
        };
    }

    internal Canvas? FindParentCanvas()
    {
        for (var p = Transform.Parent; p != null; p = p.Parent)
        {
            var comps = p.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    protected internal override void OnEnable() => EngineLoop.GetOrAddSystem<UiSystem>().Register(this);

    protected internal override void OnDisable() => EngineLoop.GetSystem<UiSystem>()?.Unregister(this);
}
