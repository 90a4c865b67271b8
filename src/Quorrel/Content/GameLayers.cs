using Quorrel.Engine.Core;

namespace Quorrel.Content;

/// <summary>The game's named layers. Gameplay queries filter by these names, so every template uses them.</summary>
public static class GameLayers
{
    public const int UI = 5;
    public const int Ground = 8;
    public const int Hotspot = 9;
    public const int Coin = 10;
    public const int Hammer = 11;
    public const int Actor = 12;

    /// <summary>Ragdoll limbs: kept off the gameplay layers so a body never counts as a goal or a pickup.</summary>
    public const int Limb = 13;

    /// <summary>Defines the names (idempotent); the boot calls it before any template is built.</summary>
    public static void Define()
    {
        Layers.Define(2, "Ignore Raycast");
        Layers.Define(UI, "UI");
        Layers.Define(Ground, "Ground");
        Layers.Define(Hotspot, "Hotspot");
        Layers.Define(Coin, "Coin");
        Layers.Define(Hammer, "Hammer");
        Layers.Define(Actor, "Actor");
        Layers.Define(Limb, "Limb");
    }
}
