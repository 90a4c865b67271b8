/*
 * Checks how still scenery is merged into shared meshes and how a figure's parts are drawn as one
 * group. Tests place boxes under a common root, merge them, build a render queue and compare what
 * it lists. Pieces that move, change or vanish afterwards must leave the batch without losing
 * their own drawing or shadows. The renderer is a global setting, so each test installs one that
 * allows merging and clears it again.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Rendering;

public sealed class StaticMeshesTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Material solid = new("Solid", Color.Red);
    readonly SceneObject root = new("Scenery");
    readonly Camera cam;

    public StaticMeshesTests()
    {
        // Field initialisers have already run, so the host exists before the scene objects and
        // this line. The flag must be set before a test calls Merge.
        Graphics.Renderer = new NullRenderer { MergesMeshes = true };
        cam = new SceneObject("Camera").AddComponent<Camera>();
    }

    public void Dispose()
    {
        // Graphics.Renderer is static and would otherwise carry the merging renderer over into the
        // next test.
        Graphics.Renderer = null;
        host.Dispose();
    }

    MeshRenderer Box(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent ?? root.Transform);
        // Set after parenting and as a world position, so a box stands at the given place whatever
        // its parent.
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Material = solid;
        r.CastShadows = true;
        return r;
    }

    /// <summary>
    /// A fresh queue for each call lets a test hold the state from before a change next to the one
    /// after it.
    /// </summary>
    RenderQueue Build()
    {
        var queue = new RenderQueue();
        queue.Build(cam, cam.Aspect);
        return queue;
    }

    /// <summary>
    /// A merged draw has no renderer of its own and is listed as "batch". Sorting by ordinal makes
    /// the result independent of depth order and puts capitalised names before "batch".
    /// </summary>
    static string[] Drawn(RenderQueue q) => q.Opaque.Take(q.OpaqueCount).Select(d => d.Renderer?.Name ?? "batch").Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Still_pieces_merge_into_one_world_space_mesh_with_the_same_faces_and_shadows()
    {
        var turned = Box("Turned", new Vector3(1, 0, 6));
        turned.Transform.LocalRotation = MathX.Euler(0f, 30f, 10f);
        var mirrored = Box("Mirrored", new Vector3(-1, 0, 8));
        mirrored.Transform.LocalScale = new Vector3(-1f, 2f, 1f);
        Box("Plain", new Vector3(0, 0, 4));
        // The Rigidbody keeps this box out of the merge, even though it is kinematic.
        Box("Body", new Vector3(0, 1, 5)).SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // Taken before the merge, as the reference for the shadow count.
        var separate = Build();

        StaticMeshes.Merge(root.Transform);
        var merged = Build();

        Assert.Equal(["Body", "batch"], Drawn(merged));
        // Merging changes the colour draws alone: each piece still casts its shadow as a separate
        // entry.
        Assert.Equal(separate.ShadowCount, merged.ShadowCount);
        var batch = merged.Opaque.Take(merged.OpaqueCount).Single(d => d.Renderer == null);
        // The vertices are already in world space, so a model matrix other than identity would
        // place them twice.
        Assert.Equal(Matrix4x4.Identity, batch.Model);

        // Every separate triangle is in the merged mesh at its world place, facing the same way.
        var mesh = batch.Mesh;
        var faces = new List<(Vector3 Center, Vector3 Facing)>();
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            faces.Add(((a + b + c) / 3f, Vector3.Normalize(Vector3.Cross(b - a, c - a))));
        }
        var box = Primitives.Box;
        Assert.Equal(3 * box.TriangleCount, faces.Count);
        foreach (var r in new[] { turned, mirrored })
        {
            var m = r.Transform.LocalToWorldMatrix;
            // A scale of -1 on one axis turns the winding round, so the cross product of the
            // transformed corners points inwards. Negating it gives the outward direction the
            // merged mesh must have.
            float handed = r == mirrored ? -1f : 1f;
            for (int t = 0; t < box.Triangles.Length; t += 3)
            {
                Vector3 a = Vector3.Transform(box.Vertices[box.Triangles[t]], m), b = Vector3.Transform(box.Vertices[box.Triangles[t + 1]], m),
                    c = Vector3.Transform(box.Vertices[box.Triangles[t + 2]], m);
                var facing = handed * Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // The order of triangles in the merged mesh is left open, so a match is sought by
                // centre and by direction, to within about 2.5 degrees.
                Assert.Contains(faces, f => Vector3.Distance(f.Center, (a + b + c) / 3f) < 1e-4f && Vector3.Dot(f.Facing, facing) > 0.999f);
            }
        }
    }

    [Fact]
    public void A_piece_that_moves_is_drawn_on_its_own_and_one_that_is_disabled_not_at_all()
    {
        var holder = new SceneObject("Holder", root.Transform);
        var moving = Box("Moving", new Vector3(0, 0, 4), holder.Transform);
        var hidden = Box("Hidden", new Vector3(1, 0, 5));
        Box("A", new Vector3(-1, 0, 6));
        Box("B", new Vector3(0, 0, 7));
        StaticMeshes.Merge(root.Transform);
        Assert.Equal(["batch"], Drawn(Build()));

        // Nothing on the piece itself is touched, so the change has to be noticed through its
        // world placement.
        holder.Transform.Position = new Vector3(0, 0, 1); // the parent moves the piece
        hidden.SceneObject.SetActive(false);
        var q = Build();

        Assert.Equal(["Moving", "batch"], Drawn(q));
        var batch = q.Opaque.Take(q.OpaqueCount).Single(d => d.Renderer == null);
        // Only A and B are left in the batch: the moved and the hidden box must both be gone from
        // its vertices, or they would be drawn twice or while inactive.
        Assert.Equal(2 * Primitives.Box.VertexCount, batch.Mesh.VertexCount);
        // Moving, A and B cast shadows; the inactive box does not.
        Assert.Equal(3, q.ShadowCount);

        hidden.SceneObject.SetActive(true);
        moving.Material = new Material("Other", Color.Blue);
        // Once shown again, the hidden box is drawn on its own and does not rejoin the batch at
        // once.
        Assert.Equal(["Hidden", "Moving", "batch"], Drawn(Build()));
    }

    [Fact]
    public void Scenery_beside_the_view_is_merged_apart_and_culled_while_the_middle_draws()
    {
        Box("Middle A", new Vector3(0, 0, 6));
        Box("Middle B", new Vector3(1, 0, 8));
        Box("Side A", new Vector3(20, 0, 6));
        Box("Side B", new Vector3(21, 0, 8));

        StaticMeshes.Merge(root.Transform);
        var q = Build();

        Assert.Equal(["batch"], Drawn(q));
        // Three indices for each triangle of two boxes. One batch of all four would hold twice as
        // many and could not be culled by halves.
        Assert.Equal(2 * Primitives.Box.TriangleCount * 3, q.Opaque[0].Mesh.Triangles.Length);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, 1f, 1f, true)]      // ahead
    [InlineData(0f, 0f, -10f, 1f, 1f, 1f, false)]    // behind
    [InlineData(12f, 0f, 12f, 2f, 0.1f, 12f, false)] // a long strip right of the view: its sphere reaches in, the box does not
    [InlineData(6f, 0f, 12f, 6f, 0.1f, 12f, true)]   // a strip that reaches into the view far ahead
    [InlineData(0f, 0f, 10f, 50f, 0.1f, 0.5f, true)] // a wall across the view with every corner off screen
    public void A_box_shows_unless_all_its_corners_lie_outside_one_view_plane(float x, float y, float z, float ex, float ey, float ez, bool visible)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(ex, ey, ez));
        // The wall has corners off to the left and others off to the right, but no single plane
        // has all of them outside, so it counts as visible.
        Assert.Equal(visible, cam.IsBoxVisible(box, cam.WorldToCameraMatrix, cam.Aspect));
    }

    [Fact]
    public void The_null_renderer_merges_nothing_by_default()
    {
        // Drops the merging renderer that the constructor installed, so the call to Merge leaves
        // both boxes as they are.
        Graphics.Renderer = null;
        Box("A", new Vector3(0, 0, 4));
        Box("B", new Vector3(0, 0, 6));
        StaticMeshes.Merge(root.Transform);
        Assert.Equal(["A", "B"], Drawn(Build()));
    }

    [Fact]
    public void A_figure_draws_in_one_call_with_each_part_where_it_stands_until_a_part_looks_different()
    {
        var figure = new SceneObject("Figure");
        var parts = new[] { Box("Hips", new Vector3(0, 1, 5), figure.Transform), Box("Arm", new Vector3(1, 1.5f, 5), figure.Transform), Box("Head", new Vector3(0, 2, 5), figure.Transform) };
        parts[1].Transform.LocalRotation = MathX.Euler(0f, 0f, 40f);
        parts[2].Transform.LocalScale = new Vector3(0.5f, 0.7f, 0.5f);
        // The order of this array matters: the index stored in the merged vertices refers to it.
        var group = PartsGroup.Attach(figure, parts, "test figure");
        Assert.NotNull(group);

        var q = Build();
        Assert.Equal(1, q.OpaqueCount);
        var item = q.Opaque[0];
        Assert.Same(group, item.Group);
        Assert.Equal(3, q.ShadowCount);

        // What the shader computes from the rows lands every merged vertex on its part's world position.
        var rows = new Vector4[PartsGroup.MaxParts * 6];
        // Each part takes six rows. The first three, each dotted with (x, y, z, 1), give the world
        // x, y and z.
        group!.WriteMatrices(rows);
        var mesh = item.Mesh;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            // The second UV set carries the part's index in X, while the vertex itself stays in
            // the part's local space.
            int k = (int)mesh.UV2![v].X;
            var p = new Vector4(mesh.Vertices[v], 1f);
            var placed = new Vector3(Vector4.Dot(rows[k * 6], p), Vector4.Dot(rows[k * 6 + 1], p), Vector4.Dot(rows[k * 6 + 2], p));
            Assert.True(Vector3.Distance(placed, Vector3.Transform(mesh.Vertices[v], parts[k].Transform.LocalToWorldMatrix)) < 1e-4f);
        }

        parts[1].Transform.Position += Vector3.UnitX; // moving is what parts do
        // Unlike a piece of static scenery, a moved part stays in the group, since its matrix is
        // written anew.
        Assert.Equal(1, Build().OpaqueCount);

        var flash = new MaterialPropertyBlock();
        flash.SetColor(MaterialPropertyBlock.ColorProperty, Color.White);
        parts[2].SetPropertyBlock(flash);
        // One part with its own colour breaks up the whole group, not just that part.
        Assert.Equal(["Arm", "Head", "Hips"], Drawn(Build()));

        parts[2].SetPropertyBlock(null);
        parts[0].Enabled = false;
        // Clearing the block would restore the group, but with a part disabled the other two are
        // drawn singly. The single batch returns once all three are enabled and alike.
        Assert.Equal(["Arm", "Head"], Drawn(Build()));
        parts[0].Enabled = true;
        Assert.Equal(["batch"], Drawn(Build()));

        // All parts get the same alpha, yet they still split, because each needs its own place in
        // the back-to-front order.
        foreach (var p in parts) p.Alpha = 0.5f; // fading parts sort one by one
        var fading = Build();
        Assert.Equal(0, fading.OpaqueCount);
        Assert.Equal(3, fading.TransparentCount);
    }
}
