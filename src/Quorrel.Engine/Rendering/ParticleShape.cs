namespace Quorrel.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of the shape radius, flying outwards from its centre.</summary>
    Sphere,
    /// <summary>From a disc of the shape radius, flying along +z within the shape angle.</summary>
    Cone,
}
