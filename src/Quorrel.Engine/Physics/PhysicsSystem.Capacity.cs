using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Quorrel.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorrel.Engine.Physics;

// The physics library keeps its bookkeeping in collections that start empty and grow the first time
// bodies touch, islands merge or a step holds more contacts than any before: in the middle of play.
// Room is made here ahead of it, when the world or a body is made, so that steady steps allocate nothing.
// The field names belong to the library version the engine references. Should one go, the game still
// plays (it only allocates as the library grows), a warning says so once, and a test fails.
public sealed partial class PhysicsSystem
{
    /// <summary>Whether the library took the room made ahead (false after a member was not found).</summary>
    internal static bool LibraryRoomMade { get; private set; } = true;

    static bool libraryRoomReported;

    static void LibraryRoomFailed(Exception e)
    {
        LibraryRoomMade = false;
        if (libraryRoomReported) return;
        libraryRoomReported = true;
        Log.Warning($"Physics: the physics library's collections could not be sized ahead ({e.Message}); play may allocate as they grow");
    }

    /// <summary>Contacts a body can hold before its contact set grows: a limb touches a few things at once.</summary>
    internal const int BodyContactRoom = 8;

    /// <summary>Shapes a body can hold before its list grows: a character's root carries a few colliders.</summary>
    internal const int BodyShapeRoom = 8;

    /// <summary>Contacts a static body or trigger can hold before its set grows: the ground meets most of a level.</summary>
    internal const int StaticContactRoom = 64;

    /// <summary>Bodies an island can hold before its set grows: a few characters tumbling together.</summary>
    internal const int IslandRoom = 32;

    /// <summary>Contacts, constraints and islands a whole step can hold before the world's own lists grow.</summary>
    internal const int WorldRoom = 2048;

    // Collections of the world and its tree that take EnsureCapacity(int): the sorted solve order, the
    // arbiter queues and bags, the pools, the deactivation stack and the tree's moved proxies.
    static readonly string[] WorldCollections =
    [
        "sortedContacts", "sortedConstraints", "sortedSmallConstraints", "islandRanges", "handleToIsland",
        "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "inactivateIslands", "islandPool",
    ];

    static readonly string[] TreeCollections = ["movedProxies", "freeNodes", "tempList"];

    // The solver's per-thread queues of deferred constraints, made for the stepping thread on first use.
    static readonly string[] ThreadCollections = ["deferredContacts", "deferredConstraints", "deferredSmallConstraints"];

    // The island search's queues and lists, made on first use for the stepping thread.
    static readonly string[] IslandSearchCollections =
        ["get_LeftSearchQueue", "get_RightSearchQueue", "get_VisitedBodiesLeft", "get_VisitedBodiesRight"];

    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static void ReserveWorld(World world)
    {
        try { ReserveWorldCollections(world); }
        catch (Exception e) when (e is MemberAccessException or InvalidOperationException or TypeLoadException or InvalidCastException)
        {
            LibraryRoomFailed(e);
        }
    }

    static void ReserveWorldCollections(World world)
    {
        foreach (var name in WorldCollections) EnsureRoom(FieldOf(world, name), WorldRoom);
        foreach (var name in TreeCollections) EnsureRoom(FieldOf(world.DynamicTree, name), WorldRoom);
        foreach (var name in ThreadCollections)
        {
            var perThread = FieldOf(world, name);
            var value = perThread.GetType().GetProperty("Value")?.GetValue(perThread);
            EnsureRoom(value, WorldRoom);
        }
        var search = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")
            ?? throw new TypeLoadException("Jitter2.Collision.IslandHelper");
        foreach (var name in IslandSearchCollections)
        {
            var getter = search.GetMethod(name, Members, Type.EmptyTypes) ?? throw new MissingMethodException(search.Name, name);
            EnsureRoom(getter.Invoke(null, null), WorldRoom);
        }

        // The arbiter table is split into shards, each a dictionary.
        var table = FieldOf(world, "arbiters");
        var shards = FieldOf(table, "dictionaries") as Dictionary<ArbiterKey, Arbiter>[]
            ?? throw new MissingFieldException(table.GetType().Name, "dictionaries");
        foreach (var shard in shards) shard.EnsureCapacity(WorldRoom / shards.Length + 1);

        // Arbiters are rented from a pool and made new when it is empty.
        var pool = ArbiterPool(world);
        var make = typeof(Arbiter).GetConstructor(Members & ~BindingFlags.Static, Type.EmptyTypes)
            ?? throw new MissingMethodException(nameof(Arbiter), ".ctor");
        pool.EnsureCapacity(WorldRoom);
        for (int i = pool.Count; i < WorldRoom / 2; i++) pool.Push((Arbiter)make.Invoke(null));
    }

    static object FieldOf(object owner, string name)
    {
        var field = owner.GetType().GetField(name, Members & ~BindingFlags.Static)
            ?? throw new MissingFieldException(owner.GetType().Name, name);
        return field.GetValue(owner) ?? throw new InvalidOperationException($"{owner.GetType().Name}.{name} is not made yet");
    }

    static void EnsureRoom(object? collection, int room)
    {
        var type = collection?.GetType() ?? throw new InvalidOperationException("a physics collection is missing");
        var ensure = type.GetMethod("EnsureCapacity", Members & ~BindingFlags.Static, [typeof(int)])
            ?? throw new MissingMethodException(type.Name, "EnsureCapacity");
        ensure.Invoke(collection, [room]);
    }

    /// <summary>Room in a new body's contact set, connection list and island.</summary>
    static void Reserve(JBody body, bool isStatic)
    {
        if (!LibraryRoomMade) return;
        try { ReserveBody(body, isStatic); }
        catch (MemberAccessException e) { LibraryRoomFailed(e); }
    }

    static void ReserveBody(JBody body, bool isStatic)
    {
        Contacts(body).EnsureCapacity(isStatic ? StaticContactRoom : BodyContactRoom);
        Connections(body).EnsureCapacity(BodyContactRoom);
        ShapesOf(body).EnsureCapacity(BodyShapeRoom);
        var island = IslandOf(body);
        if (island != null) BodiesOf(island).EnsureCapacity(IslandRoom);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> Connections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    static extern ref List<Jitter2.Collision.Shapes.RigidBodyShape> ShapesOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    static extern ref Island? IslandOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPool(World world);
}
