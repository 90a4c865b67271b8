namespace Quorrel.Engine.Rendering;

/// <summary>An off-screen colour and depth target that cameras draw into (thumbnails, previews).
/// Its <see cref="Texture"/> can be drawn like any generated texture.</summary>
/// <remarks>The GPU target is created the first time a camera renders into it and freed by
/// <see cref="Dispose"/>. Its contents persist between renders. No anti-aliasing: render at twice
/// the shown size when edges matter.</remarks>
public sealed class RenderTexture : IDisposable
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Render texture size must be positive.");
        Texture = new Texture(width, height, renderTarget: true) { Name = name };
    }

    /// <summary>The colour target as a drawable texture (row 0 is the bottom row).</summary>
    public Texture Texture { get; }

    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public string Name { get => Texture.Name; set => Texture.Name = value; }

    /// <summary>How many times a camera has rendered into it (0 = never, the texture is empty).</summary>
    public int RenderCount { get; internal set; }

    public bool IsDisposed => Texture.IsDisposed;

    public static implicit operator Texture(RenderTexture rt) => rt.Texture;

    public void Dispose() => Texture.Dispose();
}
