/*
 * Poses a two-segment limb by the law of cosines. Solve measures the current angles at the first
 * two joints, computes the angles that put the end at the target's distance, and applies the
 * differences as world rotations, followed by a swing towards the target. Degenerate input returns
 * before anything is written, so the chain keeps its pose.
 */
using System.Numerics;

namespace Quorrel.Engine.Animation;

/// <summary>Analytic two-bone solver (shoulder, elbow, hand) in world space.</summary>
internal static class TwoBoneIK
{
    /// <summary>Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/>
    /// reaches <paramref name="target"/>, or points at it when out of reach. The chain keeps its current
    /// bend plane; a straight chain bends towards <paramref name="bendHint"/>.</summary>
    public static void Solve(Core.Transform upper, Core.Transform lower, Core.Transform end, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float lab = Vector3.Distance(a, b);
        float lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f) return;
        const float eps = 1e-4f;
        // Stopping just short of full stretch keeps a slight bend: with unit bones and a target 5
        // away, lat is 1.9999.
        float lat = Math.Clamp(Vector3.Distance(a, target), eps, lab + lcb - eps);

        var ac = c - a;
        var ab = b - a;
        var at = target - a;
        if (ac.LengthSquared() < 1e-10f || at.LengthSquared() < 1e-10f) return;

        float acAb0 = Angle(ac, ab);
        float baBc0 = Angle(a - b, c - b);
        float acAt0 = Angle(ac, at);

        // With unit bones and lat 1, both angles come out at 60°. The clamps cover targets too
        // near for unequal bones, where Acos would return NaN.
        float acAb1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2f * lab * lat), -1f, 1f));
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2f * lab * lcb), -1f, 1f));

        var axis0 = Vector3.Cross(ac, ab);
        // A straight chain has no bend plane, so its cross product vanishes and another axis is
        // needed.
        if (axis0.LengthSquared() < 1e-10f) axis0 = Vector3.Cross(ac, bendHint);
        if (axis0.LengthSquared() < 1e-10f) axis0 = Vector3.Cross(ac, Vector3.UnitY);
        if (axis0.LengthSquared() < 1e-10f) return;
        axis0 = Vector3.Normalize(axis0);
        var axis1 = Vector3.Cross(ac, at);
        var r2 = axis1.LengthSquared() > 1e-12f
            ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis1), acAt0)
            : Quaternion.Identity;

        var r0 = Quaternion.CreateFromAxisAngle(axis0, acAb1 - acAb0);
        var r1 = Quaternion.CreateFromAxisAngle(axis0, baBc1 - baBc0);
        var upperRot = upper.Rotation;
        var lowerRot = lower.Rotation;
        // The rightmost factor applies first: bend, then swing. Lower repeats upper's turns
        // because its world rotation is set outright, from the value read before upper moved.
        upper.Rotation = r2 * r0 * upperRot;
        lower.Rotation = r2 * r0 * r1 * lowerRot;
    }

    static float Angle(Vector3 u, Vector3 v)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        return d < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}
