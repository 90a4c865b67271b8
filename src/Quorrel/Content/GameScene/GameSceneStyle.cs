using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Shell;

namespace Quorrel.Content.GameScene;

/// <summary>The look of the game scene's screens (colours, rounded panels, bold shadowed text, chunky
/// buttons) and the builders that lay them out, in canvas units of the 1080 × 1920 reference screen.</summary>
internal static class GameSceneStyle
{
    public static readonly Color Ink = Color.FromBytes(28, 34, 58);
    public static readonly Color Shadow = Color.FromBytes(20, 24, 44, 215);
    public static readonly Color Dim = Color.FromBytes(12, 16, 32, 170);
    public static readonly Color Card = Color.FromBytes(255, 255, 255);
    public static readonly Color Pill = Color.FromBytes(22, 28, 52, 150);
    public static readonly Color Gold = Color.FromBytes(255, 198, 40);
    public static readonly Color Green = Color.FromBytes(72, 198, 92);
    public static readonly Color Blue = Color.FromBytes(56, 140, 250);
    public static readonly Color Orange = Color.FromBytes(255, 140, 46);
    public static readonly Color Red = Color.FromBytes(238, 60, 64);
    public static readonly Color Purple = Color.FromBytes(150, 92, 240);
    public static readonly Color Grey = Color.FromBytes(150, 156, 176);

    public static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f), Center = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);

    /// <summary>The stretchable rounded shape behind panels and buttons.</summary>
    public static Sprite RoundedSprite => Sprites.RoundedRect(96, 96, 36f);

    /// <summary>A screen canvas for the 1080 × 1920 reference, its content kept inside the safe area.</summary>
    public static Canvas Screen(string name, int sortOrder, Transform parent, out RectTransform safeArea)
    {
        var canvas = Ui.CreateCanvas(name, sortOrder, parent);
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        safeArea = Ui.CreateStretched("SafeArea", canvas.Transform);
        safeArea.SceneObject.AddComponent<Framework.SafeArea>();
        return canvas;
    }

    /// <summary>An empty element of <paramref name="size"/> whose anchor and pivot are <paramref name="anchor"/>.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Ui.CreateRect(name, parent, size);
        rt.SetAnchor(anchor);
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rounded panel; it catches touches only when <paramref name="blocks"/>.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool blocks = false)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = RoundedSprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
        img.RaycastTarget = blocks;
        return img;
    }

    /// <summary>A picture that never catches touches.</summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color? color = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A full-screen tint that swallows touches behind a modal screen.</summary>
    public static Image Backdrop(Transform parent, Color color)
    {
        var rt = Ui.CreateStretched("Backdrop", parent);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Sprites.White;
        img.Color = color;
        return img;
    }

    /// <summary>Bold text with a drop shadow that follows it (text, size, visibility, placement and scale).</summary>
    /// <remarks>The shadow is a sibling made just before the text, so that it is drawn under it.</remarks>
    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color? color = null, bool shadow = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Label? shadowLabel = null;
        var offset = new Vector2(fontSize * 0.03f, -fontSize * 0.07f);
        if (shadow)
        {
            var s = Rect(name + "Shadow", parent, anchor, position + offset, size);
            shadowLabel = s.SceneObject.AddComponent<Label>();
            Configure(shadowLabel, text, fontSize, Shadow, alignment);
        }
        var rt = Rect(name, parent, anchor, position, size);
        var label = rt.SceneObject.AddComponent<Label>();
        Configure(label, text, fontSize, color ?? Color.White, alignment);
        if (shadowLabel != null)
        {
            var follow = rt.SceneObject.AddComponent<TextShadow>();
            follow.source = label;
            follow.shadow = shadowLabel;
            follow.offset = offset;
        }
        return label;
    }

    static void Configure(Label label, string text, float fontSize, Color color, TextAnchor alignment)
    {
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        label.Color = color;
        label.Alignment = alignment;
        label.ShrinkToFit = true;
    }

    /// <summary>The game's standard button: a rounded colour block with a darker lip, optional icon and caption.
    /// Without <paramref name="onClick"/> the button is bound later by the code that owns its action.</summary>
    public static ButtonEx Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, float fontSize, Action? onClick, Sprite? icon = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        // An invisible hit area on the button's own object; the lip and the face are children, the lip
        // first, so the face is drawn over it and the button reads as raised.
        rt.SceneObject.AddComponent<Framework.Touchable>();
        var lip = Ui.CreateStretched("Lip", rt.Transform);
        lip.AnchoredPosition = new Vector2(0f, -10f);
        Rounded(lip.SceneObject, Darker(color, 0.72f));
        var face = Rounded(Ui.CreateStretched("Face", rt.Transform).SceneObject, color);

        if (icon != null)
        {
            float s = MathF.Min(size.X, size.Y) * 0.62f;
            bool withCaption = caption.Length > 0;
            var pos = withCaption && size.X > size.Y * 1.6f
                ? new Vector2(-size.X * 0.5f + s * 0.5f + 24f, 0f)
                : withCaption ? new Vector2(0f, size.Y * 0.1f) : Vector2.Zero;
            Picture("Icon", rt.Transform, Center, pos, new Vector2(s), icon);
        }
        if (caption.Length > 0)
        {
            bool under = icon != null && size.X <= size.Y * 1.6f;
            var capPos = under ? new Vector2(0f, -size.Y * 0.3f) : icon != null ? new Vector2(size.Y * 0.3f, 0f) : Vector2.Zero;
            var capSize = under ? new Vector2(size.X - 12f, fontSize * 1.2f) : new Vector2(size.X - (icon != null ? size.Y : 24f), size.Y - 16f);
            Text("Caption", rt.Transform, Center, capPos, capSize, caption, fontSize);
        }

        var button = rt.SceneObject.AddComponent<ButtonEx>();
        button.TargetGraphic = face;
        if (onClick != null) button.OnClick += onClick;
        return button;
    }

    /// <summary>The red notification dot with an exclamation mark, at the top right of a button; starts hidden.</summary>
    public static SceneObject Dot(Transform button, Vector2 buttonSize)
    {
        var dot = Picture("Notif", button, Center, new Vector2(buttonSize.X * 0.5f - 14f, buttonSize.Y * 0.5f - 14f),
            new Vector2(58f), Sprites.Circle(64), Red);
        Picture("Ring", dot.Transform, Center, Vector2.Zero, new Vector2(58f), GameSceneIcons.Ring, Color.White);
        Text("Mark", dot.Transform, Center, new Vector2(0f, 2f), new Vector2(40f, 48f), "!", 40f, shadow: false);
        dot.SceneObject.SetActive(false);
        return dot.SceneObject;
    }

    static Image Rounded(SceneObject o, Color color)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = RoundedSprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    public static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
