using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Tweening;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Content.LifeBars;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.GameScene;

public static partial class GameSceneContent
{
    /// <summary>Sort orders of the game scene's canvases, bottom to top.</summary>
    public const int GameSortOrder = 10, ResultSortOrder = 20, ModalSortOrder = 30, DebugSortOrder = 40, LoadFailedSortOrder = 50;

    static readonly Vector2 MetaButtonSize = new(176f, 176f);

    /// <summary>The wallet counters at the top right of every screen: the pill, and the icon overhanging
    /// its left end.</summary>
    internal static readonly Vector2 CounterSize = new(280f, 100f), CounterIconPosition = new(-6f, 0f), CounterIconSize = new(112f, 112f);

    // The in-game screen: level label and coin counter on top, the tap-to-play hint, the meta buttons at
    // the sides, the upgrade cards at the bottom, and the tutorial overlay and boss bar, both hidden.
    static void BuildHud(GameController gc)
    {
        var canvas = Screen("PanelGame", GameSortOrder, gc.Transform, out var safe);
        gc.panelGame = canvas;
        var t = safe.Transform;

        // Sized so that the coin counter's icon keeps clear of the pill's right end.
        Panel("LevelPill", t, Top, new Vector2(0f, -44f), new Vector2(320f, 108f), Pill);
        gc.levelText = Text("LevelText", t, Top, new Vector2(0f, -44f), new Vector2(290f, 108f), "Level 1", 66f);

        gc.panelCoins = CoinCounter("PanelCoins", t, TopRight, new Vector2(-28f, -50f));

        BuildDebugButton(gc, t);
        BuildSettingsButton(gc, t);

        // Above the runner, who waits in the lower third of the view.
        var hint = Text("TapToPlay", t, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(940f, 130f), "TAP TO PLAY", 100f);
        hint.Transform.TweenScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(hint.SceneObject);
        gc.tapToPlay = hint;

        var buttons = Rect("PanelButtons", t, Left, new Vector2(28f, 170f), new Vector2(MetaButtonSize.X, MetaButtonSize.Y * 2f + 40f));
        gc.panelButtons = buttons.SceneObject;
        gc.buttonDailyGift = MetaButton("ButtonDailyGift", buttons.Transform, Top, Vector2.Zero, Purple, "DAILY",
            GameSceneIcons.Gift, gc.OpenDailyBonus, out gc.buttonDailyGiftNotif);
        gc.buttonBuild = MetaButton("ButtonBuild", buttons.Transform, Bottom, Vector2.Zero, Orange, "TOWN",
            GameSceneIcons.Town, gc.OpenBuilding, out gc.buttonBuildNotif);
        gc.buttonSkin = MetaButton("ButtonSkin", t, Right, new Vector2(-28f, 278f), Blue, "HATS",
            GameSceneIcons.Hat, gc.OpenSkin, out gc.buttonSkinNotif);

        gc.panelUpgrade = BuildUpgradePanel(t).SceneObject;
        gc.bossLifeBar = LifeBarContent.BuildBossLifeBar(t);
        BuildTutorial(gc, canvas.Transform);
    }

    /// <summary>The coin counter: a dark pill with the coin icon and the number.</summary>
    static PanelCoins CoinCounter(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var pill = Panel(name, parent, anchor, position, CounterSize, Pill, blocks: true);
        var icon = Picture("Icon", pill.Transform, Left, CounterIconPosition, CounterIconSize, GameSceneIcons.Coin);
        var value = Text("Value", pill.Transform, Right, new Vector2(-26f, 0f), new Vector2(190f, 80f), "0", 62f,
            alignment: TextAnchor.MiddleRight);
        var panel = pill.SceneObject.AddComponent<PanelCoins>();
        panel.valueText = value;
        panel.marker = icon.RectTransform;
        return panel;
    }

    static SceneObject MetaButton(string name, Transform parent, Vector2 anchor, Vector2 position, Color color, string caption,
        Sprite icon, Action onClick, out SceneObject? dot)
    {
        var b = Button(name, parent, anchor, position, MetaButtonSize, color, caption, 36f, onClick, icon);
        dot = Dot(b.Transform, MetaButtonSize);
        return b.SceneObject;
    }

    // Cards of the three upgrades: icon, name, level and price. They catch touches, so a tap on them
    // never starts the run; the upgrade buttons' own behaviour lives with the upgrades.
    static RectTransform BuildUpgradePanel(Transform parent)
    {
        var panel = Rect("PanelUpgrade", parent, Bottom, new Vector2(0f, 64f), new Vector2(1010f, 318f));
        UpgradeCard(panel.Transform, "ButtonUpgradeAttack", -340f, "ATTACK", GameSceneIcons.Bolt, Red, UpgradeController.Type.Attack);
        UpgradeCard(panel.Transform, "ButtonUpgradeLife", 0f, "LIFE", GameSceneIcons.Heart, Green, UpgradeController.Type.Life);
        UpgradeCard(panel.Transform, "ButtonUpgradeCoins", 340f, "COINS", GameSceneIcons.Coin, Gold, UpgradeController.Type.Coins);
        return panel;
    }

    static void UpgradeCard(Transform parent, string name, float x, string title, Sprite icon, Color color, UpgradeController.Type kind)
    {
        var size = new Vector2(310f, 318f);
        var card = Panel(name, parent, Center, new Vector2(x, 0f), size, Card, blocks: true);
        var head = Panel("Head", card.Transform, Top, new Vector2(0f, -12f), new Vector2(286f, 132f), color);
        Picture("Icon", head.Transform, Center, Vector2.Zero, new Vector2(110f, 110f), icon);
        Text("Title", card.Transform, Top, new Vector2(0f, -150f), new Vector2(280f, 48f), title, 42f, Ink, shadow: false);
        var level = Text("Level", card.Transform, Top, new Vector2(0f, -198f), new Vector2(280f, 36f), "", 32f, Grey, shadow: false);
        var pricePill = Panel("Price", card.Transform, Bottom, new Vector2(0f, 12f), new Vector2(250f, 64f), Green);
        Picture("Coin", pricePill.Transform, Left, new Vector2(8f, 0f), new Vector2(60f, 60f), GameSceneIcons.Coin);
        var price = Text("Value", pricePill.Transform, Right, new Vector2(-22f, 0f), new Vector2(160f, 56f), "", 44f, alignment: TextAnchor.MiddleRight);
        var freePill = Panel("Free", card.Transform, Bottom, new Vector2(0f, 12f), new Vector2(250f, 64f), Color.FromBytes(255, 140, 40));
        Text("Value", freePill.Transform, Center, Vector2.Zero, new Vector2(240f, 56f), "FREE (AD)", 38f);
        // The mark that tells the card can be taken now.
        var mark = Panel("Upgrade", card.Transform, new Vector2(1f, 1f), new Vector2(-26f, -26f), new Vector2(56f, 56f), Green);
        Text("Plus", mark.Transform, Center, Vector2.Zero, new Vector2(56f, 56f), "+", 48f);

        var group = card.SceneObject.AddComponent<CanvasGroup>();
        var button = card.SceneObject.AddComponent<Shell.ButtonEx>();
        button.TargetGraphic = card;
        var upgrade = card.SceneObject.AddComponent<Quorrel.Meta.ButtonUpgrade>();
        upgrade.type = kind;
        upgrade.canvasGroup = group;
        upgrade.textLevel = level;
        upgrade.panelPrice = pricePill.SceneObject;
        upgrade.panelPriceText = price;
        upgrade.panelFree = freePill.SceneObject;
        upgrade.panelUpgrade = mark.SceneObject;
        freePill.SceneObject.SetActive(false);
        button.OnClick += upgrade.OnClick;
    }

    // The first-level tutorial: the game is frozen while it shows, so the hand moves on real time.
    static void BuildTutorial(GameController gc, Transform canvas)
    {
        var overlay = Ui.CreateStretched("PanelTutorial", canvas);
        var dim = overlay.SceneObject.AddComponent<Image>();
        dim.Sprite = Sprites.White;
        dim.Color = Color.FromBytes(12, 16, 32, 90);
        // The player must be able to hold the leash through the overlay.
        dim.RaycastTarget = false;
        Text("Message", overlay.Transform, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(960f, 220f),
            "HOLD AND SWIPE\nOVER THE ENEMIES!", 78f);
        var hand = Picture("PanelTutorialHand", overlay.Transform, new Vector2(0.5f, 0.42f), new Vector2(-180f, 0f),
            new Vector2(200f, 200f), GameSceneIcons.Hand);
        var handRect = hand.RectTransform;
        Tween.To(() => handRect.AnchoredPosition, v => handRect.AnchoredPosition = v, new Vector2(180f, 0f), 0.9f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(hand.SceneObject);
        gc.panelTutorial = overlay.SceneObject;
        gc.panelTutorialHand = hand.SceneObject;
        hand.SceneObject.SetActive(false);
        overlay.SceneObject.SetActive(false);

        // The second half of the lesson, once the first catch has lifted the freeze: letting go blasts.
        var release = Ui.CreateStretched(TutorialReleaseName, canvas);
        var releaseText = Text("Message", release.Transform, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(960f, 220f),
            "LET GO\nTO BLAST THEM!", 84f, Gold);
        releaseText.Transform.TweenScale(1.08f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(releaseText.SceneObject);
        var hint = canvas.SceneObject.AddComponent<TutorialReleaseHint>();
        hint.game = gc;
        hint.hint = release.SceneObject;
        release.SceneObject.SetActive(false);
    }

    /// <summary>Name of the tutorial's "let go" hint under the game screen.</summary>
    public const string TutorialReleaseName = "PanelTutorialRelease";
}
