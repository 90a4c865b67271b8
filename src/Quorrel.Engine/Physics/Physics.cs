using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Physics;

/// <summary>Queries and settings of the running engine's <see cref="PhysicsSystem"/>.</summary>
/// <remarks>
/// Queries see the colliders as of the last physics step, plus any built since (a collider added
/// this frame is found). Layer masks are bit masks of layer indices (<see cref="Layers.GetMask"/>;
/// -1 = every layer). A ray or sweep that starts inside a collider does not report it (a sweep
/// reports colliders it overlaps at the start with distance 0). Results go into caller buffers;
/// nothing is allocated per call once the internal scratch lists have grown.
/// The layer matrix and ignored pairs are read when bodies meet; a layer change on an object that
/// is already touching something takes effect for its next contact.
/// </remarks>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    static PhysicsSystem System => EngineLoop.GetOrAddSystem<PhysicsSystem>();

    /// <summary>Gravity in m/s² (default (0, −9.81, 0)).</summary>
    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Stops (or restores) collisions and trigger events between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Stops (or restores) collisions and trigger events between two colliders, until undone
    /// or until either is destroyed.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => System.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => System.GetIgnoreCollision(a, b);

    /// <summary>The closest collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        System.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether a ray hits any collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        System.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The closest collider hit along <paramref name="ray"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        System.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider hit by a ray, closest first, into <paramref name="results"/>.</summary>
    /// <returns>How many hits were written (at most the buffer's length; the closest are kept).</returns>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        System.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Every collider touched by a sphere of <paramref name="radius"/> swept from
    /// <paramref name="origin"/> along <paramref name="direction"/>, closest first, into <paramref name="results"/>.</summary>
    /// <remarks>Distance is how far the sphere's centre travels before touching; the point lies on
    /// the hit collider. A collider overlapping the sphere at the start is reported at distance 0
    /// with the normal opposite to the direction.</remarks>
    /// <returns>How many hits were written.</returns>
    public static int SphereCast(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        System.SphereCast(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The first collider touched by a swept sphere.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        System.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/>.</summary>
    /// <returns>How many colliders were written (at most the buffer's length).</returns>
    public static int OverlapSphere(Vector3 centre, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        System.OverlapSphere(centre, radius, results, layerMask, triggers);
}
