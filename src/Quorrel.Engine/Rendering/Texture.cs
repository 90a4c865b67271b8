using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>A texture made from generated pixels (row 0 is the bottom row) or a render target.</summary>
/// <remarks>The renderer uploads the pixels on first draw and again after <see cref="Apply"/>; the GPU
/// copy is owned by the renderer and released by <see cref="Dispose"/>.</remarks>
public sealed class Texture : IDisposable
{
    Color32[]? pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    /// <summary>A texture whose pixels live only on the GPU (render targets).</summary>
    internal Texture(int width, int height, bool renderTarget)
    {
        Width = width;
        Height = height;
        IsRenderTarget = renderTarget;
        if (!renderTarget) pixels = new Color32[width * height];
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }
    public bool IsRenderTarget { get; }

    /// <summary>Bilinear filtering when true (default), nearest when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Texture coordinates outside 0..1 repeat when true; they clamp to the edge when false (default).</summary>
    public bool Repeat { get; set; }

    /// <summary>Bumped by <see cref="Apply"/>; renderers re-upload when it changes.</summary>
    public int Revision { get; private set; }

    /// <summary>Renderer-owned GPU state.</summary>
    internal object? GpuHandle { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The CPU pixels (empty for render targets).</summary>
    public Span<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels![y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => pixels![y * Width + x] = c;

    public void Fill(Color32 c) => Array.Fill(pixels!, c);

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Revision++;

    /// <summary>Raised on dispose so the renderer can free the GPU copy.</summary>
    internal static event Action<Texture>? Disposed;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposed?.Invoke(this);
    }
}
