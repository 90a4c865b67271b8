using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

/// <summary>A damped spring pulling this body's <see cref="Joint.Anchor"/> towards
/// <see cref="ConnectedAnchor"/> on the connected body (or that world point when there is none).</summary>
/// <remarks>The spring acts while the distance between the two points is outside
/// [<see cref="MinDistance"/>, <see cref="MaxDistance"/>] (both 0 by default: it pulls the points
/// together). It is integrated implicitly in every solver substep, so stiff springs stay stable
/// and follow a moving anchor without lag. It exerts no force on kinematic bodies.</remarks>
public sealed class SpringJoint : Joint
{
    float spring = 10f;
    float damper = 0.2f;
    float minDistance;
    float maxDistance;

    internal JBody? BodyA;
    internal JBody? BodyB;
    internal Vector3 ScaledAnchor;
    internal Vector3 ScaledConnectedAnchor;

    /// <summary>Stiffness in N/m (default 10).</summary>
    public float Spring
    {
        get => spring;
        set => spring = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Damping in N·s/m on the relative velocity of the two points (default 0.2).</summary>
    public float Damper
    {
        get => damper;
        set => damper = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Below this distance the spring pushes the points apart.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Above this distance the spring pulls the points together.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    Vector3 connectedAnchor;

    /// <summary>The point pulled towards, in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { if (connectedAnchor == value) return; connectedAnchor = value; Invalidate(); }
    }

    internal override void Attach(World world, JBody own, JBody connected)
    {
        BodyA = own;
        BodyB = ConnectedBody != null ? connected : null;
        ScaledAnchor = Anchor * Transform.LossyScale;
        ScaledConnectedAnchor = ConnectedBody != null ? connectedAnchor * ConnectedBody.Transform.LossyScale : connectedAnchor;
    }

    internal override void Detach()
    {
        BodyA = null;
        BodyB = null;
    }

    /// <summary>One implicit (backward Euler) spring-damper update over <paramref name="h"/> seconds.</summary>
    internal void Apply(float h)
    {
        var a = BodyA;
        var rbA = Own;
        if (a == null || rbA == null) return;
        var b = BodyB;
        var rbB = ConnectedBody;

        JQuaternion qa = a.Orientation;
        Vector3 ca = a.Position;
        Vector3 pA = ca + Vector3.Transform(ScaledAnchor - rbA.Com, (Quaternion)qa);
        Vector3 vA = (Vector3)a.Velocity + Vector3.Cross(a.AngularVelocity, pA - ca);
        Vector3 pB, vB;
        float wB = 0f;
        if (b != null && rbB != null)
        {
            Vector3 cb = b.Position;
            pB = cb + Vector3.Transform(ScaledConnectedAnchor - rbB.Com, (Quaternion)b.Orientation);
            vB = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, pB - cb);
            if (b.MotionType == MotionType.Dynamic) wB = 1f / b.Mass;
        }
        else
        {
            pB = ScaledConnectedAnchor;
            vB = Vector3.Zero;
        }
        float wA = a.MotionType == MotionType.Dynamic ? 1f / a.Mass : 0f;
        if (wA + wB <= 0f) return;
        float m = 1f / (wA + wB);
        float k = spring, c = damper;
        float denominator = m + h * c + h * h * k;

        var d = pA - pB;
        var u = vA - vB;
        Vector3 j;
        if (minDistance <= 0f && maxDistance <= 0f)
        {
            var uNew = (m * u - h * k * d) / denominator;
            j = m * (uNew - u);
        }
        else
        {
            float dist = d.Length();
            if (dist < 1e-6f) return;
            float excess = dist > maxDistance ? dist - maxDistance : dist < minDistance ? dist - minDistance : 0f;
            if (excess == 0f) return;
            var n = d / dist;
            float un = Vector3.Dot(u, n);
            float unNew = (m * un - h * k * excess) / denominator;
            j = n * (m * (unNew - un));
        }
        bool wake = j.LengthSquared() > 1e-10f;
        if (wA > 0f) { JVector jj = j, pp = pA; a.ApplyImpulse(jj, pp, wake); }
        if (wB > 0f && b != null) { JVector jj = -j, pp = pB; b.ApplyImpulse(jj, pp, wake); }
    }
}
