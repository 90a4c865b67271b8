/*
 * Answers ray, swept-sphere and sphere-overlap queries against the world's dynamic tree, and finds
 * the closest point on one body. The tree queries check their input, call ProcessPending, then
 * store the layer mask and trigger choice in two fields that QueryPre reads as the tree offers
 * shapes. Queries with several hits gather them in shared lists, copy what fits into the caller's
 * array and empty the list; ray and sweep hits are sorted by distance first. ClosestPoint skips
 * the tree and measures each solid collider of the body. Since fields and lists are shared, one
 * query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Sweeps without a distance limit still need a finite bound.</summary>
    const float SweepLimit = 1e5f;

    /// <summary>
    /// The constructor binds these delegates once, so a query does not allocate one per call.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPostClosest;
    readonly DynamicTree.RayCastFilterPost rayPostAll;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPostAll;
    /// <summary>
    /// Scratch lists, emptied again after use so that they do not keep shapes referenced between
    /// queries.
    /// </summary>
    readonly List<DynamicTree.RayCastResult> rayResults = new(64);
    readonly List<DynamicTree.SweepCastResult> sweepResults = new(64);
    readonly List<IDynamicTreeProxy> overlapCandidates = new(64);
    /// <summary>
    /// Must be set before the tree is queried, because QueryPre receives only the proxy.
    /// </summary>
    int queryMask;
    bool queryIgnoresTriggers;

    /// <summary>The closest hit along a ray; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggers)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, out var dir)) return false;
        if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPostClosest, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        // The direction has length 1 here, so lambda is also the distance: direction (0, 0, 5)
        // with lambda 3 gives a point 3 units along z.
        hit = MakeHit(s, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every hit along a ray, closest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, out var dir)) return 0;
        rayResults.Clear();
        // The return value and outputs are ignored because rayPostAll accepts no hit; the hits
        // arrive in rayResults instead.
        world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPostAll, out _, out _, out _);
        SortByLambda(rayResults);
        // Sorting comes before the cut, so with five hits and room for three the nearest three are
        // kept.
        int n = Math.Min(rayResults.Count, results.Length);
        for (int i = 0; i < n; i++)
        {
            var r = rayResults[i];
            // The cast holds because QueryPre lets only ColliderShape through.
            results[i] = MakeHit((ColliderShape)r.Entity!, origin + dir * r.Lambda, r.Normal, r.Lambda);
        }
        rayResults.Clear();
        return n;
    }

    /// <summary>Every collider a sphere touches while sweeping along a ray, closest first; see
    /// <see cref="Physics.SphereCast(Vector3, float, Vector3, RaycastHit[], float, int, QueryTriggers)"/>.</summary>
    public int SphereCast(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // radii.
        if (!(radius > 0f) || !float.IsFinite(radius)) return 0;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, out var dir)) return 0;
        SweepAll(origin, radius, dir, maxDistance);
        int n = Math.Min(sweepResults.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = MakeSweepHit(sweepResults[i], dir);
        sweepResults.Clear();
        return n;
    }

    /// <summary>The first collider a swept sphere touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius)) return false;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, out var dir)) return false;
        SweepAll(origin, radius, dir, maxDistance);
        bool any = sweepResults.Count > 0;
        // The hit is built before the list is cleared; index 0 is the nearest after sorting.
        if (any) hit = MakeSweepHit(sweepResults[0], dir);
        sweepResults.Clear();
        return any;
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Unlike the sphere casts, a radius of zero is accepted here.
        if (!(radius >= 0f) || !float.IsFinite(radius) || !MathX.IsFinite(centre)) return 0;
        ProcessPending();
        // There is no direction to check, so the filter fields are set here rather than by
        // BeginQuery.
        queryMask = layerMask;
        queryIgnoresTriggers = triggers == QueryTriggers.Ignore;
        overlapCandidates.Clear();
        var sink = new ProxySink(overlapCandidates);
        var extent = new Vector3(radius);
        var box = new JBoundingBox(centre - extent, centre + extent);
        // This finds candidates by box only. With radius 1, a small shape at offset (0.9, 0.9,
        // 0.9) can pass although it is about 1.56 away, so the exact test below decides.
        world.DynamicTree.Query(ref sink, box);
        // A zero radius becomes a tiny sphere, which makes the query act as a point test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        JVector c = centre;
        var identity = JQuaternion.Identity;
        int n = 0;
        // Stops once the array is full; results keep the tree's order and are not sorted by
        // distance.
        for (int i = 0; i < overlapCandidates.Count && n < results.Length; i++)
        {
            var proxy = overlapCandidates[i];
            if (!QueryPre(proxy) || proxy is not ColliderShape s || s.RigidBody is not { } body) continue;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            if (NarrowPhase.Overlap(sphere, s, identity, q, c, p)) results[n++] = s.Owner;
        }
        overlapCandidates.Clear();
        return n;
    }

    /// <summary>The point of <paramref name="rb"/>'s solid colliders closest to <paramref name="point"/>;
    /// false when the point is inside one of them or the body has none.</summary>
    internal bool ClosestPoint(Rigidbody rb, Vector3 point, out Vector3 closest)
    {
        closest = default;
        var body = rb.Body;
        if (body == null) return false;
        var probe = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        JQuaternion q = body.Orientation;
        JVector p = body.Position, from = point;
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.BuiltTrigger || c.Shape == null) continue;
            // One overlap ends the search with false, and closest may by then hold a point from an
            // earlier collider, so callers must go by the return value.
            if (!NarrowPhase.Distance(probe, c.Shape, identity, q, from, p, out _, out var onShape, out _, out float d)) return false;
            if (d < best) { best = d; closest = onShape; found = true; }
        }
        return found;
    }

    /// <summary>
    /// Checks the input, normalises the direction and sets the filter fields; when it returns
    /// false, no pending work was done and the fields are unchanged.
    /// </summary>
    bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, out Vector3 dir)
    {
        dir = default;
        float len = direction.Length();
        // The negated comparisons also catch NaN. An infinite maxDistance passes.
        if (!MathX.IsFinite(origin) || !(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        dir = direction / len;
        ProcessPending();
        queryMask = layerMask;
        queryIgnoresTriggers = triggers == QueryTriggers.Ignore;
        return true;
    }

    /// <summary>
    /// Leaves the hits sorted in sweepResults; the caller reads them and then clears the list.
    /// </summary>
    void SweepAll(Vector3 origin, float radius, Vector3 dir, float maxDistance)
    {
        sweepResults.Clear();
        JVector o = origin, d = dir;
        // Only a non-finite distance is replaced; a finite one above SweepLimit is used as given.
        float limit = float.IsFinite(maxDistance) ? maxDistance : SweepLimit;
        world.DynamicTree.SweepCastSphere(radius, o, d, limit, sweepPre, sweepPostAll, out _, out _, out _, out _, out _);
        SortByLambda(sweepResults);
    }

    bool QueryPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Owner;
        // Bit n of the mask admits layer n: mask 8 shifted right by 3 gives 1, so layer 3 passes,
        // while mask 7 gives 0. Mask -1 admits all 32 layers, as the shift keeps the sign.
        if (((queryMask >> (c.SceneObject.Layer & 31)) & 1) == 0) return false;
        return !(queryIgnoresTriggers && c.BuiltTrigger);
    }

    // A ray that starts inside a collider does not hit it.
    static bool StartsInside(in DynamicTree.RayCastResult r) => r.Lambda <= 0f && r.Normal.LengthSquared() == 0f;

    /// <summary>
    /// Rejecting a hit lets the tree go on to shapes further along the ray.
    /// </summary>
    bool RayPostClosest(DynamicTree.RayCastResult r) => !StartsInside(r);

    bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (!StartsInside(r)) rayResults.Add(r);
        // Returning false after storing the hit keeps it from becoming the closest one, which
        // would cut off those behind it.
        return false;
    }

    /// <summary>
    /// Shapes already touching the sphere at its start are kept, unlike with rays; MakeSweepHit
    /// gives them distance 0.
    /// </summary>
    bool SweepPostAll(DynamicTree.SweepCastResult r)
    {
        sweepResults.Add(r);
        return false;
    }

    static RaycastHit MakeHit(ColliderShape s, Vector3 point, Vector3 normal, float distance) => new()
    {
        Point = point,
        Normal = normal,
        Distance = distance,
        Collider = s.Owner,
        Rigidbody = s.Owner.Attached,
    };

    static RaycastHit MakeSweepHit(in DynamicTree.SweepCastResult r, Vector3 dir)
    {
        // The sweep normal points from the query towards the shape; the surface normal is its opposite.
        Vector3 n = -(Vector3)r.Normal;
        // A sweep that starts in contact may have no usable normal, so the hit faces back along
        // the sweep: moving along +x gives (-1, 0, 0). This also avoids normalising a zero vector.
        if (r.Lambda <= 0f || n.LengthSquared() < 1e-12f) n = -dir;
        else n = Vector3.Normalize(n);
        return MakeHit((ColliderShape)r.Entity!, r.PointB, n, MathF.Max(0f, r.Lambda));
    }

    /// <summary>
    /// Copies of this struct add to the same list, since it holds only the reference.
    /// </summary>
    struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    // Insertion sort: hit lists are short, and the framework sort allocates a delegate per call.
    static void SortByLambda(List<DynamicTree.RayCastResult> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            // Shifts larger entries right: 5, 2, 3 becomes 2, 5, 3 and then 2, 3, 5. The strict
            // comparison keeps equal distances in the order found.
            while (j >= 0 && list[j].Lambda > x.Lambda) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    /// <summary>
    /// The same stable sort for sweep hits; the single-hit SphereCast relies on it to find the
    /// nearest at index 0.
    /// </summary>
    static void SortByLambda(List<DynamicTree.SweepCastResult> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Lambda > x.Lambda) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }
}
