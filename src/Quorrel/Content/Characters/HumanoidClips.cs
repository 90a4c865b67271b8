using System.Numerics;
using Quorrel.Engine.Animation;

namespace Quorrel.Content.Characters;

/// <summary>The humanoid clips, one per animation state name, authored as key poses for a body whose
/// hips rest 1 m up (hips positions scale to shorter or taller bodies). Built once and shared.</summary>
public static class HumanoidClips
{
    static AnimationClip? idle, run, dance, upFront, upBack, waving, block;

    public const string Idle = "idle";
    public const string Run = "run";
    public const string Dance = "dance";
    public const string GettingUpBack = "getting_up_back";
    public const string GettingUpFront = "getting_up_front";
    public const string Waving = "waving";
    public const string Block = "block";

    /// <summary>The clip for <paramref name="state"/>, or null for a name with no humanoid clip.</summary>
    public static AnimationClip? For(string state) => state switch
    {
        Idle => IdleClip,
        Run => RunClip,
        Dance => DanceClip,
        GettingUpBack => GettingUpBackClip,
        GettingUpFront => GettingUpFrontClip,
        Waving => WavingClip,
        Block => BlockClip,
        _ => null,
    };

    static Vector3 V(float x, float y = 0f, float z = 0f) => new(x, y, z);

    /// <summary>Arms relaxed a little away from the body; the pose the other clips start and end near.</summary>
    static readonly BodyPose Stand = new BodyPose()
        .WithArms(V(-4, 0, -7), V(-12))
        .WithLegs(V(0, 0, -2), V(2));

    /// <summary>Standing, breathing: 2 s loop.</summary>
    public static AnimationClip IdleClip => idle ??= BodyPose.Clip(ClipKeys.Humanoid(Idle, 2f, true),
        (0f, Stand),
        (1f, Stand.WithArms(V(-6, 0, -9), V(-16)).WithLegs(V(0, 0, -2), V(4)) with
        {
            HipsPosition = V(0, 0.985f, 0),
            Spine = V(3), Chest = V(2), Head = V(-4, 4),
        }));

    /// <summary>A running stride: one full cycle (two steps) in 0.6 s, for about 5–7 m/s.</summary>
    public static AnimationClip RunClip => run ??= BuildRun();

    static AnimationClip BuildRun()
    {
        // Left foot strikes ahead while the right leg pushes off behind; half a cycle later, mirrored.
        var strike = new BodyPose
        {
            HipsPosition = V(0, 0.97f, 0),
            Hips = V(0, 8),
            Spine = V(10, -6), Chest = V(4, -6), Head = V(-12),
            LeftUpperLeg = V(-38), LeftLowerLeg = V(12), LeftFoot = V(-10),
            RightUpperLeg = V(28), RightLowerLeg = V(45), RightFoot = V(25),
            LeftUpperArm = V(40, 0, -8), LeftLowerArm = V(-70),
            RightUpperArm = V(-50, 0, 8), RightLowerArm = V(-95),
        };
        // Mid-stance on the left foot, right knee driving through high.
        var pass = new BodyPose
        {
            HipsPosition = V(0, 0.92f, 0),
            Hips = V(0, 2),
            Spine = V(12), Chest = V(4), Head = V(-12),
            LeftUpperLeg = V(2), LeftLowerLeg = V(22), LeftFoot = V(-5),
            RightUpperLeg = V(-30), RightLowerLeg = V(100), RightFoot = V(20),
            LeftUpperArm = V(5, 0, -8), LeftLowerArm = V(-80),
            RightUpperArm = V(-5, 0, 8), RightLowerArm = V(-85),
        };
        return BodyPose.Clip(ClipKeys.Humanoid(Run, 0.6f, true),
            (0f, strike), (0.15f, pass), (0.3f, strike.Mirrored()), (0.45f, pass.Mirrored()));
    }

    /// <summary>Finish celebration, a 1.2 s loop of four beats, arms up and hips swaying. Dancers in
    /// step share its phase through the state progress.</summary>
    public static AnimationClip DanceClip => dance ??= BuildDance();

    static AnimationClip BuildDance()
    {
        var down = new BodyPose
        {
            HipsPosition = V(0, 0.93f, 0),
            Hips = V(0, 12, 8),
            Spine = V(4, -6, -6), Chest = V(0, -4, -4), Head = V(0, -8, -10),
            LeftUpperArm = V(-10, 0, -150), LeftLowerArm = V(-35),
            RightUpperArm = V(-30, 0, 120), RightLowerArm = V(-60),
            LeftUpperLeg = V(-20, 0, -8), LeftLowerLeg = V(35),
            RightUpperLeg = V(-10, 0, 6), RightLowerLeg = V(20),
        };
        var up = new BodyPose
        {
            HipsPosition = V(0, 1f, 0),
            Spine = V(-4), Head = V(-6),
            LeftUpperArm = V(0, 0, -168), LeftLowerArm = V(-10),
            RightUpperArm = V(0, 0, 168), RightLowerArm = V(-10),
            LeftUpperLeg = V(0, 0, -4), RightUpperLeg = V(0, 0, 4),
        };
        return BodyPose.Clip(ClipKeys.Humanoid(Dance, 1.2f, true),
            (0f, down), (0.3f, up), (0.6f, down.Mirrored()), (0.9f, up));
    }

    /// <summary>Calling for help: both arms high, waving in turn, on the toes. 1 s loop.</summary>
    public static AnimationClip WavingClip => waving ??= BuildWaving();

    static AnimationClip BuildWaving()
    {
        var a = new BodyPose
        {
            HipsPosition = V(0, 1f, 0),
            Spine = V(-3), Head = V(-12, 6),
            LeftUpperArm = V(-10, 0, -165), LeftLowerArm = V(0, 0, -30),
            RightUpperArm = V(-10, 0, 135), RightLowerArm = V(-20, 0, 35),
            LeftFoot = V(15), RightFoot = V(15),
        };
        var b = a.Mirrored() with { HipsPosition = V(0, 0.96f, 0), LeftFoot = V(0), RightFoot = V(0) };
        return BodyPose.Clip(ClipKeys.Humanoid(Waving, 1f, true), (0f, a), (0.5f, b));
    }

    /// <summary>Braced against the leash: forearms crossed before the face, leaning back. 0.8 s loop.</summary>
    public static AnimationClip BlockClip => block ??= BuildBlock();

    static AnimationClip BuildBlock()
    {
        var braced = new BodyPose
        {
            HipsPosition = V(0, 0.9f, 0),
            Spine = V(-6), Chest = V(-6), Head = V(12),
            LeftUpperArm = V(-80, 0, 22), LeftLowerArm = V(-75, 0, 0),
            RightUpperArm = V(-75, 0, -22), RightLowerArm = V(-80, 0, 0),
            LeftUpperLeg = V(-28, 0, -6), LeftLowerLeg = V(35), LeftFoot = V(-5),
            RightUpperLeg = V(22, 0, 6), RightLowerLeg = V(25), RightFoot = V(5),
        };
        var strain = braced with { HipsPosition = V(0, 0.88f, -0.02f), Spine = V(-9), Chest = V(-8), Head = V(15) };
        return BodyPose.Clip(ClipKeys.Humanoid(Block, 0.8f, true), (0f, braced), (0.4f, strain));
    }

    /// <summary>Getting up from lying on the back (the hips' forward axis pointing up, head towards -z):
    /// sit up, pull the feet in, stand, ending over the starting feet. 1.6 s, not looping.</summary>
    public static AnimationClip GettingUpFrontClip => upFront ??= BodyPose.Clip(ClipKeys.Humanoid(GettingUpFront, 1.6f, false),
        (0f, new BodyPose
        {
            HipsPosition = V(0, 0.15f, -0.45f),
            Hips = V(-90),
            LeftUpperArm = V(0, 0, -12), RightUpperArm = V(0, 0, 12),
        }),
        (0.45f, new BodyPose
        {
            // Sitting: the torso rises, the thighs stay on the ground.
            HipsPosition = V(0, 0.14f, -0.4f),
            Hips = V(-15),
            Spine = V(15), Chest = V(5), Head = V(10),
            LeftUpperArm = V(-60, 0, -10), LeftLowerArm = V(-10),
            RightUpperArm = V(-60, 0, 10), RightLowerArm = V(-10),
        }.WithLegs(V(-75), V(0), V(-20))),
        (0.8f, new BodyPose
        {
            // Crouched over the feet, arms forward for balance.
            HipsPosition = V(0, 0.32f, -0.1f),
            Hips = V(25),
            Spine = V(15), Head = V(-15),
        }.WithArms(V(-70, 0, -10), V(-20)).WithLegs(V(-145, 0, -6), V(140), V(-10))),
        (1.2f, new BodyPose
        {
            HipsPosition = V(0, 0.66f, -0.03f),
            Hips = V(20),
            Spine = V(8), Head = V(-10),
        }.WithArms(V(-40, 0, -10), V(-20)).WithLegs(V(-80, 0, -3), V(70), V(-5))),
        (1.6f, Stand));

    /// <summary>Getting up from lying face down (the hips' forward axis pointing down, head towards +z):
    /// push up, kneel, step up. 1.6 s, not looping.</summary>
    public static AnimationClip GettingUpBackClip => upBack ??= BodyPose.Clip(ClipKeys.Humanoid(GettingUpBack, 1.6f, false),
        (0f, new BodyPose
        {
            HipsPosition = V(0, 0.15f, 0f),
            Hips = V(90),
            Head = V(-20),
        }.WithArms(V(-40, 0, -25), V(-70))),
        (0.35f, new BodyPose
        {
            // Push-up: hands planted under the shoulders.
            HipsPosition = V(0, 0.3f, 0.05f),
            Hips = V(60),
            Head = V(-30),
        }.WithArms(V(-60, 0, -10), V(0)).WithLegs(V(20), V(10))),
        (0.75f, new BodyPose
        {
            // Kneeling upright.
            HipsPosition = V(0, 0.55f, 0f),
            Hips = V(10),
            Spine = V(5),
        }.WithArms(V(-10, 0, -10), V(-15)).WithLegs(V(-10), V(90), V(30))),
        (1.1f, new BodyPose
        {
            // One foot forward, about to rise.
            HipsPosition = V(0, 0.6f, 0.05f),
            Hips = V(15),
            Spine = V(10), Head = V(-10),
            LeftUpperLeg = V(-95), LeftLowerLeg = V(85),
            RightUpperLeg = V(-10), RightLowerLeg = V(90), RightFoot = V(30),
        }.WithArms(V(-20, 0, -15), V(-20))),
        (1.6f, Stand));
}
