/*
 * Turns a CharacterLook into a ready scene hierarchy. Build takes the cached HumanoidLayout for
 * the look, creates one object per bone, and in the same pass gives bones with parts a renderer
 * and bones with a Limb a kinematic body, collider and joint. It then adds the parts group,
 * optional hats and animators, and finally the CharacterBody that refers to the results. The pass
 * relies on the layout listing parents before children, because the parent transform and the
 * parent limb's body must already exist. Layouts, meshes and the material are static and shared;
 * objects, bodies and state arrays are made per call.
 */
using Quorrel.Actors;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.Characters;

/// <summary>Builds a segmented low-poly humanoid on an object: one mesh per bone, the ragdoll limbs
/// (kinematic until the ragdoll takes over, joined to their parent limb, pelvis first), the engine
/// animator and a <see cref="SimpleAnimator"/> with the role's states, and the hats for player looks.</summary>
/// <remarks>Meshes are built once per look and bone and shared by every copy.</remarks>
public static class HumanoidBuilder
{
    /// <summary>Seconds of a full cross-fade between states.</summary>
    public const float MixDuration = 0.2f;

    /// <summary>
    /// Priority given to the two getting-up states; the other states get 0.
    /// </summary>
    const int GettingUpPriority = 10;

    /// <summary>
    /// Keyed by look name alone, so two looks with the same name would share the sizes and colours
    /// of whichever was built first.
    /// </summary>
    static readonly Dictionary<string, HumanoidLayout> layouts = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    static Material? material;

    /// <summary>Shared white material; the colours are in the vertices.</summary>
    public static Material Material => material ??= new Material("Character", Color.White);

    /// <summary>The state names each role plays, first state first.</summary>
    public static string[] StateNames(CharacterRole role) => role switch
    {
        CharacterRole.Player => new[] { HumanoidClips.Idle, HumanoidClips.Run, HumanoidClips.Dance, HumanoidClips.GettingUpBack, HumanoidClips.GettingUpFront },
        CharacterRole.Hostage => new[] { HumanoidClips.Idle, HumanoidClips.Run, HumanoidClips.Dance, HumanoidClips.Waving, HumanoidClips.GettingUpBack, HumanoidClips.GettingUpFront },
        CharacterRole.BigEnemy => new[] { HumanoidClips.Idle, HumanoidClips.Run, HumanoidClips.Block, HumanoidClips.GettingUpBack, HumanoidClips.GettingUpFront },
        _ => new[] { HumanoidClips.Idle, HumanoidClips.Run, HumanoidClips.GettingUpBack, HumanoidClips.GettingUpFront },
    };

    /// <summary>Animator states for <paramref name="role"/> (fresh array each call).</summary>
    public static SimpleAnimator.StateInfo[] StatesFor(CharacterRole role)
    {
        var names = StateNames(role);
        var states = new SimpleAnimator.StateInfo[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            bool up = names[i] is HumanoidClips.GettingUpBack or HumanoidClips.GettingUpFront;
            // The clip is asserted non-null because HumanoidClips.For has a case for each name
            // StateNames returns; a new name needs a clip there too.
            states[i] = new SimpleAnimator.StateInfo(names[i], HumanoidClips.For(names[i])!, up ? GettingUpPriority : 0);
        }
        return states;
    }

    /// <summary>Builds the body of <paramref name="look"/> on <paramref name="root"/> (facing +z, feet at its origin).</summary>
    /// <param name="root">Object that receives the skeleton, animators and <see cref="CharacterBody"/>.</param>
    /// <param name="look">Which body to build.</param>
    /// <param name="limbLayer">Layer given to the ragdoll limbs' objects; null keeps the root's layer.</param>
    public static CharacterBody Build(SceneObject root, CharacterLook look, int? limbLayer = null)
    {
        // Paired with EndBuild in the finally block, so an exception halfway through still ends
        // the build.
        EngineLoop.BeginBuild();
        try
        {
            var layout = LayoutOf(look);
            var skeleton = root.AddComponent<Skeleton>();
            var bones = new Transform[layout.Bones.Count];
            var bodies = new List<Rigidbody>();
            var parts = new List<MeshRenderer>();
            for (int i = 0; i < layout.Bones.Count; i++)
            {
                var bone = layout.Bones[i];
                // The parent's slot is already filled because a bone's index is always higher than
                // its parent's. The hips have parent -1 and hang on the root.
                var parent = bone.Parent >= 0 ? bones[bone.Parent] : root.Transform;
                var o = new SceneObject(bone.Name, parent) { Layer = root.Layer };
                o.Transform.LocalPosition = bone.Offset;
                bones[i] = o.Transform;
                skeleton.AddBone(o.Transform, bone.Role);
                if (bone.Parts.Count > 0)
                {
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = MeshOf(look, bone);
                    r.Material = Material;
                    // Only the hips' mesh casts a shadow; the other segments are drawn without
                    // one.
                    r.CastShadows = bone.Name == HumanoidLayout.HipsName;
                    parts.Add(r);
                }
                if (bone.Body is { } limb)
                {
                    // Bones without a body, such as hands, feet and neck, stay on the root's
                    // layer.
                    if (limbLayer is { } layer) o.Layer = layer;
                    // Bone order puts the pelvis at index 0 of the list, which becomes
                    // CharacterBody.Limbs.
                    bodies.Add(AddLimb(o, limb, look.MassScale, FindParentBody(bones, layout, i)));
                }
            }

            PartsGroup.Attach(root, parts.ToArray(), look.Name);

            Transform? hatParent = null;
            if (look.WithHats)
            {
                hatParent = bones[layout.IndexOf(HumanoidLayout.HeadName)];
                HatModels.AddAll(hatParent, layout.HatAnchor, layout.HatScale);
            }

            var animator = root.AddComponent<Animator>();
            animator.Skeleton = skeleton;
            var simple = root.AddComponent<SimpleAnimator>();
            simple.mixDuration = MixDuration;
            // Players get IK in any style, other roles only in a style other than Default: a
            // Default hostage has none, a Sausage hostage has it.
            simple.enableIK = look.Role == CharacterRole.Player || look.Style != CharacterStyle.Default;
            simple.states = StatesFor(look.Role);

            var body = root.AddComponent<CharacterBody>();
            body.Look = look;
            body.Skeleton = skeleton;
            body.Animator = animator;
            body.SimpleAnimator = simple;
            body.HatParent = hatParent;
            body.Limbs = bodies.ToArray();
            return body;
        }
        finally { EngineLoop.EndBuild(); }
    }

    /// <summary>
    /// Climbs from the bone's parent to the nearest ancestor with a rigid body, skipping bones that
    /// carry none. For upper_arm.L it passes spine.003 and returns the body on spine.002; for the
    /// hips it returns null.
    /// </summary>
    static Rigidbody? FindParentBody(Transform[] bones, HumanoidLayout layout, int index)
    {
        for (int p = layout.Bones[index].Parent; p >= 0; p = layout.Bones[p].Parent)
        {
            var rb = bones[p].SceneObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    static Rigidbody AddLimb(SceneObject o, HumanoidLayout.Limb limb, float massScale, Rigidbody? parent)
    {
        var rb = o.AddComponent<Rigidbody>();
        // At mass scale 1 the pelvis share of 0.2 gives 0.2 * 30 = 6 kg.
        rb.Mass = limb.MassShare * HumanoidLayout.BaseMass * massScale;
        rb.IsKinematic = true;
        if (limb.Capsule)
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Center = limb.Center;
            // The thinner of the two cross-section sides sets the radius: a 0.12 x 0.3 x 0.12 limb
            // becomes a capsule of radius 0.06 and height 0.3 along y.
            c.Radius = MathF.Min(limb.Size.X, limb.Size.Z) * 0.5f;
            c.Height = limb.Size.Y;
            c.Direction = 1;
        }
        else
        {
            var c = o.AddComponent<BoxCollider>();
            c.Center = limb.Center;
            c.Size = limb.Size;
        }
        // The pelvis has no limb above it, so it gets no joint and is the free root of the
        // ragdoll.
        if (parent == null) return rb;
        switch (limb.Joint)
        {
            case HumanoidLayout.JointKind.Hinge:
            {
                var j = o.AddComponent<HingeJoint>();
                j.ConnectedBody = parent;
                // Knees and elbows bend about x, the same axis the clips use for lower legs and
                // lower arms, so the limits share the clips' sign.
                j.Axis = System.Numerics.Vector3.UnitX;
                j.UseLimits = true;
                j.Limits = new JointLimits(limb.HingeMin, limb.HingeMax);
                break;
            }
            // Takes Ball limbs. None is only set on the pelvis, which has already returned above.
            default:
            {
                var j = o.AddComponent<CharacterJoint>();
                j.ConnectedBody = parent;
                j.Axis = System.Numerics.Vector3.UnitY;
                j.SwingAxis = System.Numerics.Vector3.UnitX;
                j.LowTwistLimit = -limb.TwistLimit;
                j.HighTwistLimit = limb.TwistLimit;
                j.Swing1Limit = limb.SwingLimit;
                // The second swing direction is narrower: an upper arm with a limit of 80 gets 80
                // one way and 48 the other.
                j.Swing2Limit = limb.SwingLimit * 0.6f;
                break;
            }
        }
        return rb;
    }

    /// <summary>
    /// Returns the cached instance itself, not a copy, so a change to it would show in every later
    /// build of that look.
    /// </summary>
    internal static HumanoidLayout LayoutOf(CharacterLook look)
    {
        if (!layouts.TryGetValue(look.Name, out var l))
        {
            l = HumanoidLayout.For(look);
            layouts[look.Name] = l;
        }
        return l;
    }

    static Mesh MeshOf(CharacterLook look, HumanoidLayout.Bone bone)
    {
        // The look name is part of the key because colours and sizes are baked into the mesh, so
        // the same bone differs between looks.
        string key = look.Name + "/" + bone.Name;
        if (!meshes.TryGetValue(key, out var m))
        {
            m = BodyPart.Build(key, bone.Parts);
            meshes[key] = m;
        }
        return m;
    }
}
