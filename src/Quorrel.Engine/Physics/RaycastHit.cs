using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Physics;

/// <summary>One hit of a ray or sphere query.</summary>
public struct RaycastHit
{
    /// <summary>World point on the hit collider's surface.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at <see cref="Point"/>, pointing out of the hit collider.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the query direction (for a sphere sweep, by the sphere's centre).</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform Transform => Collider.Transform;
}
