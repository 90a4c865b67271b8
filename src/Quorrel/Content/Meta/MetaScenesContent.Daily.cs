/*
 * Builds the daily calendar: a full-screen canvas with the wallet, a grid for the days, a timer
 * and the claim buttons. BuildDaily creates the controller and sets its fields, but leaves the
 * grid empty; it supplies a template whose callback, BuildDayCell, lays out one cell each time it
 * runs. A cell holds a panel for every kind of reward, all hidden, and its DailyItem component
 * keeps the references needed to show the right one.
 */
using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Content.Texts;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.Meta;

public static partial class MetaScenesContent
{
    /// <summary>Name of the calendar's root object.</summary>
    public const string DailyControllerName = "DailyController";

    /// <summary>
    /// Used for the grid and for the cell's own rectangle, so the two agree. Five cells with gaps
    /// of 14 take 5 × 184 + 4 × 14 = 976 of the container's 1000 width, and five rows take 5 × 200
    /// + 4 × 14 = 1056 of its 1080 height; a larger cell needs a larger container.
    /// </summary>
    static readonly Vector2 DayCellSize = new(184f, 200f);

    /// <summary>Builds the daily calendar in the scene being loaded and returns its controller.</summary>
    public static DailyController BuildDaily()
    {
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(DailyControllerName);
            var dc = root.AddComponent<DailyController>();
            ScreenBase("PanelDaily", root.Transform, "daily_rewards", dc.Close, out var t);
            dc.panelCoins = CoinCounter(t);
            HammerCounter(t);

            var cells = Rect("Container", t, Center, new Vector2(0f, 70f), new Vector2(1000f, 1080f));
            var grid = cells.SceneObject.AddComponent<GridLayout>();
            grid.columns = 5;
            grid.minRows = 5;
            grid.cellSize = DayCellSize;
            grid.spacing = new Vector2(14f, 14f);
            dc.container = cells.Transform;
            // Made once here and captured by the template's callback, so that all cells share
            // them; ColoredRounded copies a whole texture pixel by pixel, which would otherwise be
            // repeated for each cell.
            var defaultSprite = ColoredRounded(Color.White, "daily_cell");
            var activeSprite = ColoredRounded(Gold, "daily_cell_active");
            dc.itemTemplate = new Template("Daily/Item", o => BuildDayCell(o, defaultSprite, activeSprite));

            dc.textTimer = Text("TextTimer", t, Center, new Vector2(0f, -540f), new Vector2(940f, 80f), "", 54f);
            // Shares its place and its Claim handler with the video button below, so only one of
            // the two should be visible at a time, and Claim has to tell the cases apart itself.
            dc.buttonClaim = Localize.Caption(Button("ButtonClaim", t, Center, new Vector2(0f, -700f), new Vector2(560f, 160f), Green,
                "claim", 72f, dc.Claim, GameSceneIcons.Gift), "claim").SceneObject;
            var video = Button("ButtonWatchVideo", t, Center, new Vector2(0f, -700f), new Vector2(600f, 160f), Purple,
                "", 1f, dc.Claim);
            Picture("Icon", video.Transform, Left, new Vector2(30f, 0f), new Vector2(110f, 110f), GameSceneIcons.Gift);
            Localize.Label(Text("Caption", video.Transform, Center, new Vector2(40f, 26f), new Vector2(440f, 64f), "", 56f), "claim_now");
            Localize.Label(Text("Note", video.Transform, Center, new Vector2(40f, -36f), new Vector2(440f, 48f), "", 38f), "watch_an_ad");
            dc.buttonWatchVideo = video.SceneObject;
            // Does the same as the close button in the corner: both call Close.
            dc.buttonSkip = Localize.Caption(Button("ButtonSkip", t, Center, new Vector2(0f, -860f), new Vector2(360f, 90f), Grey,
                "later", 44f, dc.Close), "later").SceneObject;
            // None of the three shows until the controller decides which of them applies.
            dc.buttonClaim.SetActive(false);
            dc.buttonWatchVideo.SetActive(false);
            dc.buttonSkip.SetActive(false);
            dc.confetti = Confetti(t, new Vector2(280f, 280f));
            // The skin rewards show hat thumbnails, and the calendar may be opened before any
            // other screen has drawn them.
            HatThumbnails.AddRig(root.Transform);
            return dc;
        }
        finally { EngineLoop.EndBuild(); }
    }

    /// <summary>
    /// Children are drawn in the order they are created, so the order here matters: background,
    /// day, reward panels, and the claimed shade last.
    /// </summary>
    static void BuildDayCell(SceneObject o, Sprite defaultSprite, Sprite activeSprite)
    {
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = DayCellSize;
        var bg = o.AddComponent<Image>();
        // Sliced drawing stretches the middle of the sprite but keeps its border, so the rounded
        // corners hold their shape at the cell's size.
        bg.Type = ImageType.Sliced;
        bg.Sprite = defaultSprite;
        // A cell is not a button; claiming goes through the buttons under the grid.
        bg.RaycastTarget = false;
        var item = o.AddComponent<DailyController.DailyItem>();
        item.background = bg;
        item.defaultSprite = defaultSprite;
        item.activeSprite = activeSprite;
        item.textDay = Text("Day", o.Transform, Top, new Vector2(0f, -8f), new Vector2(170f, 40f), "", 32f, Ink, shadow: false);

        // The coin, hammer and skin panels each stretch over the whole cell, so showing two at
        // once would draw them over each other.
        var coins = Ui.CreateStretched("PanelCoins", o.Transform);
        Picture("Coin", coins.Transform, Center, new Vector2(0f, 4f), new Vector2(100f, 100f), GameSceneIcons.Coin);
        item.panelCoinsText = Text("Text", coins.Transform, Bottom, new Vector2(0f, 8f), new Vector2(170f, 48f), "", 42f, Ink, shadow: false);
        item.panelCoins = coins.SceneObject;

        var hammers = Ui.CreateStretched("PanelHammers", o.Transform);
        Picture("Hammer", hammers.Transform, Center, new Vector2(0f, 4f), new Vector2(100f, 100f), GameSceneIcons.Hammer);
        item.panelHammersText = Text("Text", hammers.Transform, Bottom, new Vector2(0f, 8f), new Vector2(170f, 48f), "", 42f, Ink, shadow: false);
        item.panelHammers = hammers.SceneObject;

        var skin = Ui.CreateStretched("PanelSkin", o.Transform);
        item.panelSkinThumbnail = Picture("Thumbnail", skin.Transform, Center, new Vector2(0f, -14f), new Vector2(150f, 150f), GameSceneIcons.Hat);
        item.panelSkin = skin.SceneObject;

        // Created last so that its dimming layer covers the day and the reward, with the star and
        // the caption on top of it.
        var claimed = Ui.CreateStretched("PanelClaimed", o.Transform);
        var shade = claimed.SceneObject.AddComponent<Image>();
        shade.Sprite = RoundedSprite;
        shade.Type = ImageType.Sliced;
        shade.Color = Dim;
        shade.RaycastTarget = false;
        Picture("Star", claimed.Transform, Center, new Vector2(0f, 10f), new Vector2(96f, 96f), GameSceneIcons.Star);
        Localize.Label(Text("Text", claimed.Transform, Bottom, new Vector2(0f, 10f), new Vector2(170f, 44f), "", 38f, Green), "done");
        item.panelClaimed = claimed.SceneObject;

        // A fresh cell shows only its background and an empty day label until its item is filled
        // in.
        coins.SceneObject.SetActive(false);
        hammers.SceneObject.SetActive(false);
        skin.SceneObject.SetActive(false);
        claimed.SceneObject.SetActive(false);
    }
}
