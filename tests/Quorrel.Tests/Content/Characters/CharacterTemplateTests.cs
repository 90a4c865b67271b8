/*
 * Spawns characters from the registered templates in a headless host and checks their skeletons,
 * ragdoll limbs, animation states, hats and physics. The host field is created before the
 * constructor body registers the templates, and Spawn then turns a look name into a live scene
 * object. Tests of motion start a state through SimpleAnimator, advance the host, and only then
 * read bone positions, because the pose changes with frames and not with the Play call alone. The
 * ragdoll test goes further and hands the limbs from the animator to physics.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Characters;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Tests.Content.Characters;

public sealed class CharacterTemplateTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.02 s, so frame counts here convert to clip time: 30 steps cover the 0.6 s
    /// run cycle. Changing the step shifts what those counts mean.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public CharacterTemplateTests() => CharacterTemplates.Register();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rows come from CharacterLooks.All, so a look added there is tested without touching this
    /// class. The name doubles as the template key after the prefix.
    /// </summary>
    public static TheoryData<string> Looks()
    {
        var d = new TheoryData<string>();
        foreach (var l in CharacterLooks.All) d.Add(l.Name);
        return d;
    }

    /// <summary>
    /// The null check is suppressed, so a name with no template ends in a null reference error
    /// here, not in a failed assertion.
    /// </summary>
    static SceneObject Spawn(string name) => Templates.Load(CharacterTemplates.Prefix + name)!.Instantiate();

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_look_is_a_segmented_ragdoll_with_the_pelvis_first(string name)
    {
        var root = Spawn(name);
        var body = root.GetComponent<CharacterBody>()!;
        var look = body.Look!;
        var skeleton = body.Skeleton;
        foreach (var role in new[] { HumanBone.Hips, HumanBone.LeftFoot, HumanBone.RightFoot, HumanBone.Head, HumanBone.Spine,
                     HumanBone.LeftHand, HumanBone.RightHand })
            Assert.NotNull(skeleton.GetBone(role));

        var rbs = new List<Rigidbody>();
        root.GetComponentsInChildren(rbs, true);
        Assert.Equal(11, rbs.Count);
        // xUnit compares the two lists element by element, so Limbs must hold the same bodies in
        // the same order as the search through the children, not just the same set.
        Assert.Equal(body.Limbs, rbs);
        // Index 0 must be the pelvis: the joint loop below starts at 1 to skip it, and the falling
        // ragdoll test reads Limbs[0] as the hips.
        Assert.Same(skeleton.GetBone(HumanBone.Hips), rbs[0].Transform);
        // Limbs start kinematic so physics leaves them to the animation; releasing a ragdoll means
        // clearing this flag on each limb.
        Assert.All(rbs, rb => Assert.True(rb.IsKinematic));
        Assert.All(rbs, rb => Assert.NotNull(rb.SceneObject.GetComponent<Collider>()));
        // Every limb but the pelvis hangs on its parent limb.
        for (int i = 1; i < rbs.Count; i++)
        {
            var joint = rbs[i].SceneObject.GetComponent<Joint>()!;
            Assert.NotNull(joint.ConnectedBody);
            Assert.True(rbs[i].Transform.IsChildOf(joint.ConnectedBody!.Transform));
        }
        // One mesh per bone: the drawn limbs are the ragdoll's bodies.
        Assert.All(rbs, rb => Assert.NotNull(rb.SceneObject.GetComponent<MeshRenderer>()?.Mesh));

        var anim = body.SimpleAnimator;
        Assert.True(anim.IsInitialized);
        Assert.Equal("idle", anim.CurrentState.name);
        // The look's role decides which states are required; the state name is passed as the
        // message so a failure tells which one is missing.
        foreach (var state in HumanoidBuilder.StateNames(look.Role)) Assert.True(anim.HasState(state), state);
        Assert.Same(body.Animator, anim.Animator);

        // A few frames let the idle pose reach the bones before heights are read.
        host.Step(3);
        var head = skeleton.GetBone(HumanBone.Head)!.Position;
        var feet = (skeleton.GetBone(HumanBone.LeftFoot)!.Position + skeleton.GetBone(HumanBone.RightFoot)!.Position) / 2f;
        Assert.InRange(feet.Y, 0f, 0.15f);
        // The head limit grows with the look, so a scale of 1.5 needs a head above 1.5 m, while
        // the limit on the feet above stays the same for any scale.
        Assert.True(head.Y > 1f * look.Scale, $"head at {head.Y}");
    }

    [Fact]
    public void Big_enemies_are_larger_and_heavier_than_enemies()
    {
        // Reads the character as instantiated, with no frame stepped, so both sizes are compared
        // before any animation time passes. Mass is the sum over the limbs, so the weight may be
        // spread differently between them.
        static (float Height, float Mass) Measure(SceneObject o)
        {
            var b = o.GetComponent<CharacterBody>()!;
            float mass = 0f;
            foreach (var rb in b.Limbs) mass += rb.Mass;
            return (b.Skeleton.GetBone(HumanBone.Head)!.Position.Y, mass);
        }
        var small = Measure(Spawn("Enemy"));
        var big = Measure(Spawn("BigEnemy"));
        // The factors are strict lower bounds: an enemy with its head at 1.5 m needs a big one
        // above 1.8 m, and 60 kg of limbs needs more than 120 kg.
        Assert.True(big.Height > small.Height * 1.2f);
        Assert.True(big.Mass > small.Mass * 2f);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("SausagePlayer")]
    [InlineData("AstroPlayer")]
    public void Player_looks_carry_the_eighteen_hats_on_the_head_bone(string name)
    {
        var body = Spawn(name).GetComponent<CharacterBody>()!;
        var hats = body.HatParent!;
        // Hats are direct children of the head bone itself, so they follow the head in any pose
        // without code of their own.
        Assert.Same(body.Skeleton.GetBone(HumanBone.Head), hats);
        Assert.Contains("spine.006", hats.SceneObject.Name);
        foreach (var id in HatModels.Ids)
        {
            var hat = hats.Find(id);
            Assert.NotNull(hat);
            // Hats start inactive, so a fresh character is bareheaded until one is switched on.
            Assert.False(hat!.SceneObject.ActiveSelf);
            Assert.True(hat.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.VertexCount > 0);
        }
        // A repeated id would find the same child twice and pass the loop above; counting distinct
        // ids catches that.
        Assert.Equal(18, HatModels.Ids.Distinct().Count());
        // What the hat code leaves on when it hides every hat: the skeleton's own children of the head.
        int kept = 0;
        // Sorts the head's children by name: those containing "spine.006" belong to the skeleton,
        // the rest must be hats. With two such children the total has to be 20; a child with any
        // other name breaks the sum, since hiding the hats would hide it too.
        for (int i = 0; i < hats.ChildCount; i++) if (hats.GetChild(i).SceneObject.Name.Contains("spine.006")) kept++;
        Assert.True(kept > 0);
        Assert.Equal(18 + kept, hats.ChildCount);
    }

    [Fact]
    public void Looks_without_hats_have_none()
    {
        var body = Spawn("Enemy").GetComponent<CharacterBody>()!;
        Assert.Null(body.HatParent);
        // Looks for one hat on the head bone directly, because a null HatParent alone would not
        // show that the models were left out.
        Assert.Null(body.Skeleton.GetBone(HumanBone.Head)!.Find("hat_crown"));
    }

    /// <summary>
    /// State name, expected loop flag and shortest accepted length. The getting-up clips must not
    /// loop, because a later test waits for them to finish.
    /// </summary>
    public static TheoryData<string, bool, float> ClipCases => new()
    {
        { "idle", true, 1f }, { "run", true, 0.3f }, { "dance", true, 0.6f }, { "waving", true, 0.5f }, { "block", true, 0.4f },
        { "getting_up_back", false, 0.6f }, { "getting_up_front", false, 0.6f },
    };

    [Theory]
    [MemberData(nameof(ClipCases))]
    public void Every_humanoid_state_has_a_clip_with_its_loop_flag(string state, bool loops, float minLength)
    {
        var clip = HumanoidClips.For(state)!;
        Assert.Equal(loops, clip.Loop);
        Assert.True(clip.Length >= minLength);
        Assert.True(clip.Animates(HumanBone.Hips) && clip.Animates(HumanBone.LeftUpperArm) && clip.Animates(HumanBone.RightLowerLeg));
    }

    /// <summary>
    /// The sign folds two opposite poses into one comparison: getting_up_back starts face down, so
    /// a forward Y of -0.95 times -1 gives 0.95 and passes the 0.9 limit. Note that
    /// getting_up_front is the one that starts on the back.
    /// </summary>
    [Theory]
    [InlineData("getting_up_front", 1f)]
    [InlineData("getting_up_back", -1f)]
    public void Getting_up_starts_from_the_lying_pose_that_selects_it_and_ends_standing_in_place(string state, float forwardY)
    {
        var body = Spawn("Player").GetComponent<CharacterBody>()!;
        var hips = body.Skeleton.GetBone(HumanBone.Hips)!;
        host.Step();
        body.SimpleAnimator.Play(state, true);
        host.Step();
        // Lying on the back the hips' forward axis points up; face down it points down.
        Assert.True(hips.Forward.Y * forwardY > 0.9f, $"hips forward {hips.Forward}");
        Assert.True(hips.Position.Y < 0.3f);
        host.RunUntil(() => body.SimpleAnimator.IsCurrentStateFinished, 200);
        host.Step();
        Assert.True(hips.Up.Y > 0.99f);
        Assert.InRange(hips.Position.Y, 0.95f, 1.05f);
        // Only X and Z count here, as height is checked above. The clip must end within 5 cm of
        // the origin, or the character would jump sideways when the next state takes over.
        Assert.True(new Vector2(hips.Position.X, hips.Position.Z).Length() < 0.05f);
    }

    [Fact]
    public void The_run_is_a_stride_with_the_feet_alternating()
    {
        var body = Spawn("Player").GetComponent<CharacterBody>()!;
        var left = body.Skeleton.GetBone(HumanBone.LeftFoot)!;
        var right = body.Skeleton.GetBone(HumanBone.RightFoot)!;
        body.SimpleAnimator.Play("run", true);
        // The extremes start inverted so that the first sample replaces them.
        float minL = float.MaxValue, maxL = float.MinValue, minGap = float.MaxValue, maxGap = float.MinValue;
        for (int i = 0; i < 30; i++) // one 0.6 s cycle
        {
            host.Step();
            minL = MathF.Min(minL, left.Position.Z);
            maxL = MathF.Max(maxL, left.Position.Z);
            // Positive when the left foot leads. Requiring both signs rejects a clip that swings
            // the feet together, which the travel check alone would accept.
            float gap = left.Position.Z - right.Position.Z;
            minGap = MathF.Min(minGap, gap);
            maxGap = MathF.Max(maxGap, gap);
        }
        Assert.True(maxL - minL > 0.5f, $"left foot travels {maxL - minL} m");
        Assert.True(minGap < -0.3f && maxGap > 0.3f, "each foot leads in turn");
    }

    [Fact]
    public void Dancers_that_share_the_progress_share_the_pose()
    {
        var a = Spawn("Player").GetComponent<CharacterBody>()!;
        var b = Spawn("Hostage").GetComponent<CharacterBody>()!;
        a.SimpleAnimator.Play("dance", true);
        // Gives the first dancer a lead of 17 frames, 0.34 s, so the poses can match only if the
        // progress is really carried over.
        host.Step(17);
        b.SimpleAnimator.Play("dance", true);
        b.SimpleAnimator.SetProgress("dance", a.SimpleAnimator.GetProgress("dance"));
        // Both run on after the copy, so the match has to hold as time passes and not just at the
        // moment it is set.
        host.Step(5);
        var qa = a.Skeleton.GetBone(HumanBone.LeftUpperArm)!.LocalRotation;
        var qb = b.Skeleton.GetBone(HumanBone.LeftUpperArm)!.LocalRotation;
        Assert.True(MathX.Angle(qa, qb) < 0.5f);
    }

    [Fact]
    public void The_boss_mage_has_its_own_skeleton_states_and_markers()
    {
        var root = Templates.Load(CharacterTemplates.BossMage)!.Instantiate();
        var body = root.GetComponent<CharacterBody>()!;
        var anim = body.SimpleAnimator;
        foreach (var s in new[] { "idle", "intro", "summon", "fireball", "hit", "dead" })
        {
            Assert.True(anim.HasState(s), s);
            // Only idle may loop; the waits on IsCurrentStateFinished below depend on the other
            // states coming to an end.
            Assert.Equal(s == "idle", anim.GetStateInfo(s).clip.Loop);
        }
        // The mage has no foot bones, so code shared with the humanoids must accept null for this
        // role.
        Assert.Null(body.Skeleton.GetBone(HumanBone.LeftFoot));
        Assert.NotNull(root.Transform.FindDeep(BossMageBuilder.FireballMarkerName));
        Assert.NotNull(root.Transform.FindDeep(BossMageBuilder.TargetMarkerName));
        var hips = body.Skeleton.GetBone(HumanBone.Hips)!;
        anim.Play("intro", true);
        host.Step();
        // Sampled on the first frame of the intro, while the mage is still high, to compare with
        // where the clip leaves it.
        float high = hips.Position.Y;
        host.RunUntil(() => anim.IsCurrentStateFinished, 200);
        Assert.True(high > hips.Position.Y + 2f, "the intro descends");
        anim.Play("dead", true);
        host.RunUntil(() => anim.IsCurrentStateFinished, 300);
        Assert.True(hips.Position.Y < 0.4f, "the dead mage lies on the ground");
    }

    [Fact]
    public void A_released_ragdoll_falls_onto_the_ground_with_its_limbs_held_together()
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // A box 1 m thick centred at -0.5 puts its top face at Y 0, the level the height checks
        // below are measured from.
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var body = Spawn("Player").GetComponent<CharacterBody>()!;
        body.Transform.Position = new Vector3(0, 0.5f, 0);
        var upper = body.Skeleton.GetBone(HumanBone.LeftUpperArm)!;
        var fore = body.Skeleton.GetBone(HumanBone.LeftLowerArm)!;
        var thigh = body.Skeleton.GetBone(HumanBone.RightUpperLeg)!;
        var shin = body.Skeleton.GetBone(HumanBone.RightLowerLeg)!;
        // The arm length is taken while the limbs are still kinematic, as the reference for the
        // joint after the fall.
        float arm = Vector3.Distance(upper.Position, fore.Position);
        host.Step(5);

        // The animator goes off before the limbs are released; left on, it would keep posing the
        // same bones that physics is now moving.
        body.Animator.Enabled = false;
        foreach (var rb in body.Limbs) rb.IsKinematic = false;
        host.Advance(3f);

        var hips = body.Limbs[0].Transform.Position;
        Assert.InRange(hips.Y, 0f, 0.45f);
        // Both lengths are rounded to one decimal, which leaves room for a little stretch in the
        // joint.
        Assert.Equal(arm, Vector3.Distance(upper.Position, fore.Position), 1);
        Assert.True(Vector3.Distance(thigh.Position, shin.Position) < 0.6f);
        // The 0.1 m allowance covers limbs that press slightly into the ground at rest.
        foreach (var rb in body.Limbs) Assert.True(rb.Transform.Position.Y > -0.1f, $"{rb.SceneObject.Name} sank to {rb.Transform.Position.Y}");
    }
}
