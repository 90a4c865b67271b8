/*
 * Builds the hats as coloured meshes and puts them into the scene. Parts describes a hat as a list
 * of primitives, GetMesh merges that list into one mesh and caches it by id, and Create wraps the
 * mesh in a scene object with the shared material. AddAll places a whole set under a head and
 * leaves every hat inactive, so that showing one is a matter of activating the child with its id.
 * An id has to appear both in Ids and in the switch of Parts to work throughout.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.Characters;

/// <summary>The eighteen hats, built from flat-coloured primitives. Each is modelled for a head 0.3 m
/// wide with its origin on the top of the head and +z to the front.</summary>
public static class HatModels
{
    /// <summary>Hat ids in catalogue order.</summary>
    public static readonly IReadOnlyList<string> Ids = new[]
    {
        "hat_angel", "hat_astronaut", "hat_chef", "hat_crown", "hat_devil", "hat_duck", "hat_hair_1",
        "hat_jester", "hat_paper_bag", "hat_red_dragon", "hat_rome", "hat_santa", "hat_star_1", "hat_tall",
        "hat_unicorn", "hat_viking", "hat_witch", "hat_wolf",
    };

    /// <summary>
    /// Filled by GetMesh on first request. Every object showing the same hat shares one mesh, so a
    /// mesh from here must not be altered for a single wearer.
    /// </summary>
    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    static Material? material;

    /// <summary>White lit material; the hats' colours are in their vertices.</summary>
    public static Material Material => material ??= new Material("Hat", Color.White);

    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static Color32 C(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    /// <summary>The mesh of hat <paramref name="id"/> (built once), or null for an unknown id.</summary>
    public static Mesh? GetMesh(string id)
    {
        // Only successful builds are cached. An unknown id runs through Parts again on each call
        // and yields null each time.
        if (meshes.TryGetValue(id, out var m)) return m;
        var parts = Parts(id);
        if (parts == null) return null;
        m = BodyPart.Build(id, parts);
        meshes[id] = m;
        return m;
    }

    /// <summary>Adds every hat under <paramref name="hatParent"/> as an inactive child named by its id,
    /// placed at <paramref name="anchor"/> and scaled by <paramref name="scale"/>.</summary>
    public static void AddAll(Transform hatParent, Vector3 anchor, float scale)
    {
        // Children are added in the order of Ids. Each call adds a full set, so it belongs once
        // per head.
        for (int i = 0; i < Ids.Count; i++)
        {
            var hat = Create(Ids[i], hatParent);
            hat.Transform.LocalPosition = anchor;
            hat.Transform.LocalScale = new Vector3(scale);
            // Create returns an active object, so each hat is switched off here; otherwise all
            // eighteen would show at once.
            hat.SetActive(false);
        }
    }

    /// <summary>One hat object named <paramref name="id"/> (active), e.g. for a thumbnail or a preview.</summary>
    public static SceneObject Create(string id, Transform? parent = null)
    {
        var o = new SceneObject(id, parent);
        var r = o.AddComponent<MeshRenderer>();
        // Turns the null of GetMesh into an exception, so a mistyped id fails here and not later
        // as a hat without a mesh.
        r.Mesh = GetMesh(id) ?? throw new ArgumentException($"No hat '{id}'.", nameof(id));
        r.Material = Material;
        return o;
    }

    /// <summary>
    /// Lists a hat's primitives as centre, size, colour and optional Euler angles in degrees, or
    /// returns null for an unknown id. The origin is the top of the head, so parts with negative y
    /// reach down over the head. A positive z angle leans a part's tip towards -x and a negative x
    /// angle leans it backwards, which is why mirrored pairs carry opposite z angles.
    /// </summary>
    static BodyPart[]? Parts(string id)
    {
        var gold = C(245, 195, 50);
        var white = C(245, 245, 245);
        var black = C(25, 25, 30);
        switch (id)
        {
            case "hat_angel":
            {
                var halo = new List<BodyPart>();
                // Twelve boxes, 30 degrees apart, form a ring of radius 0.14. Neighbours are about
                // 0.073 apart and each box is 0.08 long, so the ring closes without gaps.
                for (int i = 0; i < 12; i++)
                {
                    float a = i / 12f * MathF.Tau;
                    // The yaw of 90 - a turns the box's long side along the ring. At i = 0 the box
                    // sits at +x with yaw 90 and runs along z; at i = 3 it sits at +z with yaw 0
                    // and runs along x.
                    halo.Add(BodyPart.Box(V(MathF.Cos(a) * 0.14f, 0.12f, MathF.Sin(a) * 0.14f), V(0.08f, 0.025f, 0.03f), C(255, 225, 90),
                        V(0, -a * MathX.Rad2Deg + 90f, 0)));
                }
                return halo.ToArray();
            }
            // The shell is 0.46 wide and centred below the origin, so it encloses the 0.3 wide
            // head. The pale glint at z 0.231 lies just ahead of the visor's front at 0.17 + 0.06
            // = 0.23, which keeps it visible.
            case "hat_astronaut":
                return new[]
                {
                    BodyPart.Sphere(V(0, -0.14f, -0.01f), V(0.46f, 0.44f, 0.44f), white),
                    BodyPart.Box(V(0, -0.13f, 0.17f), V(0.3f, 0.2f, 0.12f), C(40, 60, 110)),
                    BodyPart.Box(V(-0.08f, -0.08f, 0.231f), V(0.06f, 0.04f, 0.01f), C(200, 225, 255)),
                    BodyPart.Cylinder(V(0, -0.33f, 0), V(0.36f, 0.06f, 0.34f), white),
                    BodyPart.Box(V(0, 0.06f, -0.05f), V(0.04f, 0.1f, 0.04f), C(150, 150, 160)),
                    BodyPart.Sphere(V(0, 0.12f, -0.05f), V(0.05f, 0.05f, 0.05f), C(240, 60, 60)),
                };
            // The two side lobes are shifted by 0.02 in opposite z directions, which makes the
            // puff slightly uneven.
            case "hat_chef":
                return new[]
                {
                    BodyPart.Cylinder(V(0, 0.07f, 0), V(0.3f, 0.14f, 0.28f), white),
                    BodyPart.Sphere(V(0, 0.2f, 0), V(0.38f, 0.2f, 0.36f), white),
                    BodyPart.Sphere(V(-0.09f, 0.22f, 0.02f), V(0.2f, 0.16f, 0.2f), white),
                    BodyPart.Sphere(V(0.09f, 0.22f, -0.02f), V(0.2f, 0.16f, 0.2f), white),
                };
            case "hat_crown":
            {
                var p = new List<BodyPart> { BodyPart.Cylinder(V(0, 0.04f, 0), V(0.3f, 0.08f, 0.28f), gold) };
                for (int i = 0; i < 5; i++)
                {
                    // The added quarter turn puts the first point at the front: at i = 0 the
                    // cosine is 0 and the sine is 1, giving (0, 0.12, 0.12).
                    float a = i / 5f * MathF.Tau + MathF.PI / 2f;
                    // The x radius is larger than the z radius because the band is also oval, 0.3
                    // by 0.28.
                    var at = V(MathF.Cos(a) * 0.13f, 0.12f, MathF.Sin(a) * 0.12f);
                    p.Add(BodyPart.Cone(at, V(0.06f, 0.1f, 0.06f), gold));
                    // The factor 1.12 moves the jewel out from the point's position, to 0.134 at
                    // the front, so that it protrudes through the band's surface at 0.14. Colours
                    // alternate by index, but five is odd, so the neighbours i = 4 and i = 0 are
                    // both red.
                    p.Add(BodyPart.Box(V(at.X * 1.12f, 0.04f, at.Z * 1.12f), V(0.035f, 0.035f, 0.035f), i % 2 == 0 ? C(220, 30, 50) : C(40, 120, 230)));
                }
                return p.ToArray();
            }
            // The horns lean outwards, the left one with +25 and the right one with -25 degrees.
            case "hat_devil":
                return new[]
                {
                    BodyPart.Cone(V(-0.1f, 0.05f, 0.04f), V(0.07f, 0.16f, 0.07f), C(215, 30, 30), V(0, 0, 25)),
                    BodyPart.Cone(V(0.1f, 0.05f, 0.04f), V(0.07f, 0.16f, 0.07f), C(215, 30, 30), V(0, 0, -25)),
                };
            // The tail cone's -70 degrees lay it almost flat, with its tip to the back.
            case "hat_duck":
            {
                var yellow = C(255, 215, 40);
                return new[]
                {
                    BodyPart.Sphere(V(0, 0.08f, -0.02f), V(0.24f, 0.16f, 0.3f), yellow),
                    BodyPart.Sphere(V(0, 0.2f, 0.08f), V(0.14f, 0.14f, 0.14f), yellow),
                    BodyPart.Box(V(0, 0.19f, 0.17f), V(0.07f, 0.03f, 0.08f), C(250, 130, 20)),
                    BodyPart.Box(V(-0.045f, 0.23f, 0.14f), V(0.02f, 0.025f, 0.01f), black),
                    BodyPart.Box(V(0.045f, 0.23f, 0.14f), V(0.02f, 0.025f, 0.01f), black),
                    BodyPart.Cone(V(0, 0.1f, -0.17f), V(0.1f, 0.08f, 0.06f), yellow, V(-70, 0, 0)),
                };
            }
            // The two fringe boxes sit just below the origin at the front and tilt by different
            // angles, so the hairline looks uneven. The box at z -0.15 covers the back of the
            // head.
            case "hat_hair_1":
            {
                var hair = C(60, 35, 20);
                return new[]
                {
                    BodyPart.Sphere(V(0, 0.0f, -0.01f), V(0.34f, 0.14f, 0.34f), hair),
                    BodyPart.Box(V(-0.06f, -0.04f, 0.15f), V(0.1f, 0.08f, 0.04f), hair, V(0, 0, 15)),
                    BodyPart.Box(V(0.05f, -0.03f, 0.15f), V(0.12f, 0.06f, 0.04f), hair, V(0, 0, -10)),
                    BodyPart.Box(V(0, -0.12f, -0.15f), V(0.32f, 0.2f, 0.04f), hair),
                    BodyPart.Cone(V(0.02f, 0.08f, 0.02f), V(0.06f, 0.08f, 0.06f), hair, V(20, 0, -20)),
                };
            }
            // Each bell sits by the tip of its cone. For the left one, half the height of 0.26
            // tilted by 50 degrees leads from (-0.13, 0.12) to about (-0.23, 0.20), next to the
            // bell at (-0.24, 0.2). Changing a cone's size or angle means moving its bell as well.
            case "hat_jester":
            {
                var bell = C(250, 215, 40);
                return new[]
                {
                    BodyPart.Cylinder(V(0, 0.02f, 0), V(0.32f, 0.06f, 0.3f), C(230, 230, 240)),
                    BodyPart.Cone(V(-0.13f, 0.12f, 0), V(0.12f, 0.26f, 0.12f), C(140, 40, 190), V(0, 0, 50)),
                    BodyPart.Cone(V(0, 0.16f, 0), V(0.12f, 0.26f, 0.12f), C(40, 170, 80)),
                    BodyPart.Cone(V(0.13f, 0.12f, 0), V(0.12f, 0.26f, 0.12f), C(220, 40, 50), V(0, 0, -50)),
                    BodyPart.Sphere(V(-0.24f, 0.2f, 0), V(0.06f, 0.06f, 0.06f), bell),
                    BodyPart.Sphere(V(0, 0.3f, 0), V(0.06f, 0.06f, 0.06f), bell),
                    BodyPart.Sphere(V(0.24f, 0.2f, 0), V(0.06f, 0.06f, 0.06f), bell),
                };
            }
            // The bag is wider than the head and reaches down over the face. Its eyes and mouth
            // are thin boxes centred at z 0.171, just past the bag's front at 0.17, as faces in
            // the same plane would flicker.
            case "hat_paper_bag":
            {
                var bag = C(190, 150, 100);
                return new[]
                {
                    BodyPart.Box(V(0, -0.13f, 0), V(0.36f, 0.36f, 0.34f), bag),
                    BodyPart.Box(V(0, 0.06f, 0), V(0.37f, 0.03f, 0.35f), C(165, 125, 80)),
                    BodyPart.Box(V(-0.07f, -0.14f, 0.171f), V(0.06f, 0.05f, 0.01f), black),
                    BodyPart.Box(V(0.07f, -0.14f, 0.171f), V(0.06f, 0.05f, 0.01f), black),
                    BodyPart.Box(V(0, -0.24f, 0.171f), V(0.1f, 0.02f, 0.01f), black),
                };
            }
            // The horns combine -35 degrees about x, which sweeps them back, with 15 degrees
            // outwards. The two spines lean back more steeply from one to the next.
            case "hat_red_dragon":
            {
                var red = C(200, 30, 30);
                return new[]
                {
                    BodyPart.Box(V(0, 0.04f, -0.02f), V(0.3f, 0.1f, 0.3f), red),
                    BodyPart.Box(V(0, 0.05f, 0.2f), V(0.2f, 0.08f, 0.14f), red),
                    BodyPart.Box(V(-0.06f, 0.1f, 0.12f), V(0.05f, 0.04f, 0.03f), C(255, 220, 40)),
                    BodyPart.Box(V(0.06f, 0.1f, 0.12f), V(0.05f, 0.04f, 0.03f), C(255, 220, 40)),
                    BodyPart.Cone(V(-0.1f, 0.14f, -0.08f), V(0.05f, 0.16f, 0.05f), C(240, 230, 200), V(-35, 0, 15)),
                    BodyPart.Cone(V(0.1f, 0.14f, -0.08f), V(0.05f, 0.16f, 0.05f), C(240, 230, 200), V(-35, 0, -15)),
                    BodyPart.Cone(V(0, 0.12f, -0.1f), V(0.04f, 0.08f, 0.06f), C(150, 20, 20), V(-30, 0, 0)),
                    BodyPart.Cone(V(0, 0.09f, -0.19f), V(0.04f, 0.07f, 0.06f), C(150, 20, 20), V(-50, 0, 0)),
                };
            }
            case "hat_rome":
            {
                var bronze = C(215, 165, 60);
                var plume = C(200, 25, 30);
                var p = new List<BodyPart>
                {
                    BodyPart.Sphere(V(0, -0.02f, 0), V(0.34f, 0.2f, 0.34f), bronze),
                    BodyPart.Box(V(-0.165f, -0.1f, 0.02f), V(0.03f, 0.14f, 0.14f), bronze),
                    BodyPart.Box(V(0.165f, -0.1f, 0.02f), V(0.03f, 0.14f, 0.14f), bronze),
                };
                for (int i = 0; i < 7; i++)
                {
                    // Seven slabs from z -0.15 to 0.15. The step equals the slab depth of 0.05, so
                    // the crest has no gaps.
                    float z = -0.15f + i * 0.05f;
                    // The height falls off towards both ends: 0.12 in the middle and 0.12 - 0.15 *
                    // 0.35 = 0.0675 at the outermost slabs.
                    float h = 0.12f - MathF.Abs(z) * 0.35f;
                    // Adding half the height to 0.08 keeps the lower edge of all slabs at 0.08, so
                    // only the top of the crest curves.
                    p.Add(BodyPart.Box(V(0, 0.08f + h * 0.5f, z), V(0.04f, h, 0.05f), plume));
                }
                return p.ToArray();
            }
            // The cone leans back by 15 degrees, which brings its tip to about y 0.27 and z -0.05;
            // the bobble is placed there and has to follow any change to the cone.
            case "hat_santa":
                return new[]
                {
                    BodyPart.Cylinder(V(0, 0.02f, 0), V(0.34f, 0.07f, 0.32f), white),
                    BodyPart.Cone(V(0, 0.15f, -0.02f), V(0.3f, 0.24f, 0.28f), C(215, 30, 35), V(-15, 0, 0)),
                    BodyPart.Sphere(V(0, 0.27f, -0.06f), V(0.08f, 0.08f, 0.08f), white),
                };
            case "hat_star_1":
            {
                var p = new List<BodyPart>
                {
                    BodyPart.Cylinder(V(0, 0.06f, 0), V(0.02f, 0.12f, 0.02f), C(160, 160, 170)),
                    BodyPart.Sphere(V(0, 0.2f, 0), V(0.08f, 0.08f, 0.04f), C(255, 220, 40)),
                };
                for (int i = 0; i < 5; i++)
                {
                    // Angles count from straight up towards +x, hence the sine for x and the
                    // cosine for y. The rotation of -deg points each cone away from the centre: i
                    // = 1 stands at 72 degrees, about (0.067, 0.222), and leans to the +x side.
                    float deg = i * 72f;
                    float a = deg * MathX.Deg2Rad;
                    p.Add(BodyPart.Cone(V(MathF.Sin(a) * 0.07f, 0.2f + MathF.Cos(a) * 0.07f, 0), V(0.07f, 0.1f, 0.035f), C(255, 220, 40), V(0, 0, -deg)));
                }
                return p.ToArray();
            }
            // The band is 0.005 wider than the crown it surrounds, so it shows on the outside.
            case "hat_tall":
                return new[]
                {
                    BodyPart.Cylinder(V(0, 0.01f, 0), V(0.44f, 0.02f, 0.42f), black),
                    BodyPart.Cylinder(V(0, 0.15f, 0), V(0.26f, 0.28f, 0.25f), black),
                    BodyPart.Cylinder(V(0, 0.05f, 0), V(0.265f, 0.04f, 0.255f), C(200, 30, 40)),
                };
            // The horn's +20 degrees tip it forwards, while the ears lean outwards. Two boxes form
            // the mane, one along the top and one down the back.
            case "hat_unicorn":
                return new[]
                {
                    BodyPart.Cone(V(0, 0.12f, 0.08f), V(0.07f, 0.24f, 0.07f), C(255, 220, 120), V(20, 0, 0)),
                    BodyPart.Cone(V(-0.11f, 0.04f, -0.02f), V(0.06f, 0.09f, 0.04f), white, V(0, 0, 20)),
                    BodyPart.Cone(V(0.11f, 0.04f, -0.02f), V(0.06f, 0.09f, 0.04f), white, V(0, 0, -20)),
                    BodyPart.Box(V(0, 0.0f, -0.08f), V(0.08f, 0.06f, 0.2f), C(240, 130, 200)),
                    BodyPart.Box(V(0, -0.08f, -0.16f), V(0.08f, 0.16f, 0.04f), C(150, 110, 230)),
                };
            // The horns are tilted outwards by 60 degrees, further than the devil's, and start at
            // the sides of the dome. The small box at z 0.17 is the nose guard.
            case "hat_viking":
            {
                var horn = C(245, 240, 220);
                return new[]
                {
                    BodyPart.Sphere(V(0, -0.02f, 0), V(0.34f, 0.22f, 0.33f), C(140, 140, 150)),
                    BodyPart.Cylinder(V(0, -0.07f, 0), V(0.345f, 0.04f, 0.335f), C(160, 110, 60)),
                    BodyPart.Cone(V(-0.2f, 0.06f, 0), V(0.07f, 0.18f, 0.07f), horn, V(0, 0, 60)),
                    BodyPart.Cone(V(0.2f, 0.06f, 0), V(0.07f, 0.18f, 0.07f), horn, V(0, 0, -60)),
                    BodyPart.Box(V(0, -0.05f, 0.17f), V(0.04f, 0.12f, 0.02f), C(140, 140, 150)),
                };
            }
            // The bent tip is a second cone leaning back by 45 degrees. Its base centre comes out
            // near y 0.30 and z 0, just under the big cone's apex at 0.16 + 0.15 = 0.31, so the
            // two join without a gap.
            case "hat_witch":
            {
                var cloth = C(60, 30, 90);
                return new[]
                {
                    BodyPart.Cylinder(V(0, 0.01f, 0), V(0.52f, 0.02f, 0.5f), cloth),
                    BodyPart.Cone(V(0, 0.16f, 0), V(0.28f, 0.3f, 0.27f), cloth),
                    BodyPart.Cone(V(0, 0.35f, -0.05f), V(0.1f, 0.14f, 0.1f), cloth, V(-45, 0, 0)),
                    BodyPart.Cylinder(V(0, 0.04f, 0), V(0.285f, 0.04f, 0.275f), C(120, 200, 60)),
                };
            }
            // Each pink inner ear repeats the position and tilt of its fur cone but is smaller and
            // 0.015 further forward, so it shows from the front only. The nose sits at the front
            // end of the snout box.
            case "hat_wolf":
            {
                var fur = C(120, 120, 130);
                return new[]
                {
                    BodyPart.Sphere(V(0, 0.0f, -0.01f), V(0.34f, 0.16f, 0.34f), fur),
                    BodyPart.Cone(V(-0.1f, 0.1f, 0), V(0.09f, 0.14f, 0.05f), fur, V(0, 0, 15)),
                    BodyPart.Cone(V(0.1f, 0.1f, 0), V(0.09f, 0.14f, 0.05f), fur, V(0, 0, -15)),
                    BodyPart.Cone(V(-0.1f, 0.1f, 0.015f), V(0.05f, 0.09f, 0.02f), C(230, 170, 170), V(0, 0, 15)),
                    BodyPart.Cone(V(0.1f, 0.1f, 0.015f), V(0.05f, 0.09f, 0.02f), C(230, 170, 170), V(0, 0, -15)),
                    BodyPart.Box(V(0, 0.02f, 0.17f), V(0.12f, 0.06f, 0.1f), fur),
                    BodyPart.Box(V(0, 0.04f, 0.225f), V(0.04f, 0.03f, 0.02f), black),
                };
            }
            // The null travels through GetMesh to its caller; Create turns it into an
            // ArgumentException.
            default:
                return null;
        }
    }
}
