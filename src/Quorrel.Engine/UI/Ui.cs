using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;

namespace Quorrel.Engine.UI;

/// <summary>The UI at a glance: the pointer-over-UI test, raycasts, and builders for common elements.</summary>
public static class Ui
{
    /// <summary>The engine's UI system (created on first use).</summary>
    public static UiSystem System => EngineLoop.GetOrAddSystem<UiSystem>();

    /// <summary>Whether any raycast target (of a canvas with a <see cref="GraphicRaycaster"/>) is under the pointer.</summary>
    public static bool IsPointerOverUi() => EngineLoop.GetSystem<UiSystem>()?.IsPointerOverUi() ?? false;

    /// <summary>Whether any raycast target is under a screen point.</summary>
    public static bool IsOverUi(Vector2 screenPoint) => RaycastFirst(screenPoint) != null;

    /// <summary>Appends the graphics under a screen point, topmost first (highest sort order, then last drawn).</summary>
    public static void Raycast(Vector2 screenPoint, List<Graphic> results) => EngineLoop.GetSystem<UiSystem>()?.Raycast(screenPoint, results);

    /// <summary>The topmost graphic under a screen point.</summary>
    public static Graphic? RaycastFirst(Vector2 screenPoint) => EngineLoop.GetSystem<UiSystem>()?.RaycastFirst(screenPoint);

    /// <summary>A screen canvas with a raycaster, at <paramref name="sortOrder"/>.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> canvas units, <paramref name="metresPerUnit"/> metres each, without a raycaster.</summary>
    public static Canvas CreateWorldCanvas(string name, Vector2 size, float metresPerUnit = 0.01f, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        o.Transform.LocalScale = new Vector3(metresPerUnit);
        var c = o.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        return c;
    }

    /// <summary>An empty element under <paramref name="parent"/>: centred, <paramref name="size"/> canvas units.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rt = CreateRect(name, parent, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = CreateRect(name, parent, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        if (sprite != null && sprite.HasBorder) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A label filling its parent.</summary>
    public static Label CreateLabel(string name, Transform parent, string text, float fontSize = 36f, Color? color = null)
    {
        var rt = CreateStretched(name, parent);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>A button with an image background.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = CreateImage(name, parent, size, color, sprite);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>The pointer in the local space of an element (from the last layout).</summary>
    public static bool PointerToLocal(RectTransform rect, out Vector2 local) => rect.ScreenToLocalPoint(GameInput.PointerPosition, out local);
}
