using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

/// <summary>A ball-and-socket joint with a twist range about <see cref="Axis"/> and a swing cone,
/// for ragdoll limbs such as shoulders, hips and the neck.</summary>
/// <remarks>Angles are in degrees relative to the pose at which the joint attached.
/// <see cref="Swing1Limit"/> bounds the swing about <see cref="SwingAxis"/>, <see cref="Swing2Limit"/>
/// the swing about the third axis.</remarks>
public sealed class CharacterJoint : Joint
{
    Vector3 axis = Vector3.UnitX;
    Vector3 swingAxis = Vector3.UnitY;
    float lowTwist = -20f, highTwist = 70f, swing1 = 40f, swing2 = 40f;

    BallSocket? socket;
    TwistAngle? twist;
    EllipticalConeLimit? cone;

    /// <summary>Twist axis in local space (default x).</summary>
    public Vector3 Axis { get => axis; set { if (axis == value) return; axis = value; Invalidate(); } }

    /// <summary>Swing axis in local space (default y).</summary>
    public Vector3 SwingAxis { get => swingAxis; set { if (swingAxis == value) return; swingAxis = value; Invalidate(); } }

    public float LowTwistLimit { get => lowTwist; set { if (lowTwist == value) return; lowTwist = value; Invalidate(); } }
    public float HighTwistLimit { get => highTwist; set { if (highTwist == value) return; highTwist = value; Invalidate(); } }
    public float Swing1Limit { get => swing1; set { if (swing1 == value) return; swing1 = value; Invalidate(); } }
    public float Swing2Limit { get => swing2; set { if (swing2 == value) return; swing2 = value; Invalidate(); } }

    internal override void Attach(World world, JBody own, JBody connected)
    {
        var t = Transform;
        JVector anchorW = t.TransformPoint(Anchor);
        var twistW = SafeDirection(t.TransformDirection(axis), Vector3.UnitX);
        var swingW = t.TransformDirection(swingAxis);
        swingW -= twistW * Vector3.Dot(swingW, twistW);
        swingW = swingW.LengthSquared() > 1e-8f ? Vector3.Normalize(swingW) : AnyPerpendicular(twistW);

        float lo = MathF.Min(lowTwist, highTwist), hi = MathF.Max(lowTwist, highTwist);
        lo = Math.Clamp(lo, -179f, 179f); hi = Math.Clamp(hi, -179f, 179f);

        socket = world.CreateConstraint<BallSocket>(connected, own);
        socket.Initialize(anchorW);
        twist = world.CreateConstraint<TwistAngle>(connected, own);
        twist.Initialize(twistW, twistW, AngularLimit.FromDegree(lo, hi));
        cone = world.CreateConstraint<EllipticalConeLimit>(connected, own);
        // Swing about the swing axis tilts the twist axis across it; swing about the third axis tilts it towards it.
        cone.Initialize(twistW, swingW, AngularLimit.FromDegree(0f, ConeDegrees(swing2)), AngularLimit.FromDegree(0f, ConeDegrees(swing1)));
    }

    internal override void Detach()
    {
        Remove(ref socket);
        Remove(ref twist);
        Remove(ref cone);
    }

    static void Remove<T>(ref T? c) where T : Constraint
    {
        if (c != null && c.IsValid) c.Body1.World.Remove(c);
        c = null;
    }

    static float ConeDegrees(float v) => Math.Clamp(float.IsFinite(v) ? MathF.Abs(v) : 0f, 0.5f, 177f);

    internal static Vector3 SafeDirection(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Normalize(v) : fallback;

    internal static Vector3 AnyPerpendicular(Vector3 n)
    {
        var p = MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
        return Vector3.Normalize(p);
    }
}
