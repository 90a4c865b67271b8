namespace Quorrel.Engine.Rendering;

/// <summary>Where live particles are kept.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Relative to the system's transform: particles move with it.</summary>
    Local,
    /// <summary>In the world: particles stay where they were emitted when the system moves.</summary>
    World,
}
