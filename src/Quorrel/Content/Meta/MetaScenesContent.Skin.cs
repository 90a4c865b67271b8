/*
 * Builds the hat shop: a live 3D preview of the player, a paged grid of hats, and the buttons for
 * getting new ones. BuildSkin makes the controller and passes it to BuildPreview, BuildHatPages
 * and BuildShopButtons, each of which stores its results in the controller's fields. The preview
 * is a real model, drawn by an off-screen camera into a texture that the canvas shows as a
 * picture. Pages, dots and hat cells are only described here, as templates, and the scroller and
 * the controller share one content object that the pages belong under.
 */
using System.Numerics;
using Quorrel.Content.Characters;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Content.Texts;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.Meta;

public static partial class MetaScenesContent
{
    /// <summary>Name of the hat shop's root object.</summary>
    public const string SkinControllerName = "SkinController";

    /// <summary>
    /// Three columns take 3 × 300 + 2 × 28 = 956 of the viewport's 1060 width, and three rows take
    /// 3 × 252 + 2 × 22 = 800 of its 830 height. The cell's own rectangle and its frames use this
    /// size too.
    /// </summary>
    static readonly Vector2 HatCellSize = new(300f, 252f);
    /// <summary>
    /// The model and its camera are both placed from this point, so moving it keeps the framing
    /// intact.
    /// </summary>
    static readonly Vector3 PreviewOrigin = new(-60f, -1000f, 0f);

    /// <summary>Builds the hat shop in the scene being loaded and returns its controller.</summary>
    public static SkinController BuildSkin()
    {
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(SkinControllerName);
            var sc = root.AddComponent<SkinController>();
            ScreenBase("PanelSkin", root.Transform, "hats", sc.Close, out var t);
            sc.panelCoins = CoinCounter(t);

            BuildPreview(sc, root.Transform, t);
            BuildHatPages(sc, t);
            BuildShopButtons(sc, t);
            // Added after the other parts of the screen so that the flakes are drawn over them.
            sc.confetti = Confetti(t, new Vector2(320f, 320f));
            HatThumbnails.AddRig(root.Transform);
            return sc;
        }
        finally { EngineLoop.EndBuild(); }
    }

    // The player's body wearing the equipped hat, far below the world, drawn into the picture on top.
    static void BuildPreview(SkinController sc, Transform root, Transform ui)
    {
        var model = new SceneObject("Preview", root) { Layer = HatThumbnails.Layer };
        model.Transform.Position = PreviewOrigin;
        model.Transform.Rotation = MathX.Euler(0f, 20f, 0f);
        var body = HumanoidBuilder.Build(model, CharacterLooks.Player);
        // The preview camera draws nothing but this layer, so every part of the body must be on
        // it. The call has to follow Build, because it reaches only the children that exist at
        // that moment.
        SetLayer(model.Transform, HatThumbnails.Layer);
        // The point on the body where the controller hangs the equipped hat.
        sc.hatParentTransform = body.HatParent;

        // Framed from a little farther back and higher up, so that the head and the hat on it sit well
        // below the screen's title.
        var target = PreviewCamera(root, PreviewOrigin + new Vector3(0f, 1.5f, 4.4f), PreviewOrigin + new Vector3(0f, 1.2f, 0f), 512, 34f);
        // The 500-unit frame shows a 512-pixel texture, so the picture is drawn at close to its
        // own resolution. Both are square, which keeps the body undistorted.
        var frame = Rect("Preview", ui, Center, new Vector2(0f, 560f), new Vector2(500f, 500f));
        // Created before the character, so it is drawn behind. At 640 across it reaches 70 beyond
        // the 500 frame on each side, and it also shows through around the body because the
        // preview camera clears to full transparency.
        var rays = Rect("Rays", frame.Transform, Center, Vector2.Zero, new Vector2(640f, 640f)).SceneObject.AddComponent<SpinningLight>();
        rays.Color = Color.FromBytes(255, 244, 170, 110);
        rays.segmentCount = 14;
        rays.lightFactor = 0.16f;
        rays.velocity = 18f;
        // Runs on unscaled time, so the rays keep turning even if the game's time scale is zero.
        rays.updateType = SpinningLight.UpdateType.UnscaledTime;
        rays.RaycastTarget = false;
        // The camera redraws the texture every frame, so a change of hat appears here without
        // touching the picture. The texture belongs to the RenderTextureOwner beside the camera,
        // which disposes of it when the scene goes.
        Picture("Character", frame.Transform, Center, Vector2.Zero, new Vector2(500f, 500f), new Sprite(target.Texture, "preview"));
    }

    /// <summary>
    /// Sets the object's layer, then calls itself for each child; an object without children ends
    /// the descent.
    /// </summary>
    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    // The paged grid of hat buttons and its page dots; the pages themselves are made when the shop starts.
    static void BuildHatPages(SkinController sc, Transform ui)
    {
        var viewport = Rect("ScrollSnap", ui, Center, new Vector2(0f, -90f), new Vector2(1060f, 830f));
        viewport.SceneObject.AddComponent<TouchBlocker>();
        var content = Ui.CreateStretched("Content", viewport.Transform);
        var scroller = viewport.SceneObject.AddComponent<PagedScroller>();
        scroller.Content = content;
        scroller.DotColor = new Color(1f, 1f, 1f, 0.4f);
        scroller.SelectedDotColor = Color.White;

        var dots = Rect("Pagination", ui, Center, new Vector2(0f, -535f), new Vector2(400f, 40f));
        var dotsGrid = dots.SceneObject.AddComponent<GridLayout>();
        // Up to eight dots fit in one row before the grid starts another.
        dotsGrid.columns = 8;
        dotsGrid.cellSize = new Vector2(34f, 34f);
        dotsGrid.spacing = new Vector2(20f, 0f);
        scroller.Pagination = dots;

        sc.scrollSnap = scroller;
        // The same object as the scroller's Content: pages the controller puts in this container
        // are the ones the scroller moves.
        sc.container = content;
        // One page holds 3 × 3 = 9 hats. The callback is static and captures nothing, so it
        // depends only on constants and the object it is given.
        sc.pageTemplate = new Template("Skins/Page", static page =>
        {
            page.AddComponent<RectTransform>();
            var grid = page.AddComponent<GridLayout>();
            grid.columns = 3;
            grid.minRows = 3;
            grid.cellSize = HatCellSize;
            grid.spacing = new Vector2(28f, 22f);
        });
        sc.dotTemplate = new Template("Skins/Dot", static dot =>
        {
            dot.AddComponent<RectTransform>().SizeDelta = new Vector2(34f, 34f);
            var img = dot.AddComponent<Image>();
            // The circle has no colour of its own here, which leaves the scroller's two dot
            // colours to tell the selected page from the rest.
            img.Sprite = Sprites.Circle(64);
            img.RaycastTarget = false;
        });
        sc.skinItemTemplate = new Template("Skins/Item", BuildHatItem);
    }

    /// <summary>
    /// Lays out one hat cell with three stacked panels, one for each state: locked, unlocked and
    /// equipped. They cover the same area, so the item should show just one.
    /// </summary>
    static void BuildHatItem(SceneObject o)
    {
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = HatCellSize;
        var bg = o.AddComponent<Image>();
        bg.Sprite = RoundedSprite;
        bg.Type = ImageType.Sliced;
        bg.Color = Color.White;
        var item = o.AddComponent<SkinController.SkinItem>();
        item.image = bg;
        var button = o.AddComponent<Shell.ButtonEx>();
        button.TargetGraphic = bg;
        // The handler is bound to this cell's own item, so the item has to be added before the
        // button is wired.
        button.OnClick += item.OnClick;

        var locked = Ui.CreateStretched("PanelLocked", o.Transform);
        // 30 smaller than the cell in both directions, which leaves a white margin of 15 on every
        // side.
        Panel("Slot", locked.Transform, Center, Vector2.Zero, HatCellSize - new Vector2(30f, 30f), Color.FromBytes(206, 212, 228));
        Text("Mark", locked.Transform, Center, new Vector2(0f, 4f), new Vector2(160f, 160f), "?", 150f, Color.White);
        item.panelLocked = locked.SceneObject;

        var unlocked = Ui.CreateStretched("PanelUnlocked", o.Transform);
        item.panelUnlockedThumbnail = Picture("Thumbnail", unlocked.Transform, Center, Vector2.Zero, new Vector2(230f, 230f), GameSceneIcons.Hat);
        item.panelUnlocked = unlocked.SceneObject;

        var equipped = Ui.CreateStretched("PanelEquipped", o.Transform);
        // The green ring is a full-size panel with a pale one, 24 smaller, laid over it: 12 units
        // of green remain visible on each side.
        var ring = Panel("Frame", equipped.Transform, Center, Vector2.Zero, HatCellSize, Green);
        Panel("Inner", ring.Transform, Center, Vector2.Zero, HatCellSize - new Vector2(24f, 24f), Color.FromBytes(232, 250, 232));
        // Separate from the unlocked panel's thumbnail, so a hat's picture has to be set on both.
        // It is smaller and raised by 14 to make room for the badge.
        item.panelEquippedThumbnail = Picture("Thumbnail", equipped.Transform, Center, new Vector2(0f, 14f), new Vector2(200f, 200f), GameSceneIcons.Hat);
        var badge = Panel("Badge", equipped.Transform, Bottom, new Vector2(0f, 10f), new Vector2(200f, 52f), Green);
        Localize.Label(Text("Text", badge.Transform, Center, Vector2.Zero, new Vector2(190f, 46f), "", 34f), "wearing");
        item.panelEquipped = equipped.SceneObject;

        locked.SceneObject.SetActive(false);
        unlocked.SceneObject.SetActive(false);
        equipped.SceneObject.SetActive(false);
    }

    // The unlock button (its face swaps between the active and inactive sprite) and the advert button; on the
    // calendar's page a note replaces both.
    static void BuildShopButtons(SkinController sc, Transform ui)
    {
        var panel = Rect("PanelButtons", ui, Center, new Vector2(0f, -730f), new Vector2(1000f, 190f));
        var unlock = Button("ButtonUnlock", panel.Transform, Center, new Vector2(-250f, 0f), new Vector2(470f, 170f), Green, "", 1f, sc.Unlock);
        // The cast relies on the Button helper using an Image as its target graphic.
        var face = (Image)unlock.TargetGraphic!;
        // An image's colour multiplies its sprite, and the green or grey is already in the two
        // sprites below; white shows them unchanged.
        face.Color = Color.White;
        sc.buttonUnlockActive = ColoredRounded(Green, "button_unlock_active");
        sc.buttonUnlockInactive = ColoredRounded(Grey, "button_unlock_inactive");
        // Opens with the inactive look. Swapping the sprite changes only the appearance: the click
        // still reaches Unlock either way.
        face.Sprite = sc.buttonUnlockInactive;
        // The lip is looked up by name and skipped if the button has none. It is coloured once
        // here, while only the face is handed to the controller for swapping.
        var lip = unlock.Transform.Find("Lip")?.SceneObject.GetComponent<Image>();
        if (lip != null) lip.Color = Darker(Grey, 0.6f);
        sc.buttonUnlockImage = face;
        Localize.Label(Text("Caption", unlock.Transform, Center, new Vector2(0f, 36f), new Vector2(420f, 64f), "", 48f), "unlock_random");
        var price = Rect("Price", unlock.Transform, Center, new Vector2(0f, -36f), new Vector2(300f, 66f));
        Picture("Coin", price.Transform, Left, new Vector2(20f, 0f), new Vector2(64f, 64f), GameSceneIcons.Coin);
        // Written once from SkinPrice and not kept in a field, so the label shows the price as it
        // was when the screen was built.
        Text("Value", price.Transform, Center, new Vector2(36f, 0f), new Vector2(200f, 60f), AppController.SkinPrice.Format(), 54f);

        var video = Button("ButtonWatchVideo", panel.Transform, Center, new Vector2(260f, 0f), new Vector2(420f, 170f), Purple, "", 1f, sc.WatchVideo);
        Localize.Label(Text("Caption", video.Transform, Center, new Vector2(0f, 36f), new Vector2(380f, 64f), "", 48f), "watch_ad");
        var reward = Rect("Reward", video.Transform, Center, new Vector2(0f, -36f), new Vector2(300f, 66f));
        Picture("Coin", reward.Transform, Left, new Vector2(30f, 0f), new Vector2(64f, 64f), GameSceneIcons.Coin);
        Text("Value", reward.Transform, Center, new Vector2(36f, 0f), new Vector2(200f, 60f), "+" + AppController.RewardedVideoCoins, 54f);
        // Kept as a RectTransform, which lets the controller reach the button's position as well
        // as its visibility.
        sc.buttonWatchVideo = video.RectTransform;
        // The button row and the calendar note are both centred at (0, -730), so showing one means
        // hiding the other.
        sc.panelButtons = panel.SceneObject;

        // The note and its shadow share a parent, so that hiding the parent hides both.
        var note = Rect("TextDailyRewards", ui, Center, new Vector2(0f, -730f), new Vector2(960f, 170f));
        Localize.Label(Text("Text", note.Transform, Center, Vector2.Zero, new Vector2(960f, 170f), "", 62f), "hats_from_daily");
        // The screen opens with the buttons in view; the note waits for the calendar's page.
        note.SceneObject.SetActive(false);
        sc.textDailyRewards = note.SceneObject;
    }
}
