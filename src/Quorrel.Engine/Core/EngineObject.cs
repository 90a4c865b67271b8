using System.Diagnostics.CodeAnalysis;

namespace Quorrel.Engine.Core;

/// <summary>Base of scene objects and components: a name, a destroyed flag and the static
/// create/destroy operations every component can call unqualified.</summary>
public abstract class EngineObject
{
    /// <summary>True once destroyed (immediately or at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        EngineLoop.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        EngineLoop.DestroyNow(obj);
    }

    /// <summary>Builds a fresh object tree from a template under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>Builds a template's tree at a world pose.</summary>
    public static SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var o = template.Instantiate(parent, position, rotation);
        return o;
    }

    /// <summary>Moves a root object to the persistent scene so that it survives scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => Scenes.MoveToPersistent(obj);

    /// <summary>First component of type T on any active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scenes.FindObjectOfType<T>(includeInactive);

    public override string ToString() => Name;
}

/// <summary>Null-like checks for destroyed objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Shows or hides an optional object; a missing or destroyed one is skipped.</summary>
    public static void SetActiveIfAlive(this SceneObject? obj, bool active)
    {
        if (obj.IsAlive()) obj.SetActive(active);
    }
}
