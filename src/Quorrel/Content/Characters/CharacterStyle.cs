namespace Quorrel.Content.Characters;

/// <summary>The body shapes a character set can use.</summary>
public enum CharacterStyle
{
    /// <summary>Blocky low-poly people.</summary>
    Default,

    /// <summary>A round sausage of a body on stick limbs.</summary>
    Sausage,

    /// <summary>Bulky space suits with a bubble helmet.</summary>
    Astronaut,
}
