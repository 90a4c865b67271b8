using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>Base of everything a canvas draws and hit-tests: colour, alpha and whether it catches touches.</summary>
/// <remarks>Graphics are drawn by the UI pass in hierarchy order under their canvas. A graphic is hit by a
/// raycast when <see cref="RaycastTarget"/> is set, its canvas tree has a <see cref="GraphicRaycaster"/>,
/// every <see cref="CanvasGroup"/> above it blocks raycasts and the point is inside its rectangle (and
/// inside any <see cref="RectMask"/> above it). Alpha does not affect hits.</remarks>
public abstract class Graphic : Component, IHasAlpha
{
    RectTransform? rectTransform;

    // Results of the last UI pass.
    internal Matrix3x2 toScreen = Matrix3x2.Identity;
    internal RectF localRect;
    internal float groupAlpha = 1f;

    /// <summary>Multiplies the colour for state looks (a button's pressed and disabled tints).</summary>
    internal Color stateTint = Color.White;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha (what fades drive).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle, added on first use when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform != null && !rectTransform.IsDestroyed) return rectTransform;
            rectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour the last pass drew with, including state tint and group alpha.</summary>
    public Color DrawnColor => Color * stateTint * new Color(1f, 1f, 1f, groupAlpha);

    /// <summary>Draws the graphic. <paramref name="args"/> carries the matrix, rectangle and final colour.</summary>
    protected abstract void OnDraw(IRenderer2D renderer, in UiDrawArgs args);

    /// <summary>Whether a screen point hits the graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        return localRect.Contains(Vector2.Transform(screenPoint, inv));
    }

    internal void Draw(IRenderer2D renderer)
    {
        var c = DrawnColor;
        if (c.A <= 0f) return;
        OnDraw(renderer, new UiDrawArgs(toScreen, localRect, c));
    }

    internal void SetPass(in Matrix3x2 m, RectF rect, float alpha)
    {
        toScreen = m;
        localRect = rect;
        groupAlpha = alpha;
    }
}
