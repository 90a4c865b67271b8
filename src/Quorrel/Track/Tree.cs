using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>Plants a row of scenery trees on each side of the track when the stage is ready, and on
/// an endless track carries the trees the player has passed back to the front.</summary>
/// <remarks>Trees carry no stored data: the payload is always empty, so the item is written with its
/// placement only. Each row draws one entry of <see cref="trees"/> and keeps to it.</remarks>
[ItemTypeName("Quorrel.Items.Tree")]
public sealed class Tree : Component, ISerializableItem
{
    /// <summary>Lateral offsets of the two rows, planted in this order.</summary>
    public const float RowOffset = 6f;

    /// <summary>How far behind the player a tree may fall before it moves to the front.</summary>
    public const float RecycleDistance = 10f;

    /// <summary>The kinds of tree a row can be made of; set by the template.</summary>
    public TreeInfo[] trees = [];

    /// <summary>Every tree this item planted, in planting order.</summary>
    public readonly List<SceneObject> spawnedTrees = new();

    /// <summary>The stage's ground, found when the stage is ready.</summary>
    public Ground? ground;

    bool planted;

    public Stage? Stage { get; set; }

    public string Serialize() => "";

    public void Deserialize(string data) { }

    public void OnValidate() { }

    /// <summary>Plants the rows at −6 and +6, unless the green debug look is on.</summary>
    /// <remarks>Runs once: a second readiness call would otherwise double the rows.</remarks>
    public void OnStageReady()
    {
        if (planted || LevelLink.IsGreenLook) return;
        planted = true;
        var stage = Stage;
        ground = stage.IsAlive() ? stage.GetComponentInChildren<Ground>(includeInactive: true) : null;
        if (ground == null)
        {
            Log.Warning("Tree: the stage has no Ground, so no trees are planted.");
            return;
        }
        SpawnTrees(-RowOffset);
        SpawnTrees(RowOffset);
    }

    /// <summary>Plants one row at lateral offset <paramref name="offsetX"/>, from z = 0 over the whole
    /// track length (the endless length on an endless track), all of one randomly chosen kind.</summary>
    public void SpawnTrees(float offsetX)
    {
        if (!ground.IsAlive() || trees.Length == 0) return;
        float segments = ground.data.isEndless ? Ground.EndlessLength : Ground.Padding + ground.data.length;
        float total = segments * Ground.SegmentSize.Z;
        var info = trees[Rng.Range(0, trees.Length)];
        if (total <= 0f || info.template == null) return;

        var parent = Transform.Parent;
        float half = info.size * 0.5f;
        float s = 0f;
        do
        {
            var tree = info.template.Instantiate(parent);
            tree.SetActive(true);
            tree.Transform.Position = new Vector3(offsetX + Rng.Range(-1f, 1f), 0f, half + s);
            if (info.randomScale)
            {
                float k = Rng.Range(0.6f, 1f);
                tree.Transform.LocalScale = new Vector3(k, k, k);
            }
            if (info.randomRotation) tree.Transform.LocalRotation = MathX.Euler(0f, Rng.Range(0, 360), 0f);
            spawnedTrees.Add(tree);
            s += info.size + 1.5f + Rng.Range(-0.5f, 0.5f);
        }
        while (s < total);
    }

    protected override void LateUpdate()
    {
        if (LevelLink.IsGreenLook || !ground.IsAlive() || !ground.data.isEndless) return;
        var gc = GameController.Instance;
        if (gc == null || !gc.player.IsAlive()) return;
        float limit = gc.player.Transform.Position.Z - RecycleDistance;
        var step = new Vector3(0f, 0f, Ground.EndlessLength * Ground.SegmentSize.Z);
        for (int i = 0; i < spawnedTrees.Count; i++)
        {
            var t = spawnedTrees[i];
            if (t.IsAlive() && limit > t.Transform.Position.Z) t.Transform.Position += step;
        }
    }

    /// <summary>One kind of tree a row can be made of.</summary>
    public struct TreeInfo
    {
        /// <summary>The template of one tree.</summary>
        public Template? template;

        /// <summary>Turn each tree to a random whole-degree angle about y.</summary>
        public bool randomRotation;

        /// <summary>Scale each tree uniformly by a random factor from 0.6 to 1.</summary>
        public bool randomScale;

        /// <summary>The tree's footprint along z.</summary>
        public float size;
    }
}
