/*
 * Describes a humanoid as a flat list of bones whose parents are given by index, with mesh parts
 * and ragdoll bodies attached by bone name. For picks a style method, which calls Skeleton first
 * to create the bones, then adds parts, then calls Ragdoll to place the bodies; the name lookups
 * fail if the bones do not exist yet. ApplyScale runs last and rewrites everything in final
 * metres, so the style methods work in unscaled sizes. Left-side parts and bodies are written once
 * and mirrored to the right. A parent always comes before its children in the list, which code
 * walking it in order depends on.
 */
using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;

namespace Quorrel.Content.Characters;

/// <summary>The bones of one look at rest (all local rotations identity), with each bone's mesh parts
/// and, for the ragdoll limbs, the body each carries. Sizes are baked in metres (no transform scale),
/// so physics shapes and clips see the real proportions.</summary>
/// <remarks>Bone names follow the usual rig convention ("spine" is the hips, "spine.006" the head),
/// which is how the hat code tells skeleton children of the head from hat models.</remarks>
internal sealed class HumanoidLayout
{
    public const string HipsName = "spine";
    public const string HeadName = "spine.006";
    public const string HeadEndName = "spine.006_end";

    /// <summary>How a ragdoll limb hangs on its parent limb.</summary>
    public enum JointKind { None, Ball, Hinge }

    /// <summary>The rigid body of a ragdoll limb: a box or capsule (along y) in bone space.</summary>
    public sealed record Limb(bool Capsule, Vector3 Center, Vector3 Size, float MassShare, JointKind Joint, float SwingLimit, float TwistLimit, float HingeMin = 0f, float HingeMax = 0f);

    /// <summary>
    /// Name, parent, role and offset are fixed at creation, while parts and body are filled in
    /// later by the style methods. ApplyScale replaces the whole bone, so a reference taken before
    /// it goes stale.
    /// </summary>
    public sealed class Bone
    {
        public required string Name { get; init; }
        /// <summary>
        /// Index into Bones, or -1 for the hips; always lower than the bone's own index.
        /// </summary>
        public required int Parent { get; init; }
        /// <summary>
        /// Null for bones with no humanoid role: the upper neck and the head end.
        /// </summary>
        public HumanBone? Role { get; init; }
        /// <summary>
        /// Position relative to the parent bone. With identity rotations at rest, summing the
        /// offsets up the chain gives the position in root space.
        /// </summary>
        public required Vector3 Offset { get; init; }
        public List<BodyPart> Parts { get; } = new();
        public Limb? Body { get; set; }
    }

    public List<Bone> Bones { get; } = new();

    /// <summary>Head-top point in head-bone space, where hats sit.</summary>
    public Vector3 HatAnchor { get; private set; }

    /// <summary>Hats are modelled for a head 0.3 m wide; this fits them to the look's head.</summary>
    public float HatScale { get; private set; } = 1f;

    /// <summary>Total ragdoll mass in kilograms at mass scale 1.</summary>
    public const float BaseMass = 30f;

    /// <summary>
    /// Case-sensitive linear search that returns -1 when nothing matches. The indexer below passes
    /// that straight to the list, so a misspelt bone name throws.
    /// </summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Bones.Count; i++) if (Bones[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Returns the new bone's index for use as the parent of the next one, which is what keeps
    /// parents ahead of children.
    /// </summary>
    int Add(string name, int parent, HumanBone? role, Vector3 offset)
    {
        Bones.Add(new Bone { Name = name, Parent = parent, Role = role, Offset = offset });
        return Bones.Count - 1;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>The layout of <paramref name="look"/>, with its scale and bulk applied.</summary>
    public static HumanoidLayout For(CharacterLook look)
    {
        var l = look.Style switch
        {
            CharacterStyle.Sausage => Sausage(look),
            CharacterStyle.Astronaut => Astronaut(look),
            _ => Blocky(look),
        };
        // Must follow the style method, because it multiplies the hat anchor and hat scale that
        // the style has set.
        l.ApplyScale(look.Scale, look.Bulk);
        return l;
    }

    /// <summary>
    /// Scale multiplies every length; bulk multiplies only x and z thickness and the x part of
    /// offsets, so a bulky body grows wider but not taller. With scale 2 and bulk 1.5, a shoulder
    /// at (0.27, 0.12, 0) moves to (0.81, 0.24, 0).
    /// </summary>
    void ApplyScale(float scale, float bulk)
    {
        for (int i = 0; i < Bones.Count; i++)
        {
            var b = Bones[i];
            // Bulk thickens the body and limbs and spreads shoulders and hips; the head keeps its shape.
            float k = b.Name == HeadName ? 1f : bulk;
            var offset = new Vector3(b.Offset.X * bulk, b.Offset.Y, b.Offset.Z) * scale;
            // Offset is init-only, so a new bone is built and put in the same slot; parent indices
            // therefore stay valid.
            var scaled = new Bone { Name = b.Name, Parent = b.Parent, Role = b.Role, Offset = offset };
            for (int p = 0; p < b.Parts.Count; p++) scaled.Parts.Add(b.Parts[p].Scaled(scale, k));
            if (b.Body is { } body)
                scaled.Body = body with { Center = body.Center * scale, Size = new Vector3(body.Size.X * k, body.Size.Y, body.Size.Z * k) * scale };
            Bones[i] = scaled;
        }
        // Bulk is left out here because the head, on which hats sit, ignores it too.
        HatAnchor *= scale;
        HatScale *= scale;
    }

    /// <summary>The shared chain: hips, three spine bones, neck, upper neck, head, head end, arms, legs.</summary>
    void Skeleton(float hips, float[] spine, float neck, float head, Vector3 shoulder, float upperArm, float foreArm,
        Vector3 hip, float thigh, float shin)
    {
        // Heights add up along the chain. For the Blocky sizes the head bone sits at 1 + 0.10 +
        // 0.16 + 0.16 + 0.16 + 0.06 + 0.06 = 1.70 m and the head end at 2.00 m.
        int h = Add(HipsName, -1, HumanBone.Hips, V(0, hips, 0));
        int s1 = Add("spine.001", h, HumanBone.Spine, V(0, spine[0], 0));
        int s2 = Add("spine.002", s1, HumanBone.Chest, V(0, spine[1], 0));
        int s3 = Add("spine.003", s2, HumanBone.UpperChest, V(0, spine[2], 0));
        int n = Add("spine.004", s3, HumanBone.Neck, V(0, neck, 0));
        // Splits the neck in two without a humanoid role; its length and the head's offset are
        // fixed at 0.06 m in every style.
        int n2 = Add("spine.005", n, null, V(0, 0.06f, 0));
        int hd = Add(HeadName, n2, HumanBone.Head, V(0, 0.06f, 0));
        // Carries no parts and no body; it only marks the top of the head.
        Add(HeadEndName, hd, null, V(0, head, 0));
        // Left is -x, so the x of the shoulder and hip arguments must be positive. Arms hang from
        // spine.003.
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            bool left = sign < 0;
            int u = Add("upper_arm." + side, s3, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, shoulder with { X = shoulder.X * sign });
            int f = Add("forearm." + side, u, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, V(0, -upperArm, 0));
            Add("hand." + side, f, left ? HumanBone.LeftHand : HumanBone.RightHand, V(0, -foreArm, 0));
        }
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            bool left = sign < 0;
            // Legs branch from the hips, not the spine. In Blocky the ankle ends up at 1 - 0.05 -
            // 0.45 - 0.44 = 0.06 m, leaving room for the foot mesh to reach the ground.
            int t = Add("thigh." + side, h, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hip with { X = hip.X * sign });
            int s = Add("shin." + side, t, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, V(0, -thigh, 0));
            Add("foot." + side, s, left ? HumanBone.LeftFoot : HumanBone.RightFoot, V(0, -shin, 0));
        }
        // Same point as the head end bone; a style may overwrite it afterwards.
        HatAnchor = V(0, head, 0);
    }

    Bone this[string name] => Bones[IndexOf(name)];

    /// <summary>Parts given for the left side, mirrored onto the right.</summary>
    void Sides(string left, params BodyPart[] parts)
    {
        // Swaps the last letter, so "thigh.L" gives "thigh.R". The name passed in must end in the
        // side letter.
        string right = left[..^1] + "R";
        foreach (var p in parts)
        {
            this[left].Parts.Add(p);
            // Reflection across the x = 0 plane: the centre's x changes sign, and so do the
            // quaternion's Y and Z, which reverses turns about y and z but keeps those about x.
            // Size and colour carry over.
            var m = p with { Center = Flip(p.Center), Rotation = new Quaternion(p.Rotation.X, -p.Rotation.Y, -p.Rotation.Z, p.Rotation.W) };
            this[right].Parts.Add(m);
        }
    }

    void SideBodies(string left, Limb body)
    {
        this[left].Body = body;
        // Joint limits are copied unchanged: hinges turn about x, which mirroring leaves alone,
        // and twist limits are symmetric.
        this[left[..^1] + "R"].Body = body with { Center = Flip(body.Center) };
    }

    /// <summary>Bodies shared by every humanoid look; sizes for a body of the given limb lengths and thicknesses.</summary>
    void Ragdoll(Vector3 pelvis, Vector3 pelvisCenter, Vector3 chest, Vector3 chestCenter, Vector3 head, Vector3 headCenter,
        float armRadius, float upperArm, float foreArm, float legRadius, float thigh, float shin)
    {
        // The mass shares add up to 1: 0.2 + 0.2 + 0.08 for pelvis, chest and head, plus 2 * (0.05
        // + 0.04 + 0.1 + 0.07) for the limbs. Changing one without the others shifts the total
        // away from BaseMass.
        this[HipsName].Body = new Limb(false, pelvisCenter, pelvis, 0.2f, JointKind.None, 0, 0);
        // This one body stands in for the whole upper torso; the head and both upper arms join to
        // it, since the bones between have none.
        this["spine.002"].Body = new Limb(false, chestCenter, chest, 0.2f, JointKind.Ball, 20f, 15f);
        this[HeadName].Body = new Limb(false, headCenter, head, 0.08f, JointKind.Ball, 30f, 40f);
        SideBodies("upper_arm.L", new Limb(true, V(0, -upperArm * 0.5f, 0), V(armRadius * 2, upperArm, armRadius * 2), 0.05f, JointKind.Ball, 80f, 40f));
        // Hands have no body, so the forearm capsule runs 20% past the wrist. Centring it at 0.6
        // of the length keeps its top at the elbow: for 0.27 m it spans 0 to -0.324. The elbow
        // bends only towards negative x angles.
        SideBodies("forearm.L", new Limb(true, V(0, -foreArm * 0.6f, 0), V(armRadius * 1.8f, foreArm * 1.2f, armRadius * 1.8f), 0.04f, JointKind.Hinge, 0, 0, -140f, 0f));
        SideBodies("thigh.L", new Limb(true, V(0, -thigh * 0.5f, 0), V(legRadius * 2, thigh, legRadius * 2), 0.1f, JointKind.Ball, 70f, 20f));
        // Reaches 10% past the ankle for the same reason, as feet have no body: 0.44 m becomes
        // 0.484 m, still starting at the knee. Knees bend the opposite way to elbows, from 0 to
        // 140.
        SideBodies("shin.L", new Limb(true, V(0, -shin * 0.55f, 0.02f), V(legRadius * 1.8f, shin * 1.1f, legRadius * 1.8f), 0.07f, JointKind.Hinge, 0, 0, 0f, 140f));
    }

    static HumanoidLayout Blocky(CharacterLook k)
    {
        var l = new HumanoidLayout();
        // The four limb lengths here are repeated in the Ragdoll call below; change both, or the
        // capsules no longer match the bones.
        l.Skeleton(1f, new[] { 0.10f, 0.16f, 0.16f }, 0.16f, 0.30f, V(0.27f, 0.12f, 0), 0.30f, 0.27f, V(0.11f, -0.05f, 0), 0.45f, 0.44f);
        l[HipsName].Parts.Add(BodyPart.Box(V(0, 0, 0), V(0.36f, 0.2f, 0.22f), k.Pants));
        l[HipsName].Parts.Add(BodyPart.Box(V(0, 0.09f, 0), V(0.37f, 0.04f, 0.23f), k.Accent));
        l["spine.001"].Parts.Add(BodyPart.Box(V(0, 0.08f, 0), V(0.33f, 0.16f, 0.2f), k.Shirt));
        l["spine.002"].Parts.Add(BodyPart.Box(V(0, 0.08f, 0), V(0.36f, 0.16f, 0.22f), k.Shirt));
        l["spine.003"].Parts.Add(BodyPart.Box(V(0, 0.07f, 0), V(0.46f, 0.18f, 0.24f), k.Shirt));
        l["spine.004"].Parts.Add(BodyPart.Box(V(0, 0.06f, 0), V(0.12f, 0.14f, 0.12f), k.Skin));
        var head = l[HeadName].Parts;
        head.Add(BodyPart.Box(V(0, 0.15f, 0), V(0.3f, 0.3f, 0.28f), k.Skin));
        // Centred on the face's front plane at z = 0.14, so the eyes stand 1 cm proud instead of
        // being hidden or flush.
        head.Add(BodyPart.Box(V(-0.07f, 0.16f, 0.14f), V(0.05f, 0.07f, 0.02f), k.Eyes));
        head.Add(BodyPart.Box(V(0.07f, 0.16f, 0.14f), V(0.05f, 0.07f, 0.02f), k.Eyes));
        head.Add(BodyPart.Box(V(0, 0.11f, 0.15f), V(0.04f, 0.05f, 0.03f), Darker(k.Skin)));
        // A hair colour equal to the skin colour means a bald head, and the hair boxes are left
        // out.
        if (!k.Hair.Equals(k.Skin))
        {
            head.Add(BodyPart.Box(V(0, 0.29f, -0.01f), V(0.31f, 0.05f, 0.3f), k.Hair));
            head.Add(BodyPart.Box(V(0, 0.19f, -0.135f), V(0.31f, 0.22f, 0.04f), k.Hair));
        }
        if (k.Angry)
        {
            // Brows are tilted in opposite directions to mirror each other. They are placed by
            // hand because Sides only works on paired bones, not on the single head.
            head.Add(BodyPart.Box(V(-0.07f, 0.215f, 0.145f), V(0.09f, 0.025f, 0.02f), k.Eyes, V(0, 0, -18)));
            head.Add(BodyPart.Box(V(0.07f, 0.215f, 0.145f), V(0.09f, 0.025f, 0.02f), k.Eyes, V(0, 0, 18)));
        }
        l.Sides("upper_arm.L", BodyPart.Box(V(0, -0.14f, 0), V(0.12f, 0.3f, 0.12f), k.Shirt));
        l.Sides("forearm.L", BodyPart.Box(V(0, -0.13f, 0), V(0.1f, 0.27f, 0.1f), k.Skin));
        l.Sides("hand.L", BodyPart.Box(V(0, -0.05f, 0), V(0.09f, 0.11f, 0.07f), k.Skin));
        l.Sides("thigh.L", BodyPart.Box(V(0, -0.22f, 0), V(0.15f, 0.46f, 0.16f), k.Pants));
        l.Sides("shin.L", BodyPart.Box(V(0, -0.22f, 0), V(0.13f, 0.44f, 0.14f), k.Pants));
        l.Sides("foot.L", BodyPart.Box(V(0, -0.025f, 0.05f), V(0.14f, 0.08f, 0.26f), k.Shoes));
        // The chest box spans 0.06 below to 0.34 above spine.002, so it also covers spine.003,
        // which has no body of its own.
        l.Ragdoll(V(0.36f, 0.22f, 0.22f), V(0, 0, 0), V(0.44f, 0.4f, 0.24f), V(0, 0.14f, 0), V(0.3f, 0.3f, 0.28f), V(0, 0.15f, 0),
            0.06f, 0.3f, 0.27f, 0.075f, 0.45f, 0.44f);
        l.HatScale = 1.15f;
        return l;
    }

    static HumanoidLayout Sausage(CharacterLook k)
    {
        var l = new HumanoidLayout();
        // One diameter of 0.46 m is shared by every torso, neck and head segment, so that they
        // read as a single smooth tube.
        const float r = 0.23f, d = 2f * r;
        // The cylinders below are sized to these offsets so that no gap shows: spine.001 starts at
        // 0.74 m, where the hips' cylinder ends, and its 0.14 m height reaches spine.002 at 0.88
        // m.
        l.Skeleton(0.62f, new[] { 0.12f, 0.14f, 0.14f }, 0.10f, 0.36f, V(0.25f, 0.05f, 0), 0.2f, 0.18f, V(0.1f, -0.12f, 0), 0.23f, 0.2f);
        // Darkened twice, to about 64% of the skin: a channel of 200 goes to 160, then 128.
        var limb = Darker(Darker(k.Skin));
        var glove = new Color32(245, 245, 245);
        l[HipsName].Parts.Add(BodyPart.Cylinder(V(0, 0, 0), V(d, 0.24f, d), k.Skin));
        l[HipsName].Parts.Add(BodyPart.Sphere(V(0, -0.12f, 0), V(d, d * 0.8f, d), k.Skin));
        // 2 cm wider than the body, so the belt shows outside the tube.
        l[HipsName].Parts.Add(BodyPart.Cylinder(V(0, 0.04f, 0), V(d + 0.02f, 0.08f, d + 0.02f), k.Accent));
        l["spine.001"].Parts.Add(BodyPart.Cylinder(V(0, 0.07f, 0), V(d, 0.14f, d), k.Skin));
        l["spine.002"].Parts.Add(BodyPart.Cylinder(V(0, 0.07f, 0), V(d, 0.14f, d), k.Skin));
        l["spine.003"].Parts.Add(BodyPart.Cylinder(V(0, 0.05f, 0), V(d, 0.1f, d), k.Skin));
        l["spine.004"].Parts.Add(BodyPart.Cylinder(V(0, 0.05f, 0), V(d, 0.1f, d), k.Skin));
        l["spine.005"].Parts.Add(BodyPart.Cylinder(V(0, 0.03f, 0), V(d, 0.06f, d), k.Skin));
        var head = l[HeadName].Parts;
        head.Add(BodyPart.Cylinder(V(0, 0.07f, 0), V(d, 0.14f, d), k.Skin));
        head.Add(BodyPart.Sphere(V(0, 0.14f, 0), V(d, d, d), k.Skin));
        foreach (float x in new[] { -0.08f, 0.08f })
        {
            head.Add(BodyPart.Sphere(V(x, 0.13f, 0.2f), V(0.1f, 0.12f, 0.07f), glove));
            // The pupil is centred on the front of the white eyeball, 0.2 + 0.035 = 0.235, so half
            // of it sticks out.
            head.Add(BodyPart.Sphere(V(x, 0.13f, 0.235f), V(0.045f, 0.055f, 0.02f), k.Eyes));
        }
        head.Add(BodyPart.Box(V(0, 0.03f, 0.225f), V(0.1f, 0.025f, 0.02f), Darker(limb)));
        if (k.Angry)
        {
            head.Add(BodyPart.Box(V(-0.08f, 0.215f, 0.215f), V(0.1f, 0.025f, 0.02f), k.Eyes, V(0, 0, -20)));
            head.Add(BodyPart.Box(V(0.08f, 0.215f, 0.215f), V(0.1f, 0.025f, 0.02f), k.Eyes, V(0, 0, 20)));
        }
        l.Sides("upper_arm.L", BodyPart.Cylinder(V(0, -0.1f, 0), V(0.06f, 0.2f, 0.06f), limb));
        l.Sides("forearm.L", BodyPart.Cylinder(V(0, -0.09f, 0), V(0.055f, 0.18f, 0.055f), limb));
        l.Sides("hand.L", BodyPart.Sphere(V(0, -0.04f, 0), V(0.11f, 0.11f, 0.11f), glove));
        l.Sides("thigh.L", BodyPart.Cylinder(V(0, -0.115f, 0), V(0.07f, 0.23f, 0.07f), limb));
        l.Sides("shin.L", BodyPart.Cylinder(V(0, -0.1f, 0), V(0.065f, 0.2f, 0.065f), limb));
        l.Sides("foot.L", BodyPart.Sphere(V(0, -0.025f, 0.04f), V(0.15f, 0.09f, 0.22f), k.Shoes));
        l.Ragdoll(V(0.44f, 0.34f, 0.44f), V(0, -0.04f, 0), V(0.44f, 0.32f, 0.44f), V(0, 0.12f, 0), V(0.44f, 0.36f, 0.44f), V(0, 0.14f, 0),
            0.04f, 0.2f, 0.18f, 0.045f, 0.23f, 0.2f);
        // Equal to the head length given to Skeleton, and 1 cm below the dome's crown at 0.14 +
        // 0.23 = 0.37, so hats sink in slightly.
        l.HatAnchor = V(0, 0.36f, 0);
        l.HatScale = 1.45f;
        return l;
    }

    static HumanoidLayout Astronaut(CharacterLook k)
    {
        var l = new HumanoidLayout();
        // Limb lengths match Blocky, but the shoulders and hips are set wider and the head is
        // longer, to suit the thicker suit and helmet.
        l.Skeleton(1f, new[] { 0.10f, 0.16f, 0.16f }, 0.16f, 0.38f, V(0.29f, 0.12f, 0), 0.30f, 0.27f, V(0.12f, -0.05f, 0), 0.45f, 0.44f);
        var suit = k.Shirt;
        var trim = new Color32(150, 150, 160);
        l[HipsName].Parts.Add(BodyPart.Box(V(0, 0, 0), V(0.4f, 0.22f, 0.26f), suit));
        l[HipsName].Parts.Add(BodyPart.Box(V(0, 0.09f, 0), V(0.42f, 0.05f, 0.28f), trim));
        l["spine.001"].Parts.Add(BodyPart.Box(V(0, 0.08f, 0), V(0.38f, 0.17f, 0.26f), suit));
        l["spine.002"].Parts.Add(BodyPart.Box(V(0, 0.08f, 0), V(0.42f, 0.17f, 0.28f), suit));
        l["spine.002"].Parts.Add(BodyPart.Box(V(0, 0.09f, 0.145f), V(0.18f, 0.11f, 0.02f), k.Accent));
        // The backpack starts at the suit's back face, z = -0.14, and reaches -0.30. It is mesh
        // only; the chest body below ends at -0.15.
        l["spine.002"].Parts.Add(BodyPart.Box(V(0, 0.12f, -0.22f), V(0.36f, 0.42f, 0.16f), trim));
        l["spine.003"].Parts.Add(BodyPart.Box(V(0, 0.07f, 0), V(0.52f, 0.18f, 0.28f), suit));
        l["spine.004"].Parts.Add(BodyPart.Cylinder(V(0, 0.04f, 0), V(0.3f, 0.08f, 0.3f), trim));
        var head = l[HeadName].Parts;
        head.Add(BodyPart.Sphere(V(0, 0.17f, 0), V(0.46f, 0.44f, 0.46f), suit));
        // The visor takes the look's eye colour; this style draws no separate eyes, hair or angry
        // brows.
        head.Add(BodyPart.Box(V(0, 0.18f, 0.18f), V(0.32f, 0.2f, 0.12f), k.Eyes));
        head.Add(BodyPart.Box(V(-0.08f, 0.23f, 0.241f), V(0.06f, 0.04f, 0.01f), new Color32(200, 220, 255)));
        l.Sides("upper_arm.L",
            BodyPart.Box(V(0, -0.14f, 0), V(0.13f, 0.3f, 0.13f), suit),
            BodyPart.Box(V(0, -0.03f, 0), V(0.14f, 0.04f, 0.14f), k.Accent));
        l.Sides("forearm.L", BodyPart.Box(V(0, -0.13f, 0), V(0.11f, 0.27f, 0.11f), suit));
        l.Sides("hand.L", BodyPart.Box(V(0, -0.05f, 0), V(0.1f, 0.12f, 0.09f), k.Skin));
        l.Sides("thigh.L", BodyPart.Box(V(0, -0.22f, 0), V(0.16f, 0.46f, 0.17f), suit));
        l.Sides("shin.L",
            BodyPart.Box(V(0, -0.22f, 0), V(0.14f, 0.44f, 0.15f), suit),
            BodyPart.Box(V(0, -0.08f, 0), V(0.15f, 0.04f, 0.16f), k.Accent));
        l.Sides("foot.L", BodyPart.Box(V(0, -0.025f, 0.04f), V(0.16f, 0.1f, 0.28f), k.Shoes));
        l.Ragdoll(V(0.4f, 0.24f, 0.26f), V(0, 0, 0), V(0.5f, 0.4f, 0.3f), V(0, 0.14f, 0), V(0.46f, 0.44f, 0.46f), V(0, 0.17f, 0),
            0.065f, 0.3f, 0.27f, 0.08f, 0.45f, 0.44f);
        // Matches the head length above and lies 1 cm inside the helmet's top at 0.17 + 0.22 =
        // 0.39.
        l.HatAnchor = V(0, 0.38f, 0);
        l.HatScale = 1.45f;
        return l;
    }

    /// <summary>
    /// Takes each channel to 80%, dropping the fraction, and keeps alpha. The factor is below 1, so
    /// the byte casts cannot overflow.
    /// </summary>
    static Color32 Darker(Color32 c) => new((byte)(c.R * 0.8f), (byte)(c.G * 0.8f), (byte)(c.B * 0.8f), c.A);
}
