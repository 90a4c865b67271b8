using System.Numerics;

namespace Quorrel.Engine.Core;

/// <summary>A named builder of a fresh object tree.</summary>
public sealed class Template
{
    readonly Action<SceneObject> build;

    public Template(string path, Action<SceneObject> build)
    {
        Path = path;
        int slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
        this.build = build;
    }

    public string Path { get; }

    /// <summary>The root object's name: the last segment of the path.</summary>
    public string Name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/>; components wake when the whole tree is built.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(Name, parent);
            build(root);
            return root;
        }
        finally { EngineLoop.EndBuild(); }
    }

    /// <summary>Builds the tree and places its root at a world pose before anything wakes.</summary>
    public SceneObject Instantiate(Transform? parent, Vector3 position, Quaternion rotation)
    {
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(Name, parent);
            build(root);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
        finally { EngineLoop.EndBuild(); }
    }

    public override string ToString() => Path;
}
