/*
 * Holds one scene's parentless objects in a list whose order is the root order. SceneObject adds
 * and removes itself here as its parent changes, while Scenes creates scenes and tears them down
 * through DestroyRoots. Child objects are not listed; they are reached through their root's
 * transform.
 */
namespace Quorrel.Engine.Core;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    public SceneObject GetRoot(int index) => roots[index];

    /// <summary>Appends the root objects to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results) => results.AddRange(roots);

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal bool ContainsRoot(SceneObject o) => roots.Contains(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        // The index counts positions after the removal: with roots A, B, C, moving A to 5 clamps
        // to 2 and gives B, C, A.
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void DestroyRoots()
    {
        // Iterates a snapshot, so changes to the root list during destruction cannot shift the
        // loop.
        var copy = roots.ToArray();
        for (int i = 0; i < copy.Length; i++) EngineLoop.DestroyNow(copy[i]);
        roots.Clear();
    }

    public override string ToString() => Name;
}
