using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional main texture, lit or unlit. Shared by every
/// renderer that uses it; per-renderer changes go through a <see cref="MaterialPropertyBlock"/>.</summary>
/// <remarks>Drawn in the transparent pass (sorted back to front, no depth writes) when its colour's alpha
/// times the renderer's opacity is below 1, or always when <see cref="Transparent"/> is set.</remarks>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy of <paramref name="source"/> that can be changed on its own.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }

    /// <summary>Texture coordinate scale (tiling); set <see cref="Texture.Repeat"/> on the texture to repeat it.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Ignores the light (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Always drawn in the transparent pass (textures with alpha).</summary>
    public bool Transparent { get; set; }

    public override string ToString() => $"Material({Name})";
}
