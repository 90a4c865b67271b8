using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>A one-line text input: a click focuses it, typing (through <see cref="UiTextInput"/>) edits
/// <see cref="Text"/>, Enter or a press elsewhere ends the edit and raises <see cref="OnEndEdit"/>.</summary>
/// <remarks>Shows its text in <see cref="TextLabel"/> with a blinking caret while focused, and
/// <see cref="Placeholder"/> while empty. Needs a graphic (its background) to catch the click.</remarks>
public sealed class InputField : Component, IPointerClickHandler
{
    const float CaretPeriod = 1.06f;
    string text = "";
    string withCaret = "|";
    string? shown;
    int characterLimit;

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }

    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            if (v == text) return;
            text = v;
            withCaret = text + "|";
        }
    }

    /// <summary>Most characters accepted; 0 = no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set { characterLimit = Math.Max(0, value); Text = text; }
    }

    public bool Interactable { get; set; } = true;

    public bool IsFocused => UiTextInput.Focused == this;

    /// <summary>Raised after each typed character or erase, with the new text.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised when editing ends, with the final text.</summary>
    public event Action<string>? OnEndEdit;

    public void Focus()
    {
        if (!IsActiveAndEnabled || !Interactable || !CanvasGroup.AllowsInteraction(Transform)) return;
        UiTextInput.SetFocus(this);
    }

    /// <summary>Ends editing (raises <see cref="OnEndEdit"/> when it was focused).</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        UiTextInput.SetFocus(null);
    }

    public void OnPointerClick(PointerEventData pointer) => Focus();

    internal void Type(char c)
    {
        if (characterLimit > 0 && text.Length >= characterLimit) return;
        Text = text + c;
        OnValueChanged?.Invoke(text);
    }

    internal void Erase()
    {
        if (text.Length == 0) return;
        Text = text[..^1];
        OnValueChanged?.Invoke(text);
    }

    internal void LoseFocus() => OnEndEdit?.Invoke(text);

    protected internal override void Update()
    {
        string display = text;
        if (IsFocused && (Time.UnscaledElapsed % CaretPeriod) < CaretPeriod * 0.5f) display = withCaret;
        if (TextLabel.IsAlive() && !ReferenceEquals(display, shown))
        {
            TextLabel.Text = display;
            shown = display;
        }
        if (Placeholder.IsAlive())
        {
            bool show = text.Length == 0 && !IsFocused;
            if (Placeholder.Enabled != show) Placeholder.Enabled = show;
        }
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) Unfocus();
        UiTextInput.Release(this);
    }

    string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;
}
