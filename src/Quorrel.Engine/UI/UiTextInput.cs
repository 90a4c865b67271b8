using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>The keyboard feed of the focused <see cref="InputField"/>. The window host passes typed
/// characters, Backspace and Enter here; scripted input and tests call it the same way.</summary>
public static class UiTextInput
{
    static InputField? focused;

    /// <summary>The input field that receives typing, if any.</summary>
    public static InputField? Focused => focused.IsAlive() && focused.IsActiveAndEnabled ? focused : null;

    /// <summary>Whether typing goes to a field now (hosts may then leave keys like Escape to it).</summary>
    public static bool IsActive => Focused != null;

    /// <summary>A typed character; control characters are ignored.</summary>
    public static void Feed(char c)
    {
        if (c < ' ' || c == '\u007f') return;
        Focused?.Type(c);
    }

    /// <summary>Removes the last character of the focused field.</summary>
    public static void Backspace() => Focused?.Erase();

    /// <summary>Ends editing of the focused field (Enter).</summary>
    public static void Submit() => Focused?.Unfocus();

    internal static void SetFocus(InputField? field)
    {
        var old = Focused;
        focused = field;
        if (old != null && old != field) old.LoseFocus();
    }

    internal static void Release(InputField field)
    {
        if (focused == field) focused = null;
    }

    /// <summary>A press anywhere but on the focused field ends its editing.</summary>
    internal static void PointerPressed(SceneObject? target)
    {
        var f = Focused;
        if (f == null) return;
        if (target != null && target.Transform.IsChildOf(f.Transform)) return;
        f.Unfocus();
    }

    internal static void Reset() => focused = null;
}
