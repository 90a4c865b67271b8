/*
 * Checks the scene queries: rays, sphere sweeps and sphere overlaps, with their layer masks,
 * trigger handling, distance limits and result order. Queries that can find several colliders
 * write into arrays owned by the caller and return a count. Colliders are placed by hand so that
 * the expected distances follow from simple geometry. Except in the allocation test, queries run
 * right after the scene is built, without a step, so new colliders must be visible to them at
 * once.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using PhysicsApi = Quorrel.Engine.Physics.Physics;

namespace Quorrel.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// These are layer numbers, not masks; a query takes 1 &lt;&lt; Solid (256) or 1 &lt;&lt; Zone
    /// (512).
    /// </summary>
    const int Solid = 8, Zone = 9;
    readonly HeadlessHost host = new(1f / 50f);
    /// <summary>
    /// The result arrays are reused, so entries past the returned count may be left over and must
    /// not be read.
    /// </summary>
    readonly RaycastHit[] hits = new RaycastHit[8];
    readonly Collider[] found = new Collider[8];

    public void Dispose() => host.Dispose();

    /// <summary>Along +z from the origin: a trigger slab (layer 9) at z = 3 and a solid wall (layer 8) at z = 5.</summary>
    (BoxCollider zone, BoxCollider wall) Corridor()
    {
        var zone = PhysicsRig.StaticBox(new Vector3(0, 0, 3), new Vector3(2, 2, 1), Zone, trigger: true, name: "Zone");
        var wall = PhysicsRig.StaticBox(new Vector3(0, 0, 5), new Vector3(2, 2, 1), Solid, name: "Wall");
        return (zone, wall);
    }

    /// <summary>
    /// A mask of -1 has every bit set and so accepts every layer. The fourth case selects only the
    /// trigger's layer while ignoring triggers, which leaves nothing, and the last ray stops at 2
    /// m, short of the zone's face at 2.5 m.
    /// </summary>
    public static TheoryData<int, QueryTriggers, float, string?> RayCases => new()
    {
        { -1, QueryTriggers.Include, float.PositiveInfinity, "Zone" },
        { -1, QueryTriggers.Ignore, float.PositiveInfinity, "Wall" },
        { 1 << Solid, QueryTriggers.Include, 100f, "Wall" },
        { 1 << Zone, QueryTriggers.Ignore, 100f, null },
        { -1, QueryTriggers.Include, 2f, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_honours_masks_triggers_and_distance(int mask, QueryTriggers triggers, float maxDistance, string? expected)
    {
        Corridor();
        // The direction has length 2 on purpose: distances must come out in metres, so the zone is
        // hit at 2.5 and not at 1.25.
        bool hit = PhysicsApi.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var h, maxDistance, mask, triggers);

        Assert.Equal(expected != null, hit);
        // After a miss there is no hit to inspect.
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        float face = expected == "Zone" ? 2.5f : 4.5f;
        Assert.Equal(face, h.Distance, 0.001f);
        Assert.Equal(new Vector3(0, 0, face), h.Point, new Vector3Tolerance(0.001f));
        Assert.Equal(-Vector3.UnitZ, h.Normal, new Vector3Tolerance(0.001f));
        Assert.Null(h.Rigidbody);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_closest_first_and_reports_the_body()
    {
        var (_, wall) = Corridor();
        // The ball's near side is at 8 - 0.5 = 7.5, behind both boxes.
        var ball = PhysicsRig.Ball(new Vector3(0, 0, 8));
        ball.UseGravity = false;

        int n = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits);

        Assert.Equal(3, n);
        Assert.Equal(new[] { 2.5f, 4.5f, 7.5f }, hits[..3].Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(wall, hits[1].Collider);
        Assert.Equal(ball, hits[2].Rigidbody);
        // Three colliders lie on the ray but the array holds two, so the count is limited by the
        // array's length.
        Assert.Equal(2, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits[..2].ToArray()));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        Corridor();
        // The origin is the centre of the zone, so the first hit is the wall behind it.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, out var h));
        Assert.Equal("Wall", h.Collider.SceneObject.Name);
    }

    [Fact]
    public void A_sphere_sweep_crossing_two_colliders_returns_both_in_order_of_distance()
    {
        // Near covers x = 0.1 to 1.1 and Far x = -1.1 to -0.1, so a centre ray would miss both and
        // only the sphere's radius reaches them. Aside starts at x = 2.5 and Beyond at z = 19.5,
        // both out of reach of a 15 m sweep.
        var near = PhysicsRig.StaticBox(new Vector3(0.6f, 0, 5), Vector3.One, Solid, name: "Near");
        var far = PhysicsRig.StaticBox(new Vector3(-0.6f, 0, 10), Vector3.One, Solid, name: "Far");
        PhysicsRig.StaticBox(new Vector3(3, 0, 7), Vector3.One, Solid, name: "Aside");
        PhysicsRig.StaticBox(new Vector3(0, 0, 20), Vector3.One, Solid, name: "Beyond");

        int n = PhysicsApi.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, hits, 15f, 1 << Solid);

        Assert.Equal(2, n);
        Assert.Equal(far, hits[1].Collider);
        Assert.Equal(near, hits[0].Collider);
        // Both boxes overlap the sweep by 0.15 m, so the sphere meets their near edges (0.1 m off its path).
        float reach = MathF.Sqrt(0.25f * 0.25f - 0.1f * 0.1f);
        // The reach is sqrt(0.0625 - 0.01), about 0.229, so the sphere's centre has travelled
        // about 4.271 m at contact. Distance measures the centre's travel, not the way to the
        // contact point.
        Assert.Equal(4.5f - reach, hits[0].Distance, 0.01f);
        Assert.Equal(9.5f - reach, hits[1].Distance, 0.01f);
        Assert.Equal(new Vector3(0.1f, 0, 4.5f), hits[0].Point, new Vector3Tolerance(0.01f));
        // The normal runs from the contact point to the sphere's centre; dividing by the radius
        // gives it length 1, about (-0.4, 0, -0.92).
        Assert.Equal(new Vector3(-0.1f, 0, -reach) / 0.25f, hits[0].Normal, new Vector3Tolerance(0.02f));
    }

    /// <summary>
    /// At 0.2 m the sphere lies wholly inside the middle box and still counts it. At 2.2 m it also
    /// reaches Right and Back, whose near faces are 1.75 m away, and ignoring triggers or masking
    /// for Solid drops Back.
    /// </summary>
    public static TheoryData<float, int, QueryTriggers, int> OverlapCases => new()
    {
        { 0.2f, -1, QueryTriggers.Include, 1 },
        { 2.2f, -1, QueryTriggers.Include, 3 },
        { 2.2f, -1, QueryTriggers.Ignore, 2 },
        { 2.2f, 1 << Solid, QueryTriggers.Include, 2 },
        { 5f, -1, QueryTriggers.Include, 4 },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapSphere_counts_the_colliders_it_touches(float radius, int mask, QueryTriggers triggers, int expected)
    {
        var centre = new Vector3(0, 5, 0);
        PhysicsRig.StaticBox(centre, new Vector3(0.5f), Solid, name: "Middle");
        PhysicsRig.StaticBox(centre + new Vector3(2, 0, 0), new Vector3(0.5f), Solid, name: "Right");
        PhysicsRig.StaticBox(centre + new Vector3(0, 0, -2), new Vector3(0.5f), Zone, trigger: true, name: "Back");
        // Its box reaches within 2.2 m of the centre, its sphere does not.
        var ball = PhysicsRig.Ball(centre + new Vector3(2.2f, 0, 2.2f));
        ball.UseGravity = false;

        int n = PhysicsApi.OverlapSphere(centre, radius, found, mask, triggers);

        Assert.Equal(expected, n);
        // Counting distinct entries catches a collider that is reported twice.
        Assert.Equal(expected, found[..n].Distinct().Count());
    }

    [Fact]
    public void Queries_allocate_nothing_per_call()
    {
        Corridor();
        // The ten boxes form a row along x. The ray along it meets more colliders than the array's
        // 8 places, so the full-array path is measured too.
        for (int i = 0; i < 10; i++) PhysicsRig.StaticBox(new Vector3(i, 0, 12), Vector3.One, Solid);
        host.Step(2);
        // The delegates are created before measuring, so their own allocation is not counted.
        var queries = new Action[]
        {
            () => PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _),
            () => PhysicsApi.RaycastAll(new Vector3(-1, 0, 12), Vector3.UnitX, hits),
            () => PhysicsApi.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, hits, 50f),
            () => PhysicsApi.OverlapSphere(new Vector3(4, 0, 12), 3f, found),
        };
        for (int k = 0; k < queries.Length; k++)
        {
            var q = queries[k];
            for (int i = 0; i < 50; i++) q(); // warm: the tree walk sizes its stacks on first use
            long bytes = Allocations.SteadyState(() => { for (int i = 0; i < 100; i++) q(); });
            Assert.True(bytes == 0, $"query {k} allocated {bytes} B in 100 calls");
        }
    }
}
