using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Quorrel.Engine.Physics;

/// <summary>A hinge about <see cref="Axis"/> through <see cref="Joint.Anchor"/>, with an optional
/// angle range (elbows, knees).</summary>
public sealed class HingeJoint : Joint
{
    Vector3 axis = Vector3.UnitX;
    bool useLimits;
    JointLimits limits;
    JHinge? hinge;

    /// <summary>Hinge axis in local space (default x).</summary>
    public Vector3 Axis { get => axis; set { if (axis == value) return; axis = value; Invalidate(); } }

    /// <summary>Whether <see cref="Limits"/> bounds the angle.</summary>
    public bool UseLimits { get => useLimits; set { if (useLimits == value) return; useLimits = value; Invalidate(); } }

    /// <summary>Angle range in degrees relative to the attach pose.</summary>
    public JointLimits Limits { get => limits; set { if (limits == value) return; limits = value; Invalidate(); } }

    /// <summary>The current angle in degrees (0 while not attached).</summary>
    public float Angle => hinge != null && hinge.HingeAngle.IsValid ? (float)hinge.HingeAngle.Angle * (180f / MathF.PI) : 0f;

    internal override void Attach(World world, JBody own, JBody connected)
    {
        var t = Transform;
        JVector anchorW = t.TransformPoint(Anchor);
        JVector axisW = CharacterJoint.SafeDirection(t.TransformDirection(axis), Vector3.UnitX);
        var range = AngularLimit.Full;
        if (useLimits)
        {
            float lo = Math.Clamp(MathF.Min(limits.Min, limits.Max), -179f, 179f);
            float hi = Math.Clamp(MathF.Max(limits.Min, limits.Max), -179f, 179f);
            range = AngularLimit.FromDegree(lo, hi);
        }
        hinge = new JHinge(world, connected, own, anchorW, axisW, range, JointDrive.None);
    }

    internal override void Detach()
    {
        if (hinge != null && hinge.HingeAngle.IsValid) hinge.Remove();
        hinge = null;
    }
}
