using System.Numerics;
using Quorrel.Content.Track;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Meta;

namespace Quorrel.Content.Town;

/// <summary>Builds a town in the scene: the island it stands on with its roads, trees and hills, and the nine
/// lands with their structures, each structure its own object.</summary>
/// <remarks>Land 0 is in the middle, lands 1 to 4 around it (behind, left, right, front), lands 5 to 8 at the
/// corners, so that the town grows outwards from the middle of the overview.</remarks>
internal static class TownWorld
{
    static readonly (int X, int Z)[] Grid = [(0, 0), (0, 1), (-1, 0), (1, 0), (0, -1), (-1, 1), (1, 1), (-1, -1), (1, -1)];

    static Mesh? islandMesh, rivalIslandMesh;
    static readonly Color32 Road = new(236, 224, 190);

    /// <summary>The world position of land <paramref name="land"/>'s centre.</summary>
    public static Vector3 LandPosition(int land) =>
        new(Grid[land].X * TownModels.LandSpacing, 0f, Grid[land].Z * TownModels.LandSpacing);

    /// <summary>The island, its scenery and the nine lands with all their structures under <paramref name="parent"/>.</summary>
    public static BuildingInfo[] Build(Transform parent, bool rival)
    {
        var world = new SceneObject(rival ? "RivalTown" : "Town", parent);
        TownModels.Draw(new SceneObject("Island", world.Transform), Island(rival)).CastShadows = false;

        var infos = new BuildingInfo[BuildingController.MaxLand];
        for (int i = 0; i < infos.Length; i++)
        {
            var land = new SceneObject("Land" + i, world.Transform);
            land.Transform.Position = LandPosition(i);
            TownModels.Draw(new SceneObject("Plot", land.Transform), TownModels.Plot(rival)).CastShadows = false;
            var structures = new SceneObject?[BuildingController.SlotsPerLand];
            for (int k = 0; k < structures.Length; k++)
            {
                int slot = i * BuildingController.SlotsPerLand + k;
                var (kind, variant) = TownModels.Slots[slot];
                var s = new SceneObject("Structure" + slot, land.Transform);
                s.Transform.LocalPosition = TownModels.SlotOffsets[k];
                // The front structure turns a little, so the rows never look stamped.
                s.Transform.LocalRotation = MathX.Euler(0f, k == 2 ? 8f : k == 0 ? -6f : 5f, 0f);
                s.Transform.LocalScale = new Vector3(TownModels.StructureScale);
                TownModels.Draw(s, TownModels.Structure(kind, variant, rival));
                structures[k] = s;

                var marker = new SceneObject("Site" + slot, land.Transform).AddComponent<SiteMarker>();
                marker.Transform.LocalPosition = TownModels.SlotOffsets[k];
                var visual = new SceneObject("Visual", marker.Transform);
                TownModels.Draw(visual, TownModels.Site()).CastShadows = false;
                marker.structure = s;
                marker.visual = visual;
            }
            infos[i] = new BuildingInfo { land = land, structures = structures };
            // Soft meadow without the trees' shadow blots, which read as holes from this high.
            var site = new SceneObject((rival ? "Ruins" : "Wild") + i, world.Transform);
            site.Transform.Position = LandPosition(i);
            var nature = new SceneObject("Wild", site.Transform);
            TownModels.Draw(nature, Wild(i, rival)).CastShadows = false;
            nature.SetActive(false);
            if (rival)
            {
                var ruin = new SceneObject("Ruin", site.Transform);
                TownModels.Draw(ruin, TownModels.Ruin()).CastShadows = false;
                ruin.SetActive(false);
                var ruins = site.AddComponent<Ruins>();
                ruins.land = land;
                ruins.visual = ruin;
                ruins.wild = nature;
            }
            else
            {
                var marker = site.AddComponent<SiteMarker>();
                marker.structure = land;
                marker.visual = nature;
            }
        }
        return infos;
    }

    static readonly Mesh?[] wildMeshes = new Mesh?[BuildingController.MaxLand * 2];

    /// <summary>A few trees, bushes and rocks on the site of a land still to come (different on every site).</summary>
    static Mesh Wild(int land, bool rival)
    {
        ref var cached = ref wildMeshes[land * 2 + (rival ? 1 : 0)];
        if (cached != null) return cached;
        var p = new PropMesh();
        var rng = new Random(100 + land);
        int count = 3 + rng.Next(3);
        for (int n = 0; n < count; n++)
        {
            var at = new Vector3((float)rng.NextDouble() * 5f - 2.5f, 0f, (float)rng.NextDouble() * 5f - 2.5f);
            float size = 0.8f + (float)rng.NextDouble() * 0.5f;
            // The front row stays low: the focus camera looks over it from close above.
            AddNature(p, at, size, Grid[land].Z < 0 ? 2 + rng.Next(2) : rng.Next(4), rival);
        }
        cached = p.ToMesh("Wild");
        return cached;
    }

    static void AddNature(PropMesh p, Vector3 at, float size, int kind, bool rival)
    {
        switch (kind)
        {
            case 0:
                p.Post(at, 0.26f * size, 1f * size, new Color32(128, 86, 58))
                 .Ball(at + new Vector3(0f, 1.4f * size, 0f), new Vector3(1.4f, 1.3f, 1.4f) * size, rival ? new Color32(200, 120, 60) : new Color32(76, 170, 80))
                 .Ball(at + new Vector3(0.25f * size, 1.8f * size, -0.2f * size), new Vector3(0.8f, 0.7f, 0.8f) * size, rival ? new Color32(230, 160, 70) : new Color32(120, 204, 96));
                break;
            case 1:
                p.Post(at, 0.22f * size, 0.5f * size, new Color32(128, 86, 58))
                 .Cone(at + new Vector3(0f, 0.4f * size, 0f), 1.4f * size, 1.4f * size, new Color32(46, 132, 88))
                 .Cone(at + new Vector3(0f, 1.1f * size, 0f), 1.0f * size, 1.1f * size, new Color32(60, 152, 96));
                break;
            case 2:
                p.Ball(at + new Vector3(0f, 0.3f * size, 0f), new Vector3(1.2f, 0.7f, 1.1f) * size, new Color32(98, 186, 86))
                 .Ball(at + new Vector3(0.3f * size, 0.5f * size, 0.1f), new Vector3(0.3f, 0.3f, 0.3f) * size, new Color32(255, 120, 150));
                break;
            default:
                p.Ball(at + new Vector3(0f, 0.2f * size, 0f), new Vector3(1.0f, 0.6f, 0.9f) * size, new Color32(168, 164, 160))
                 .Ball(at + new Vector3(0.4f * size, 0.12f * size, 0.3f * size), new Vector3(0.5f, 0.35f, 0.5f) * size, new Color32(190, 186, 180));
                break;
        }
    }

    static bool OnRoad(float v, float half)
    {
        float a = MathF.Abs(v);
        return MathF.Abs(a - TownModels.LandSpacing * 0.5f) < 1f || MathF.Abs(a - half) < 1f;
    }

    // Sea, beach, grass, the road grid between the land sites, and trees, rocks and hills around the edge.
    static Mesh Island(bool rival)
    {
        ref var cached = ref rival ? ref rivalIslandMesh : ref islandMesh;
        if (cached != null) return cached;
        var grass = rival ? new Color32(150, 178, 96) : new Color32(112, 196, 90);
        var p = new PropMesh()
            .Box(new Vector3(0f, -0.7f, 10f), new Vector3(260f, 0.2f, 260f), rival ? new Color32(80, 128, 196) : new Color32(58, 150, 224))
            .Box(new Vector3(0f, -0.62f, 0f), new Vector3(47.5f, 0.1f, 51.5f), new Color32(196, 234, 255))
            .Box(new Vector3(0f, -0.45f, 0f), new Vector3(44f, 0.6f, 48f), new Color32(242, 222, 160))
            .Box(new Vector3(0f, -0.25f, 0f), new Vector3(41f, 0.5f, 45f), grass);
        const float half = 1.5f * TownModels.LandSpacing;
        for (int i = -1; i <= 1; i += 2)
        {
            float at = i * TownModels.LandSpacing * 0.5f;
            p.Box(new Vector3(at, 0.01f, 0f), new Vector3(1.1f, 0.04f, 2f * half + 1.1f), Road);
            p.Box(new Vector3(0f, 0.01f, at), new Vector3(2f * half + 1.1f, 0.04f, 1.1f), Road);
            p.Box(new Vector3(i * half, 0.01f, 0f), new Vector3(1.1f, 0.04f, 2f * half + 1.1f), Road);
            p.Box(new Vector3(0f, 0.01f, i * half), new Vector3(2f * half + 1.1f, 0.04f, 1.1f), Road);
        }
        // A road down to a jetty at the front.
        p.Box(new Vector3(0f, 0.01f, -17f), new Vector3(1.6f, 0.04f, 8f), Road)
         .Box(new Vector3(0f, -0.3f, -23.5f), new Vector3(2.2f, 0.2f, 5f), new Color32(160, 110, 70));

        var rng = new Random(rival ? 23 : 11);
        // Flowers and tufts over the meadows; a land's plot covers those on its site when it appears.
        for (int n = 0; n < 260; n++)
        {
            float x = (float)rng.NextDouble() * 38f - 19f, z = (float)rng.NextDouble() * 42f - 21f;
            if (OnRoad(x, half) || OnRoad(z, half)) continue;
            var c = (n % 5) switch
            {
                0 => new Color32(255, 255, 255),
                1 => new Color32(255, 214, 70),
                2 => new Color32(255, 130, 170),
                _ => rival ? new Color32(170, 196, 110) : new Color32(140, 218, 104),
            };
            p.Ball(new Vector3(x, 0.02f, z), n % 5 < 3 ? new Vector3(0.22f, 0.12f, 0.22f) : new Vector3(0.5f, 0.16f, 0.4f), c);
        }
        for (int n = 0; n < 70; n++)
        {
            float x = (float)rng.NextDouble() * 38f - 19f, z = (float)rng.NextDouble() * 42f - 21f;
            // Keep the lands and the roads clear.
            if (MathF.Abs(x) < half + 1.6f && MathF.Abs(z) < half + 1.6f) continue;
            if (MathF.Abs(x) < 1.6f && z < 0f) continue;
            var at = new Vector3(x, 0f, z);
            float size = 0.8f + (float)rng.NextDouble() * 0.6f;
            AddNature(p, at, size, rng.Next(4), rival);
        }
        // Hills behind the town.
        p.Ball(new Vector3(-15f, -1.5f, 21f), new Vector3(16f, 9f, 8f), new Color32(96, 172, 84))
         .Ball(new Vector3(12f, -1.8f, 22f), new Vector3(18f, 10f, 8f), new Color32(88, 160, 80))
         .Ball(new Vector3(0f, -2f, 24f), new Vector3(14f, 8f, 7f), new Color32(104, 180, 92));
        cached = p.ToMesh("Island");
        return cached;
    }
}
