using Quorrel.Content.Texts;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Tests.Level;
using L = Quorrel.Framework.Localization;

namespace Quorrel.Tests.Content;

/// <summary>Every word a screen shows, hidden panels included, comes from the language tables and shows the active
/// language's text, also after the language changes on an open screen.</summary>
public sealed class ScreenTextsTests : IDisposable
{
    readonly GameSceneRig rig = new();

    public void Dispose()
    {
        GameTexts.Choose(0);
        rig.Dispose();
    }

    [Theory]
    [InlineData(SceneSwitch.Game)]
    [InlineData(SceneSwitch.Skin)]
    [InlineData(SceneSwitch.Daily)]
    [InlineData(SceneSwitch.Building)]
    [InlineData(SceneSwitch.Attack)]
    public void Every_label_with_words_is_bound_to_a_table_text_and_shows_it(string scene)
    {
        GameTexts.Choose(L.IndexOfCode("de"));
        rig.WriteLevel(6, GameSceneRig.Design(6));
        rig.Launch(6);
        if (scene != SceneSwitch.Game)
        {
            SceneSwitch.Open(SceneSwitch.Game, scene);
            rig.Host.RunUntil(() => Scenes.IsLoaded(scene), 5, scene);
        }
        // The settings window opens over the game screen.
        else Quorrel.Shell.SettingsWindow.Open();
        rig.Host.Step(3);
        AssertAllLocalized(scene);

        GameTexts.Choose(L.IndexOfCode("es"));
        rig.Host.Step(2);
        AssertAllLocalized(scene);
    }

    static void AssertAllLocalized(string scene)
    {
        var labels = new List<Label>();
        Scenes.FindObjectsOfType(labels, includeInactive: true);
        int bound = 0;
        foreach (var label in labels)
        {
            // A drop shadow copies the label drawn over it.
            if (label.Name.EndsWith("Shadow", StringComparison.Ordinal) || !HasWords(label.Text)) continue;
            // A language is named in its own words, whichever is active.
            if (Array.IndexOf(L.Languages!, label.Text) >= 0) continue;
            var lt = label.SceneObject.GetComponent<LocalizedText>();
            Assert.True(lt != null && lt.ID.Length > 0, scene + ": \"" + label.Text + "\" (" + label.Name + ") is not in the tables");
            Assert.True(L.HasID(lt.ID), scene + ": no text " + lt.ID);
            Dictionary<string, string>? data = null;
            if (lt.data.Length > 0)
            {
                data = new Dictionary<string, string>();
                foreach (var d in lt.data) data[d.key] = d.value;
            }
            Assert.Equal(L.GetText(lt.ID, data), label.Text);
            bound++;
        }
        Assert.True(bound > 0, scene + " shows no text");
    }

    // Two letters or more: a close "X", a "?" or a count such as "x3" are not words.
    static bool HasWords(string text)
    {
        int letters = 0;
        foreach (char c in text)
            if (char.IsLetter(c)) letters++;
        return letters >= 2;
    }
}
