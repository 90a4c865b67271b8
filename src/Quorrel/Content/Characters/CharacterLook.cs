using Quorrel.Engine.Core;

namespace Quorrel.Content.Characters;

/// <summary>Everything that tells one character template from another: style, role, size and colours.</summary>
public sealed record CharacterLook
{
    /// <summary>Template name (the last part of its path), e.g. "SausageEnemy".</summary>
    public required string Name { get; init; }
    public required CharacterStyle Style { get; init; }
    public required CharacterRole Role { get; init; }

    /// <summary>Uniform scale of the whole body.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Thickness of limbs and torso relative to the style's.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Multiplies the ragdoll masses.</summary>
    public float MassScale { get; init; } = 1f;

    public Color32 Skin { get; init; } = new(238, 188, 148);
    public Color32 Shirt { get; init; } = new(200, 200, 200);
    public Color32 Pants { get; init; } = new(50, 50, 60);
    public Color32 Shoes { get; init; } = new(30, 30, 30);
    public Color32 Hair { get; init; } = new(70, 45, 30);

    /// <summary>Role colour for trims (belts, suit panels, bands).</summary>
    public Color32 Accent { get; init; } = new(255, 255, 255);

    /// <summary>Eyes (and brows) colour.</summary>
    public Color32 Eyes { get; init; } = new(25, 25, 35);

    /// <summary>Frowning brows, for the bad ones.</summary>
    public bool Angry { get; init; }

    /// <summary>Whether the head carries the 18 hat models (the player's looks).</summary>
    public bool WithHats { get; init; }
}
