namespace Quorrel.Engine.Core;

/// <summary>The scene registry: one persistent scene and content scenes loaded additively by name.</summary>
/// <remarks>Loads and unloads requested during a frame happen at that frame's end, in request order;
/// requested between frames they happen at the end of the next frame.</remarks>
public static class Scenes
{
    static readonly Dictionary<string, Action<Scene>> builders = new();
    static readonly List<Scene> loaded = new();
    static readonly List<(string Name, bool Load)> pending = new();
    static Scene? building;
    static readonly List<SceneObject> rootBuffer = new();

    /// <summary>The scene that is never unloaded; objects that survive scene changes live here.</summary>
    public static Scene Persistent { get; private set; } = new("Persistent", persistent: true);

    /// <summary>Loaded scenes, the persistent one included.</summary>
    public static int Count => loaded.Count + 1;

    /// <summary>Raised after a scene's objects are built.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Where objects made without a parent go: the scene being built, else the newest
    /// content scene, else the persistent one.</summary>
    public static Scene ActiveForNewObjects => building ?? (loaded.Count > 0 ? loaded[^1] : Persistent);

    /// <summary>Registers (or replaces) the builder of a content scene.</summary>
    public static void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Forgets a scene builder (tests that check a missing screen).</summary>
    public static void Unregister(string name) => builders.Remove(name);

    /// <summary>Requests an additive load; the scene's objects are built at the end of the frame.</summary>
    public static void Load(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        pending.Add((name, true));
    }

    /// <summary>Requests an unload of the newest loaded scene of that name at the end of the frame.</summary>
    public static void Unload(string name) => pending.Add((name, false));

    /// <summary>The newest loaded scene of that name, or null.</summary>
    public static Scene? Get(string name)
    {
        if (name == Persistent.Name) return Persistent;
        for (int i = loaded.Count - 1; i >= 0; i--)
            if (loaded[i].Name == name) return loaded[i];
        return null;
    }

    public static bool IsLoaded(string name) => Get(name) != null;

    /// <summary>Appends the loaded content scenes, oldest first.</summary>
    public static void GetLoaded(List<Scene> results) => results.AddRange(loaded);

    /// <summary>Moves a root object (and its tree) to the persistent scene.</summary>
    public static void MoveToPersistent(SceneObject obj)
    {
        if (!obj.IsAlive()) return;
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.SetSceneRecursive(Persistent);
    }

    /// <summary>First live component of type T in any loaded scene (persistent first), depth first.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var r = Find<T>(Persistent, includeInactive);
        for (int i = 0; r == null && i < loaded.Count; i++) r = Find<T>(loaded[i], includeInactive);
        return r;
    }

    /// <summary>Appends every live component of type T in the loaded scenes.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var roots = rootBuffer;
        roots.Clear();
        Persistent.GetRootObjects(roots);
        for (int i = 0; i < loaded.Count; i++) loaded[i].GetRootObjects(roots);
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
        roots.Clear();
    }

    static T? Find<T>(Scene s, bool includeInactive) where T : class
    {
        // Walks the scene's own roots by index: a builder running inside a component hook may add roots.
        for (int i = 0; i < s.RootCount; i++)
        {
            var c = s.GetRoot(i).GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Builds a scene now, outside the frame; hosts use it for the first scene and tests for setup.</summary>
    public static Scene LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var builder)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var scene = new Scene(name, persistent: false);
        loaded.Add(scene);
        var outer = building;
        building = scene;
        EngineLoop.BeginBuild();
        try { builder(scene); }
        finally
        {
            building = outer;
            EngineLoop.EndBuild();
        }
        Log.Info($"Scene loaded: {name}");
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Unloads now: every object of the scene is destroyed before this returns.</summary>
    public static void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return;
        loaded.Remove(scene);
        scene.DestroyRoots();
        scene.IsLoaded = false;
        EngineLoop.NotifySceneUnloaded(scene);
        Log.Info($"Scene unloaded: {scene.Name}");
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Builds the persistent scene's content with the given builder (the app's first scene).</summary>
    public static void BuildPersistent(Action<Scene> builder)
    {
        var outer = building;
        building = Persistent;
        EngineLoop.BeginBuild();
        try { builder(Persistent); }
        finally
        {
            building = outer;
            EngineLoop.EndBuild();
        }
    }

    internal static void ApplyPending()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (name, load) = pending[i];
            if (load) LoadNow(name);
            else
            {
                var s = Get(name);
                if (s == null || s.IsPersistent) Log.Warning($"Unload of '{name}' ignored: not loaded.");
                else UnloadNow(s);
            }
        }
        pending.Clear();
    }

    internal static void DestroyAll()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) loaded[i].DestroyRoots();
        Persistent.DestroyRoots();
    }

    internal static void Reset()
    {
        loaded.Clear();
        pending.Clear();
        building = null;
        Persistent = new Scene("Persistent", persistent: true);
    }
}
