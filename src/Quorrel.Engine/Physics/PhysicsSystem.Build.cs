using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorrel.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    readonly List<Arbiter> scratchArbiters = new(64);
    readonly List<JBody> pairRecheck = new(64);

    /// <summary>Before a step: notices re-parented and repaired colliders, builds what changed, attaches joints.</summary>
    void PrepareStep()
    {
        DropForgottenPairs();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Dirty) continue;
            if (c.Transform.Parent != c.ResolvedParent) MarkDirty(c);
            else if (c.Shape == null && c.ReportedInvalid && c.Transform.Version != c.StaticVersion) MarkDirty(c);
        }
        ProcessPending();
        if (bodyOrderDirty) SortBodies();
        UpdateJoints();
        RecheckPairs();
    }

    /// <summary>The tree offers the pairs of <paramref name="body"/>'s shapes again at the next step
    /// (after something <see cref="MayMeet"/> looks at has changed for it).</summary>
    internal void RecheckPairs(JBody? body)
    {
        if (body != null) pairRecheck.Add(body);
    }

    void RecheckPairs()
    {
        for (int i = 0; i < pairRecheck.Count; i++)
        {
            var body = pairRecheck[i];
            // The body may have been removed after it was queued.
            if (!body.IsValid) continue;
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++) world.DynamicTree.Update(shapes[s]);
        }
        pairRecheck.Clear();
    }

    /// <summary>Builds the colliders and bodies added or changed since the last step. Queries call it too.</summary>
    internal void ProcessPending()
    {
        // A rebuild may mark more colliders (a body leaving); the index loop takes them too.
        for (int i = 0; i < dirtyColliders.Count; i++) RebuildCollider(dirtyColliders[i]);
        // Colliders go before bodies because building or removing a shape marks its body dirty.
        // Colliders marked by the body loop below come after this clear, so they wait for the next
        // call.
        dirtyColliders.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++) RebuildBody(dirtyBodies[i]);
        dirtyBodies.Clear();
    }

    void RebuildCollider(Collider c)
    {
        c.Dirty = false;
        RemoveShape(c);
        if (!c.Registered) return;
        var rb = c.FindRigidbody();
        c.Resolved = rb;
        c.ResolvedParent = c.Transform.Parent;
        c.StaticVersion = c.Transform.Version;
        if (rb != null && !rb.Participating) return;

        c.GetWorldPose(out var pos, out var rot, out var scale);
        if (!MathX.IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W) || !MathX.IsFinite(scale))
        {
            // Reported once, on the body when there is one.
            if (rb != null) ReportOnce(rb, ref rb.ReportedNaN, "has a non-finite position; it is left out of the physics step");
            else ReportOnce(c, ref c.ReportedInvalid, "has a non-finite position; it is left out of the physics step");
            c.ReportedInvalid = true;
            return;
        }

        if (!WithinWorld(pos, c.HalfExtents(scale)))
        {
            ReportOnce(c, ref c.ReportedInvalid, "is too large or too far out for the physics world; it is left out of the physics step", LogLevel.Error);
            return;
        }

        var spare = c.SpareShape;
        c.SpareShape = null;
        if (spare != null && (spare.RigidBody != null || c.ShapeScale != scale || c.ShapeVersion != c.SizeVersion)) spare = null;
        RigidBodyShape? inner;
        float volume;
        if (spare != null)
        {
            inner = spare.OriginalShape;
            volume = c.ShapeVolume;
        }
        else inner = MakeInner(c, scale, out volume);
        if (inner == null)
        {
            ReportOnce(c, ref c.ReportedInvalid, "has a zero size; it is left out of the physics step");
            return;
        }
        if (!c.IsTrigger && !HasUsableMass(inner))
        {
            ReportOnce(c, ref c.ReportedInvalid, "has a shape whose mass cannot be simulated; it is left out of the physics step", LogLevel.Error);
            return;
        }
        c.ReportedInvalid = false;
        c.BuiltTrigger = c.IsTrigger;
        c.ShapeScale = scale;
        c.ShapeVersion = c.SizeVersion;
        c.ShapeVolume = volume;

        if (rb == null)
        {
            var body = world.CreateRigidBody();
            Reserve(body, isStatic: true);
            body.Position = pos;
            body.Orientation = rot;
            // The motion type comes first: the tree decides which pairs to keep when the shape arrives.
            if (c.BuiltTrigger)
            {
                // Static and kinematic bodies never meet kinematic ones; a weightless dynamic body does.
                body.MotionType = MotionType.Dynamic;
                body.AffectedByGravity = false;
                body.DeactivationTime = TimeSpan.MaxValue;
                body.Damping = (0f, 0f);
            }
            else body.MotionType = MotionType.Static;
            var shape = Place(spare, c, inner, JVector.Zero, JMatrix.Identity);
            shape.Volume = volume;
            body.AddShape(shape);
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            body.Tag = c;
            body.BeginCollide += beginCollide;
            body.EndCollide += endCollide;
            c.StaticBody = body;
            c.Shape = shape;
            staticColliders.Add(c);
        }
        else
        {
            var t = rb.Transform;
            var inv = Quaternion.Conjugate(t.Rotation);
            var localCentre = Vector3.Transform(pos - t.Position, inv);
            var localRot = Quaternion.Normalize(inv * rot);
            c.Shape = Place(spare, c, inner, localCentre - rb.Com, JMatrix.CreateFromQuaternion(localRot));
            c.Shape.Volume = c.BuiltTrigger ? 0f : volume;
            c.Shape.LocalCentre = localCentre;
            c.Attached = rb;
            rb.Colliders.Add(c);
            MarkDirty(rb);
        }
    }

    /// <summary>The collider's shape at <paramref name="scale"/>, or null when it has no usable size.</summary>
    static RigidBodyShape? MakeInner(Collider c, Vector3 scale, out float volume)
    {
        try { return c.CreateInner(scale, out volume); }
        catch (ArgumentException) { volume = 0f; return null; }
    }

    static ColliderShape Place(ColliderShape? spare, Collider c, RigidBodyShape inner, JVector translation, JMatrix rotation)
    {
        if (spare == null) return new ColliderShape(c, inner, translation, rotation);
        spare.Translation = translation;
        spare.Transformation = rotation;
        return spare;
    }

    /// <summary>Makes the shape of a collider that was switched off before it was ever built, so that
    /// switching it on in play makes nothing new.</summary>
    internal void PrepareSpare(Collider c)
    {
        if (c.SpareShape != null) return;
        c.GetWorldPose(out _, out _, out var scale);
        if (!MathX.IsFinite(scale)) return;
        var inner = MakeInner(c, scale, out c.ShapeVolume);
        if (inner == null) return;
        c.ShapeScale = scale;
        c.ShapeVersion = c.SizeVersion;
        c.SpareShape = new ColliderShape(c, inner, JVector.Zero, JMatrix.Identity);
    }

    void RemoveShape(Collider c)
    {
        var shape = c.Shape;
        c.Shape = null;
        if (c.StaticBody != null)
        {
            if (c.StaticBody.IsValid) world.Remove(c.StaticBody);
            c.StaticBody = null;
            staticColliders.Remove(c);
        }
        else if (c.Attached != null)
        {
            var rb = c.Attached;
            rb.Colliders.Remove(c);
            var owner = shape?.RigidBody;
            if (shape != null && owner != null && owner.IsValid) owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (rb.Participating) MarkDirty(rb);
        }
        c.Attached = null;
        if (shape != null && shape.RigidBody == null) c.SpareShape = shape;
        DropPairsOf(c);
    }

    void RebuildBody(Rigidbody rb)
    {
        rb.Dirty = false;
        if (!rb.Participating) return;
        if (rb.Colliders.Count == 0)
        {
            // Colliders that are merely switched off keep the body (and its joints) in the world.
            var kind = FindUnbuiltColliders(rb);
            if (kind != UnbuiltColliders.SwitchedOff)
            {
                RemoveBody(rb);
                if (kind == UnbuiltColliders.None) ReportOnce(rb, ref rb.ReportedNoCollider, "has no collider; it is left out of the physics step");
                return;
            }
        }
        rb.ReportedNoCollider = false;

        var t = rb.Transform;
        var tPos = t.Position;
        var tRot = t.Rotation;
        if (!MathX.IsFinite(tPos) || !float.IsFinite(tRot.X + tRot.Y + tRot.Z + tRot.W))
        {
            RemoveBody(rb);
            ReportOnce(rb, ref rb.ReportedNaN, "has a non-finite position; it is left out of the physics step");
            return;
        }
        rb.ReportedNaN = false;
        SolidMassInertia(rb, out var solidInertia, out float solidMass);
        if (!MassUsable(rb.Mass, solidInertia, solidMass))
        {
            LeaveOutBadMass(rb);
            return;
        }
        rb.ReportedBadMass = false;

        // Centre of mass: volume-weighted centre of the solid colliders.
        Vector3 sum = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var s = rb.Colliders[i].Shape!;
            sum += (Vector3)s.LocalCentre * s.Volume;
            volume += s.Volume;
        }
        var com = volume > 0f ? sum / volume : Vector3.Zero;
        bool comMoved = Vector3.DistanceSquared(com, rb.Com) > 1e-12f;

        var body = rb.Body;
        bool created = body == null;
        if (body == null)
        {
            body = Unpark(rb);
            bool parked = body != null;
            if (body == null)
            {
                body = world.CreateRigidBody();
                Reserve(body, isStatic: false);
                body.Tag = rb;
                body.BeginCollide += beginCollide;
                body.EndCollide += endCollide;
            }
            rb.ConfigureBody(body);
            if (parked)
            {
                // Its last motion is no part of the body that comes back.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            rb.Body = body;
        }
        else if (comMoved)
        {
            // Re-placing the shapes needs them off the body.
            for (int i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        rb.Com = com;
        if (created || comMoved)
        {
            body.Position = tPos + Vector3.Transform(com, tRot);
            body.Orientation = tRot;
        }
        float friction = 0f, restitution = 0f;
        bool anySolid = false;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var s = c.Shape!;
            if (s.RigidBody == null)
            {
                s.Translation = (Vector3)s.LocalCentre - com;
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            if (!c.BuiltTrigger)
            {
                anySolid = true;
                friction = MathF.Max(friction, c.Friction);
                restitution = MathF.Max(restitution, c.Bounciness);
            }
        }
        body.Friction = anySolid ? friction : 0.5f;
        body.Restitution = restitution;
        UpdateMass(rb);
        if (created)
        {
            rb.ApplyPending(body);
            rb.WrittenPosition = tPos;
            rb.WrittenRotation = tRot;
            rb.LastVersion = t.Version;
        }
    }

    /// <summary>Largest coordinate of a shape's centre, in metres: beyond it single precision no longer
    /// resolves contacts, and the broad-phase tree refuses boxes that reach too far.</summary>
    public const float MaxCoordinate = 1e5f;

    /// <summary>Largest half size of one shape, in metres.</summary>
    public const float MaxHalfExtent = 1e4f;

    /// <summary>
    /// Only the centre is held to MaxCoordinate; the shape may reach past it by its half size. NaN
    /// fails too, as it compares false.
    /// </summary>
    static bool WithinWorld(Vector3 centre, Vector3 halfExtents)
    {
        var c = Vector3.Abs(centre);
        var h = Vector3.Abs(halfExtents);
        return MathF.Max(c.X, MathF.Max(c.Y, c.Z)) <= MaxCoordinate
            && MathF.Max(h.X, MathF.Max(h.Y, h.Z)) <= MaxHalfExtent
            && MathX.IsFinite(h);
    }

    // The solver inverts mass and inertia; shapes so thin or so big that single precision loses them are refused.
    static bool HasUsableMass(RigidBodyShape shape)
    {
        shape.CalculateMassInertia(out var inertia, out _, out float mass);
        // IsNormal rejects zero, subnormal, infinite and NaN masses; the sign needs its own test.
        return float.IsNormal(mass) && mass > 0f && Invertible(inertia);
    }

    static bool Invertible(in JSymmetricMatrix inertia)
    {
        var m = inertia.ToMatrix();
        // The matrix is symmetric, so six of the nine entries are enough.
        if (!float.IsFinite(m.M11 + m.M12 + m.M13 + m.M22 + m.M23 + m.M33)) return false;
        if (!JMatrix.Inverse(m, out var inverse)) return false;
        // A tiny inertia can pass the first test and still overflow when inverted, so the result
        // is checked as well.
        return float.IsFinite(inverse.M11 + inverse.M12 + inverse.M13 + inverse.M21 + inverse.M22 + inverse.M23 + inverse.M31 + inverse.M32 + inverse.M33);
    }

    /// <summary>Whether a body of <paramref name="mass"/> with its solid shapes' inertia (see
    /// <see cref="SolidMassInertia"/>), scaled to that mass, can be inverted.</summary>
    static bool MassUsable(float mass, in JSymmetricMatrix inertia, float shapeMass)
    {
        if (!float.IsFinite(mass) || !(mass > 0f)) return false;
        // With no solid shape there is no inertia to scale. UpdateMass uses the same threshold to
        // choose its branch, so keep the two equal.
        if (shapeMass <= 1e-12f) return true;
        if (!float.IsFinite(shapeMass)) return false;
        // The shapes are measured at density 1, so their inertia is scaled to the wanted mass:
        // shapes of mass 8 on a body of mass 4 keep half of it.
        return Invertible(JSymmetricMatrix.Multiply(inertia, mass / shapeMass));
    }

    /// <summary>The inertia (about the body's centre) and mass of the body's solid shapes at density 1.</summary>
    static void SolidMassInertia(Rigidbody rb, out JSymmetricMatrix inertia, out float shapeMass)
    {
        inertia = JSymmetricMatrix.Zero;
        shapeMass = 0f;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.BuiltTrigger || c.Shape == null) continue;
            c.Shape.CalculateMassInertia(out var si, out _, out var sm);
            inertia = JSymmetricMatrix.Add(inertia, si);
            shapeMass += sm;
        }
    }

    /// <summary>Takes the body out of the world but keeps its colliders' shapes, so it is built again
    /// only when something about it changes.</summary>
    void LeaveOut(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var s = rb.Colliders[i].Shape;
            DropPairsOf(rb.Colliders[i]);
            // The collider still holds its shape, now without an owner, which is how RebuildBody
            // knows to add it again.
            if (s != null && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        rb.Body = null;
        rb.Driven = false;
        rb.ClearVelocities();
        if (body.IsValid) world.Remove(body);
    }

    /// <summary>Sets the body's mass and the inertia of its solid shapes about the centre of mass.</summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body;
        // Without an engine body there is nothing to set; the mass is read when one is built.
        if (body == null) return;
        SolidMassInertia(rb, out var inertia, out float shapeMass);
        if (!MassUsable(rb.Mass, inertia, shapeMass))
        {
            LeaveOutBadMass(rb);
            return;
        }
        try
        {
            if (shapeMass > 1e-12f)
            {
                var scaled = JSymmetricMatrix.Multiply(inertia, rb.Mass / shapeMass);
                body.SetMassInertia(scaled, rb.Mass, false);
            }
            else body.SetMassInertia(rb.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A refusal by the engine ends the same way as a failed check above.
            LeaveOutBadMass(rb);
        }
    }

    // Its colliders stay built on it, so nothing is rebuilt until the body or its shapes change.
    void LeaveOutBadMass(Rigidbody rb)
    {
        LeaveOut(rb);
        ReportOnce(rb, ref rb.ReportedBadMass, "has a mass or inertia that cannot be simulated; it is left out of the physics step", LogLevel.Error);
    }

    void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        rb.Driven = false;
        rb.ClearVelocities();
        bool valid = body.IsValid;
        // The shapes leave the body; the colliders are built again wherever they now belong, from the same shapes.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            var shape = c.Shape;
            if (valid && shape != null && shape.RigidBody == body)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.SpareShape = shape;
            }
            c.Shape = null;
            c.Attached = null;
            DropPairsOf(c);
            if (c.Registered) MarkDirty(c);
        }
        rb.Colliders.Clear();
        if (valid) Park(rb, body);
    }

    /// <summary>Keeps the engine body of a rigid body that left the step, empty and static, so that one coming
    /// back (an enemy getting up, a pooled object spawned again) builds no new one.</summary>
    void Park(Rigidbody rb, JBody body)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Attached && (j.BuiltOwn == body || j.BuiltConnected == body))
            {
                DetachJoint(j);
                j.Dirty = true;
            }
        }
        for (int i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        rb.ParkedBody = body;
    }

    /// <summary>The body's parked engine body, taken back into the step, or null.</summary>
    JBody? Unpark(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        rb.ParkedBody = null;
        if (body == null || !body.IsValid || body.World != world) return null;
        body.ClearContactCache();
        return body;
    }

    /// <summary>The rigid body is destroyed: its parked engine body leaves the world.</summary>
    internal void Forget(Rigidbody rb)
    {
        Unregister(rb);
        var body = rb.ParkedBody;
        rb.ParkedBody = null;
        if (body != null && body.IsValid && body.World == world) world.Remove(body);
    }

    /// <summary>
    /// Only SwitchedOff lets RebuildBody keep a body without shapes.
    /// </summary>
    enum UnbuiltColliders { None, SwitchedOff, Invalid }

    /// <summary>Why a body has no built collider: none at all, only disabled ones, or only ones that failed to build.</summary>
    UnbuiltColliders FindUnbuiltColliders(Rigidbody rb)
    {
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        var kind = UnbuiltColliders.None;
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            // The search also reaches colliders under nested rigid bodies, which belong to those.
            if (c.FindRigidbody() != rb) continue;
            // A single disabled collider settles the answer, whatever the others are; Invalid
            // stands only when none is disabled.
            if (!c.IsActiveAndEnabled) { kind = UnbuiltColliders.SwitchedOff; break; }
            kind = UnbuiltColliders.Invalid;
        }
        scratchColliders.Clear();
        return kind;
    }

    void SortBodies()
    {
        bodyOrderDirty = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            int d = 0;
            // Counts every ancestor, with or without a rigid body: a root has depth 0, its
            // grandchild 2.
            for (var t = bodies[i].Transform.Parent; t != null; t = t.Parent) d++;
            bodies[i].Depth = d;
        }
        // Stable insertion sort: parents before children, registration order otherwise.
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            // The strict comparison keeps bodies of equal depth in order: depths 2, 0, 1, 0 become
            // 0, 0, 1, 2 with the two zeros unswapped.
            while (j >= 0 && bodies[j].Depth > x.Depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
    }

    /// <summary>
    /// Attaches joints whose two bodies are both in the world, and re-attaches those whose settings
    /// or engine bodies have changed.
    /// </summary>
    void UpdateJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.Own.IsAlive() || j.Own.SceneObject != j.SceneObject) j.Own = j.SceneObject.GetComponent<Rigidbody>();
            var own = j.Own?.Body;
            var other = j.ConnectedBody;
            // No connected body means the world's fixed body. One that is set but not simulated
            // gives null, which makes the joint wait.
            JBody? connected = other == null ? world.NullBody : other.IsAlive() ? other.Body : null;
            // A rebuilt Rigidbody has a new engine body, so comparing instances also catches
            // joints still tied to the old one.
            if (j.Attached && !j.Dirty && j.BuiltOwn == own && j.BuiltConnected == connected
                && own != null && own.IsValid && connected != null && connected.IsValid) continue;

            if (j.Attached) DetachJoint(j);
            j.Dirty = false;
            if (j.Own == null)
            {
                ReportOnce(j, ref j.Reported, "has no rigid body on its object; it does nothing");
                continue;
            }
            // Not reported: a body may still be missing, and the joint is tried again at each
            // step.
            if (own == null || connected == null || own == connected) continue;
            try { j.Attach(world, own, connected); }
            catch (ArgumentException e)
            {
                // Attach may have made some constraints before it threw, so they are cleaned up
                // here.
                j.Detach();
                ReportOnce(j, ref j.Reported, "could not attach (" + e.Message + ")");
                continue;
            }
            j.Attached = true;
            j.BuiltOwn = own;
            j.BuiltConnected = connected;
            if (!j.EnableCollision && other != null)
            {
                j.PairKey = BodyPairKey(own, connected);
                // A count rather than a flag, since several joints may tie the same two bodies;
                // the entry goes only with the last of them.
                jointPairs[j.PairKey] = jointPairs.GetValueOrDefault(j.PairKey) + 1;
                // Contacts the two bodies already have are dropped as well, so they stop pushing
                // each other at once.
                RemoveArbiters(own, connected);
            }
        }
    }

    void DetachJoint(Joint j)
    {
        if (j.Attached) j.Detach();
        // A key of 0 means this joint holds no count: it joins to the world or lets its bodies
        // collide.
        if (j.PairKey != 0 && jointPairs.TryGetValue(j.PairKey, out int n))
        {
            if (n <= 1)
            {
                jointPairs.Remove(j.PairKey);
                // The bodies may already overlap, so the tree has to offer the pair again. One
                // side is enough, and it must be queued before BuiltOwn is cleared below.
                RecheckPairs(j.BuiltOwn);
            }
            else jointPairs[j.PairKey] = n - 1;
        }
        j.PairKey = 0;
        j.Attached = false;
        j.BuiltOwn = null;
        j.BuiltConnected = null;
    }

    void RemoveArbiters(JBody a, JBody b)
    {
        scratchArbiters.Clear();
        // Collected first because removing an arbiter changes the contact set being enumerated.
        foreach (var arb in a.Contacts)
            if (arb.Body1 == b || arb.Body2 == b) scratchArbiters.Add(arb);
        for (int i = 0; i < scratchArbiters.Count; i++) world.Remove(scratchArbiters[i]);
        scratchArbiters.Clear();
    }
}
