/*
 * Assembles the boss mage from primitives under a given root object. Build creates the skeleton,
 * then hangs each bone on its parent through Bone, from the hips out to the hands, so a parent
 * transform exists before its children need it. Two empty marker objects on the right hand and the
 * chest give other code positions that follow the animation. The animators come last and receive
 * the filled skeleton and the clips from BossMageClips, and a CharacterBody hands all of it to the
 * caller. Bone meshes are kept in a static dictionary, so later mages reuse those of the first.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.Characters;

/// <summary>The hovering mage: a robed body without legs, a pointed hat, a long beard and a staff,
/// with its own skeleton and the <see cref="BossMageClips"/> states. No ragdoll: the mage is not an actor.</summary>
public static class BossMageBuilder
{
    /// <summary>Child of the right hand at the staff's orb, where fireballs start.</summary>
    public const string FireballMarkerName = "FireballMarker";

    /// <summary>Child of the chest, where returned fireballs fly to.</summary>
    public const string TargetMarkerName = "TargetMarker";

    /// <summary>
    /// One merged mesh per bone, keyed "BossMage/" plus the bone name and filled by Bone on first
    /// use. All mages share these instances, so changing one changes every mage that shows it.
    /// </summary>
    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static readonly Color32 Robe = new(88, 40, 150);
    static readonly Color32 RobeDark = new(60, 26, 105);
    static readonly Color32 Trim = new(240, 190, 50);
    static readonly Color32 Skin = new(196, 214, 190);
    static readonly Color32 Beard = new(235, 235, 240);
    static readonly Color32 Glow = new(120, 240, 255);
    static readonly Color32 Wood = new(110, 70, 40);

    /// <summary>State names, first state first.</summary>
    public static readonly IReadOnlyList<string> StateNames = new[]
    {
        BossMageClips.Idle, BossMageClips.Intro, BossMageClips.Summon, BossMageClips.Fireball, BossMageClips.Hit, BossMageClips.Dead,
    };

    /// <summary>
    /// Makes a new array on each call, in the order of StateNames, though the clips inside are the
    /// cached ones of BossMageClips. The null-forgiving mark holds as long as each name in
    /// StateNames has a case in BossMageClips.For, which returns null for other names.
    /// </summary>
    public static SimpleAnimator.StateInfo[] States()
    {
        var s = new SimpleAnimator.StateInfo[StateNames.Count];
        for (int i = 0; i < s.Length; i++) s[i] = new SimpleAnimator.StateInfo(StateNames[i], BossMageClips.For(StateNames[i])!);
        return s;
    }

    /// <summary>Builds the mage on <paramref name="root"/>, facing +z with its (hovering) feet at the root.</summary>
    public static CharacterBody Build(SceneObject root)
    {
        // Opens a build section that the finally block closes, so the Begin and End calls stay
        // paired even when a step in between throws.
        EngineLoop.BeginBuild();
        try
        {
            var skeleton = root.AddComponent<Skeleton>();
            // Positions are relative to the parent bone and parts are relative to their own bone.
            // The hips must rest at BossMageClips.HipsHeight because the clips write their hips
            // positions around that height. The hem ring shows the result: 1.2 - 1.17 puts its
            // centre 0.03 above the root.
            var hips = Bone(skeleton, "hips", root.Transform, V(0, BossMageClips.HipsHeight, 0), HumanBone.Hips,
                BodyPart.Cone(V(0, -0.55f, 0), V(0.95f, 1.3f, 0.95f), Robe),
                BodyPart.Cylinder(V(0, -1.17f, 0), V(0.9f, 0.06f, 0.9f), Trim),
                BodyPart.Box(V(0, 0.02f, 0), V(0.46f, 0.1f, 0.32f), Trim));
            var spine = Bone(skeleton, "spine", hips, V(0, 0.08f, 0), HumanBone.Spine,
                BodyPart.Box(V(0, 0.12f, 0), V(0.44f, 0.26f, 0.3f), Robe));
            var chest = Bone(skeleton, "chest", spine, V(0, 0.25f, 0), HumanBone.Chest,
                BodyPart.Box(V(0, 0.12f, 0), V(0.56f, 0.26f, 0.34f), Robe),
                BodyPart.Box(V(0, 0.26f, 0), V(0.36f, 0.06f, 0.3f), Trim),
                BodyPart.Box(V(0, 0.12f, 0.172f), V(0.08f, 0.2f, 0.01f), Trim));
            var neck = Bone(skeleton, "neck", chest, V(0, 0.28f, 0), HumanBone.Neck,
                BodyPart.Box(V(0, 0.03f, 0), V(0.14f, 0.08f, 0.14f), Skin));
            Bone(skeleton, "head", neck, V(0, 0.06f, 0), HumanBone.Head,
                BodyPart.Sphere(V(0, 0.15f, 0), V(0.32f, 0.34f, 0.32f), Skin),
                BodyPart.Box(V(-0.07f, 0.18f, 0.15f), V(0.06f, 0.035f, 0.03f), Glow),
                BodyPart.Box(V(0.07f, 0.18f, 0.15f), V(0.06f, 0.035f, 0.03f), Glow),
                BodyPart.Box(V(0, 0.215f, 0.155f), V(0.2f, 0.03f, 0.03f), Beard),
                BodyPart.Cone(V(0, -0.05f, 0.14f), V(0.26f, 0.4f, 0.12f), Beard, V(180, 0, 0)),
                BodyPart.Cylinder(V(0, 0.3f, 0), V(0.56f, 0.03f, 0.56f), RobeDark),
                BodyPart.Cone(V(0, 0.55f, -0.05f), V(0.36f, 0.5f, 0.36f), RobeDark, V(-12, 0, 0)),
                BodyPart.Box(V(0.05f, 0.45f, 0.14f), V(0.05f, 0.05f, 0.02f), Trim, V(0, 0, 45)),
                BodyPart.Cylinder(V(0, 0.34f, 0), V(0.36f, 0.05f, 0.36f), Trim));
            // Both arms come from one pass each, with sign mirroring the shoulder across x: -0.32
            // for the left and 0.32 for the right. The side suffix also keeps bone names, and with
            // them the mesh keys, distinct.
            foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
            {
                bool left = sign < 0;
                var upper = Bone(skeleton, "upper_arm." + side, chest, V(0.32f * sign, 0.2f, 0), left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm,
                    BodyPart.Box(V(0, -0.15f, 0), V(0.15f, 0.32f, 0.15f), Robe));
                var fore = Bone(skeleton, "forearm." + side, upper, V(0, -0.32f, 0), left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm,
                    BodyPart.Cone(V(0, -0.14f, 0), V(0.2f, 0.3f, 0.2f), RobeDark),
                    BodyPart.Cylinder(V(0, -0.28f, 0), V(0.19f, 0.04f, 0.19f), Trim));
                // The staff's parts belong to the right hand's mesh, so the staff moves rigidly
                // with that hand and has no bone of its own.
                var hand = left
                    ? Bone(skeleton, "hand." + side, fore, V(0, -0.3f, 0), HumanBone.LeftHand,
                        BodyPart.Sphere(V(0, -0.05f, 0), V(0.12f, 0.13f, 0.1f), Skin))
                    : Bone(skeleton, "hand." + side, fore, V(0, -0.3f, 0), HumanBone.RightHand,
                        BodyPart.Sphere(V(0, -0.05f, 0), V(0.12f, 0.13f, 0.1f), Skin),
                        // The staff stands roughly upright in the hover pose, whose hand points forward and down.
                        BodyPart.Cylinder(Staff(0.2f), V(0.05f, 1.7f, 0.05f), Wood, V(95, 0, 0)),
                        BodyPart.Sphere(Staff(1.1f), V(0.2f, 0.2f, 0.2f), Glow),
                        BodyPart.Cone(Staff(0.96f), V(0.16f, 0.12f, 0.16f), Trim, V(95, 0, 0)));
                if (!left)
                {
                    var marker = new SceneObject(FireballMarkerName, hand);
                    // Starts at the orb, 1.1 up the staff, and goes 0.3 further along the staff's
                    // own z axis. In the hover pose the right arm is bent by -30 and -65 degrees,
                    // which the staff's 95 cancels, so that z axis points roughly to the mage's
                    // front and the marker floats ahead of the orb.
                    marker.Transform.LocalPosition = Staff(1.1f) + Vector3.Transform(V(0, 0, 0.3f), MathX.Euler(95, 0, 0));
                }
            }
            var target = new SceneObject(TargetMarkerName, chest);
            // Level with the centre of the chest box and slightly in front of its trim, which sits
            // at z 0.172.
            target.Transform.LocalPosition = V(0, 0.12f, 0.2f);

            var animator = root.AddComponent<Animator>();
            animator.Skeleton = skeleton;
            var simple = root.AddComponent<SimpleAnimator>();
            simple.mixDuration = 0.15f;
            simple.states = States();
            // Look and HatParent stay null and Limbs stays empty here, so code that takes a
            // CharacterBody has to cope with a body without hats or ragdoll.
            var body = root.AddComponent<CharacterBody>();
            body.Skeleton = skeleton;
            body.Animator = animator;
            body.SimpleAnimator = simple;
            return body;
        }
        finally { EngineLoop.EndBuild(); }
    }

    /// <summary>A point <paramref name="along"/> metres up the staff, in hand space.</summary>
    static Vector3 Staff(float along) => Vector3.Transform(V(0, along, 0), MathX.Euler(95, 0, 0)) + V(0, -0.05f, 0);

    /// <summary>
    /// Creates one bone: a scene object on its parent's layer, registered in the skeleton under its
    /// role, with a single renderer for all its parts. The layer is copied from parent to child, so
    /// the whole body ends up on the root's layer.
    /// </summary>
    static Transform Bone(Skeleton skeleton, string name, Transform parent, Vector3 at, HumanBone role, params BodyPart[] parts)
    {
        var o = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        o.Transform.LocalPosition = at;
        skeleton.AddBone(o.Transform, role);
        string key = "BossMage/" + name;
        // On a hit the parts argument is ignored. Two bones with the same name but different parts
        // would therefore both show the mesh that was built first.
        if (!meshes.TryGetValue(key, out var mesh))
        {
            mesh = BodyPart.Build(key, parts);
            meshes[key] = mesh;
        }
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = HumanoidBuilder.Material;
        // Only the hips renderer casts a shadow, and its mesh holds the long robe cone.
        r.CastShadows = role == HumanBone.Hips;
        return o.Transform;
    }
}
