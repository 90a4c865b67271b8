/*
 * Carries poses from scene objects to bodies before a step (SyncIn) and back after it (SyncOut). A
 * transform whose version differs from the remembered one was moved by code; SyncOut stores the
 * version after its own writes so that these are not taken for such moves. A body's position is
 * its centre of mass and a transform's is the object's origin, so rb.Com, turned by the rotation,
 * is added or subtracted in between. Driven and DrivenToTransform carry what SyncIn did with a
 * kinematic body to later calls.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Bodies follow objects moved by code and their move targets; static colliders follow their objects.</summary>
    void SyncIn(float dt)
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var body = c.StaticBody!;
            uint v = c.Transform.Version;
            if (v == c.StaticVersion) continue;
            c.StaticVersion = v;
            c.GetWorldPose(out var pos, out var rot, out _);
            // One NaN or infinite component makes the sum non-finite, so a single test covers all
            // four.
            if (!MathX.IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
            {
                ReportOnce(c, ref c.ReportedInvalid, "has a non-finite position; it is left out of the physics step");
                RemoveShape(c);
                // Removal puts the next collider into this slot, so the index steps back to avoid
                // skipping it.
                i--;
                continue;
            }
            if ((Vector3)body.Position != pos) body.Position = pos;
            if ((Quaternion)body.Orientation != rot) body.Orientation = rot;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body;
            rb.DrivenToTransform = false;
            // Move targets are dropped, so they cannot take effect later if the body is created
            // again.
            if (b == null) { rb.HasMovePosition = rb.HasMoveRotation = false; continue; }
            var t = rb.Transform;
            bool moved = t.Version != rb.LastVersion;
            bool kinematic = b.MotionType == MotionType.Kinematic;
            if (!moved && !rb.HasMovePosition && !rb.HasMoveRotation)
            {
                // The body was driven to a target earlier and has no new one. Its own velocity is
                // put back, or it would keep moving past the target.
                if (rb.Driven)
                {
                    rb.Driven = false;
                    if (kinematic)
                    {
                        b.Velocity = rb.KinematicVelocity;
                        b.AngularVelocity = rb.KinematicAngularVelocity;
                    }
                }
                continue;
            }

            Vector3 pos;
            Quaternion rot;
            // With only one move target set, the other half comes from the body's present pose,
            // with the centre of mass offset taken off again.
            if (moved) { pos = t.Position; rot = t.Rotation; }
            else { rot = b.Orientation; pos = (Vector3)b.Position - Vector3.Transform(rb.Com, rot); }
            // True only when the goal is the transform's own pose, since a move target overrides
            // it; SyncOut then need not write the transform.
            bool toTransform = moved && !rb.HasMovePosition && !rb.HasMoveRotation;
            if (rb.HasMovePosition) pos = rb.MoveTargetPosition;
            if (rb.HasMoveRotation) rot = rb.MoveTargetRotation;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            rb.LastVersion = t.Version;

            if (!MathX.IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
            {
                ReportOnce(rb, ref rb.ReportedNaN, "has a non-finite position; it is left out of the physics step");
                RemoveBody(rb);
                continue;
            }
            // With Com (0, 1, 0), no rotation and pos (2, 0, 0), the body's target is (2, 1, 0).
            var target = pos + Vector3.Transform(rb.Com, rot);
            if (kinematic)
            {
                // Up to TeleportDistance the gap is covered by velocity: 0.1 units with a dt of
                // 0.02 gives 5 units per second, so dt must be above zero. Longer jumps are set
                // directly, without sweeping through what lies between. Rotation does not count
                // towards the limit.
                var delta = target - (Vector3)b.Position;
                if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
                {
                    b.Position = target;
                    b.Orientation = rot;
                    b.Velocity = rb.KinematicVelocity;
                    b.AngularVelocity = rb.KinematicAngularVelocity;
                    rb.Driven = false;
                }
                else
                {
                    // Reaching the target by velocity within the step is what lets a kinematic body push.
                    b.Velocity = delta * (1f / dt);
                    b.AngularVelocity = AngularVelocityTo(b.Orientation, rot, dt);
                    rb.Driven = true;
                    rb.DrivenToTransform = toTransform;
                }
            }
            else
            {
                if ((Vector3)b.Position != target) b.Position = target;
                if ((Quaternion)b.Orientation != rot) b.Orientation = rot;
            }
        }
    }

    static JVector AngularVelocityTo(JQuaternion from, Quaternion to, float dt)
    {
        var q = to * Quaternion.Conjugate(from);
        // q and -q are the same rotation; a W of zero or more selects the shorter way round, at
        // most half a turn.
        if (q.W < 0f) q = -q;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        // s is the sine of half the angle; near zero there is no axis to divide out and no turn
        // worth making.
        if (s < 1e-7f) return JVector.Zero;
        // A quarter turn has W of about 0.7071, giving an angle of about 1.571; over a dt of 0.02
        // that is about 78.5 radians per second.
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return axis * (angle / dt);
    }

    /// <summary>Objects follow their bodies, parents first; then every body remembers its transform version.</summary>
    void SyncOut()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body;
            rb.WroteThisStep = false;
            if (b == null) continue;
            Quaternion q = b.Orientation;
            var p = (Vector3)b.Position - Vector3.Transform(rb.Com, q);
            // A body whose pose has not changed since the last write leaves its transform alone.
            if (p == rb.WrittenPosition && q == rb.WrittenRotation) continue;
            rb.WrittenPosition = p;
            rb.WrittenRotation = q;
            // A kinematic body driven onto its own transform is already where the transform says.
            if (rb.DrivenToTransform) continue;
            rb.Transform.SetPositionAndRotation(p, q);
            rb.WroteThisStep = true;
        }
        // Needs a second pass, because writing a parent also moves its children, so versions are
        // final only after all the writes.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body == null) continue;
            var t = rb.Transform;
            // A body carried along by a parent's write has not caught up yet: leave it marked as moved.
            if (!rb.WroteThisStep && t.Parent != null
                && (Vector3.DistanceSquared(t.Position, rb.WrittenPosition) > 1e-10f
                    || MathF.Abs(Quaternion.Dot(t.Rotation, rb.WrittenRotation)) < 1f - 1e-6f)) continue;
            // From here on, only a later change to the transform makes SyncIn treat the object as
            // moved.
            rb.LastVersion = t.Version;
        }
    }
}
