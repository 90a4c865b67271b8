using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the
/// parent), pivot (fraction of its own rectangle), anchored position (pivot relative to the anchor
/// reference point) and size delta (size beyond the anchored span), in canvas units.</summary>
/// <remarks>
/// The layout drives <see cref="Transform.LocalPosition"/> (x, y) from the anchored position each UI
/// pass; anything that writes the transform directly (tweens, <c>Transform.Position</c>) is read back
/// into the anchored position at the next pass, so both ways of moving an element work. Local scale
/// and the rotation about z apply about the pivot. Under a screen canvas world coordinates are screen
/// pixels. The computed values (<see cref="Size"/>, <see cref="LocalToScreen"/>, …) are those of the
/// last UI pass; call <see cref="Canvas.ForceUpdateCanvases"/> to refresh them mid-frame.
/// </remarks>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f);
    Vector2 anchorMax = new(0.5f);
    Vector2 pivot = new(0.5f);
    Vector2 sizeDelta = new(100f, 100f);
    Vector2 anchoredPosition;

    // What the layout last wrote into the transform, and the reference point it used, so external
    // writes can be told apart from our own.
    Vector2 lastWritten;
    Vector2 lastReference;
    Transform? lastParent;
    bool laidOut;

    Vector2 size = new(100f, 100f);
    Matrix3x2 toScreen = Matrix3x2.Identity;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { ReadBack(); return anchoredPosition; }
        set
        {
            anchoredPosition = value;
            var target = lastReference + value;
            var lp = Transform.LocalPosition;
            if (lp.X != target.X || lp.Y != target.Y) Transform.LocalPosition = new Vector3(target, lp.Z);
            lastWritten = target;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            AnchoredPosition += d * pivot;
        }
    }

    /// <summary>Width and height in canvas units (last pass).</summary>
    public Vector2 Size => size;

    /// <summary>The rectangle in its own space (canvas units, origin at the pivot).</summary>
    public RectF Rect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Maps this element's local space (origin at the pivot, canvas units) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen => toScreen;

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 ScreenPosition => new(toScreen.M31, toScreen.M32);

    /// <summary>The axis-aligned bounds of the rectangle in screen pixels.</summary>
    public RectF ScreenRect => UiGeometry.Bounds(toScreen, Rect);

    /// <summary>Screen pixels per canvas unit along the local x axis (canvas scale times the scales above).</summary>
    public float ScreenScale => new Vector2(toScreen.M11, toScreen.M12).Length();

    /// <summary>Writes the four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen);
    }

    /// <summary>A screen point in this element's local space; false when the mapping is degenerate (zero scale).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(toScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>A screen-pixel displacement in local canvas units (drags).</summary>
    public Vector2 ScreenToLocalVector(Vector2 screenDelta)
    {
        if (!Matrix3x2.Invert(toScreen, out var inv)) return Vector2.Zero;
        return Vector2.TransformNormal(screenDelta, inv);
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocalPoint(screen, out var l) && Rect.Contains(l);

    /// <summary>Anchors at the parent's corners with no offsets: the element fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets anchors and pivot to the same point of the parent (fixed-size element).</summary>
    public void SetAnchor(Vector2 anchorAndPivot)
    {
        anchorMin = anchorMax = pivot = anchorAndPivot;
    }

    /// <summary>Picks up a position written straight into the transform.</summary>
    void ReadBack()
    {
        var lp = Transform.LocalPosition;
        if (lp.X == lastWritten.X && lp.Y == lastWritten.Y) return;
        anchoredPosition = new Vector2(lp.X, lp.Y) - lastReference;
        lastWritten = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Lays the element out inside a parent rectangle given by its size and pivot; returns the size.</summary>
    internal Vector2 Layout(Vector2 parentSize, Vector2 parentPivot)
    {
        size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var parentMin = -parentPivot * parentSize;
        var reference = parentMin + parentSize * (anchorMin + (anchorMax - anchorMin) * pivot);

        var lp = Transform.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        var parent = Transform.Parent;
        if (current != lastWritten)
        {
            // Written from outside: a fresh element or a new parent keeps its literal local position;
            // otherwise the move is relative to the layout it was made against.
            anchoredPosition = !laidOut || parent != lastParent ? current - reference : current - lastReference;
        }
        var target = reference + anchoredPosition;
        if (target != current) Transform.LocalPosition = new Vector3(target, lp.Z);
        lastWritten = target;
        lastReference = reference;
        lastParent = parent;
        laidOut = true;
        return size;
    }

    /// <summary>A canvas sets its own rectangle (screen canvases fill the screen).</summary>
    internal void SetDriven(Vector2 drivenSize)
    {
        size = drivenSize;
        var lp = Transform.LocalPosition;
        lastWritten = new Vector2(lp.X, lp.Y);
        lastParent = Transform.Parent;
        laidOut = true;
    }

    internal void SetScreenMatrix(in Matrix3x2 m) => toScreen = m;
}
