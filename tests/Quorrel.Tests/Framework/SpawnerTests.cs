/*
 * Checks Spawner, a set of object pools found by id, on real scene objects run by a HeadlessHost.
 * Spawn hands an object out, Unspawn switches it off and keeps it at rest, and the next Spawn of
 * that id takes the one returned last before it builds a new copy. Each test has its own host,
 * stage and spawner with a Spark pool; the stage is the parent of spawned objects when no other is
 * given. Reserved copies are made during later frames, so those tests have to step the host first.
 * Dispose clears the static default, which would otherwise outlive the test.
 */
using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class SpawnerTests : IDisposable
{
    sealed class Spark : Component;

    /// <summary>
    /// With no id given, the pool takes the last part of the template's path, so this one is
    /// spawned as "Spark".
    /// </summary>
    static readonly Template spark = new("Effects/Spark", o => o.AddComponent<Spark>());
    /// <summary>
    /// Adds no component, so a copy made from it can be told from a Spark by what it lacks.
    /// </summary>
    static readonly Template smoke = new("Effects/Smoke", _ => { });

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the stage
    /// is created.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly SceneObject stage;
    readonly Spawner spawner;

    public SpawnerTests()
    {
        stage = new SceneObject("Stage");
        // Kept away from the origin so that world and local positions differ; a spawn that set the
        // local one would be 50 off in Z.
        stage.Transform.Position = new Vector3(0, 0, 50);
        spawner = new Spawner(stage.Transform).AddPool(spark);
    }

    public void Dispose()
    {
        Spawner.Default = null;
        host.Dispose();
    }

    /// <summary>
    /// The world position is worked out through the parent's transform, so rounding has to be
    /// allowed for.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_first_spawn_makes_a_copy_under_the_root_and_places_it()
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var o = spawner.Spawn("Spark", new Vector3(1, 2, 3), rot)!;

        Assert.Same(stage.Transform, o.Transform.Parent);
        Assert.True(o.ActiveSelf);
        AssertNear(new Vector3(1, 2, 3), o.Transform.Position);
        // A quaternion and its negative are the same turn, hence the absolute value; close to 1
        // means equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, o.Transform.Rotation)) > 0.9999f);
        // The id is written on the object itself, and Unspawn goes by it to find the pool.
        Assert.Equal("Spark", o.GetComponent<Spawnable>()!.poolId);
        Assert.NotNull(o.GetComponent<Spark>());
    }

    [Fact]
    public void Spawn_unspawn_spawn_hands_out_the_same_object_again()
    {
        var other = new SceneObject("Other");
        var first = spawner.Spawn("Spark", new Vector3(4, 0, 0), Quaternion.Identity, other.Transform)!;
        spawner.Unspawn(first);

        Assert.False(first.ActiveSelf);
        Assert.Same(other.Transform, first.Transform.Parent); // rests where it was
        AssertNear(new Vector3(4, 0, 0), first.Transform.Position);
        Assert.Equal(1, spawner.CountAtRest("Spark"));

        var second = spawner.Spawn("Spark", new Vector3(0, 1, 0), Quaternion.Identity)!;
        Assert.Same(first, second);
        Assert.True(second.ActiveSelf);
        // Unspawn leaves parent and position alone; the move back to the root happens only in this
        // second Spawn.
        Assert.Same(stage.Transform, second.Transform.Parent);
        AssertNear(new Vector3(0, 1, 0), second.Transform.Position);
    }

    [Fact]
    public void Objects_come_back_in_reverse_order_of_their_return()
    {
        var a = spawner.Spawn("Spark")!;
        var b = spawner.Spawn("Spark")!;
        spawner.Unspawn(a);
        spawner.Unspawn(b);
        // The last object returned is the first one out, so b comes before a.
        Assert.Same(b, spawner.Spawn("Spark"));
        Assert.Same(a, spawner.Spawn("Spark"));
    }

    [Fact]
    public void Spawn_with_a_parent_puts_the_object_at_the_world_origin()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var o = spawner.Spawn("Spark", parent.Transform)!;

        Assert.Same(parent.Transform, o.Transform.Parent);
        // The parent stands at (5, 0, 0) and is turned, so an object merely attached with local
        // zero would end up there and not at the world origin.
        AssertNear(Vector3.Zero, o.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, o.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Registering_an_id_again_keeps_the_first_pool_and_its_resting_objects()
    {
        var o = spawner.Spawn("Spark")!;
        spawner.Unspawn(o);

        // Neither call changes the pool: the first repeats the same template, the second offers
        // another one under an id already taken.
        spawner.AddPool(spark).AddPool(smoke, "Spark");

        Assert.Equal(1, spawner.CountAtRest("Spark"));
        Assert.Same(o, spawner.Spawn("Spark"));
        // The only resting object went out on the line above, so this spawn has to build a copy
        // and shows which template the pool still uses.
        Assert.NotNull(spawner.Spawn("Spark")!.GetComponent<Spark>()); // still copies of the first template
    }

    [Fact]
    public void Unknown_ids_spawn_nothing_and_empty_ids_cannot_be_registered()
    {
        Assert.Null(spawner.Spawn("Nope"));
        Assert.Null(spawner.Spawn("Nope", Vector3.One, Quaternion.Identity));
        // The untyped calls answer an unknown id with null, but the typed one promises a component
        // and throws.
        Assert.Throws<KeyNotFoundException>(() => spawner.Spawn<Spark>("Nope"));

        var e = Assert.Throws<ArgumentException>(() => spawner.AddPool(smoke, ""));
        Assert.Equal("ID is required for Spawn Info.", e.Message);
        // The path ends in a slash, so the id derived from it is empty and is refused like the
        // explicit "".
        Assert.Throws<ArgumentException>(() => spawner.AddPool(new Template("Effects/", _ => { })));
    }

    [Fact]
    public void Typed_spawns_return_the_component()
    {
        var s = spawner.Spawn<Spark>("Spark", new Vector3(0, 0, 9), Quaternion.Identity);
        AssertNear(new Vector3(0, 0, 9), s.Transform.Position);
        // The pool exists but its copies carry no Spark2, hence a different exception from that of
        // an unknown id.
        Assert.Throws<InvalidOperationException>(() => spawner.Spawn<SpawnerTests.Spark2>("Spark"));
    }

    sealed class Spark2 : Component;

    [Fact]
    public void The_listener_hears_every_spawn_and_a_new_one_replaces_it()
    {
        var heard = new List<SceneObject>();
        var later = new List<SceneObject>();
        spawner.AddSpawnListener(heard.Add);
        var a = spawner.Spawn("Spark")!;
        spawner.AddSpawnListener(later.Add);
        var b = spawner.Spawn("Spark")!;
        Assert.Equal([a], heard);
        Assert.Equal([b], later);
    }

    [Fact]
    public void Disposing_the_default_destroys_resting_objects_and_leaves_no_default()
    {
        spawner.SetAsDefault();
        Assert.Same(spawner, Spawner.Default);
        var resting = spawner.Spawn("Spark")!;
        var outside = spawner.Spawn("Spark")!;
        // Only this one goes back to the pool. Disposing destroys what is at rest, while the
        // object still out stays alive in the scene.
        spawner.Unspawn(resting);

        spawner.Dispose();

        Assert.Null(Spawner.Default);
        Assert.True(resting.IsDestroyed);
        Assert.True(outside.IsAlive());
        // The pools are gone after disposal, so a known id now behaves like an unknown one.
        Assert.Null(spawner.Spawn("Spark"));
    }

    [Fact]
    public void Unspawning_twice_never_hands_one_object_out_twice()
    {
        var a = spawner.Spawn("Spark")!;
        spawner.Unspawn(a);
        // If the second return were stored as well, both spawns below would get the same object.
        spawner.Unspawn(a);

        var first = spawner.Spawn("Spark");
        var second = spawner.Spawn("Spark");
        Assert.Same(a, first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void An_object_destroyed_while_at_rest_is_skipped()
    {
        var enemy = new SceneObject("Enemy");
        var blood = spawner.Spawn("Spark", enemy.Transform)!;
        spawner.Unspawn(blood);
        // After Unspawn the object still hangs under the enemy and dies with it, so Spawn has to
        // check what it takes from the pool.
        EngineObject.DestroyImmediate(enemy); // the resting effect goes with its parent

        var next = spawner.Spawn("Spark")!;
        Assert.True(next.IsAlive());
        Assert.NotSame(blood, next);
        Assert.True(next.ActiveSelf);
    }

    // Runs after its sound's wake: notes whether the sound started playing.
    sealed class Chime : Component
    {
        public readonly List<bool> PlayingOnWake = new();
        protected override void OnEnable() => PlayingOnWake.Add(GetComponent<AudioSource>()!.IsPlaying);
    }

    static readonly Template chime = new("Effects/Chime", o =>
    {
        o.AddComponent<AudioSource>().Clip = new AudioClip("chime", new float[4410], 44100);
        // Added after the AudioSource so that the sound has woken first; in the other order
        // IsPlaying would be read too early.
        o.AddComponent<Chime>();
    });

    [Fact]
    public void A_reserve_is_made_over_the_next_frames_silently_and_spawns_then_build_nothing()
    {
        // The smaller second reserve neither adds to the first nor cuts it: six copies are made,
        // not eight or two.
        spawner.AddPool(chime, 6).AddPool(chime, 2);
        Assert.Equal(0, spawner.CountMade("Chime"));
        host.Step(3);

        Assert.Equal(6, spawner.CountMade("Chime"));
        Assert.Equal(6, spawner.CountAtRest("Chime"));
        // Copies in reserve do not hang under the stage; they get there only when they are
        // spawned.
        Assert.Equal(0, stage.Transform.ChildCount);
        var spawned = new List<SceneObject>();
        for (int i = 0; i < 6; i++) spawned.Add(spawner.Spawn("Chime", new Vector3(i, 0, 0), Quaternion.Identity)!);

        Assert.Equal(6, spawner.CountMade("Chime"));
        Assert.All(spawned, o =>
        {
            // Woken once, silently, while the reserve was made; the spawn plays it.
            Assert.Equal([false, true], o.GetComponent<Chime>()!.PlayingOnWake);
            Assert.Same(stage.Transform, o.Transform.Parent);
        });
        // The seventh spawn goes beyond the reserve, so one more copy is built on demand.
        Assert.NotNull(spawner.Spawn("Chime"));
        Assert.Equal(7, spawner.CountMade("Chime"));
    }

    [Fact]
    public void A_reserve_stops_when_the_root_goes_with_its_scene()
    {
        // Twelve are too many for a single frame, so the stage can be destroyed while the reserve
        // is still being made.
        spawner.AddPool(chime, 12);
        host.Step();
        int made = spawner.CountMade("Chime");
        EngineObject.Destroy(stage);
        host.Step(5);

        Assert.InRange(made, 1, 11);
        Assert.Equal(made, spawner.CountMade("Chime"));
        var list = new List<Chime>();
        Scenes.FindObjectsOfType(list, includeInactive: true);
        // Counts the chimes in the scene, inactive ones too, so a copy built after the root went
        // is caught even if CountMade missed it.
        Assert.Equal(made, list.Count);
    }

    /// <summary>
    /// One burst of 40 at time zero, no steady emission and no loop, so the particle count is
    /// exactly 40 and just fits the capacity.
    /// </summary>
    static readonly Template sparks = new("Effects/Sparks", o =>
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.Capacity = 40;
    });

    [Fact]
    public void A_reserved_copy_plays_its_first_burst_without_allocating()
    {
        spawner.AddPool(sparks, 6);
        host.Step(2);
        // Each copy has never played; the first one warms the code up. The median drops a one-off of the runtime.
        var bytes = new long[5];
        for (int i = 0; i < 6; i++)
        {
            var ps = spawner.Spawn<ParticleSystem>("Sparks");
            // Read after the spawn, so only the three frames that play the burst are measured and
            // not the cost of Spawn.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(3);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(40, ps.ParticleCount);
            if (i > 0) bytes[i - 1] = used;
        }
        Array.Sort(bytes);
        // Index 2 of five sorted values is the median, so up to two rounds may show stray
        // allocations without failing the test.
        Assert.Equal(0, bytes[2]);
        Assert.Equal(6, spawner.CountMade("Sparks"));
    }

    [Fact]
    public void Unspawn_needs_a_spawnable_with_a_registered_id()
    {
        // Assert.Throws wants the exact type, so the two failures stay distinct: no Spawnable at
        // all, and a Spawnable whose id has no pool.
        Assert.Throws<ArgumentException>(() => spawner.Unspawn(new SceneObject("Plain")));
        var stray = new SceneObject("Stray");
        stray.AddComponent<Spawnable>().poolId = "Elsewhere";
        Assert.Throws<KeyNotFoundException>(() => spawner.Unspawn(stray));
    }
}
