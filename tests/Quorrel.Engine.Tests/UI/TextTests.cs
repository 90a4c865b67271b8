/*
 * Tests how labels place and wrap their text and how an input field takes typing. The label tests
 * lay out a box, step the host and read the text calls kept by RecordingRenderer, whose simple
 * font measure makes the expected numbers easy to work out. The input test feeds characters
 * through UiTextInput and uses taps to give and take focus.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public sealed class TextTests
{
    // A 400 x 200 label at (100, 100); the fake font is half as wide as tall per character.
    [Theory]
    [InlineData(TextAnchor.TopLeft, 100f, 260f)]
    [InlineData(TextAnchor.MiddleCenter, 220f, 180f)]
    [InlineData(TextAnchor.BottomRight, 340f, 100f)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor alignment, float x, float y)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var box = Ui.CreateRect("Box", canvas.Transform, new Vector2(400, 200));
        // Pins the box to the lower-left corner of the canvas, so it covers x 100 to 500 and y 100
        // to 300.
        box.SetAnchor(Vector2.Zero);
        box.AnchoredPosition = new Vector2(100, 100);
        var label = box.SceneObject.AddComponent<Label>();
        label.Text = "Level 12";
        label.FontSize = 40;
        label.Bold = true;
        label.Alignment = alignment;
        label.Color = Color.Yellow;
        host.Step();

        var text = Assert.Single(new RecordingRenderer(1080, 1920).Draw().Texts);
        Assert.Equal("Level 12", text.Text);
        // The line is 8 x 40 x 0.5 = 160 wide and 40 high, and its position is its lower-left
        // corner. Top left gives y 300 - 40 = 260, the middle gives x 100 + (400 - 160) / 2 = 220,
        // and bottom right gives x 500 - 160 = 340.
        UiAssert.Near(new Vector2(x, y), text.Position);
        Assert.Equal(40f, text.Size);
        Assert.True(text.Bold);
        Assert.Equal(Color.Yellow, text.Color);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_follows_the_scale()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas("Canvas");
        var box = Ui.CreateRect("Box", canvas.Transform, new Vector2(150, 300));
        var label = box.SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.WordWrap = true;
        label.Text = "one two three four\nfive";
        host.Step();

        // At 540 x 960 the canvas scale is 0.5: lines are measured in canvas units, drawn at half size.
        var texts = new RecordingRenderer(540, 960).Draw().Texts;
        // Each character is 10 units wide at size 20. "one two three" takes 130 of the 150 units,
        // adding " four" would take 180, and the newline forces the last break.
        Assert.Equal(new[] { "one two three", "four", "five" }, texts.Select(t => t.Text));
        Assert.All(texts, t => Assert.Equal(10f, t.Size));
        Assert.Equal(new[] { "one two three", "four", "five" }, label.Lines);
        // The widest line is 130 and three lines of 20 make 60, in canvas units and not in drawn
        // pixels.
        UiAssert.Near(new Vector2(130, 60), label.PreferredSize);
    }

    [Fact]
    public void Input_field_takes_typing_while_focused()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas("Canvas");
        var background = Ui.CreateImage("Name", canvas.Transform, new Vector2(600, 100), Color.White);
        var field = background.SceneObject.AddComponent<InputField>();
        field.TextLabel = Ui.CreateLabel("Text", background.Transform, "");
        field.Placeholder = Ui.CreateLabel("Hint", background.Transform, "Your name");
        field.CharacterLimit = 4;
        string? ended = null;
        field.OnEndEdit += s => ended = s;
        host.Step();

        // The field has no focus yet, so the character is dropped.
        UiTextInput.Feed('x');
        Assert.Equal("", field.Text);

        host.Input.Tap(new Vector2(540, 960));
        host.Step(3);
        Assert.True(field.IsFocused);
        foreach (var c in "Quorrel") UiTextInput.Feed(c);
        UiTextInput.Feed('\n');
        // The limit of 4 cuts the word, and the newline isn't added to the text.
        Assert.Equal("Quor", field.Text);
        UiTextInput.Backspace();
        Assert.Equal("Quo", field.Text);
        host.Step();
        // Only the start is compared while the field has focus; the exact text is checked after
        // the edit ends.
        Assert.StartsWith("Quo", field.TextLabel.Text);
        Assert.False(field.Placeholder.Enabled);

        // A press elsewhere ends the edit.
        host.Input.Tap(new Vector2(50, 50));
        host.Step(3);
        Assert.False(field.IsFocused);
        Assert.Equal("Quo", ended);
        Assert.Equal("Quo", field.TextLabel.Text);
    }
}
