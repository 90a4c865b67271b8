using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

/// <summary>Base of the box, sphere and capsule colliders. A collider belongs to the nearest
/// <see cref="Rigidbody"/> up its hierarchy, or is static when there is none.</summary>
/// <remarks>
/// Sizes are scaled by the transform's lossy scale. A collider takes part while it is enabled and
/// its object is active; it is (re)built at the start of the next physics step (or the next query),
/// so sizes may be set right after <c>AddComponent</c>. Changing a size, the centre or the trigger
/// flag rebuilds it, which ends its current contacts. The pose of a collider relative to its body
/// is taken when it is built. A collider with a zero or negative size is reported once in the log
/// and takes no part.
/// </remarks>
public abstract class Collider : Component
{
    static int nextId;

    Vector3 center;
    bool isTrigger;
    float friction = 0.5f;
    float bounciness;

    private protected Collider() { }

    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>The built shape, inside <see cref="Attached"/>'s body or <see cref="StaticBody"/>.</summary>
    internal ColliderShape? Shape;

    /// <summary>The collider's own body while it is static.</summary>
    internal JBody? StaticBody;

    /// <summary>The body the shape is built into (null when static or not built).</summary>
    internal Rigidbody? Attached;

    /// <summary>The nearest rigid body found at the last resolution (it may be disabled).</summary>
    internal Rigidbody? Resolved;

    internal Transform? ResolvedParent;
    internal uint StaticVersion;
    internal bool Registered;
    internal bool Dirty;
    internal bool BuiltTrigger;
    internal bool ReportedInvalid;
    /// <summary>Colliders this one is told to ignore.</summary>
    internal int IgnoredCount;

    // The last shape made for the collider, kept while it is switched off or rebuilt at the same size, so
    // a collider that comes back in play (a rescued hostage's limbs) makes nothing new. Its scale and the
    // size settings it was made from tell whether it still fits.
    internal ColliderShape? SpareShape;
    internal Vector3 ShapeScale;
    internal uint ShapeVersion;
    internal float ShapeVolume;

    /// <summary>Changes whenever a size setting changes.</summary>
    internal uint SizeVersion { get; private set; }

    // What HearsTriggers last found, and for which components of the collider's and its body's objects.
    bool hearsTriggers;
    uint heardVersion = uint.MaxValue, heardBodyVersion;
    SceneObject? heardBody;

    /// <summary>Whether a trigger event of this collider has anyone to go to: a trigger receiver on its
    /// object or on its body's object, where the events are delivered.</summary>
    internal bool HearsTriggers()
    {
        var obj = SceneObject;
        var body = Attached?.SceneObject;
        uint bodyVersion = body?.ComponentsVersion ?? 0;
        if (obj.ComponentsVersion != heardVersion || body != heardBody || bodyVersion != heardBodyVersion)
        {
            heardVersion = obj.ComponentsVersion;
            heardBody = body;
            heardBodyVersion = bodyVersion;
            hearsTriggers = HasTriggerReceiver(obj) || (body != null && body != obj && HasTriggerReceiver(body));
        }
        return hearsTriggers;
    }

    static bool HasTriggerReceiver(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ITriggerEnter or ITriggerExit) return true;
        return false;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; Invalidate(); }
    }

    /// <summary>A trigger reports entries and exits but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Invalidate(); }
    }

    /// <summary>Friction coefficient (0..1, default 0.5). A body uses the largest of its solid colliders.</summary>
    public float Friction
    {
        get => friction;
        set { value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (friction == value) return; friction = value; Invalidate(); }
    }

    /// <summary>Restitution (0..1, default 0). A body uses the largest of its solid colliders.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (bounciness == value) return; bounciness = value; Invalidate(); }
    }

    /// <summary>The nearest rigid body up the hierarchy, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Registered && !Dirty ? Resolved : FindRigidbody();

    /// <summary>World-space axis-aligned box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldPose(out var pos, out var rot, out var scale);
            var e = HalfExtents(scale);
            var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            return new Bounds(Vector3.Zero, e).Transform(m);
        }
    }

    /// <summary>Whether the collider is currently part of the physics world.</summary>
    public bool IsSimulated => Shape != null;

    /// <summary>The collision shape centred at the origin of the shape frame, or null when degenerate.</summary>
    internal abstract RigidBodyShape? CreateInner(Vector3 absScale, out float volume);

    /// <summary>Half size of the shape in its own frame, for bounds.</summary>
    internal abstract Vector3 HalfExtents(Vector3 absScale);

    /// <summary>Turns the shape's own axes into the object's local axes (the capsule's direction).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract void DrawWire(Vector3 pos, Quaternion rot, Vector3 absScale, Color color);

    /// <summary>World pose of the shape frame and the absolute lossy scale.</summary>
    internal void GetWorldPose(out Vector3 pos, out Quaternion rot, out Vector3 absScale)
    {
        var t = Transform;
        var s = t.LossyScale;
        absScale = Vector3.Abs(s);
        var tr = t.Rotation;
        pos = t.Position + Vector3.Transform(center * s, tr);
        rot = Quaternion.Normalize(tr * AxisRotation);
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    private protected void Invalidate()
    {
        if (Registered) EngineLoop.GetSystem<PhysicsSystem>()?.MarkDirty(this);
    }

    /// <summary>A size setting changed: the shape itself is made again.</summary>
    private protected void InvalidateShape()
    {
        SizeVersion++;
        Invalidate();
    }

    protected internal sealed override void OnEnable() => EngineLoop.GetOrAddSystem<PhysicsSystem>().Register(this);

    protected internal sealed override void OnDisable()
    {
        var system = EngineLoop.GetSystem<PhysicsSystem>();
        if (system == null) return;
        system.Unregister(this);
        // Switched off on an active object, so likely to be switched on again in play: its shape is made now.
        if (!Enabled && SceneObject.ActiveInHierarchy) system.PrepareSpare(this);
    }

    protected internal sealed override void OnDestroy() => EngineLoop.GetSystem<PhysicsSystem>()?.Forget(this);

    internal static bool IsUsable(float v) => float.IsFinite(v) && v > 1e-6f;
}
