using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorrel.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

/// <summary>A simulated body. Its colliders are the enabled colliders on its object and below
/// (down to the next rigid body); its centre of mass is the volume centre of its solid colliders.</summary>
/// <remarks>
/// The body is created at the start of the next physics step. Moving the object by code makes the
/// body follow at the next step (a teleport for dynamic bodies; a velocity drive for kinematic ones,
/// so they push what they touch, with a teleport above 2 m per step). After each step the object
/// follows the body. Forces and impulses take effect at once when the body exists; before that
/// they are kept and applied when it is created. Kinematic bodies ignore forces, move by
/// <see cref="Velocity"/>, <see cref="MovePosition"/>, <see cref="MoveRotation"/> or their transform,
/// and stop when switched to kinematic. A rigid body without any collider component is reported
/// once in the log and left out of the step.
/// </remarks>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    float drag;
    float angularDrag = 0.05f;
    RigidbodyConstraints constraints;
    bool continuous;
    Vector3 velocity;
    Vector3 angularVelocity;

    internal JBody? Body;
    /// <summary>The engine body kept while this one is out of the step (see the physics system's parking).</summary>
    internal JBody? ParkedBody;
    internal readonly List<Collider> Colliders = new(PhysicsSystem.BodyShapeRoom);
    /// <summary>Centre of mass in the transform's unscaled frame.</summary>
    internal Vector3 Com;
    internal uint LastVersion;
    internal bool Participating;
    internal bool Dirty;
    internal bool Driven;
    internal bool ReportedNoCollider;
    internal bool ReportedNaN;
    internal bool ReportedBadMass;
    internal bool ReportedBadInput;
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal Vector3 PendingImpulse;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal bool DrivenToTransform;
    internal bool WroteThisStep;
    internal int Depth;

    PhysicsSystem? System => EngineLoop.GetSystem<PhysicsSystem>();

    /// <summary>Mass in kilograms (default 1).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value)) { PhysicsSystem.ReportOnce(this, ref ReportedBadInput, "ignored a non-finite mass"); return; }
            value = MathF.Max(value, 1e-4f);
            if (mass == value) return;
            mass = value;
            if (Body != null) System?.UpdateMass(this);
        }
    }

    /// <summary>Kinematic bodies are moved by code, not by forces or contacts. Switching keeps the
    /// joints attached; switching to kinematic stops the body.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Driven = false;
            if (value) { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
            if (Body == null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            System?.RecheckPairs(Body);
            if (value)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            else Body.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second (0 = none); velocity shrinks by 1 / (1 + drag·dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ApplyDamping(); }
    }

    /// <summary>Angular drag per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ApplyDamping(); }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (Body != null) Body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Sweeps the body between steps so fast bodies do not pass through thin colliders.</summary>
    public bool ContinuousDetection
    {
        get => continuous;
        set { continuous = value; if (Body != null) Body.EnableCcd = value; }
    }

    /// <summary>Linear velocity in m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : velocity;
        set
        {
            if (!MathX.IsFinite(value)) { PhysicsSystem.ReportOnce(this, ref ReportedBadInput, "ignored a non-finite velocity"); return; }
            velocity = value;
            if (Body != null) Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : angularVelocity;
        set
        {
            if (!MathX.IsFinite(value)) { PhysicsSystem.ReportOnce(this, ref ReportedBadInput, "ignored a non-finite angular velocity"); return; }
            angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position (its object's position); setting it teleports the body at once.</summary>
    public Vector3 Position
    {
        get => Body != null ? (Vector3)Body.Position - Vector3.Transform(Com, Body.Orientation) : Transform.Position;
        set
        {
            if (!MathX.IsFinite(value)) { PhysicsSystem.ReportOnce(this, ref ReportedBadInput, "ignored a non-finite position"); return; }
            Transform.Position = value;
            if (Body != null) { Body.Position = value + Vector3.Transform(Com, Body.Orientation); LastVersion = Transform.Version; }
        }
    }

    /// <summary>The body's rotation; setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Body != null ? (Quaternion)Body.Orientation : Transform.Rotation;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) { PhysicsSystem.ReportOnce(this, ref ReportedBadInput, "ignored a non-finite rotation"); return; }
            var p = Position;
            Transform.Rotation = value;
            if (Body != null)
            {
                var q = Quaternion.Normalize(value);
                Body.Orientation = q;
                Body.Position = p + Vector3.Transform(Com, q);
                LastVersion = Transform.Version;
            }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? (Vector3)Body.Position : Transform.Position + Vector3.Transform(Com, Transform.Rotation);

    /// <summary>True while the engine has put the body to rest.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Whether the body currently takes part in the simulation.</summary>
    public bool IsSimulated => Body != null;

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body to rest until something touches or moves it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Moves the body to <paramref name="position"/> during the next step: kinematic bodies
    /// travel there by velocity (pushing what they meet), dynamic ones are placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathX.IsFinite(position)) { PhysicsSystem.ReportOnce(this, ref ReportedBadInput, "ignored a non-finite move target"); return; }
        HasMovePosition = true;
        MoveTargetPosition = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            PhysicsSystem.ReportOnce(this, ref ReportedBadInput, "ignored a non-finite move rotation");
            return;
        }
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Adds a force (or impulse, see <paramref name="mode"/>) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => ApplyImpulse(ToImpulse(force, mode), null);

    /// <summary>Adds a force at a world point, which also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        ApplyImpulse(ToImpulse(force, mode), position);

    /// <summary>Pushes the body away from <paramref name="centre"/> with a strength that falls
    /// linearly from <paramref name="force"/> at the centre to 0 at <paramref name="radius"/>.</summary>
    /// <remarks>The push acts at the point of the body's colliders closest to the centre, along the
    /// direction from the centre to that point; when the centre is inside the body the centre of
    /// mass is used. A radius of 0 applies the full force at any distance.</remarks>
    public void AddExplosionForce(float force, Vector3 centre, float radius, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(force) || !MathX.IsFinite(centre)) return;
        var com = WorldCenterOfMass;
        var point = com;
        if (Body != null && System is { } sys && sys.ClosestPoint(this, centre, out var p)) point = p;
        var d = point - centre;
        float dist = d.Length();
        if (radius > 0f && dist >= radius) return;
        float k = radius > 0f ? 1f - dist / radius : 1f;
        Vector3 dir;
        if (dist > 1e-6f) dir = d / dist;
        else
        {
            var c = com - centre;
            dir = c.LengthSquared() > 1e-12f ? Vector3.Normalize(c) : Vector3.UnitY;
        }
        AddForceAtPosition(dir * (force * k), point, mode);
    }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    Vector3 ToImpulse(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * Time.FixedDeltaTime,
        ForceMode.Acceleration => v * (Time.FixedDeltaTime * mass),
        ForceMode.Impulse => v,
        _ => v * mass,
    };

    void ApplyImpulse(Vector3 j, Vector3? at)
    {
        if (isKinematic) return;
        if (!MathX.IsFinite(j) || (at.HasValue && !MathX.IsFinite(at.Value)))
        {
            PhysicsSystem.ReportOnce(this, ref ReportedBadInput, "ignored a non-finite force");
            return;
        }
        if (Body == null) { PendingImpulse += j; return; }
        JVector jj = j;
        if (at.HasValue) { JVector p = at.Value; Body.ApplyImpulse(jj, p); }
        else Body.ApplyImpulse(jj);
    }

    internal void ApplyDamping()
    {
        if (Body == null) return;
        Body.Damping = (DampingPerStep(drag), DampingPerStep(angularDrag));
    }

    static float DampingPerStep(float d)
    {
        float x = d * Time.FixedDeltaTime;
        return x / (1f + x);
    }

    /// <summary>Copies every setting onto a freshly created engine body.</summary>
    internal void ConfigureBody(JBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        b.EnableCcd = continuous;
        b.Damping = (DampingPerStep(drag), DampingPerStep(angularDrag));
    }

    /// <summary>Hands the values kept while there was no engine body to the new one.</summary>
    internal void ApplyPending(JBody b)
    {
        if (!isKinematic)
        {
            b.Velocity = velocity;
            b.AngularVelocity = angularVelocity;
            if (PendingImpulse != Vector3.Zero) { JVector j = PendingImpulse; b.ApplyImpulse(j); }
        }
        else if (velocity != Vector3.Zero || angularVelocity != Vector3.Zero)
        {
            b.Velocity = velocity;
            b.AngularVelocity = angularVelocity;
        }
        PendingImpulse = Vector3.Zero;
    }

    /// <summary>A body that leaves the world comes back at rest.</summary>
    internal void ClearVelocities()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        PendingImpulse = Vector3.Zero;
    }

    /// <summary>Velocities a kinematic body moves with when nothing drives it this step.</summary>
    internal Vector3 KinematicVelocity => velocity;
    internal Vector3 KinematicAngularVelocity => angularVelocity;

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    protected internal override void OnEnable() => EngineLoop.GetOrAddSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    protected internal override void OnDestroy() => System?.Forget(this);
}
