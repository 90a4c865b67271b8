/*
 * Builds the screens that cover the game: coin result, hammer result, revive offer, level failed
 * and load failure. BuildScreens runs every builder once; each gets a hidden canvas from Modal,
 * fills it and stores in the controller the parts that must change later. Headline, Confetti,
 * RewardPanel, ProgressBar and Rays are the shared pieces of the results. Nothing here decides
 * when a screen appears: buttons call the controller, except those that merely close the hat
 * offer. Within a canvas, later siblings are drawn over earlier ones, so the order of creation
 * matters.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.GameScene;

public static partial class GameSceneContent
{
    // The screens that follow a finish or a death, the debug panel and the load failure screen; all
    // start hidden and are shown by the game controller.
    static void BuildScreens(GameController gc)
    {
        // The order of these calls does not decide which screen lies on top; the sort orders do:
        // results 20, revive and retry 30, debug 40, load failure 50.
        BuildResult(gc);
        BuildHammerResult(gc);
        BuildTryAgain(gc);
        BuildRetry(gc);
        BuildDebug(gc);
        BuildLoadFailed(gc);
    }

    /// <summary>
    /// Returns the canvas for full-screen layers such as confetti, and hands out the safe area as
    /// the parent for text and buttons. The canvas is already inactive when the caller fills it, so
    /// a screen never shows half built.
    /// </summary>
    static Canvas Modal(string name, int sortOrder, GameController gc, out Transform content)
    {
        var canvas = Screen(name, sortOrder, gc.Transform, out var safe);
        // Takes index 0 so that it lies behind the safe area, which was created before it. The
        // results rely on this when they put their confetti at index 1.
        Backdrop(canvas.Transform, Dim).Transform.SiblingIndex = 0;
        content = safe.Transform;
        canvas.SceneObject.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// The y is an anchor, a fraction of the parent's height: 0.8 puts the headline four fifths of
    /// the way up. The text is 720 wide and ends at 360 from the centre, while the stars begin at
    /// 365, so a long text has no room to spare.
    /// </summary>
    static SceneObject Headline(Transform parent, string name, string text, float y, Color color)
    {
        var head = Rect(name, parent, new Vector2(0.5f, y), Vector2.Zero, new Vector2(1000f, 190f));
        Picture("StarLeft", head.Transform, Center, new Vector2(-420f, 10f), new Vector2(110f, 110f), GameSceneIcons.Star);
        Picture("StarRight", head.Transform, Center, new Vector2(420f, 10f), new Vector2(110f, 110f), GameSceneIcons.Star);
        Text("Text", head.Transform, Center, Vector2.Zero, new Vector2(720f, 180f), text, 130f, color);
        return head.SceneObject;
    }

    /// <summary>
    /// Fills the whole parent. The caller sets its depth, either by sibling index or by creating it
    /// before the things that should cover it.
    /// </summary>
    static SceneObject Confetti(Transform parent)
    {
        var area = Ui.CreateStretched("Confetti", parent);
        area.SceneObject.AddComponent<ConfettiRain>().Build(36);
        return area.SceneObject;
    }

    // The big reward in the middle of a result: light rays behind an icon and the amount under it.
    static SceneObject RewardPanel(string name, Transform parent, string iconName, Sprite icon, string textName, string text, out Label? label)
    {
        // Rays come first so that the icon and the amount are drawn over them. At 900 by 900 they
        // reach well beyond the 620 by 420 panel.
        var panel = Rect(name, parent, new Vector2(0.5f, 0.57f), Vector2.Zero, new Vector2(620f, 420f));
        Rays(panel.Transform, new Vector2(900f, 900f));
        Picture(iconName, panel.Transform, Center, new Vector2(0f, 50f), new Vector2(240f, 240f), icon);
        label = Text(textName, panel.Transform, Center, new Vector2(0f, -140f), new Vector2(600f, 130f), text, 120f);
        return panel.SceneObject;
    }

    // A titled progress bar under the reward, with its goal's icon at the end.
    static RectTransform ProgressBar(string name, Transform parent, string title, string fillName, Color fillColor,
        string valueName, string value, string iconName, Sprite icon, out Image? fill, out Label? label)
    {
        // The track is 640 wide and shifted 40 to the left, so it runs from -360 to 280. The icon
        // takes the last 110 units, from 270 to 380, and overlaps the track's end by 10.
        var bar = Rect(name, parent, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(760f, 150f));
        Text("Title", bar.Transform, Top, Vector2.Zero, new Vector2(700f, 56f), title, 46f);
        var track = Panel("Track", bar.Transform, Bottom, new Vector2(-40f, 10f), new Vector2(640f, 64f), Ink);
        var image = Panel(fillName, track.Transform, Center, Vector2.Zero, new Vector2(620f, 46f), fillColor);
        // As a filled image it shows the part given by FillAmount, from 0 to 1: 0.5 shows 310 of
        // the 620 units. It starts empty, and the caller receives the image to set the progress.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        fill = image;
        // Created after the fill, so the value stays readable on top of it.
        label = Text(valueName, track.Transform, Center, Vector2.Zero, new Vector2(300f, 56f), value, 44f);
        Picture(iconName, bar.Transform, BottomRight, Vector2.Zero, new Vector2(110f, 110f), icon);
        return bar;
    }

    static SpinningLight Rays(Transform parent, Vector2 size)
    {
        var rt = Rect("Rays", parent, Center, Vector2.Zero, size);
        var rays = rt.SceneObject.AddComponent<SpinningLight>();
        rays.Color = Color.FromBytes(255, 244, 170, 150);
        rays.segmentCount = 14;
        rays.lightFactor = 0.16f;
        rays.velocity = 22f;
        // Unscaled time keeps the rays turning even while the game's time is stopped.
        rays.updateType = SpinningLight.UpdateType.UnscaledTime;
        // The rays are larger than the panel they decorate, so they must not catch taps meant for
        // something else.
        rays.RaycastTarget = false;
        return rays;
    }

    // Coin result: headline, the reward with rays behind it, the wallet counter with its bonus text,
    // the bar towards a free hat, the four-times button and Continue; the free hat offer on top.
    static void BuildResult(GameController gc)
    {
        var canvas = Modal("PanelResult", ResultSortOrder, gc, out var t);
        gc.panelResult = canvas;
        gc.resultConfetti = Confetti(canvas.Transform);
        // Index 1 is just above the backdrop and below the safe area, so the pieces fall behind
        // the texts and buttons. Left where it was created, the confetti would cover them.
        gc.resultConfetti.Transform.SiblingIndex = 1;

        gc.panelResultPanelCoins = CoinCounter("PanelResultPanelCoins", t, TopRight, new Vector2(-28f, -50f));
        gc.panelResultPanelCoinsBonusText = Text("BonusText", t, TopRight, new Vector2(-60f, -160f), new Vector2(250f, 70f),
            "", 56f, Gold, alignment: TextAnchor.MiddleRight);

        gc.resultPerfectText = Headline(t, "ResultPerfectText", "PERFECT!", 0.8f, Gold);

        gc.panelReward = RewardPanel("PanelReward", t, "Coin", GameSceneIcons.Coin, "PanelRewardCoins", "+100", out gc.panelRewardCoins);

        var bar = ProgressBar("PanelBonusBar", t, "FREE HAT", "Fill", Purple, "Value", "0%", "Hat", GameSceneIcons.Hat,
            out gc.panelBonusBarFill, out gc.panelBonusBarText);
        gc.panelBonusBar = bar.SceneObject;

        // Built without a caption because it holds two lines: the caption centred at 34 and the
        // value at -36. With heights of 64 and 70 they do not touch, and both fit within the
        // button's 170.
        var x4 = Button("ButtonDoubleReward", t, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(620f, 170f), Green, "", 1f,
            gc.ClaimDoubleReward);
        Text("Caption", x4.Transform, Center, new Vector2(0f, 34f), new Vector2(560f, 64f), "CLAIM x4", 56f);
        var x4Value = Rect("Value", x4.Transform, Center, new Vector2(0f, -36f), new Vector2(400f, 70f));
        Picture("Coin", x4Value.Transform, Left, new Vector2(40f, 0f), new Vector2(66f, 66f), GameSceneIcons.Coin);
        // The starting text agrees with the reward's "+100": four times 100 is 400. Change both
        // together.
        gc.buttonDoubleRewardText = Text("Text", x4Value.Transform, Center, new Vector2(40f, 0f), new Vector2(260f, 66f), "400", 60f);
        gc.buttonDoubleReward = x4.SceneObject;

        // Goes through gc.Continue, unlike the hammer result, whose Continue and Skip both call
        // gc.NextLevel.
        gc.buttonContinue = Button("ButtonContinue", t, new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(480f, 140f), Blue,
            "CONTINUE", 60f, gc.Continue).SceneObject;

        // Built last and on the canvas rather than the safe area, so the offer covers the entire
        // result, edges included.
        BuildSkinOffer(gc, canvas.Transform);
    }

    /// <summary>
    /// An overlay inside the result canvas, not a canvas of its own: it can be seen only while the
    /// result is active, and closing it uncovers the result again.
    /// </summary>
    static void BuildSkinOffer(GameController gc, Transform canvas)
    {
        var offer = Ui.CreateStretched("PanelSkinOffer", canvas);
        // RaycastTarget keeps its default here, whereas the tutorial's dim layer turns it off to
        // let touches through. This one is meant to hold taps back from the result's buttons.
        var dim = offer.SceneObject.AddComponent<Image>();
        dim.Sprite = Sprites.White;
        dim.Color = Dim;
        offer.SceneObject.AddComponent<CanvasGroup>();
        // Created between the dim layer and the card, so it falls behind the card. It has its own
        // active state and stays off when the offer is shown, until it is switched on separately.
        gc.panelSkinOfferConfetti = Confetti(offer.Transform);
        gc.panelSkinOfferConfetti.SetActive(false);

        var card = Panel("Card", offer.Transform, Center, new Vector2(0f, 60f), new Vector2(820f, 900f), Card, blocks: true);
        Text("Title", card.Transform, Top, new Vector2(0f, -40f), new Vector2(760f, 110f), "NEW HAT!", 96f, Purple);
        Rays(card.Transform, new Vector2(760f, 760f));
        var thumbnail = Picture("Thumbnail", card.Transform, Center, new Vector2(0f, 40f), new Vector2(420f, 420f), GameSceneIcons.Hat);
        gc.panelSkinOfferThumbnail = thumbnail;

        // Reads the field when the button is tapped, not when it is built. This matters because
        // panelSkinOffer is assigned only after the buttons that use Close have been created.
        void Close()
        {
            if (gc.panelSkinOffer.IsAlive()) gc.panelSkinOffer.SetActive(false);
        }
        var claim = Button("ButtonClaim", card.Transform, Bottom, new Vector2(0f, 150f), new Vector2(560f, 150f), Green, "CLAIM", 64f,
            gc.ClaimFreeSkin);
        gc.panelSkinOfferButtonClaim = claim.SceneObject;
        // Skip only hides the offer; it does not tell the controller that the hat was declined.
        gc.panelSkinOfferButtonSkip = Button("ButtonSkip", card.Transform, Bottom, new Vector2(0f, 40f), new Vector2(360f, 90f), Grey,
            "NO THANKS", 40f, Close).SceneObject;
        // Has the same place and size as Claim, so the two must not be visible together. The offer
        // starts with Claim and Skip on and this one off, and all three are stored so that they
        // can be swapped.
        var cont = Button("ButtonContinue", card.Transform, Bottom, new Vector2(0f, 150f), new Vector2(560f, 150f), Blue,
            "CONTINUE", 64f, Close);
        cont.SceneObject.SetActive(false);
        gc.panelSkinOfferButtonContinue = cont.SceneObject;
        gc.panelSkinOffer = offer.SceneObject;
        offer.SceneObject.SetActive(false);
    }

    // Hammer result: headline, the hammers won and the bar towards the next town building, then the
    // build, bonus or skip button.
    static void BuildHammerResult(GameController gc)
    {
        // Uses the same sort order as the coin result, so the two are alternatives and not layers
        // to be stacked.
        var canvas = Modal("PanelResultBoss", ResultSortOrder, gc, out var t);
        gc.panelResultBoss = canvas;
        gc.resultBossConfetti = Confetti(canvas.Transform);
        gc.resultBossConfetti.Transform.SiblingIndex = 1;
        gc.resultBossPerfectText = Headline(t, "ResultBossPerfectText", "VICTORY!", 0.8f, Gold);

        gc.panelResultBossPanelHammer = RewardPanel("PanelResultBossPanelHammer", t, "Hammer", GameSceneIcons.Hammer, "Text", "+0",
            out gc.panelResultBossPanelHammerText);

        // Same layout as the hat bar of the coin result, but the value starts as a count, "0/0",
        // instead of a percentage.
        var bar = ProgressBar("PanelResultBossPanelBar", t, "NEXT BUILDING", "BarFill", Orange, "Text", "0/0", "Town", GameSceneIcons.Town,
            out gc.panelResultBossPanelBarBarFill, out gc.panelResultBossPanelBarText);
        gc.panelResultBossPanelBar = bar.SceneObject;

        // Build and the bonus button share the anchor at 0.2, and Continue and Skip lie almost on
        // each other at 0.09 and 0.08. All four are active after the build, so the controller's
        // fields are what allows one of each pair to be hidden.
        var build = Button("ButtonBuild", t, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(560f, 160f), Orange, "BUILD", 64f,
            gc.OpenBuilding, GameSceneIcons.Town);
        gc.panelResultBossButtonBuild = build.SceneObject;
        var bonus = Button("ButtonBuildBonus", t, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(620f, 170f), Green, "", 1f,
            gc.ClaimBonusHammer);
        Text("Caption", bonus.Transform, Center, new Vector2(0f, 34f), new Vector2(560f, 64f), "GET HAMMERS", 52f);
        var bonusValue = Rect("Value", bonus.Transform, Center, new Vector2(0f, -36f), new Vector2(400f, 70f));
        Picture("Hammer", bonusValue.Transform, Left, new Vector2(40f, 0f), new Vector2(66f, 66f), GameSceneIcons.Hammer);
        gc.panelResultBossButtonBuildBonusText = Text("Text", bonusValue.Transform, Center, new Vector2(40f, 0f), new Vector2(260f, 66f), "+0", 60f);
        gc.panelResultBossButtonBuildBonus = bonus.SceneObject;
        gc.panelResultBossButtonContinue = Button("ButtonContinue", t, new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(480f, 140f),
            Blue, "CONTINUE", 60f, gc.NextLevel).SceneObject;
        gc.panelResultBossButtonSkip = Button("ButtonSkip", t, new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(420f, 110f), Grey,
            "SKIP", 52f, gc.NextLevel).SceneObject;
    }

    // Revive offer: a countdown ring around a heart, the revive button and, later, the skip button.
    static void BuildTryAgain(GameController gc)
    {
        var canvas = Modal("PanelTryAgain", ModalSortOrder, gc, out var t);
        gc.panelTryAgain = canvas;
        Text("Title", t, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(960f, 160f), "REVIVE?", 130f);
        // The ring is a stack of discs, drawn in the order of creation: 420 for the dark edge, 400
        // for the green fill, 330 for the dark centre. What remains visible is a green band 35
        // wide inside an edge of 10.
        var ring = Rect("Timer", t, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(420f, 420f));
        Picture("Back", ring.Transform, Center, Vector2.Zero, new Vector2(420f, 420f), Sprites.Circle(256), Ink);
        var fill = Picture("Fill", ring.Transform, Center, Vector2.Zero, new Vector2(400f, 400f), Sprites.Circle(256), Green);
        fill.Type = ImageType.Filled;
        // Radial filling turns FillAmount into an angle: 1 is the full circle and 0.25 a quarter
        // of it. It starts full, and the controller gets the image to run the countdown.
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 1f;
        gc.panelTryAgainTimerFill = fill;
        Picture("Inner", ring.Transform, Center, Vector2.Zero, new Vector2(330f, 330f), Sprites.Circle(256), Ink);
        Picture("Heart", ring.Transform, Center, Vector2.Zero, new Vector2(200f, 200f), GameSceneIcons.Heart);
        Button("ButtonTryAgain", t, new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(560f, 160f), Green, "REVIVE", 64f, gc.TryAgain);
        // Stored, unlike the revive button, because it has to be hidden at first and shown later;
        // the build itself leaves it active.
        gc.panelTryAgainSkip = Button("ButtonSkip", t, new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(380f, 100f), Grey,
            "NO THANKS", 44f, gc.SkipTryAgain).SceneObject;
    }

    /// <summary>
    /// Only the canvas is stored, since the title and the button never change. The button calls
    /// gc.Retry, while the load failure screen reloads the whole scene.
    /// </summary>
    static void BuildRetry(GameController gc)
    {
        var canvas = Modal("PanelRetry", ModalSortOrder, gc, out var t);
        gc.panelRetry = canvas;
        Text("Title", t, new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(960f, 170f), "LEVEL FAILED", 120f, Red);
        Button("ButtonRetry", t, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(520f, 170f), Orange, "RETRY", 70f, gc.Retry,
            GameSceneIcons.RetryArrow);
    }

    // The level could not be read: the message and a retry that reloads the scene.
    static void BuildLoadFailed(GameController gc)
    {
        // Has the highest sort order, so it covers even the debug panel.
        var canvas = Modal("PanelLoadFailed", LoadFailedSortOrder, gc, out var t);
        gc.panelLoadFailed = canvas;
        var card = Panel("Card", t, Center, Vector2.Zero, new Vector2(900f, 620f), Card, blocks: true);
        // Raised by 70 above the card's top edge, so of its 170 units 100 overlap the card.
        var badge = Picture("Badge", card.Transform, Top, new Vector2(0f, 70f), new Vector2(170f, 170f), Sprites.Circle(256), Red);
        Text("Mark", badge.Transform, Center, new Vector2(0f, 4f), new Vector2(120f, 140f), "!", 120f);
        // The wording comes from the controller's own function, so this starting text and later
        // messages have one source. The label is stored so that the text can be replaced.
        gc.panelLoadFailedText = Text("Message", card.Transform, Center, new Vector2(0f, 60f), new Vector2(820f, 220f),
            GameController.LoadFailedMessage(1), 70f, Ink, shadow: false);
        // Lets a long message break into lines within the label's width of 820.
        gc.panelLoadFailedText.WordWrap = true;
        Button("ButtonRetry", card.Transform, Bottom, new Vector2(0f, 60f), new Vector2(480f, 150f), Orange, "RETRY", 64f,
            gc.ReloadGameScene, GameSceneIcons.RetryArrow);
    }
}
