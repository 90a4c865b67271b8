using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Track;

namespace Quorrel.Content.LifeBars;

/// <summary>The life-bar and damage-number templates and the boss bar of the game screen.</summary>
/// <remarks>Actors point their <c>lifeBarTemplate</c> at <see cref="LifeBarPath"/> with one of the style
/// indices below, and their <c>floatingDamageTemplate</c> at <see cref="FloatingDamagePath"/>.</remarks>
public static class LifeBarContent
{
    public const string LifeBarPath = "Items/LifeBar";
    public const string FloatingDamagePath = "Items/FloatingDamage";

    /// <summary>The runner's own damage numbers: they rise above and to the right of its bar, so a run of
    /// hits never hides how much life is left.</summary>
    public const string PlayerFloatingDamagePath = "Items/PlayerFloatingDamage";
    static readonly Vector3 PlayerDamageNudge = new(0.8f, 0.9f, 0f);
    const float PlayerDamageSideways = 0.3f;

    /// <summary><c>lifeBarStyle</c> of enemies (red).</summary>
    public const int StyleEnemy = 0;

    /// <summary><c>lifeBarStyle</c> of the player (green).</summary>
    public const int StylePlayer = 1;

    /// <summary><c>lifeBarStyle</c> of hostages (blue).</summary>
    public const int StyleHostage = 2;

    // Bar above an actor, in canvas units of a centimetre.
    const float WorldUnit = 0.01f;
    static readonly Vector2 BarSize = new(120f, 20f);
    const float BarInset = 3f;
    const float BarFontSize = 17f;

    // Damage number.
    static readonly Vector2 NumberCanvasSize = new(240f, 72f);
    const float NumberFontSize = 60f;

    // Boss bar, in units of the 1080 x 1920 screen canvas.
    static readonly Vector2 BossBarSize = new(760f, 60f);
    const float BossBarTop = 250f;
    const float BossBarInset = 6f;
    const float BossFontSize = 36f;

    static readonly Color32 BackgroundTint = new(28, 28, 36, 210);
    static readonly Color32 EnemyTint = new(228, 58, 58);
    static readonly Color32 PlayerTint = new(88, 208, 92);
    static readonly Color32 HostageTint = new(70, 168, 240);
    static readonly Color32 BossTint = new(170, 80, 230);
    static readonly Color TrailColor = new(1f, 0.93f, 0.75f);

    static readonly Dictionary<(int W, int H, int R, Color32 Tint), Sprite> tinted = new();

    /// <summary>Registers <see cref="LifeBarPath"/> and <see cref="FloatingDamagePath"/>.</summary>
    public static void Register()
    {
        Templates.Register(LifeBarPath, BuildLifeBar);
        Templates.Register(FloatingDamagePath, BuildFloatingDamage);
        Templates.Register(PlayerFloatingDamagePath, static o =>
        {
            BuildFloatingDamage(o);
            var number = o.GetComponent<FloatingDamage>()!;
            number.extraOffset = PlayerDamageNudge;
            number.positionOffsetXMaximum = PlayerDamageSideways;
        });
    }

    /// <summary>Builds an actor's bar on <paramref name="root"/>: a camera-facing world canvas with a
    /// background, the trailing fill, the immediate fill and the number, in the three styles.</summary>
    public static void BuildLifeBar(SceneObject root)
    {
        var bar = root.AddComponent<LifeBar>();
        var canvas = Ui.CreateWorldCanvas("Canvas", BarSize, WorldUnit, root.Transform);
        canvas.FaceCamera = true;
        bar.canvas = canvas;

        int w = (int)BarSize.X, h = (int)BarSize.Y;
        var background = Tinted(w, h, h / 2, BackgroundTint);
        bar.imageBackground = Ui.CreateImage("Background", canvas.Transform, BarSize, Color.White, background);
        var fillSize = BarSize - new Vector2(BarInset * 2f);
        int fw = (int)fillSize.X, fh = (int)fillSize.Y;
        bar.imageForegroundLerp = Fill("ForegroundLerp", canvas.Transform, fillSize, TrailColor, Tinted(fw, fh, fh / 2, new Color32(255, 255, 255)));
        bar.imageForeground = Fill("Foreground", canvas.Transform, fillSize, Color.White, Tinted(fw, fh, fh / 2, EnemyTint));
        bar.textValue = NumberLabel(canvas.Transform, BarFontSize);

        bar.styles = new[]
        {
            new LifeBar.Style(background, Tinted(fw, fh, fh / 2, EnemyTint)),
            new LifeBar.Style(background, Tinted(fw, fh, fh / 2, PlayerTint)),
            new LifeBar.Style(background, Tinted(fw, fh, fh / 2, HostageTint)),
        };
    }

    /// <summary>Builds a pooled damage number on <paramref name="root"/>: the arc is played by the text
    /// holder, which starts at zero scale, and the camera-facing label starts transparent.</summary>
    public static void BuildFloatingDamage(SceneObject root)
    {
        var number = root.AddComponent<FloatingDamage>();
        var holder = new SceneObject("Text", root.Transform);
        holder.Transform.LocalScale = Vector3.Zero;
        var canvas = Ui.CreateWorldCanvas("Canvas", NumberCanvasSize, WorldUnit, holder.Transform);
        canvas.FaceCamera = true;
        var label = Ui.CreateLabel("Value", canvas.Transform, "", NumberFontSize, Color.White.WithAlpha(0f));
        label.Bold = true;
        number.textRoot = holder.Transform;
        number.text = label;
    }

    /// <summary>Builds the boss bar under <paramref name="parent"/> (a screen canvas), centred near the top
    /// and inactive until the boss shows up.</summary>
    public static BossLifeBar BuildBossLifeBar(Transform parent)
    {
        var rt = Ui.CreateRect("BossLifeBar", parent, BossBarSize);
        rt.SetAnchor(new Vector2(0.5f, 1f));
        rt.AnchoredPosition = new Vector2(0f, -BossBarTop);
        var bar = rt.SceneObject.AddComponent<BossLifeBar>();

        int w = (int)BossBarSize.X, h = (int)BossBarSize.Y;
        bar.imageBackground = Ui.CreateImage("Background", rt.Transform, BossBarSize, Color.White, Tinted(w, h, h / 2, BackgroundTint));
        var fillSize = BossBarSize - new Vector2(BossBarInset * 2f);
        int fw = (int)fillSize.X, fh = (int)fillSize.Y;
        bar.imageForegroundLerp = Fill("ForegroundLerp", rt.Transform, fillSize, TrailColor, Tinted(fw, fh, fh / 2, new Color32(255, 255, 255)));
        bar.imageForeground = Fill("Foreground", rt.Transform, fillSize, Color.White, Tinted(fw, fh, fh / 2, BossTint));
        bar.textValue = NumberLabel(rt.Transform, BossFontSize);

        rt.SceneObject.SetActive(false);
        return bar;
    }

    static Image Fill(string name, Transform parent, Vector2 size, Color color, Sprite sprite)
    {
        var image = Ui.CreateImage(name, parent, size, color, sprite);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 0;
        image.FillAmount = 0.95f;
        return image;
    }

    static Label NumberLabel(Transform parent, float fontSize)
    {
        var label = Ui.CreateLabel("Value", parent, "", fontSize, Color.White);
        label.Bold = true;
        return label;
    }

    /// <summary>A rounded bar sprite in one colour (the styles differ by sprite, not by image colour).</summary>
    static Sprite Tinted(int width, int height, int radius, Color32 tint)
    {
        var key = (width, height, radius, tint);
        if (tinted.TryGetValue(key, out var sprite)) return sprite;
        var shape = Sprites.RoundedRect(width, height, radius);
        var source = shape.Texture;
        var texture = new Texture(source.Width, source.Height) { Name = $"lifebar_{width}x{height}_{tint.R:x2}{tint.G:x2}{tint.B:x2}{tint.A:x2}" };
        var from = source.Pixels;
        var to = texture.Pixels;
        for (int i = 0; i < from.Length; i++)
        {
            var p = from[i];
            to[i] = new Color32((byte)(p.R * tint.R / 255), (byte)(p.G * tint.G / 255), (byte)(p.B * tint.B / 255), (byte)(p.A * tint.A / 255));
        }
        texture.Apply();
        sprite = new Sprite(texture, shape.Rect, shape.Border, texture.Name);
        tinted[key] = sprite;
        return sprite;
    }
}
