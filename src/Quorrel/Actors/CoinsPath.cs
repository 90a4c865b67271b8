using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Actors;

/// <summary>A path of cubic Bézier segments through waypoints, in the object's local space, sampled by
/// arc length. Segment i runs from waypoint i to waypoint i + 1 with the control points
/// P<sub>i</sub>, P<sub>i</sub> + T<sub>i</sub>, P<sub>i+1</sub> − T<sub>i+1</sub>, P<sub>i+1</sub>;
/// a looping path adds a segment from the last waypoint back to the first.</summary>
/// <remarks>
/// The length table holds <see cref="samplesPerSegment"/> chords per segment and is rebuilt lazily after
/// the waypoints, <see cref="loop"/> or the resolution change. A distance along the path is mapped to the
/// curve parameter through the table (linear between samples) and the curve is evaluated there, so
/// sampled points always lie on the curve. Queries allocate nothing once the table is built.
/// </remarks>
public sealed partial class CoinsPath : Component
{
    readonly List<Waypoint> waypoints = new();
    float[] table = Array.Empty<float>();
    int tableSamples;
    bool tableLoop;
    bool dirty = true;

    /// <summary>Whether the path closes from the last waypoint back to the first.</summary>
    public bool loop;

    /// <summary>Chords per segment in the length table (at least 1).</summary>
    public int samplesPerSegment = 32;

    /// <summary>The waypoints, in order.</summary>
    public IReadOnlyList<Waypoint> Waypoints => waypoints;

    /// <summary>How many segments the path has (0 with fewer than two waypoints).</summary>
    public int SegmentCount => waypoints.Count < 2 ? 0 : loop ? waypoints.Count : waypoints.Count - 1;

    /// <summary>Total arc length, in local units.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return table.Length > 0 ? table[^1] : 0f;
        }
    }

    /// <summary>Replaces every waypoint.</summary>
    public void SetWaypoints(ReadOnlySpan<Waypoint> points)
    {
        waypoints.Clear();
        for (int i = 0; i < points.Length; i++) waypoints.Add(points[i]);
        dirty = true;
    }

    public void ClearWaypoints()
    {
        waypoints.Clear();
        dirty = true;
    }

    public void AddWaypoint(Waypoint point)
    {
        waypoints.Add(point);
        dirty = true;
    }

    /// <summary>The local point of segment <paramref name="segment"/> at parameter <paramref name="t"/> (0..1).</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        var a = waypoints[segment];
        var b = waypoints[(segment + 1) % waypoints.Count];
        return Bezier(a.Position, a.Position + a.Tangent, b.Position - b.Tangent, b.Position, t);
    }

    /// <summary>The point at <paramref name="distance"/> along the path (clamped to the path, wrapped on a
    /// looping one), in local space, or in world space when <paramref name="world"/> is set.</summary>
    /// <remarks>A path with a single waypoint answers that waypoint; an empty one the object's origin.</remarks>
    public Vector3 GetPointAtDistance(float distance, bool world = true)
    {
        Vector3 local;
        if (waypoints.Count == 0) local = Vector3.Zero;
        else if (waypoints.Count == 1) local = waypoints[0].Position;
        else
        {
            Locate(distance, out int segment, out float t);
            local = Evaluate(segment, t);
        }
        return world ? Transform.TransformPoint(local) : local;
    }

    /// <summary>The roll angle (degrees) at <paramref name="distance"/>, blended linearly along each segment's parameter.</summary>
    public float GetRollAtDistance(float distance)
    {
        if (waypoints.Count == 0) return 0f;
        if (waypoints.Count == 1) return waypoints[0].Roll;
        Locate(distance, out int segment, out float t);
        return MathX.LerpUnclamped(waypoints[segment].Roll, waypoints[(segment + 1) % waypoints.Count].Roll, t);
    }

    void Locate(float distance, out int segment, out float t)
    {
        EnsureTable();
        float total = table[^1];
        if (loop && total > 0f)
        {
            distance %= total;
            if (distance < 0f) distance += total;
        }
        else distance = Math.Clamp(distance, 0f, total);

        // Last table entry not above the distance.
        int lo = 0, hi = table.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = table[hi] - table[lo];
        float f = span > 0f ? (distance - table[lo]) / span : 0f;
        float sample = lo + f;
        int n = tableSamples;
        segment = Math.Min((int)(sample / n), SegmentCount - 1);
        t = MathX.Clamp01((sample - segment * n) / n);
    }

    void EnsureTable()
    {
        int n = Math.Max(1, samplesPerSegment);
        if (!dirty && n == tableSamples && loop == tableLoop) return;
        dirty = false;
        tableSamples = n;
        tableLoop = loop;
        int segments = SegmentCount;
        int entries = segments * n + 1;
        if (table.Length != entries) table = new float[entries];
        table[0] = 0f;
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            var previous = Evaluate(s, 0f);
            for (int i = 1; i <= n; i++)
            {
                var p = Evaluate(s, (float)i / n);
                table[k] = table[k - 1] + Vector3.Distance(previous, p);
                previous = p;
                k++;
            }
        }
    }

    static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
