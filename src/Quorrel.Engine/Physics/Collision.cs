using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Physics;

/// <summary>What a receiver learns about a contact: the other collider and body, the contact
/// points as seen from the receiver, and the relative velocity at first touch.</summary>
/// <remarks>A value type: handlers may keep it. Up to four contact points.</remarks>
public readonly struct Collision
{
    readonly ContactPoint c0, c1, c2, c3;

    internal Collision(Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity, int count,
        in ContactPoint c0, in ContactPoint c1, in ContactPoint c2, in ContactPoint c3)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        this.c0 = c0; this.c1 = c1; this.c2 = c2; this.c3 = c3;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other body's velocity minus the receiver's, taken before the contact was resolved.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>How many contact points <see cref="GetContact"/> offers (1..4).</summary>
    public int ContactCount { get; }

    /// <summary>Contact <paramref name="index"/>; its normal points away from the other collider.</summary>
    public ContactPoint GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => c0,
        1 when ContactCount > 1 => c1,
        2 when ContactCount > 2 => c2,
        3 when ContactCount > 3 => c3,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
