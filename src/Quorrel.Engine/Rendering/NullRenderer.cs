using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>A renderer without a device: it gathers, culls and sorts exactly like the real one and
/// counts the result in <see cref="Stats"/>, but draws nothing. Screen-space calls are ignored except
/// text measuring, which approximates a sans-serif font (0.55 × size per character, height = size)
/// so that layouts behave in tests.</summary>
public sealed class NullRenderer : IRenderer, IRenderer2D
{
    /// <summary>Width of one character per pixel of text size.</summary>
    public const float CharacterWidth = 0.55f;

    readonly RenderQueue queue = new();
    readonly List<Camera> screenCameras = new();
    readonly List<Camera> targetCameras = new();
    RenderStats stats;
    int clipDepth;

    public RenderStats Stats => stats;

    /// <summary>Off by default: nothing is drawn, so merging would only cost time (tests turn it on).</summary>
    public bool MergesMeshes { get; set; }

    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    public void RenderAllCameras()
    {
        stats = default;
        RenderQueue.SortCameras(screenCameras, targetCameras);
        for (int i = 0; i < targetCameras.Count; i++) RenderTo(targetCameras[i], targetCameras[i].TargetTexture!);
        for (int i = 0; i < screenCameras.Count; i++) Render(screenCameras[i]);
    }

    public void Render(Camera camera)
    {
        queue.Build(camera, (float)Screen.Width / Screen.Height);
        queue.AddTo(ref stats);
    }

    public void RenderTo(Camera camera, RenderTexture target)
    {
        queue.Build(camera, (float)target.Width / target.Height);
        queue.AddTo(ref stats);
        target.RenderCount++;
    }

    public void DrawDebugLines(Camera? camera) => DebugDraw.Clear();

    public void FillRect(RectF rect, Color color) { }
    public void DrawTexture(Texture texture, RectF source, RectF dest, float rotationDegrees, Vector2 pivot, Color tint) { }
    public void FillPolygon(ReadOnlySpan<Vector2> fan, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold) { }

    public Vector2 MeasureText(string text, float size, bool bold) => new(CharacterWidth * size * text.Length, size);

    public void PushClip(RectF rect) => clipDepth++;

    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip.");
        clipDepth--;
    }
}
