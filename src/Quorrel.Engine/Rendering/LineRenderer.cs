using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>A polyline drawn as a flat ribbon facing the camera, through world-space points (or points
/// relative to the object when <see cref="UseWorldSpace"/> is off).</summary>
/// <remarks>The point buffer grows as needed and is reused; reading and writing points does not allocate.</remarks>
public sealed class LineRenderer : Component, ISlotted
{
    Vector3[] points = new Vector3[2];

    int ISlotted.Slot { get; set; } = -1;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Ribbon width in metres at the first point.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Ribbon width in metres at the last point.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours.</summary>
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }

    /// <summary>Number of points in use.</summary>
    public int PositionCount { get; private set; }

    public void SetPositionCount(int n)
    {
        if (n < 0) throw new ArgumentOutOfRangeException(nameof(n));
        if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
        PositionCount = n;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)PositionCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    /// <summary>Copies the points into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] buffer)
    {
        int n = Math.Min(PositionCount, buffer.Length);
        Array.Copy(points, buffer, n);
        return n;
    }

    /// <summary>Replaces the points with <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        SetPositionCount(positions.Length);
        positions.CopyTo(points);
    }

    public void SetPositions(Vector3[] positions, int count) => SetPositions(positions.AsSpan(0, count));

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    protected internal override void OnEnable() => RenderWorld.Get().Lines.Add(this);
    protected internal override void OnDisable() => RenderWorld.Get().Lines.Remove(this);
}
