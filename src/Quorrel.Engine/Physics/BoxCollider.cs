/*
 * Derives a box's solid, volume, bounds and wireframe from its size times the absolute scale
 * passed in; changing the size only invalidates the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; InvalidateShape(); }
    }

    internal override RigidBodyShape? CreateInner(Vector3 absScale, out float volume)
    {
        // Size (1, 2, 3) at scale (2, 1, 1) gives edges 2, 2, 3 and volume 12.
        var s = size * absScale;
        volume = 0f;
        if (!IsUsable(s.X) || !IsUsable(s.Y) || !IsUsable(s.Z)) return null;
        volume = s.X * s.Y * s.Z;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    /// <summary>
    /// Abs matters for negative sizes, which CreateInner rejects but Bounds still measures.
    /// </summary>
    internal override Vector3 HalfExtents(Vector3 absScale) => Vector3.Abs(size * absScale) * 0.5f;

    internal override void DrawWire(Vector3 pos, Quaternion rot, Vector3 absScale, Color color) =>
        PhysicsDebug.Box(pos, rot, HalfExtents(absScale), color);
}
