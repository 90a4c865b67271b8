using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>World-space debug lines gathered during a frame and drawn over the 3D pass when enabled.</summary>
/// <remarks>Callers check <see cref="Enabled"/> first so a disabled overlay costs nothing. The buffer is
/// reused; the renderer clears it after drawing.</remarks>
public static class DebugDraw
{
    static Line[] lines = new Line[1024];

    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);

    /// <summary>Toggled by the window host (F3).</summary>
    public static bool Enabled { get; set; }

    public static int Count { get; private set; }

    public static ReadOnlySpan<Line> Lines => lines.AsSpan(0, Count);

    public static void AddLine(Vector3 from, Vector3 to, Color color)
    {
        if (!Enabled) return;
        if (Count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[Count++] = new Line(from, to, color);
    }

    public static void Clear() => Count = 0;
}
