/*
 * Builds the object trees of the settings window and the confirmation window when the window
 * manager asks for them by name. Both builders start with WindowCanvas, which lays down canvas,
 * backdrop and safe area, then add the window's component and fill a card with controls. The
 * component has to exist before the controls, since the buttons take its methods as click handlers
 * and the labels it updates are stored in its fields. Row and SwitchRow keep the lines of the
 * settings card alike.
 */
using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Shell;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.Windows;

/// <summary>The templates of the shell's settings and confirmation windows, in the look of the game's screens.
/// Every text goes through the language tables.</summary>
public static class WindowContent
{
    /// <summary>
    /// Rows are placed 150 apart, so a height of 120 leaves 30 between them.
    /// </summary>
    const float RowWidth = 820f, RowHeight = 120f;

    /// <summary>Registers the window templates (idempotent).</summary>
    public static void Register()
    {
        WindowManager.Register(SettingsWindow.WindowName, BuildSettings, singleInstance: true);
        WindowManager.Register(ConfirmWindow.WindowName, BuildConfirm, singleInstance: true);
    }

    static LocalizedText Localized(Label label, string id) => LocalizedText.Attach(label, id);

    /// <summary>
    /// The backdrop hangs on the root and the card goes under the safe area, so the SafeArea
    /// component governs the card but not the dimming behind it.
    /// </summary>
    static Canvas WindowCanvas(SceneObject root, out RectTransform safe)
    {
        var canvas = Window.AddRootCanvas(root);
        Backdrop(root.Transform, Dim);
        safe = Ui.CreateStretched("SafeArea", root.Transform);
        safe.SceneObject.AddComponent<SafeArea>();
        return canvas;
    }

    static void BuildSettings(SceneObject root)
    {
        var canvas = WindowCanvas(root, out var safe);
        var w = root.AddComponent<SettingsWindow>();
        w.allCanvas = [canvas];

        var card = Panel("Card", safe.Transform, Center, Vector2.Zero, new Vector2(940f, 1340f), Card, blocks: true);
        var c = card.Transform;
        Localized(Text("Title", c, Top, new Vector2(0f, -50f), new Vector2(700f, 110f), "", 84f, Ink, shadow: false), "settings");
        Button("ButtonClose", c, TopRight, new Vector2(-30f, -30f), new Vector2(110f, 110f), Red, "X", 64f, w.Close);

        // Running height of the next control, measured from the card's centre. Each "y -=" in an
        // argument list moves it down and passes the new value: rows at 410, 260, 110, −40 and
        // −190, buttons at −380 and −550. The last button ends at −615 and the card at −670, so
        // one more row needs a taller card.
        float y = 410f;
        w.vibrationValue = SwitchRow(c, "Vibration", "vibration", y, w.ToggleVibration, out w.vibrationFace);
        w.musicValue = SwitchRow(c, "Music", "music", y -= 150f, w.ToggleMusic, out w.musicFace);
        w.effectsValue = SwitchRow(c, "Effects", "sound_effects", y -= 150f, w.ToggleEffects, out w.effectsFace);
        w.fullscreenValue = SwitchRow(c, "Fullscreen", "fullscreen", y -= 150f, w.ToggleFullscreen, out w.fullscreenFace);

        var language = Row(c, "Language", "language", y -= 150f);
        // The button's own caption stays empty; the visible text is a child label, which the
        // window can hold on to or which can carry a text id.
        var languageButton = Button("ButtonLanguage", language, Right, Vector2.Zero, new Vector2(340f, 110f), Blue, "", 1f, w.NextLanguage);
        // A plain label without a text id, unlike the switch values, so the window has to write
        // the language's name itself.
        w.languageValue = Text("Value", languageButton.Transform, Center, Vector2.Zero, new Vector2(310f, 90f), "", 48f);

        var rate = Button("ButtonRateUs", c, Center, new Vector2(0f, y -= 190f), new Vector2(700f, 130f), Purple, "", 1f, w.RateUs);
        Localized(Text("Caption", rate.Transform, Center, Vector2.Zero, new Vector2(640f, 100f), "", 56f), "rate_us");
        var reset = Button("ButtonReset", c, Center, new Vector2(0f, y -= 170f), new Vector2(700f, 130f), Red, "", 1f, w.AskResetProgress);
        Localized(Text("Caption", reset.Transform, Center, Vector2.Zero, new Vector2(640f, 100f), "", 56f), "reset_progress");
    }

    /// <summary>
    /// Name on the left, room for a control on the right: 440 for the name and 340 for the button
    /// leave 40 free of the 820.
    /// </summary>
    static Transform Row(Transform card, string name, string nameId, float y)
    {
        var row = Rect(name, card, Center, new Vector2(0f, y), new Vector2(RowWidth, RowHeight));
        Localized(Text("Name", row.Transform, Left, Vector2.Zero, new Vector2(440f, 90f), "", 54f, Ink, shadow: false,
            alignment: TextAnchor.MiddleLeft), nameId);
        return row.Transform;
    }

    /// <summary>
    /// Returns the value text and hands out the button's image, so that the window can change both
    /// after a toggle. The green face and "off" are only a starting state, as the setting is not
    /// read here. The face is null if the button's graphic is not an Image.
    /// </summary>
    static LocalizedText SwitchRow(Transform card, string name, string nameId, float y, Action onClick, out Image? face)
    {
        var row = Row(card, name, nameId, y);
        var button = Button("Switch", row, Right, Vector2.Zero, new Vector2(340f, 110f), Green, "", 1f, onClick);
        face = button.TargetGraphic as Image;
        return Localized(Text("Value", button.Transform, Center, Vector2.Zero, new Vector2(300f, 90f), "", 56f), "off");
    }

    /// <summary>
    /// Title and message start with the texts for resetting progress and are kept in the window's
    /// fields, as are both buttons.
    /// </summary>
    static void BuildConfirm(SceneObject root)
    {
        var canvas = WindowCanvas(root, out var safe);
        var w = root.AddComponent<ConfirmWindow>();
        w.allCanvas = [canvas];

        var card = Panel("Card", safe.Transform, Center, Vector2.Zero, new Vector2(900f, 720f), Card, blocks: true);
        var c = card.Transform;
        w.title = Localized(Text("Title", c, Top, new Vector2(0f, -60f), new Vector2(820f, 110f), "", 72f, Red, shadow: false), "reset_confirm_title");
        // Held in a variable because Localized returns the attached LocalizedText, while wrapping
        // and weight are set on the label.
        var message = Text("Message", c, Center, new Vector2(0f, 40f), new Vector2(800f, 240f), "", 52f, Ink, shadow: false);
        message.WordWrap = true;
        message.Bold = false;
        w.message = Localized(message, "reset_confirm_message");
        // Offsets of 200 either side with a width of 340 leave a gap of 60 between the two
        // buttons.
        var yes = Button("ButtonYes", c, Bottom, new Vector2(-200f, 60f), new Vector2(340f, 140f), Red, "", 1f, w.Yes);
        Localized(Text("Caption", yes.Transform, Center, Vector2.Zero, new Vector2(300f, 100f), "", 64f), "yes");
        var no = Button("ButtonNo", c, Bottom, new Vector2(200f, 60f), new Vector2(340f, 140f), Grey, "", 1f, w.No);
        Localized(Text("Caption", no.Transform, Center, Vector2.Zero, new Vector2(300f, 100f), "", 64f), "no");
        w.buttonYes = yes;
        w.buttonNo = no;
    }
}
