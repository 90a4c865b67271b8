using System.Numerics;
using Jitter2;
using Quorrel.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

/// <summary>Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties it
/// to <see cref="ConnectedBody"/> (or to the world when that is null).</summary>
/// <remarks>A joint attaches at the start of the first physics step in which both bodies are
/// simulated, taking the pose at that moment as its rest pose, and stays attached while the
/// bodies switch between kinematic and dynamic. Changing a setting re-attaches it at the next step.
/// Bodies joined this way do not collide with each other unless <see cref="EnableCollision"/> is set.</remarks>
public abstract class Joint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    bool enableCollision;

    private protected Joint() { }

    internal Rigidbody? Own;
    internal JBody? BuiltOwn;
    internal JBody? BuiltConnected;
    internal bool Attached;
    internal bool Registered;
    internal bool Dirty;
    internal bool Reported;
    internal ulong PairKey;

    /// <summary>The body this one is joined to; null joins it to a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody == value) return; connectedBody = value; Invalidate(); }
    }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { if (anchor == value) return; anchor = value; Invalidate(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other (default false).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { if (enableCollision == value) return; enableCollision = value; Invalidate(); }
    }

    /// <summary>Whether the joint is currently acting between simulated bodies.</summary>
    public bool IsAttached => Attached;

    /// <summary>Creates the engine constraints between <paramref name="own"/> and <paramref name="connected"/>
    /// (the world's fixed body when <see cref="ConnectedBody"/> is null).</summary>
    internal abstract void Attach(World world, JBody own, JBody connected);

    /// <summary>Removes the engine constraints made by <see cref="Attach"/>.</summary>
    internal abstract void Detach();

    private protected void Invalidate()
    {
        if (Registered) Dirty = true;
    }

    protected internal sealed override void OnEnable() => EngineLoop.GetOrAddSystem<PhysicsSystem>().Register(this);

    protected internal sealed override void OnDisable() => EngineLoop.GetSystem<PhysicsSystem>()?.Unregister(this);
}
