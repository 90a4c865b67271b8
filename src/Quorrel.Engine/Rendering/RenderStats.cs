namespace Quorrel.Engine.Rendering;

/// <summary>Counts of what was drawn since the renderer's frame began.</summary>
public struct RenderStats
{
    public int Cameras;
    public int OpaqueDraws;
    public int TransparentDraws;
    public int Shadows;
    public int Particles;
    public int Lines;
    public int Beams;
    public int Labels;

    public readonly int MeshDraws => OpaqueDraws + TransparentDraws;
}
