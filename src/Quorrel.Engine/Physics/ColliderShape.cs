using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorrel.Engine.Physics;

/// <summary>The engine shape of one collider, placed in its body's frame; it knows its owner so
/// filters, contacts and queries map back without a lookup.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>Volume of the solid part, for the centre of mass.</summary>
    public float Volume { get; set; }

    /// <summary>Centre of the shape relative to the body's transform (unscaled frame), before the centre-of-mass shift.</summary>
    public JVector LocalCentre { get; set; }
}
