using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Physics;

/// <summary>A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full length
/// including both caps, along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).</summary>
/// <remarks>A height below twice the radius makes a sphere. The radius scales with the larger of
/// the two other axes of the lossy scale, the height with the capsule's own axis.</remarks>
public sealed class CapsuleCollider : Collider
{
    static readonly Quaternion toX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion toZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; InvalidateShape(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; InvalidateShape(); }
    }

    /// <summary>The local axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set { value = Math.Clamp(value, 0, 2); if (direction == value) return; direction = value; Invalidate(); }
    }

    internal override Quaternion AxisRotation => direction switch { 0 => toX, 2 => toZ, _ => Quaternion.Identity };

    void Scaled(Vector3 s, out float r, out float halfLength)
    {
        float axis, across;
        switch (direction)
        {
            case 0: axis = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: axis = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        r = radius * across;
        halfLength = MathF.Max(0f, height * axis * 0.5f - r);
    }

    internal override RigidBodyShape? CreateInner(Vector3 absScale, out float volume)
    {
        Scaled(absScale, out float r, out float half);
        volume = 0f;
        if (!IsUsable(r) || !float.IsFinite(half)) return null;
        volume = MathF.PI * r * r * (2f * half) + 4f / 3f * MathF.PI * r * r * r;
        return half > 1e-5f ? new CapsuleShape(r, 2f * half) : new SphereShape(r);
    }

    internal override Vector3 HalfExtents(Vector3 absScale)
    {
        Scaled(absScale, out float r, out float half);
        return new Vector3(MathF.Abs(r), MathF.Abs(r) + half, MathF.Abs(r));
    }

    internal override void DrawWire(Vector3 pos, Quaternion rot, Vector3 absScale, Color color)
    {
        Scaled(absScale, out float r, out float half);
        PhysicsDebug.Capsule(pos, rot, r, half, color);
    }
}
