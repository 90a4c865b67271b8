using Quorrel.Engine.Core;
using Quorrel.Engine.Input;

namespace Quorrel.Actors;

/// <summary>Switches the built-in player on and off: it taps to start a level, sweeps the leash over the
/// nearest group of enemies, drags them and lets go, until the level ends.</summary>
/// <remarks>Enable it after the host has reset the engine and set its own input source (in the boot or
/// after it): the driver then becomes <see cref="GameInput.Source"/> and still polls the host's source
/// for the back key. An engine reset drops it.</remarks>
public static class Autoplay
{
    /// <summary>The running driver, or null.</summary>
    public static AutoplayDriver? Driver => EngineLoop.GetSystem<AutoplayDriver>() is { IsActive: true } d ? d : null;

    public static bool IsEnabled => Driver != null;

    /// <summary>Starts the built-in player (again, if it was disabled) and returns its driver.</summary>
    public static AutoplayDriver Enable()
    {
        var driver = EngineLoop.GetOrAddSystem<AutoplayDriver>();
        driver.Activate();
        return driver;
    }

    /// <summary>Stops the built-in player and gives the input back to the source it replaced.</summary>
    public static void Disable() => EngineLoop.GetSystem<AutoplayDriver>()?.Deactivate();
}
