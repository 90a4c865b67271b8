using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorrel.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>A contact start or end seen from collider A; normals push A away from B.</summary>
    struct ContactRecord
    {
        public Collider A, B;
        /// <summary>
        /// Taken when the contact is recorded, so delivery uses the attachment of that moment even
        /// if a callback changes it in between.
        /// </summary>
        public Rigidbody? BodyA, BodyB;
        public Vector3 RelativeVelocity; // B's velocity minus A's
        /// <summary>
        /// How many of C0 to C3 are filled, counted from the front; the others stay at their
        /// default.
        /// </summary>
        public int Count;
        public ContactPoint C0, C1, C2, C3;
    }

    const int EventRoom = 256;

    /// <summary>
    /// A is the collider with the smaller Id. The bodies are those of the moment the overlap was
    /// recorded, so an exit still reaches the body that was inside.
    /// </summary>
    readonly record struct TriggerPair(Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB);

    readonly BroadFilter broadFilter;
    readonly NarrowFilter narrowFilter;
    readonly Action<Arbiter> beginCollide;
    readonly Action<Arbiter> endCollide;
    // Sized for the busiest step of a level, so that a burst of contacts does not grow them mid-play.
    readonly HashSet<(ulong, ulong)> begunThisStep = new(EventRoom);
    readonly HashSet<(ulong, ulong)> endedThisStep = new(EventRoom);
    readonly List<ContactRecord> enters = new(EventRoom / 4);
    readonly List<ContactRecord> exits = new(EventRoom / 4);
    Dictionary<ulong, TriggerPair> triggerNow = new(EventRoom);
    Dictionary<ulong, TriggerPair> triggerPrev = new(EventRoom);
    readonly List<TriggerPair> triggerEnters = new(EventRoom);
    readonly List<TriggerPair> triggerExits = new(EventRoom);
    readonly List<ICollisionEnter> collisionEnterReceivers = new(16);
    readonly List<ICollisionExit> collisionExitReceivers = new(16);
    readonly List<ITriggerEnter> triggerEnterReceivers = new(16);
    readonly List<ITriggerExit> triggerExitReceivers = new(16);

    /// <summary>
    /// Forgets the known overlaps too: no exits are sent for them, and a pair that still overlaps
    /// in the next step is reported as a new enter.
    /// </summary>
    void ClearEvents()
    {
        begunThisStep.Clear(); endedThisStep.Clear();
        enters.Clear(); exits.Clear();
        triggerNow.Clear(); triggerPrev.Clear();
        triggerEnters.Clear(); triggerExits.Clear();
    }

    void OnPreSubStep(TimeStep ts)
    {
        // This runs once per substep, so springs get the substep's length and not that of the
        // whole step.
        float h = ts.SubstepDt;
        for (int i = 0; i < springs.Count; i++)
        {
            var s = springs[i];
            if (s.Attached) s.Apply(h);
        }
    }

    void OnBeginCollide(Arbiter arb) => RecordContact(arb, begunThisStep, enters);

    void OnEndCollide(Arbiter arb) => RecordContact(arb, endedThisStep, exits);

    /// <summary>
    /// Copies what an event needs out of the arbiter, so that Deliver can work from the record
    /// alone after the step.
    /// </summary>
    void RecordContact(Arbiter arb, HashSet<(ulong, ulong)> seen, List<ContactRecord> into)
    {
        // Both bodies raise the event; removals outside the step raise nothing worth reporting.
        if (!stepping) return;
        ref var cd = ref arb.Handle.Data;
        // The key names two shapes, so two bodies touching with several shapes give one record for
        // each shape pair.
        if (!seen.Add((cd.Key.Key1, cd.Key.Key2))) return;
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        // The order of the key need not match the order of the bodies, so each body is searched
        // for both ids. With key (7, 3) and shape 3 on body 1, the first search finds nothing and
        // the second succeeds.
        var s1 = FindShape(b1, cd.Key.Key1) ?? FindShape(b1, cd.Key.Key2);
        var s2 = FindShape(b2, cd.Key.Key2) ?? FindShape(b2, cd.Key.Key1);
        if (s1 == null || s2 == null) return;

        var r = new ContactRecord
        {
            A = s1.Owner,
            B = s2.Owner,
            BodyA = s1.Owner.Attached,
            BodyB = s2.Owner.Attached,
            RelativeVelocity = (Vector3)b2.Velocity - (Vector3)b1.Velocity,
        };
        JVector p1 = b1.Position, p2 = b2.Position;
        // Each bit marks a contact slot in use. Used slots are packed to the front of the record:
        // with only slots 0 and 2 set, they land in C0 and C1 and Count is 2. With no bit set the
        // record is still added, with a Count of 0.
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) Add(ref r, cd.Contact0, p1, p2);
        if ((mask & ContactData.MaskContact1) != 0) Add(ref r, cd.Contact1, p1, p2);
        if ((mask & ContactData.MaskContact2) != 0) Add(ref r, cd.Contact2, p1, p2);
        if ((mask & ContactData.MaskContact3) != 0) Add(ref r, cd.Contact3, p1, p2);
        into.Add(r);
    }

    static void Add(ref ContactRecord r, in ContactData.Contact c, JVector p1, JVector p2)
    {
        // The relative positions are offsets from the body positions, so the sums are one world
        // point on each body; the contact is reported halfway between them.
        var point = ((Vector3)(p1 + c.RelativePosition1) + (Vector3)(p2 + c.RelativePosition2)) * 0.5f;
        // The engine's normal pushes body 2 along +n, so body 1 (A) is pushed along −n.
        var cp = new ContactPoint(point, -(Vector3)c.Normal);
        switch (r.Count)
        {
            case 0: r.C0 = cp; break;
            case 1: r.C1 = cp; break;
            case 2: r.C2 = cp; break;
            case 3: r.C3 = cp; break;
            // Returning before the increment keeps Count at four or below, the number of slots
            // there are.
            default: return;
        }
        r.Count++;
    }

    /// <summary>
    /// Gives null both when the body has no shape with this id and when that shape is not a
    /// ColliderShape; RecordContact then drops the contact.
    /// </summary>
    static ColliderShape? FindShape(JBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId) return shapes[i] as ColliderShape;
        return null;
    }

    void RecordTrigger(Collider a, Collider b)
    {
        // A pair can be found more than once before FinishTriggers runs; the first find is kept.
        // Ordering by Id makes A and B independent of the order in which the filter received them.
        ulong key = PairKey(a.Id, b.Id);
        if (triggerNow.ContainsKey(key)) return;
        triggerNow[key] = a.Id < b.Id ? new TriggerPair(a, b, a.Attached, b.Attached) : new TriggerPair(b, a, b.Attached, a.Attached);
    }

    /// <summary>Compares this step's trigger overlaps with the last step's.</summary>
    void FinishTriggers()
    {
        // With pairs 1 and 2 in triggerPrev and 2 and 3 in triggerNow, 3 enters, 2 stays silent
        // and 1 exits, unless both of its colliders are resting.
        foreach (var kv in triggerNow)
            if (!triggerPrev.ContainsKey(kv.Key)) triggerEnters.Add(kv.Value);
        foreach (var kv in triggerPrev)
        {
            if (triggerNow.ContainsKey(kv.Key)) continue;
            // Resting bodies are not tested again; a pair of them is still inside.
            if (IsResting(kv.Value.A) && IsResting(kv.Value.B)) triggerNow[kv.Key] = kv.Value;
            else triggerExits.Add(kv.Value);
        }
        (triggerPrev, triggerNow) = (triggerNow, triggerPrev);
        // After the swap this is the older dictionary; it must be empty before the next step, or
        // its old pairs would count as overlaps again.
        triggerNow.Clear();
        begunThisStep.Clear();
        endedThisStep.Clear();
    }

    /// <summary>
    /// Colliders with no rigidbody or no simulated body count as resting, as does a sleeping body.
    /// One active body in the pair is enough for FinishTriggers to believe that the overlap has
    /// ended.
    /// </summary>
    static bool IsResting(Collider c)
    {
        var rb = c.Attached;
        return rb == null || rb.Body == null || !rb.Body.IsActive;
    }

    /// <summary>
    /// The pairs vanish without an exit event: if one stayed in triggerPrev, the next
    /// FinishTriggers could report an exit for it. Events already in triggerEnters or triggerExits
    /// are left alone.
    /// </summary>
    void DropPairsOf(Collider c)
    {
        DropPairs(triggerNow, c);
        DropPairs(triggerPrev, c);
    }

    static void DropPairs(Dictionary<ulong, TriggerPair> pairs, Collider c)
    {
        if (pairs.Count == 0) return;
        // Dictionary allows Remove during enumeration on modern .NET; adding an entry in this loop
        // would throw.
        foreach (var kv in pairs)
            if (kv.Value.A == c || kv.Value.B == c) pairs.Remove(kv.Key);
    }

    /// <summary>Hands the step's events to the components, after the step.</summary>
    void Deliver()
    {
        // Callbacks run arbitrary component code, so this and the loops below go by index and read
        // Count afresh each time. A callback may then add to or clear the list, where a foreach
        // would throw.
        for (int i = 0; i < enters.Count; i++)
        {
            var r = enters[i];
            DeliverCollisionEnter(r.A, r.BodyA, ToCollision(r, false));
            DeliverCollisionEnter(r.B, r.BodyB, ToCollision(r, true));
        }
        enters.Clear();
        for (int i = 0; i < exits.Count; i++)
        {
            var r = exits[i];
            DeliverCollisionExit(r.A, r.BodyA, ToCollision(r, false));
            DeliverCollisionExit(r.B, r.BodyB, ToCollision(r, true));
        }
        exits.Clear();
        for (int i = 0; i < triggerEnters.Count; i++)
        {
            var p = triggerEnters[i];
            DeliverTriggerEnter(p.A, p.BodyA, p.B);
            DeliverTriggerEnter(p.B, p.BodyB, p.A);
        }
        triggerEnters.Clear();
        for (int i = 0; i < triggerExits.Count; i++)
        {
            var p = triggerExits[i];
            DeliverTriggerExit(p.A, p.BodyA, p.B);
            DeliverTriggerExit(p.B, p.BodyB, p.A);
        }
        triggerExits.Clear();
    }

    /// <summary>
    /// Each side sees the other's velocity minus its own. If A is still and B moves at (0, -3, 0),
    /// A is told (0, -3, 0) and B is told (0, 3, 0), with the normals turned round to push B away
    /// from A.
    /// </summary>
    static Collision ToCollision(in ContactRecord r, bool forB)
    {
        if (!forB) return new Collision(r.B, r.BodyB, r.RelativeVelocity, r.Count, r.C0, r.C1, r.C2, r.C3);
        return new Collision(r.A, r.BodyA, -r.RelativeVelocity, r.Count, Flip(r.C0), Flip(r.C1), Flip(r.C2), Flip(r.C3));
    }

    static ContactPoint Flip(in ContactPoint c) => new(c.Point, -c.Normal);

    /// <summary>The components that hear about <paramref name="self"/>: its object's, then its body object's.</summary>
    static void Gather<T>(Collider self, Rigidbody? body, List<T> into) where T : class
    {
        into.Clear();
        var obj = self.SceneObject;
        obj.GetComponents(into);
        var bodyObj = body?.SceneObject;
        // A collider often sits on the body's own object; without the second test the same
        // components would be gathered and called twice.
        if (bodyObj != null && bodyObj != obj) bodyObj.GetComponents(into);
    }

    /// <summary>
    /// The receivers are gathered before the first call, but whether each is active is checked just
    /// before its own call, so a component disabled by an earlier receiver hears nothing. An
    /// exception goes to EngineLoop.Fail and the remaining receivers still get their turn. The
    /// three methods below follow the same pattern.
    /// </summary>
    void DeliverCollisionEnter(Collider self, Rigidbody? body, in Collision c)
    {
        Gather(self, body, collisionEnterReceivers);
        for (int i = 0; i < collisionEnterReceivers.Count; i++)
        {
            var r = collisionEnterReceivers[i];
            if (r is not Component comp || !comp.IsActiveAndEnabled) continue;
            try { r.OnCollisionEnter(c); }
            catch (Exception e) { EngineLoop.Fail(comp, "OnCollisionEnter", e); }
        }
        collisionEnterReceivers.Clear();
    }

    void DeliverCollisionExit(Collider self, Rigidbody? body, in Collision c)
    {
        Gather(self, body, collisionExitReceivers);
        for (int i = 0; i < collisionExitReceivers.Count; i++)
        {
            var r = collisionExitReceivers[i];
            if (r is not Component comp || !comp.IsActiveAndEnabled) continue;
            try { r.OnCollisionExit(c); }
            catch (Exception e) { EngineLoop.Fail(comp, "OnCollisionExit", e); }
        }
        collisionExitReceivers.Clear();
    }

    /// <summary>
    /// Receivers get just the other collider, because the trigger path records no contact points
    /// and no velocity.
    /// </summary>
    void DeliverTriggerEnter(Collider self, Rigidbody? body, Collider other)
    {
        Gather(self, body, triggerEnterReceivers);
        for (int i = 0; i < triggerEnterReceivers.Count; i++)
        {
            var r = triggerEnterReceivers[i];
            if (r is not Component comp || !comp.IsActiveAndEnabled) continue;
            try { r.OnTriggerEnter(other); }
            catch (Exception e) { EngineLoop.Fail(comp, "OnTriggerEnter", e); }
        }
        triggerEnterReceivers.Clear();
    }

    void DeliverTriggerExit(Collider self, Rigidbody? body, Collider other)
    {
        Gather(self, body, triggerExitReceivers);
        for (int i = 0; i < triggerExitReceivers.Count; i++)
        {
            var r = triggerExitReceivers[i];
            if (r is not Component comp || !comp.IsActiveAndEnabled) continue;
            try { r.OnTriggerExit(other); }
            catch (Exception e) { EngineLoop.Fail(comp, "OnTriggerExit", e); }
        }
        triggerExitReceivers.Clear();
    }

    /// <summary>Whether two shapes could ever touch or report anything as things stand: the tree keeps
    /// only such pairs, so the crowd's animated limbs, which overlap each other all the time, cost
    /// nothing per step. Whatever this depends on (motion types, ignored and joined pairs) re-offers
    /// the pairs of the shapes concerned when it changes (<see cref="RecheckPairs()"/>).</summary>
    bool MayMeet(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb) return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        // The engine makes no contact unless one side is dynamic.
        if (ba == null || bb == null || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)) return false;
        var ca = sa.Owner;
        var cb = sb.Owner;
        // Static colliders and body-less triggers never meet each other.
        if (ca.Attached == null && cb.Attached == null) return false;
        if (ca.IgnoredCount > 0 && cb.IgnoredCount > 0 && ignoredPairs.Contains(PairKey(ca.Id, cb.Id))) return false;
        return jointPairs.Count == 0 || !jointPairs.ContainsKey(BodyPairKey(ba, bb));
    }

    /// <summary>Layers and triggers, for every pair the tree keeps (<see cref="MayMeet"/>) whose boxes overlap.</summary>
    sealed class BroadFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb) return true;
            var ca = sa.Owner;
            var cb = sb.Owner;
            // Masking with 31 keeps the layer within the 32 bits of a mask. For layers 3 and 5,
            // bit 5 of layerMasks[3] must be set. Only A's row is read, so the table has to be
            // symmetric for the answer not to depend on pair order.
            int la = ca.SceneObject.Layer & 31, lb = cb.SceneObject.Layer & 31;
            if ((system.layerMasks[la] & (1u << lb)) == 0) return false;
            if (ca.BuiltTrigger || cb.BuiltTrigger)
            {
                // A trigger only needs to know whether the shapes overlap: a plain overlap test here,
                // never the narrow phase's contact and penetration search, and no arbiter. A pair
                // nobody hears about (a character's own hotspots on its capsule) is not tested at all.
                if ((ca.HearsTriggers() || cb.HearsTriggers()) && Overlaps(sa, sb)) system.RecordTrigger(ca, cb);
                return false;
            }
            return true;
        }

        static bool Overlaps(ColliderShape sa, ColliderShape sb)
        {
            // Body-less shapes are turned away by MayMeet, so both bodies are expected to be set
            // here.
            var ba = sa.RigidBody!;
            var bb = sb.RigidBody!;
            JQuaternion qa = ba.Orientation, qb = bb.Orientation;
            JVector pa = ba.Position, pb = bb.Position;
            return NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
        }
    }

    /// <summary>Turns trigger contacts into overlap records and keeps the engine's own filter for the rest.</summary>
    sealed class NarrowFilter(PhysicsSystem system, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is ColliderShape sa && shapeB is ColliderShape sb && (sa.Owner.BuiltTrigger || sb.Owner.BuiltTrigger))
            {
                // A negative penetration means the shapes are still apart, so it does not count as
                // an overlap. The pair is refused either way, which keeps triggers from pushing
                // anything.
                if (penetration >= 0f && (sa.Owner.HearsTriggers() || sb.Owner.HearsTriggers())) system.RecordTrigger(sa.Owner, sb.Owner);
                return false;
            }
            // Without an inner filter each remaining contact is accepted unchanged.
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
