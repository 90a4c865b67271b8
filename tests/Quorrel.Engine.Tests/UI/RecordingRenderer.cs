/*
 * Records what the engine's UI pass draws, so tests can check it without a screen. Draw clears the
 * old recording, passes this object to the engine loop, and each drawing call then counts itself
 * and stores its arguments in the list for its kind, in call order. Tests read the lists
 * afterwards.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.UI;

/// <summary>Keeps every 2D call of a draw pass. Text measures half its size per character.</summary>
sealed class RecordingRenderer : IRenderer2D
{
    public RecordingRenderer(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>When false nothing is stored (allocation measurements).</summary>
    public bool Record { get; set; } = true;

    public List<(RectF Rect, Color Color)> Rects { get; } = new();
    public List<(Texture Texture, RectF Source, RectF Dest, float Rotation, Vector2 Pivot, Color Tint)> Textures { get; } = new();
    public List<(Vector2[] Points, Color Color)> Polygons { get; } = new();
    public List<(string Text, Vector2 Position, float Size, Color Color, bool Bold)> Texts { get; } = new();
    public List<RectF> Clips { get; } = new();
    public int ClipDepth { get; private set; }
    public int Calls { get; private set; }

    public void Clear()
    {
        Rects.Clear(); Textures.Clear(); Polygons.Clear(); Texts.Clear(); Clips.Clear();
        // ClipDepth is left as it is, so a push left open before Draw would still make its check
        // fail.
        Calls = 0;
    }

    /// <summary>Runs the engine's UI pass into this renderer after clearing it.</summary>
    public RecordingRenderer Draw()
    {
        Clear();
        EngineLoop.Draw2D(this);
        // Each PushClip in the pass needs its PopClip; otherwise the depth isn't back at zero
        // here.
        Assert.Equal(0, ClipDepth);
        return this;
    }

    public void FillRect(RectF rect, Color color)
    {
        Calls++;
        if (Record) Rects.Add((rect, color));
    }

    public void DrawTexture(Texture texture, RectF source, RectF dest, float rotationDegrees, Vector2 pivot, Color tint)
    {
        Calls++;
        if (Record) Textures.Add((texture, source, dest, rotationDegrees, pivot, tint));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> fan, Color color)
    {
        Calls++;
        // A span can't be kept in a list, so the points are copied.
        if (Record) Polygons.Add((fan.ToArray(), color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold)
    {
        Calls++;
        if (Record) Texts.Add((text, position, size, color, bold));
    }

    /// <summary>
    /// Eight characters at size 40 measure 160 x 40. Bold changes nothing, and measuring doesn't
    /// count as a call.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.5f, size);

    public void PushClip(RectF rect)
    {
        Calls++;
        ClipDepth++;
        if (Record) Clips.Add(rect);
    }

    public void PopClip()
    {
        Calls++;
        ClipDepth--;
    }
}
