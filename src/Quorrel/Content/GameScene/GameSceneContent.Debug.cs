/*
 * Builds the settings gear, the debug button and the debug panel while the game scene is put
 * together. BuildHud calls the two button builders and BuildScreens calls BuildDebug; what the
 * controller has to show, hide or read later is stored in its fields. Buttons are wired straight
 * to the controller's handlers, so no game rule lives here. The gear is the exception to that:
 * ShownInPreparation checks the controller's state each frame and switches the gear itself.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Content.Texts;
using Quorrel.Level;
using Quorrel.Shell;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.GameScene;

public static partial class GameSceneContent
{
    // The gear at the top right opens the settings window; it shows only before the run starts.
    static void BuildSettingsButton(GameController gc, Transform parent)
    {
        // Sits under the coin counter, which uses the same right margin of 28 and is anchored at
        // -50 with a height of 100.
        var holder = Rect("Settings", parent, TopRight, new Vector2(-28f, -170f), new Vector2(104f, 104f));
        var gear = Button("ButtonSettings", holder.Transform, Center, Vector2.Zero, new Vector2(104f, 104f), Grey, "", 1f,
            SettingsWindow.Open, GameSceneIcons.Gear);
        // The watcher goes on the holder, which stays active, and switches the gear below it. On
        // the gear itself it would be hidden together with the object it has to show again.
        var only = holder.SceneObject.AddComponent<ShownInPreparation>();
        only.controller = gc;
        only.target = gear.SceneObject;
    }

    // The debug button at the top left; the controller shows it only when the app runs with --debug.
    static void BuildDebugButton(GameController gc, Transform parent)
    {
        // The caption is left empty here because the visible text is a separate label, filled
        // through its text id.
        var debug = Button("ButtonDebug", parent, TopLeft, new Vector2(28f, -50f), new Vector2(150f, 104f), Purple, "", 1f, gc.DebugOpen);
        Localize.Label(Text("Caption", debug.Transform, Center, Vector2.Zero, new Vector2(130f, 70f), "", 34f), "debug");
        gc.buttonDebug = debug.SceneObject;
    }

    // Every operation of the debug panel: levels, currency, hats, reset and the four look switches, whose
    // buttons are green while their look is on.
    static void BuildDebug(GameController gc)
    {
        var canvas = Screen("PanelDebug", DebugSortOrder, gc.Transform, out var t);
        // The backdrop is created after the safe area, so it is moved to the first place among the
        // siblings to lie behind the card.
        Backdrop(canvas.Transform, Dim).Transform.SiblingIndex = 0;
        var card = Panel("Card", t.Transform, Center, Vector2.Zero, new Vector2(940f, 1340f), Card, blocks: true);
        var c = card.Transform;
        Localize.Label(Text("Title", c, Top, new Vector2(0f, -30f), new Vector2(700f, 100f), "", 80f, Ink, shadow: false), "debug");
        Localize.Label(Text("LevelLabel", c, Top, new Vector2(0f, -150f), new Vector2(700f, 60f), "", 44f, Grey, shadow: false), "level");

        var fieldBack = Panel("LevelField", c, Top, new Vector2(0f, -250f), new Vector2(300f, 110f), Color.FromBytes(232, 236, 244), blocks: true);
        var field = fieldBack.SceneObject.AddComponent<InputField>();
        field.TextLabel = Text("Text", fieldBack.Transform, Center, Vector2.Zero, new Vector2(270f, 90f), "", 64f, Ink, shadow: false);
        // The current level is read once, while the panel is built. The invariant culture keeps
        // the digits the same whatever the device's language.
        field.Placeholder = Text("Placeholder", fieldBack.Transform, Center, Vector2.Zero, new Vector2(270f, 90f),
            GameController.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), 64f, Grey, shadow: false);
        // Six characters hold at most 999999, so a number typed here fits an int.
        field.CharacterLimit = 6;
        gc.panelDebugLevelText = field;
        DebugButton(c, "ButtonPrev", new Vector2(-320f, -250f), new Vector2(240f, 110f), Blue, "debug_prev", gc.DebugPrevLevel);
        DebugButton(c, "ButtonNext", new Vector2(320f, -250f), new Vector2(240f, 110f), Blue, "debug_next", gc.DebugNextLevel);
        DebugButton(c, "ButtonGo", new Vector2(0f, -390f), new Vector2(300f, 110f), Green, "debug_go", gc.DebugGoToLevel);

        // Two columns: centres at -215 and 215 with a width of 400 leave a gap of 30 between them.
        // Rows 150 apart with a height of 120 leave the same gap.
        var half = new Vector2(400f, 120f);
        DebugButton(c, "ButtonCoins", new Vector2(-215f, -540f), half, Gold, "debug_coins", gc.DebugAddCoins);
        DebugButton(c, "ButtonHammers", new Vector2(215f, -540f), half, Orange, "debug_hammers", gc.DebugAddHammers);
        DebugButton(c, "ButtonUnlockHats", new Vector2(-215f, -690f), half, Purple, "debug_unlock_hats", gc.DebugUnlockAllSkins);
        DebugButton(c, "ButtonReset", new Vector2(215f, -690f), half, Red, "debug_reset", gc.DebugReset);

        // Look reads the flag once, during the build, so it decides only the colour the button
        // starts with.
        DebugButton(c, "ToggleGreen", new Vector2(-215f, -860f), half, Look(GameController.IsToggleGreenActive), "debug_green", gc.DebugToggleGreen);
        DebugButton(c, "ToggleSausage", new Vector2(215f, -860f), half, Look(GameController.IsToggleSausageActive), "debug_sausage", gc.DebugToggleSausage);
        DebugButton(c, "ToggleAstro", new Vector2(-215f, -1010f), half, Look(GameController.IsToggleAstroActive), "debug_astro", gc.DebugToggleAstro);
        DebugButton(c, "Toggle1stPerson", new Vector2(215f, -1010f), half, Look(GameController.IsToggle1stPersonActive), "debug_first_person", gc.DebugToggle1stPerson);

        var close = Button("ButtonClose", c, Bottom, new Vector2(0f, 50f), new Vector2(400f, 130f), Blue, "", 1f, gc.DebugClose);
        Localize.Label(Text("Caption", close.Transform, Center, Vector2.Zero, new Vector2(370f, 100f), "", 56f), "close");
        gc.panelDebug = canvas.SceneObject;
        canvas.SceneObject.SetActive(false);
    }

    static Color Look(bool on) => on ? Green : Grey;

    /// <summary>
    /// Positions count from the card's top edge, so a lower row has a more negative y. The caption
    /// is the button's size less 30 by 24: a 400 by 120 button gets a 370 by 96 label.
    /// </summary>
    static void DebugButton(Transform card, string name, Vector2 position, Vector2 size, Color color, string textId, Action onClick)
    {
        var b = Button(name, card, Top, position, size, color, "", 1f, onClick);
        Localize.Label(Text("Caption", b.Transform, Center, Vector2.Zero, size - new Vector2(30f, 24f), "", 48f), textId);
    }

    /// <summary>Shows its target only while the level waits for the first tap.</summary>
    internal sealed class ShownInPreparation : Component
    {
        public GameController? controller;
        public SceneObject? target;

        /// <summary>
        /// Polls instead of listening for state changes, so the gear follows the controller however
        /// the state was changed.
        /// </summary>
        protected override void LateUpdate()
        {
            if (!target.IsAlive()) return;
            // A missing or destroyed controller counts as "do not show", and so does a failed
            // load, even though the state may still be Preparation.
            bool show = controller.IsAlive() && controller.State == GameState.Preparation && !controller.LoadFailed;
            // Writes only on a change, so the target is not activated again every frame.
            if (target.ActiveSelf != show) target.SetActive(show);
        }
    }
}
