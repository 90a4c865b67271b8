using System.Numerics;

namespace Quorrel.Actors;

public sealed partial class Coins
{
    /// <summary>The row's payload: {"spacing":..,"positions":[..],"tangents":[..],"rolls":[..]}.</summary>
    public sealed class Data
    {
        /// <summary>Distance between consecutive coins along the path; 0.2 or less lays none.</summary>
        public float spacing = 1.5f;

        /// <summary>Waypoint positions, in the row's local space.</summary>
        public Vector3[] positions = [];

        /// <summary>Waypoint tangents, one per position.</summary>
        public Vector3[] tangents = [];

        /// <summary>Waypoint roll angles in degrees, one per position.</summary>
        public float[] rolls = [];

        /// <summary>A straight row of <paramref name="length"/> metres along the row's +z.</summary>
        public static Data Straight(float length, float spacing) => Through(spacing, Vector3.Zero, new Vector3(0f, 0f, length));

        /// <summary>A row through <paramref name="points"/> (local space), each tangent a third of the way
        /// to the neighbours (a smooth Catmull-Rom-like curve; the ends point at their neighbour).</summary>
        public static Data Through(float spacing, params Vector3[] points)
        {
            var d = new Data { spacing = spacing, positions = (Vector3[])points.Clone(), tangents = new Vector3[points.Length], rolls = new float[points.Length] };
            for (int i = 0; i < points.Length; i++)
            {
                var prev = points[Math.Max(0, i - 1)];
                var next = points[Math.Min(points.Length - 1, i + 1)];
                float share = i == 0 || i == points.Length - 1 ? 1f / 3f : 1f / 6f;
                d.tangents[i] = (next - prev) * share;
            }
            return d;
        }
    }
}
