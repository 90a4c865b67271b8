/*
 * Builds the bodies for the physics benchmarks, placed by index alone so that the same count gives
 * the same starting scene. Capsules and Ragdolls return the bodies they create, which lets the
 * benchmark wake them before a step. A ragdoll is a tree of Limb calls tied together by Ball and
 * Hinge; both bodies must exist before their joint is added, because the joint looks up the
 * parent's Rigidbody.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;

namespace Quorrel.Bench;

/// <summary>The physics benchmark scenes: capsules on a ground, and humanoid ragdolls of 11 bodies.</summary>
public static class PhysicsBenchScene
{
    /// <summary>A static ground whose top is at y = 0.</summary>
    public static void Ground()
    {
        var g = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, which puts its top at 0. It gets a collider but
        // no Rigidbody.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
    }

    /// <summary>Capsules (r 0.3, 1.6 m tall, 70 kg) dropped in a loose 8 x 5 grid, tilted so they topple.</summary>
    public static List<Rigidbody> Capsules(int count)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Capsule" + i);
            // The column is i % 8 and the row i / 8, in whole numbers. Capsule 13 is column 5 of
            // row 1, at about (1.3, 1.6, -1.1); later rows start higher.
            o.Transform.Position = new Vector3((i % 8) * 0.9f - 3.2f, 1.2f + (i / 8) * 0.4f, (i / 8) * 0.9f - 2f);
            // The tilt runs through -0.3, -0.15, 0, 0.15 and 0.3 radians, so one capsule in five
            // starts upright.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f * (i % 5 - 2));
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = 1.6f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 70f;
            list.Add(rb);
        }
        return list;
    }

    /// <summary>Ragdolls in a 5 x 4 grid (arms spread, 1.7 m apart), leaning so that they fall partly onto the next row.</summary>
    public static List<Rigidbody> Ragdolls(int count)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            // Ragdoll 7 is column 2 of row 1, at about (0, 1.5, -0.45).
            var at = new Vector3((i % 5) * 1.7f - 3.4f, 1.2f + (i / 5) * 0.3f, (i / 5) * 0.9f - 1.35f);
            // The lean cycles through -0.4, 0 and 0.4 radians.
            Ragdoll(at, 0.4f * (i % 3 - 1), list);
        }
        return list;
    }

    /// <summary>
    /// Appends eleven bodies, three for the trunk and head and four per side, weighing 59 kg
    /// together. The root carries no body; it only passes its position and lean down to the limbs.
    /// </summary>
    static void Ragdoll(Vector3 pelvisAt, float lean, List<Rigidbody> into)
    {
        var root = new SceneObject("Ragdoll");
        root.Transform.Position = pelvisAt;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean);
        var pelvis = Limb("Pelvis", root.Transform, Vector3.Zero, 0.14f, 0.36f, 0, 10f, into);
        var chest = Limb("Chest", pelvis, new Vector3(0, 0.35f, 0), 0.15f, 0.45f, 1, 15f, into);
        var head = Limb("Head", chest, new Vector3(0, 0.38f, 0), 0.11f, 0.22f, 1, 5f, into);
        // The anchor is given from the centre of the limb named first. The chest sits 0.35 above
        // the pelvis, so -0.2 puts this joint 0.15 above the pelvis centre.
        Ball(chest, pelvis, new Vector3(0, -0.2f, 0), 20f, 30f);
        Ball(head, chest, new Vector3(0, -0.14f, 0), 30f, 40f);
        // Side is -1 and then 1, which mirrors the x offsets of arms and legs.
        for (int side = -1; side <= 1; side += 2)
        {
            var upperArm = Limb("UpperArm", chest, new Vector3(0.32f * side, 0.12f, 0), 0.06f, 0.3f, 0, 2f, into);
            var foreArm = Limb("ForeArm", upperArm, new Vector3(0.29f * side, 0, 0), 0.05f, 0.28f, 0, 1.5f, into);
            Ball(upperArm, chest, new Vector3(-0.15f * side, 0, 0), 70f, 60f);
            Hinge(foreArm, upperArm, new Vector3(-0.14f * side, 0, 0), Vector3.UnitY, 0f, 130f);
            var thigh = Limb("Thigh", pelvis, new Vector3(0.1f * side, -0.4f, 0), 0.08f, 0.45f, 1, 7f, into);
            var shin = Limb("Shin", thigh, new Vector3(0, -0.45f, 0), 0.07f, 0.42f, 1, 4f, into);
            Ball(thigh, pelvis, new Vector3(0, 0.22f, 0), 60f, 30f);
            // The range lies wholly on one side of zero, so the knee bends one way only.
            Hinge(shin, thigh, new Vector3(0, 0.22f, 0), Vector3.UnitX, -140f, 0f);
        }
    }

    /// <summary>
    /// The position is relative to the parent limb, so offsets add up: a forearm's centre is 0.32 +
    /// 0.29 = 0.61 sideways from the chest. Direction 0 lays the capsule along x, as for the arms,
    /// and 1 along y.
    /// </summary>
    static Transform Limb(string name, Transform parent, Vector3 local, float radius, float height, int direction, float mass, List<Rigidbody> into)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        into.Add(rb);
        return o.Transform;
    }

    static void Ball(Transform limb, Transform parent, Vector3 anchor, float swing, float twist)
    {
        var j = limb.SceneObject.AddComponent<CharacterJoint>();
        j.ConnectedBody = parent.SceneObject.GetComponent<Rigidbody>();
        j.Anchor = anchor;
        // Points from the joint to the limb's centre, so twist turns the limb about its own
        // length: anchor (0, -0.2, 0) gives (0, 1, 0). The anchor must not be zero, as that has no
        // direction.
        j.Axis = Vector3.Normalize(-anchor);
        // Chosen to be perpendicular to Axis: anchors here lie along x for the arms and along y
        // for the rest.
        j.SwingAxis = MathF.Abs(anchor.X) > 0f ? Vector3.UnitY : Vector3.UnitX;
        j.LowTwistLimit = -twist;
        j.HighTwistLimit = twist;
        j.Swing1Limit = swing;
        // The second swing is narrower: 70 for a shoulder becomes 42.
        j.Swing2Limit = swing * 0.6f;
    }

    static void Hinge(Transform limb, Transform parent, Vector3 anchor, Vector3 axis, float min, float max)
    {
        var j = limb.SceneObject.AddComponent<HingeJoint>();
        j.ConnectedBody = parent.SceneObject.GetComponent<Rigidbody>();
        j.Anchor = anchor;
        j.Axis = axis;
        j.UseLimits = true;
        j.Limits = new JointLimits(min, max);
    }
}
