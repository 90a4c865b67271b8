using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Named values that override a shared material for one renderer. The renderer reads
/// "_Color" (replaces the material colour) and "_Opacity" (multiplies the alpha, default 1).</summary>
/// <remarks>Renderers copy a block when it is set, so one block can be reused to configure many.</remarks>
public sealed class MaterialPropertyBlock
{
    public const string ColorProperty = "_Color";
    public const string OpacityProperty = "_Opacity";

    readonly List<(string Name, float Value)> floats = new();
    readonly List<(string Name, Color Value)> colors = new();

    public bool IsEmpty => floats.Count == 0 && colors.Count == 0;

    public void SetFloat(string name, float value)
    {
        for (int i = 0; i < floats.Count; i++)
            if (floats[i].Name == name) { floats[i] = (name, value); return; }
        floats.Add((name, value));
    }

    public void SetColor(string name, Color value)
    {
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].Name == name) { colors[i] = (name, value); return; }
        colors.Add((name, value));
    }

    public bool HasFloat(string name) => TryGetFloat(name, out _);
    public bool HasColor(string name) => TryGetColor(name, out _);

    public float GetFloat(string name, float fallback = 0f) => TryGetFloat(name, out var v) ? v : fallback;
    public Color GetColor(string name, Color fallback = default) => TryGetColor(name, out var v) ? v : fallback;

    public bool TryGetFloat(string name, out float value)
    {
        for (int i = 0; i < floats.Count; i++)
            if (floats[i].Name == name) { value = floats[i].Value; return true; }
        value = 0f;
        return false;
    }

    public bool TryGetColor(string name, out Color value)
    {
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].Name == name) { value = colors[i].Value; return true; }
        value = default;
        return false;
    }

    public void Clear()
    {
        floats.Clear();
        colors.Clear();
    }

    /// <summary>Replaces this block's values with those of <paramref name="other"/>.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(other, this)) return;
        Clear();
        floats.AddRange(other.floats);
        colors.AddRange(other.colors);
    }
}
