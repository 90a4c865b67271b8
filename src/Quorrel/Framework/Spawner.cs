using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Framework;

/// <summary>A registry of pools of scene objects, one per template, looked up by pool id. Spawned
/// objects come out of the pools active and placed; unspawned ones go back inactive.</summary>
/// <remarks>
/// Copies are made under <see cref="Root"/>. At rest an object keeps its last parent and placement.
/// Objects that were destroyed while at rest (for instance with a parent they were spawned under) are
/// skipped when they come up, and an object already at rest is not taken back a second time, so one
/// object is never handed out twice. Main thread only.
/// </remarks>
public sealed class Spawner : IDisposable
{
    const string MissingIdMessage = "ID is required for Spawn Info.";

    readonly Dictionary<string, Pool<SceneObject>> poolDict = new(StringComparer.Ordinal);
    readonly Dictionary<string, Template> poolTemplates = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> made = new(StringComparer.Ordinal);
    readonly List<(string PoolId, int Count)> reserves = new();
    readonly Transform? root;
    SceneObject? reserveHolder;
    Action<SceneObject>? onSpawn;

    static readonly Pool<SceneObject>.OnGetDelegate onGet = static o =>
    {
        var s = o.GetComponent<Spawnable>();
        if (s != null) s.IsAtRest = false;
        if (!o.ActiveSelf) o.SetActive(true);
    };

    static readonly Pool<SceneObject>.OnRecycleDelegate onRecycle = static o =>
    {
        var s = o.GetComponent<Spawnable>();
        if (s != null) s.IsAtRest = true;
        if (o.ActiveSelf) o.SetActive(false);
    };

    static readonly Pool<SceneObject>.OnDisposeDelegate onDispose = static o => EngineObject.DestroyImmediate(o);

    /// <summary>The process-wide default spawner, or null when there is none.</summary>
    public static Spawner? Default { get; set; }

    /// <summary>An empty spawner whose copies are made under <paramref name="root"/> (scene roots when null).</summary>
    public Spawner(Transform? root)
    {
        this.root = root;
    }

    /// <summary>Parent of new copies and of spawns that name none.</summary>
    public Transform? Root => root;

    /// <summary>Makes this spawner the <see cref="Default"/>.</summary>
    public Spawner SetAsDefault()
    {
        Default = this;
        return this;
    }

    /// <summary>Registers a pool for <paramref name="template"/> under its name.</summary>
    /// <inheritdoc cref="AddPool(Template, string)"/>
    public Spawner AddPool(Template template) => AddPool(template, template?.Name!);

    /// <summary>Registers a pool for <paramref name="template"/> under <paramref name="poolId"/>; a pool
    /// already registered under that id is kept as it is. No copies are made ahead of time.</summary>
    /// <exception cref="ArgumentException">The pool id is empty ("ID is required for Spawn Info.").</exception>
    public Spawner AddPool(Template template, string poolId)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (string.IsNullOrEmpty(poolId)) throw new ArgumentException(MissingIdMessage);
        if (poolDict.ContainsKey(poolId)) return this;
        poolDict.Add(poolId, new Pool<SceneObject>(() => MakeCopy(template, poolId, root), onGet, onRecycle, onDispose));
        poolTemplates.Add(poolId, template);
        return this;
    }

    /// <summary>Registers a pool for <paramref name="template"/> under its name (see <see cref="AddPool(Template, string)"/>)
    /// and has at least <paramref name="reserve"/> copies made ahead of time, a few per frame at the end of the
    /// frame, so that a burst of spawns during play finds them ready instead of building them.</summary>
    /// <remarks>The largest reserve asked for a pool counts.</remarks>
    public Spawner AddPool(Template template, int reserve)
    {
        AddPool(template);
        string id = template.Name;
        for (int i = 0; i < reserves.Count; i++)
        {
            if (reserves[i].PoolId != id) continue;
            if (reserve > reserves[i].Count) reserves[i] = (id, reserve);
            return this;
        }
        if (reserve <= 0) return this;
        reserves.Add((id, reserve));
        SpawnerReserves.Track(this);
        return this;
    }

    /// <summary>Makes one copy for a pool that has fewer made than its reserve; false once every reserve is met.</summary>
    internal bool FillOne()
    {
        // A spawner whose root went with its scene makes nothing more.
        if (root is not null && !root.SceneObject.IsAlive()) reserves.Clear();
        for (int i = 0; i < reserves.Count; i++)
        {
            var (id, count) = reserves[i];
            if (!poolDict.TryGetValue(id, out var pool)) continue;
            if (made.GetValueOrDefault(id) >= count) continue;
            // A copy made ahead was never handed out: recycling it would miscount those that are.
            pool.Add(MakeSilentCopy(id));
            return true;
        }
        reserves.Clear();
        return false;
    }

    static readonly List<AudioSource> quietSources = new();
    static readonly List<bool> quietFlags = new();

    // Built asleep under a hidden holder, then woken once with its sounds held back (a copy made ahead of
    // time must not be heard), so that what its components set up on their first wake is done already.
    // It rests under the holder until a spawn moves it.
    SceneObject MakeSilentCopy(string poolId)
    {
        if (!reserveHolder.IsAlive()) reserveHolder = MakeReserveHolder();
        var o = MakeCopy(poolTemplates[poolId], poolId, reserveHolder.Transform);
        quietSources.Clear();
        o.GetComponentsInChildren(quietSources, includeInactive: true);
        quietFlags.Clear();
        for (int i = 0; i < quietSources.Count; i++)
        {
            quietFlags.Add(quietSources[i].PlayOnAwake);
            quietSources[i].PlayOnAwake = false;
        }
        if (!o.ActiveSelf) o.SetActive(true);
        reserveHolder.SetActive(true);
        o.SetActive(false);
        reserveHolder.SetActive(false);
        for (int i = 0; i < quietSources.Count; i++) quietSources[i].PlayOnAwake = quietFlags[i];
        quietSources.Clear();
        PrimeParticles(o);
        return o;
    }

    const int MaxPrimedParticles = 256;
    static readonly List<ParticleSystem> primedSystems = new();

    // Gives each small particle system its full buffer now, so that the copy's first play grows nothing.
    static void PrimeParticles(SceneObject o)
    {
        primedSystems.Clear();
        o.GetComponentsInChildren(primedSystems, includeInactive: true);
        for (int i = 0; i < primedSystems.Count; i++)
        {
            var ps = primedSystems[i];
            if (ps.Capacity <= MaxPrimedParticles) ps.Reserve();
        }
        primedSystems.Clear();
    }

    // Beside the root rather than under it (a stage counts its own children), in the same scene so that
    // it goes when the scene does.
    SceneObject MakeReserveHolder()
    {
        var holder = new SceneObject("Reserve");
        holder.SetActive(false);
        if (root != null && holder.Scene != root.SceneObject.Scene) holder.Transform.SetParent(root, worldPositionStays: false);
        return holder;
    }

    /// <summary>Copies made so far for the pool <paramref name="poolId"/>, in use or at rest.</summary>
    public int CountMade(string poolId) => poolId != null ? made.GetValueOrDefault(poolId) : 0;

    /// <summary>Whether a pool is registered under <paramref name="poolId"/>.</summary>
    public bool HasPool(string poolId) => poolId != null && poolDict.ContainsKey(poolId);

    /// <summary>The objects at rest in a pool (none for an unknown id).</summary>
    public int CountAtRest(string poolId) => poolId != null && poolDict.TryGetValue(poolId, out var p) ? p.Bin.Count : 0;

    /// <summary>Sets the listener told of every spawned object, replacing any earlier one.</summary>
    public Spawner AddSpawnListener(Action<SceneObject>? listener)
    {
        onSpawn = listener;
        return this;
    }

    SceneObject MakeCopy(Template template, string poolId, Transform? parent)
    {
        var o = template.Instantiate(parent);
        var s = o.GetComponent<Spawnable>() ?? o.AddComponent<Spawnable>();
        s.poolId = poolId;
        made[poolId] = made.GetValueOrDefault(poolId) + 1;
        return o;
    }

    /// <summary>Takes an object from the pool <paramref name="id"/>, re-parents it under <paramref name="parent"/>
    /// keeping its world placement, then puts it at the world pose given.</summary>
    /// <returns>The object, or null when no pool is registered under the id.</returns>
    public SceneObject? Spawn(string id, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (id == null || !poolDict.TryGetValue(id, out var pool)) return null;
        SceneObject obj;
        for (int tries = pool.Bin.Count + 1; ; tries--)
        {
            obj = pool.Get();
            if (obj.IsAlive()) break;
            if (tries <= 1) return null;
        }
        obj.Transform.SetParent(parent, worldPositionStays: true);
        obj.Transform.SetPositionAndRotation(position, rotation);
        onSpawn?.Invoke(obj);
        return obj;
    }

    /// <summary>Spawns under <see cref="Root"/>.</summary>
    public SceneObject? Spawn(string id, Vector3 position, Quaternion rotation) => Spawn(id, position, rotation, root);

    /// <summary>Spawns under <paramref name="parent"/> at the world origin with no rotation (in world space).</summary>
    public SceneObject? Spawn(string id, Transform? parent) => Spawn(id, Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>Spawns under <see cref="Root"/> at the world origin with no rotation.</summary>
    public SceneObject? Spawn(string id) => Spawn(id, Vector3.Zero, Quaternion.Identity, root);

    /// <summary>Spawns and returns the object's component of type <typeparamref name="T"/>.</summary>
    /// <exception cref="KeyNotFoundException">No pool is registered under the id.</exception>
    /// <exception cref="InvalidOperationException">The object has no such component.</exception>
    public T Spawn<T>(string id, Vector3 position, Quaternion rotation, Transform? parent) where T : class
    {
        var obj = Spawn(id, position, rotation, parent) ?? throw new KeyNotFoundException($"No pool is registered under '{id}'.");
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"'{obj.Name}' has no {typeof(T).Name}.");
    }

    /// <inheritdoc cref="Spawn{T}(string, Vector3, Quaternion, Transform)"/>
    public T Spawn<T>(string id, Vector3 position, Quaternion rotation) where T : class => Spawn<T>(id, position, rotation, root);

    /// <inheritdoc cref="Spawn{T}(string, Vector3, Quaternion, Transform)"/>
    public T Spawn<T>(string id, Transform? parent) where T : class => Spawn<T>(id, Vector3.Zero, Quaternion.Identity, parent);

    /// <inheritdoc cref="Spawn{T}(string, Vector3, Quaternion, Transform)"/>
    public T Spawn<T>(string id) where T : class => Spawn<T>(id, Vector3.Zero, Quaternion.Identity, root);

    /// <summary>Returns an object to its pool (see <see cref="Unspawn(Spawnable)"/>).</summary>
    /// <exception cref="ArgumentException">The object has no <see cref="Spawnable"/>.</exception>
    public void Unspawn(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!go.IsAlive()) return;
        var s = go.GetComponent<Spawnable>() ?? throw new ArgumentException($"'{go.Name}' has no Spawnable and cannot go back to a pool.", nameof(go));
        Unspawn(s);
    }

    /// <summary>Deactivates the object and puts it on its pool's bin, where it keeps its parent and placement.
    /// An object already at rest, or destroyed, is left alone.</summary>
    /// <exception cref="KeyNotFoundException">Its pool id is not registered with this spawner.</exception>
    public void Unspawn(Spawnable spawnable)
    {
        ArgumentNullException.ThrowIfNull(spawnable);
        if (!spawnable.IsAlive() || spawnable.IsAtRest) return;
        if (!poolDict.TryGetValue(spawnable.poolId ?? "", out var pool))
            throw new KeyNotFoundException($"No pool '{spawnable.poolId}' is registered with this spawner.");
        pool.Recycle(spawnable.SceneObject);
    }

    /// <summary>Destroys every object at rest, empties the registry and, if this is the default, clears <see cref="Default"/>.</summary>
    public void Dispose()
    {
        foreach (var pool in poolDict.Values) pool.Dispose();
        poolDict.Clear();
        poolTemplates.Clear();
        made.Clear();
        reserves.Clear();
        if (reserveHolder.IsAlive()) EngineObject.DestroyImmediate(reserveHolder);
        reserveHolder = null;
        if (ReferenceEquals(Default, this)) Default = null;
    }
}
