using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Content.Track;

/// <summary>The track's object templates, built from primitives with flat colours: grounds in three
/// looks, scenery tree sets and single trees, the windmill, the van and the finish confetti.</summary>
/// <remarks>
/// Paths: "Items/Ground", "Items/GroundDesert", "Items/GroundSnow" (stage items with a
/// <see cref="Ground"/>); "Items/Trees", "Items/TreesForest", "Items/TreesAutumn", "Items/TreesBeach",
/// "Items/TreesDesert", "Items/TreesSnow" (stage items with a <see cref="Tree"/>); the single trees
/// those sets plant ("Items/TreeRound" and the like, no stage item); "Items/Windmill" (a stage item);
/// "Items/Van" (the van of the game scene) and "Items/Confetti" (one confetti burst, inactive).
/// Meshes are built once per process and shared; materials are shared too.
/// </remarks>
public static partial class TrackContent
{
    /// <summary>Layer of walkable surfaces (road and floor plane).</summary>
    public const string GroundLayer = "Ground";

    static Material? propMaterial;

    /// <summary>The white material of every vertex-coloured track piece and prop.</summary>
    public static Material PropMaterial => propMaterial ??= new Material("Track", Color.White);

    /// <summary>Registers every track template (idempotent).</summary>
    public static void Register()
    {
        for (int i = 0; i < GroundLooks.Length; i++)
        {
            var look = GroundLooks[i];
            Templates.Register("Items/" + look.Name, o => BuildGround(o, look));
        }
        RegisterTrees();
        Templates.Register("Items/Windmill", BuildWindmill);
        Templates.Register("Items/Van", BuildVan);
        Templates.Register("Items/Confetti", static o => BuildConfetti(o, Vector3.UnitY));
    }

    /// <summary>The floor plane's material of a ground look ("Ground", "GroundDesert", "GroundSnow").</summary>
    /// <exception cref="ArgumentException">There is no such look.</exception>
    public static Material FloorMaterial(string groundName)
    {
        for (int i = 0; i < GroundLooks.Length; i++)
            if (GroundLooks[i].Name == groundName) return GroundLooks[i].Floor;
        throw new ArgumentException($"There is no ground look \"{groundName}\".", nameof(groundName));
    }

    static int Layer(string name) => Math.Max(0, Layers.NameToLayer(name));

    static MeshRenderer AddRenderer(SceneObject o, Mesh mesh, Material? material = null)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? PropMaterial;
        return r;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    static BoxCollider AddBox(SceneObject o, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    static Color32 Rgb(byte r, byte g, byte b) => new(r, g, b);
}
