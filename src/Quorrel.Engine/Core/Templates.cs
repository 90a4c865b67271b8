namespace Quorrel.Engine.Core;

/// <summary>The template registry by path ("Items/…", "Singletons/…", "UI/Window/…", "Skins/…").</summary>
public static class Templates
{
    static readonly Dictionary<string, Template> byPath = new();

    /// <summary>Registers (or replaces) a template.</summary>
    public static Template Register(string path, Action<SceneObject> build)
    {
        var t = new Template(path, build);
        byPath[path] = t;
        return t;
    }

    /// <summary>The template at <paramref name="path"/>, or null when there is none.</summary>
    public static Template? Load(string path) => byPath.GetValueOrDefault(path);

    public static bool Exists(string path) => byPath.ContainsKey(path);

    public static void Unregister(string path) => byPath.Remove(path);

    /// <summary>Appends every registered path that starts with <paramref name="prefix"/>.</summary>
    public static void GetPaths(string prefix, List<string> results)
    {
        foreach (var p in byPath.Keys)
            if (p.StartsWith(prefix, StringComparison.Ordinal)) results.Add(p);
    }
}
