using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Content.Texts;

/// <summary>One-line helpers that put the screens' labels under the language tables.</summary>
/// <remarks>A label built with its English text is converted by wrapping the builder call: <c>Localize.Label(Text(…), "tap_to_play")</c>;
/// a standard button's caption by <c>Localize.Caption(Button(…), "continue")</c>; a text set by code by
/// <c>Localize.Text("level_n", "level", n)</c>.</remarks>
public static class Localize
{
    /// <summary>Drives <paramref name="label"/> from the text <paramref name="id"/> (it follows language changes).</summary>
    public static Label Label(Label label, string id)
    {
        LocalizedText.Attach(label, id);
        return label;
    }

    /// <summary>Drives the "Caption" label of a button built by the game's button builder from the text <paramref name="id"/>.</summary>
    public static T Caption<T>(T button, string id) where T : Component
    {
        var caption = button.Transform.Find("Caption")?.SceneObject.GetComponent<Label>();
        if (caption == null) Log.Error("Button " + button.Name + " has no caption to localize.");
        else LocalizedText.Attach(caption, id);
        return button;
    }

    /// <summary>The text <paramref name="id"/> of the active language.</summary>
    public static string Text(string id) => Localization.GetText(id);

    /// <summary>The text <paramref name="id"/> with its one placeholder <paramref name="key"/> filled.</summary>
    public static string Text(string id, string key, string value) => Localization.GetText(id, key, value);

    /// <summary>The text <paramref name="id"/> with its one placeholder filled with a whole number.</summary>
    public static string Text(string id, string key, long value) =>
        Localization.GetText(id, key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
