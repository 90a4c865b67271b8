/*
 * Checks how a Tree item plants its two rows along a track and when it moves them. Each test
 * builds a stage through TrackRig, spawns the ground first and the tree item after it, calls
 * stage.Ready(), and then reads tree.spawnedTrees. The first two tests look at the layout right
 * after Ready. The last two put a player on the controller, move it, step the host once and
 * compare each tree, by list index, with the position saved beforehand.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

public sealed class TreeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one runs on its own host with 0.02 s
    /// frames.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The setup action is empty because only a planted tree's name and position matter here. Names
    /// must differ between kinds, as the one-kind test tells trees apart by object name.
    /// </summary>
    static Tree.TreeInfo Kind(string name, float size) => new()
    {
        template = Templates.Register("Items/TestTree" + name, static _ => { }),
        size = size,
    };

    /// <summary>A tree item with <paramref name="kinds"/>, spawned into <paramref name="stage"/> after its ground.</summary>
    static Tree Trees(Stage stage, params Tree.TreeInfo[] kinds)
    {
        Templates.Register("Items/TestTrees", o =>
        {
            o.AddComponent<Item>();
            o.AddComponent<Tree>().trees = kinds;
        });
        var item = stage.SpawnItem("TestTrees", "", Vector3.Zero, Quaternion.Identity, Vector3.One, null, Stage.InstantiateItemTemplate);
        return item.GetComponent<Tree>()!;
    }

    /// <summary>
    /// Keeps the order of spawnedTrees, which the gap checks rely on when they compare neighbours.
    /// A tree at X = 0 has sign 0 and would land in neither row.
    /// </summary>
    static List<SceneObject> Row(Tree tree, float side)
    {
        var row = new List<SceneObject>();
        foreach (var t in tree.spawnedTrees)
            if (MathF.Sign(t.Transform.Position.X) == side) row.Add(t);
        return row;
    }

    // The row covers (80 + length) × 2 m, or 160 m when endless.
    [Theory]
    [InlineData(2f, 10, false, 180f)]
    [InlineData(0f, 10, false, 180f)]
    [InlineData(1.2f, 0, true, 160f)]
    public void Rows_RunAlongTheWholeTrackWithGapsOfSizePlusOneToTwo(float size, int length, bool endless, float total)
    {
        var stage = TrackRig.Stage();
        TrackRig.Ground(stage, length, endless: endless);
        var tree = Trees(stage, Kind("A", size));
        stage.Ready();

        foreach (float side in new[] { -1f, 1f })
        {
            var row = Row(tree, side);
            Assert.NotEmpty(row);
            Assert.Equal(size * 0.5f, row[0].Transform.Position.Z, 4);
            for (int i = 0; i < row.Count; i++)
            {
                var p = row[i].Transform.Position;
                Assert.InRange(MathF.Abs(p.X), 5f, 7f);
                Assert.Equal(0f, p.Y);
                Assert.Same(stage.Transform, row[i].Transform.Parent);
                if (i > 0) Assert.InRange(p.Z - row[i - 1].Transform.Position.Z, size + 1f, size + 2f);
            }
            // The last tree starts before the end; one more gap would reach it.
            float lastStart = row[^1].Transform.Position.Z - size * 0.5f;
            Assert.True(lastStart < total);
            // For size 2 and total 180, neighbouring starts are at most 4 m apart, so the last
            // start must lie in [176, 180).
            Assert.True(lastStart + size + 2f >= total);
        }
    }

    [Fact]
    public void EachRowKeepsToOneKind_AndAnEmptyTrackPlantsNothing()
    {
        var stage = TrackRig.Stage();
        TrackRig.Ground(stage, 40);
        var tree = Trees(stage, Kind("A", 1f), Kind("B", 1f), Kind("C", 1f));
        stage.Ready();
        foreach (float side in new[] { -1f, 1f })
        {
            var row = Row(tree, side);
            Assert.All(row, t => Assert.Equal(row[0].Name, t.Name));
        }

        var empty = TrackRig.Stage();
        // No file holds a negative length; the rig sets one so the track has no length at all.
        TrackRig.Ground(empty, 0).data.length = -(int)Ground.Padding;
        var none = Trees(empty, Kind("A", 1f));
        empty.Ready();
        Assert.Empty(none.spawnedTrees);
    }

    [Fact]
    public void EndlessTrack_MovesTreesMoreThan10mBehindThePlayerToTheFront()
    {
        var gc = TrackRig.Controller();
        var player = TrackRig.Actor(Vector3.Zero, player: true);
        gc.player = player.GetComponent<Quorrel.Actors.Player>();
        var stage = TrackRig.Stage();
        TrackRig.Ground(stage, 0, endless: true);
        var tree = Trees(stage, Kind("A", 2f));
        stage.Ready();
        var before = tree.spawnedTrees.ConvertAll(t => t.Transform.Position.Z);

        // Trees behind 50 - 10 = 40 m must jump ahead by the 160 m of the endless row, so one at Z
        // = 1 ends at 161. Only the actor's root moves, not its physics body.
        player.Transform.Position = new Vector3(0f, 0f, 50f);
        host.Step();

        int moved = 0;
        for (int i = 0; i < before.Count; i++)
        {
            bool behind = before[i] < 40f;
            if (behind) moved++;
            Assert.Equal(behind ? before[i] + 160f : before[i], tree.spawnedTrees[i].Transform.Position.Z, 3);
        }
        // Requires at least one moved and one unmoved tree, so that the loop has tested both
        // outcomes.
        Assert.InRange(moved, 1, before.Count - 1);
    }

    [Fact]
    public void FixedTrack_NeverMovesTrees()
    {
        var gc = TrackRig.Controller();
        var player = TrackRig.Actor(Vector3.Zero, player: true);
        gc.player = player.GetComponent<Quorrel.Actors.Player>();
        var stage = TrackRig.Stage();
        TrackRig.Ground(stage, 20);
        var tree = Trees(stage, Kind("A", 2f));
        stage.Ready();
        var before = tree.spawnedTrees.ConvertAll(t => t.Transform.Position);

        // The row is (80 + 20) × 2 = 200 m long, so at 120 m plenty of trees lie more than 10 m
        // behind, where an endless track would move them.
        player.Transform.Position = new Vector3(0f, 0f, 120f);
        host.Step();

        Assert.Equal(before, tree.spawnedTrees.ConvertAll(t => t.Transform.Position));
    }
}
