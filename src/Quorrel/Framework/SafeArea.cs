using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Framework;

/// <summary>Keeps a UI rectangle inside the usable part of the screen, shrunk by the class-wide padding
/// (the shell's banner inset).</summary>
/// <remarks>Anchors are rewritten only when the padded area changes. Screen coordinates: pixels, origin bottom left.</remarks>
public sealed class SafeArea : Component
{
    /// <summary>Added to every safe area (x, y, width, height in pixels); the shell sets (0, p, 0, −p) while a banner shows.</summary>
    public static RectF globalSafeAreaPadding;

    RectTransform? rectTransform;
    RectF lastSafeArea;
    bool applied;

    /// <summary>Use <see cref="safeAreaSimulation"/> instead of the screen.</summary>
    public bool simulateInEditor;

    /// <summary>The simulated area in pixels.</summary>
    public RectF safeAreaSimulation;

    /// <summary>The area applied last.</summary>
    public RectF LastSafeArea => lastSafeArea;

    /// <summary>The simulated area, or the whole screen (device cut-outs are not consulted).</summary>
    public RectF GetSafeArea() => simulateInEditor ? safeAreaSimulation : new RectF(0f, 0f, Screen.Width, Screen.Height);

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (rectTransform == null) return;
        var r = GetSafeArea();
        var p = globalSafeAreaPadding;
        var a = new RectF(r.X + p.X, r.Y + p.Y, r.Width + p.Width, r.Height + p.Height);
        if (applied && a == lastSafeArea) return;
        float w = Screen.Width, h = Screen.Height;
        rectTransform.AnchorMin = new Vector2(a.X / w, a.Y / h);
        rectTransform.AnchorMax = new Vector2((a.X + a.Width) / w, (a.Y + a.Height) / h);
        lastSafeArea = a;
        applied = true;
    }
}
