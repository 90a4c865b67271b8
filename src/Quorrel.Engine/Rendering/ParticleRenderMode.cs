namespace Quorrel.Engine.Rendering;

/// <summary>How particles are drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>Soft round (or textured) quads facing the camera.</summary>
    Billboard,
    /// <summary>Small shaded cubes (debris, confetti).</summary>
    Cube,
}
