using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Content.Texts;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.Meta;

/// <summary>The meta screens reached from the level's buttons: the hat shop ("Skin"), the daily calendar
/// ("Daily"), the town ("Building") and the raid on the rival town ("Attack"), in the look of the game's own screens.</summary>
/// <remarks>Each builder makes the screen's controller with every field set; the controller fills its pages
/// or cells when it starts. The shop and the calendar are full-screen canvases above the (empty) world; the town
/// and the raid are 3D scenes with their own camera and a screen canvas on top.</remarks>
public static partial class MetaScenesContent
{
    /// <summary>Sort order of the meta screens' canvases.</summary>
    public const int ScreenSortOrder = 10;

    static readonly Color Backdrop = Color.FromBytes(96, 168, 252);
    static readonly Color BackdropDark = Color.FromBytes(64, 118, 224);

    /// <summary>Registers the "Skin", "Daily", "Building" and "Attack" scenes and the hat thumbnails (idempotent).</summary>
    public static void Register()
    {
        HatThumbnails.Register();
        Scenes.Register(SceneSwitch.Skin, static _ => BuildSkin());
        Scenes.Register(SceneSwitch.Daily, static _ => BuildDaily());
        Scenes.Register(SceneSwitch.Building, static _ => BuildBuilding());
        Scenes.Register(SceneSwitch.Attack, static _ => BuildAttack());
    }

    /// <summary>Draws the hat thumbnails under <paramref name="parent"/> if no screen has drawn them yet
    /// (for scenes that show thumbnails before either meta screen was opened).</summary>
    public static void DrawHatThumbnails(Transform parent) => HatThumbnails.AddRig(parent);

    // The canvas with a two-tone background, the title, the close button and the safe area to build in.
    static Canvas ScreenBase(string name, Transform parent, string titleId, Action onClose, out Transform safe)
    {
        var canvas = Screen(name, ScreenSortOrder, parent, out var area);
        var bg = Ui.CreateStretched("Background", canvas.Transform);
        bg.Transform.SiblingIndex = 0;
        var bgImage = bg.SceneObject.AddComponent<Image>();
        bgImage.Sprite = Sprites.White;
        bgImage.Color = Backdrop;
        var band = Ui.CreateRect("Band", bg.Transform, new Vector2(0f, 0f));
        band.AnchorMin = new Vector2(0f, 0f);
        band.AnchorMax = new Vector2(1f, 0.3f);
        band.SizeDelta = Vector2.Zero;
        var bandImage = band.SceneObject.AddComponent<Image>();
        bandImage.Sprite = Sprites.White;
        bandImage.Color = BackdropDark;
        bandImage.RaycastTarget = false;

        safe = area.Transform;
        // Between the close button and the wallet, so that a long title shrinks rather than running into the coin icon.
        Localize.Label(Text("Title", safe, Top, new Vector2(-120f, -44f), new Vector2(500f, 120f), "", 92f), titleId);
        Button("ButtonClose", safe, TopLeft, new Vector2(28f, -50f), new Vector2(110f, 110f), Red, "X", 64f, onClose);
        return canvas;
    }

    /// <summary>A wallet counter: a dark pill with the currency icon and the number.</summary>
    static T Counter<T>(string name, Transform parent, Vector2 anchor, Vector2 position, Sprite icon) where T : PanelCurrency, new()
    {
        var pill = Panel(name, parent, anchor, position, GameSceneContent.CounterSize, Pill, blocks: true);
        var iconImage = Picture("Icon", pill.Transform, Left, GameSceneContent.CounterIconPosition, GameSceneContent.CounterIconSize, icon);
        var value = Text("Value", pill.Transform, Right, new Vector2(-26f, 0f), new Vector2(190f, 80f), "0", 62f,
            alignment: TextAnchor.MiddleRight);
        var panel = pill.SceneObject.AddComponent<T>();
        panel.valueText = value;
        panel.marker = iconImage.RectTransform;
        return panel;
    }

    // The wallet in the top right corner: the coins, and the hammers just under them on the screens that spend them.
    static PanelCoins CoinCounter(Transform safe) => Counter<PanelCoins>("PanelCoins", safe, TopRight, new Vector2(-28f, -50f), GameSceneIcons.Coin);
    static PanelHammers HammerCounter(Transform safe) => Counter<PanelHammers>("PanelHammers", safe, TopRight, new Vector2(-28f, -166f), GameSceneIcons.Hammer);

    /// <summary>A burst of confetti, hidden; the screens move it onto what was just won and show it, and it
    /// hides itself once its flakes have fallen through.</summary>
    static SceneObject Confetti(Transform parent, Vector2 size)
    {
        var area = Rect("Confetti", parent, Center, Vector2.Zero, size);
        var rain = area.SceneObject.AddComponent<ConfettiRain>();
        rain.playOnce = true;
        rain.Build(28);
        area.SceneObject.SetActive(false);
        return area.SceneObject;
    }

    /// <summary>A copy of the rounded panel sprite in one colour, for images whose look is swapped by sprite.</summary>
    static Sprite ColoredRounded(Color color, string name)
    {
        var source = RoundedSprite;
        var src = source.Texture;
        var tex = new Texture(src.Width, src.Height) { Name = name };
        var c = color.ToColor32();
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                var p = src.GetPixel(x, y);
                tex.SetPixel(x, y, new Color32(c.R, c.G, c.B, (byte)(p.A * c.A / 255)));
            }
        tex.Apply();
        return new Sprite(tex, source.Rect, source.Border, name);
    }

    /// <summary>An off-screen camera drawing <see cref="HatThumbnails.Layer"/> into a texture every frame.</summary>
    static RenderTexture PreviewCamera(Transform parent, Vector3 position, Vector3 lookAt, int size, float fov)
    {
        var o = new SceneObject("PreviewCamera", parent) { Layer = HatThumbnails.Layer };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Near = 0.05f;
        cam.Far = 30f;
        cam.CullingMask = 1 << HatThumbnails.Layer;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.Depth = -5f;
        var rt = new RenderTexture(size, size, "preview");
        cam.TargetTexture = rt;
        o.AddComponent<RenderTextureOwner>().target = rt;
        return rt;
    }

    /// <summary>Frees a scene's render texture with the scene.</summary>
    sealed class RenderTextureOwner : Component
    {
        public RenderTexture? target;

        protected override void OnDestroy() => target?.Dispose();
    }
}
