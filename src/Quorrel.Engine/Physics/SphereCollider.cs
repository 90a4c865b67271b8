/*
 * Derives the engine sphere, its volume, its half extents and its debug wireframe from one scaled
 * radius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the radius
/// scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; InvalidateShape(); }
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 1.5, so uneven scaling still yields a sphere.
    /// </summary>
    float Scaled(Vector3 absScale) => radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));

    internal override RigidBodyShape? CreateInner(Vector3 absScale, out float volume)
    {
        float r = Scaled(absScale);
        // Set before the check so that an unusable radius returns null with zero volume.
        volume = 0f;
        if (!IsUsable(r)) return null;
        volume = 4f / 3f * MathF.PI * r * r * r;
        return new SphereShape(r);
    }

    /// <summary>
    /// The setter accepts negative radii; the absolute value keeps the extents non-negative.
    /// </summary>
    internal override Vector3 HalfExtents(Vector3 absScale) => new(MathF.Abs(Scaled(absScale)));

    internal override void DrawWire(Vector3 pos, Quaternion rot, Vector3 absScale, Color color) =>
        PhysicsDebug.Sphere(pos, rot, Scaled(absScale), color);
}
