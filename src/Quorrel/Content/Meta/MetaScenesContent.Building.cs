/*
 * Builds the town screen: a 3D town with its own camera, one floating collect button per land, and
 * a flat screen canvas on top. BuildBuilding makes the root and the controller, then passes the
 * controller to BuildCollects and BuildTownUi, which store the objects they make in its fields and
 * wire the button clicks to its methods. The camera has to exist before the collect buttons,
 * because each of them is tied to it. Whatever depends on the player's progress starts with a
 * fixed text or hidden, and is left to the controller.
 */
using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Content.Town;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Content.Texts;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.Meta;

public static partial class MetaScenesContent
{
    /// <summary>Name of the town screen's root object.</summary>
    public const string BuildingControllerName = "BuildingController";

    /// <summary>The focus camera's offset from a land: behind and to the right, high enough to look down on it
    /// at the focus angle.</summary>
    static readonly Vector3 TownFocusOffset = new(3.65f, 8.9f, -6.5f);

    /// <summary>
    /// Shared by the build button and both attack buttons, which therefore lie exactly on top of
    /// each other; the hint and the tutorial hand are also placed relative to this position.
    /// </summary>
    static readonly Vector2 TownButtonSize = new(600f, 180f);
    static readonly Vector2 TownButtonPosition = new(0f, 120f);

    /// <summary>Builds the town screen in the scene being loaded and returns its controller.</summary>
    public static BuildingController BuildBuilding()
    {
        // Paired with EndBuild in the finally block, so that the build is closed even when one of
        // the helpers throws.
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(BuildingControllerName);
            var bc = root.AddComponent<BuildingController>();
            bc.buildingInfos = TownWorld.Build(root.Transform, rival: false);
            var cam = TownCamera(root.Transform, "BuildingCamera", TownSky);
            bc.buildingCamera = cam;
            // The same pose TownCamera has just given the camera, so the controller's default view
            // matches the one the scene opens with.
            bc.cameraDefaultPosition = TownOverviewPosition;
            bc.cameraDefaultOrientation = TownOverviewEuler;
            bc.cameraOffset = TownFocusOffset;
            bc.confetti = TownConfetti(root.Transform);
            BuildCollects(bc, root.Transform, cam);
            BuildTownUi(bc, root.Transform);
            return bc;
        }
        finally { EngineLoop.EndBuild(); }
    }

    // One floating collect button over each land, with the coins it pays.
    static void BuildCollects(BuildingController bc, Transform root, Camera cam)
    {
        var panel = new SceneObject("PanelCollects", root);
        bc.panelCollects = panel;
        // Both arrays are indexed by land number, the same number that is passed to Collect.
        bc.buttonCollects = new SceneObject?[BuildingController.MaxLand];
        bc.buttonCollectTexts = new Label?[BuildingController.MaxLand];
        var size = new Vector2(190f, 80f);
        for (int i = 0; i < BuildingController.MaxLand; i++)
        {
            // A for loop has one variable for all its passes, so a lambda capturing i would see
            // its final value, MaxLand, on each click. The copy gives every button its own land.
            int land = i;
            var holder = FloatingButton("ButtonCollect" + i, panel.Transform, TownWorld.LandPosition(i) + new Vector3(0f, 4.2f, 0f), cam,
                size, Gold, () => bc.Collect(land), out var button);
            Picture("Coin", button.Transform, Left, new Vector2(-18f, 5f), new Vector2(92f, 92f), GameSceneIcons.Coin);
            bc.buttonCollectTexts[i] = Text("Amount", button.Transform, Center, new Vector2(30f, 0f), new Vector2(116f, 62f), "0", 50f);
            // Hiding the holder hides the whole canvas: button, coin and amount together.
            holder.SetActive(false);
            bc.buttonCollects[i] = holder;
        }
    }

    static void BuildTownUi(BuildingController bc, Transform root)
    {
        Screen("PanelBuilding", ScreenSortOrder, root, out var area);
        var t = area.Transform;

        Button("ButtonClose", t, TopLeft, new Vector2(28f, -50f), new Vector2(110f, 110f), Red, "X", 64f, bc.Close);
        var title = Panel("TitlePill", t, Top, new Vector2(0f, -40f), new Vector2(360f, 150f), Pill);
        Localize.Label(Text("Title", title.Transform, Top, new Vector2(0f, -10f), new Vector2(340f, 80f), "", 66f), "my_town");
        var progress = Rect("Progress", title.Transform, Bottom, new Vector2(0f, 10f), new Vector2(300f, 60f));
        Picture("Icon", progress.Transform, Left, new Vector2(30f, 0f), new Vector2(58f, 58f), GameSceneIcons.Town);
        bc.textProgress = Text("Value", progress.Transform, Center, new Vector2(30f, 0f), new Vector2(200f, 56f), "0/27", 48f, Gold);

        // Only the coin counter is handed to the controller; the hammer counter is just placed in
        // the same area.
        bc.panelCoins = CoinCounter(t);
        HammerCounter(t);

        // The button's own caption stays empty because two rows replace it: the caption centred 34
        // above the middle and the hammer cost 42 below it, both inside the 180 height.
        var build = Button("ButtonBuild", t, Bottom, TownButtonPosition, TownButtonSize, Orange, "", 1f, bc.BuildOrWatch);
        Localize.Label(Text("Caption", build.Transform, Center, new Vector2(0f, 34f), new Vector2(540f, 80f), "", 76f), "build");
        var cost = Rect("Cost", build.Transform, Center, new Vector2(0f, -42f), new Vector2(300f, 66f));
        Picture("Hammer", cost.Transform, Left, new Vector2(50f, 0f), new Vector2(70f, 70f), GameSceneIcons.Hammer);
        bc.buttonBuildCostText = Text("Value", cost.Transform, Center, new Vector2(36f, 0f), new Vector2(160f, 62f), "5", 58f);
        bc.buttonBuild = build.SceneObject;

        // Both variants call AttackOrWatch, so the click does not say which one was pressed; the
        // controller has to know from its own state.
        bc.buttonAttack = AttackButton("ButtonAttack", t, Red, "free_raid", bc.AttackOrWatch, GameSceneIcons.Bolt);
        bc.buttonAttackWatchVideo = AttackButton("ButtonAttackWatchVideo", t, Purple, "watch_an_ad", bc.AttackOrWatch, GameSceneIcons.Play);

        // Sits at y = 120 + 220 = 340, clear of the 180-high button below it.
        var hintPill = Panel("Hint", t, Bottom, TownButtonPosition + new Vector2(0f, 220f), new Vector2(720f, 84f), Pill);
        Picture("Hammer", hintPill.Transform, Left, new Vector2(14f, 0f), new Vector2(70f, 70f), GameSceneIcons.Hammer);
        bc.textHint = Text("Text", hintPill.Transform, Center, new Vector2(30f, 0f), new Vector2(620f, 64f), "", 44f);
        bc.panelHint = hintPill.SceneObject;
        // One spot serves both tutorial steps because the build and attack buttons coincide: (0,
        // 120) + (285, -105) = (285, 15), near the button's lower right corner.
        bc.tutorialHandBuildPosition = bc.tutorialHandAttackPosition = TownButtonPosition + new Vector2(285f, -105f);
        bc.tutorialHand = PressingHand(t, bc.tutorialHandBuildPosition);
    }

    static SceneObject AttackButton(string name, Transform parent, Color color, string noteId, Action onClick, Sprite icon)
    {
        var b = NoteButton(name, parent, Bottom, TownButtonPosition, TownButtonSize, color, icon, "attack", noteId, onClick);
        // Starts hidden, which leaves the build button as the only visible one of the three in
        // that place.
        b.SceneObject.SetActive(false);
        return b.SceneObject;
    }
}
