/*
 * Builds ready-made scene objects for the physics tests and returns the component a test needs
 * most, from which its SceneObject can be reached. Boxes get no Rigidbody, which makes them
 * static; balls and limbs get one.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;

namespace Quorrel.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsRig
{
    /// <summary>A static 40 x 1 x 40 box whose top face is at y = 0.</summary>
    public static BoxCollider Ground(int layer = 0)
    {
        var o = new SceneObject("Ground") { Layer = layer };
        // The box is 1 m high and centred on its object, so the centre lies half a metre below the
        // surface.
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        return box;
    }

    /// <summary>
    /// With the default radius a ball rests on the ground with its centre at y = 0.5.
    /// </summary>
    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "Box")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A capsule limb along y with its body centred on the object.</summary>
    public static Rigidbody Limb(string name, Vector3 position, float radius, float height, float mass, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        // Position is in world space and is set after parenting, so callers pass world coordinates
        // for child limbs too.
        o.Transform.Position = position;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = radius;
        cap.Height = height;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}
