using System.Numerics;
using Quorrel.Engine.Animation;

namespace Quorrel.Content.Characters;

/// <summary>The hovering mage's clips, written for its own skeleton (hips <see cref="HipsHeight"/> up,
/// no legs, staff in the right hand). Every clip but "idle" plays once; their lengths set how long the
/// boss's states last, and the peaks sit where the boss acts (fireball thrown at 55 %, summoning at 65 %).</summary>
public static class BossMageClips
{
    /// <summary>Rest height of the mage's hips above its root.</summary>
    public const float HipsHeight = 1.2f;

    public const string Idle = "idle";
    public const string Intro = "intro";
    public const string Summon = "summon";
    public const string Fireball = "fireball";
    public const string Hit = "hit";
    public const string Dead = "dead";

    static AnimationClip? idle, intro, summon, fireball, hit, dead;

    public static AnimationClip? For(string state) => state switch
    {
        Idle => IdleClip,
        Intro => IntroClip,
        Summon => SummonClip,
        Fireball => FireballClip,
        Hit => HitClip,
        Dead => DeadClip,
        _ => null,
    };

    static Vector3 V(float x, float y = 0f, float z = 0f) => new(x, y, z);

    /// <summary>Hovering, left hand open at the side, staff held before the body.</summary>
    static readonly BodyPose Hover = new()
    {
        HipsPosition = V(0, HipsHeight, 0),
        Spine = V(4), Head = V(-4),
        LeftUpperArm = V(-20, 0, -28), LeftLowerArm = V(-40),
        RightUpperArm = V(-30, 0, 14), RightLowerArm = V(-65),
    };

    public static AnimationClip IdleClip => idle ??= BodyPose.Clip(ClipKeys.Raw(Idle, 2f, true),
        (0f, Hover),
        (1f, Hover with
        {
            HipsPosition = V(0, HipsHeight + 0.18f, 0),
            Spine = V(1), Head = V(-8, 5),
            LeftUpperArm = V(-24, 0, -34), LeftLowerArm = V(-48),
        }));

    /// <summary>Descends from high above with arms spread, then settles. 2 s.</summary>
    public static AnimationClip IntroClip => intro ??= BodyPose.Clip(ClipKeys.Raw(Intro, 2f, false),
        (0f, Hover with
        {
            HipsPosition = V(0, HipsHeight + 4f, 0),
            Spine = V(-10), Head = V(-15),
            LeftUpperArm = V(0, 0, -150), LeftLowerArm = V(-10),
            RightUpperArm = V(0, 0, 150), RightLowerArm = V(-10),
        }),
        (1.3f, Hover with
        {
            HipsPosition = V(0, HipsHeight + 0.1f, 0),
            Spine = V(-6),
            LeftUpperArm = V(-5, 0, -75), LeftLowerArm = V(-10),
            RightUpperArm = V(-5, 0, 75), RightLowerArm = V(-10),
        }),
        (2f, Hover));

    /// <summary>Gathers low, then flings both arms up (at 65 %) to call the minions. 1.6 s.</summary>
    public static AnimationClip SummonClip => summon ??= BodyPose.Clip(ClipKeys.Raw(Summon, 1.6f, false),
        (0f, Hover),
        (0.6f, Hover with
        {
            HipsPosition = V(0, HipsHeight - 0.15f, 0),
            Spine = V(25), Chest = V(10), Head = V(15),
            LeftUpperArm = V(30, 0, -20), LeftLowerArm = V(-30),
            RightUpperArm = V(30, 0, 20), RightLowerArm = V(-30),
        }),
        (1.04f, Hover with
        {
            HipsPosition = V(0, HipsHeight + 0.35f, 0),
            Spine = V(-15), Chest = V(-8), Head = V(-25),
            LeftUpperArm = V(-15, 0, -160), LeftLowerArm = V(-5),
            RightUpperArm = V(-15, 0, 160), RightLowerArm = V(-5),
        }),
        (1.6f, Hover));

    /// <summary>Draws the staff back while charging, thrusts it forward at 55 % and recovers. 1.8 s.</summary>
    public static AnimationClip FireballClip => fireball ??= BodyPose.Clip(ClipKeys.Raw(Fireball, 1.8f, false),
        (0f, Hover),
        (0.45f, Hover with
        {
            Spine = V(-5, -25), Chest = V(0, -10), Head = V(-5, 25),
            LeftUpperArm = V(-80, 0, -15), LeftLowerArm = V(-20),
            RightUpperArm = V(50, 0, 30), RightLowerArm = V(-100),
        }),
        (0.99f, Hover with
        {
            HipsPosition = V(0, HipsHeight, 0.1f),
            Spine = V(15, 15), Chest = V(5, 10), Head = V(-15, -20),
            LeftUpperArm = V(20, 0, -40), LeftLowerArm = V(-30),
            RightUpperArm = V(-95, 0, 5), RightLowerArm = V(-5),
        }),
        (1.8f, Hover));

    /// <summary>Knocked back by a returned fireball. 0.6 s.</summary>
    public static AnimationClip HitClip => hit ??= BodyPose.Clip(ClipKeys.Raw(Hit, 0.6f, false),
        (0f, Hover),
        (0.15f, Hover with
        {
            HipsPosition = V(0, HipsHeight + 0.05f, -0.35f),
            Hips = V(-10),
            Spine = V(-20), Chest = V(-10), Head = V(-25),
            LeftUpperArm = V(-20, 0, -65), LeftLowerArm = V(-10),
            RightUpperArm = V(-20, 0, 65), RightLowerArm = V(-20),
        }),
        (0.6f, Hover));

    /// <summary>Recoils, loses its hover and slumps to the ground. 2.5 s; the last second lies still.</summary>
    public static AnimationClip DeadClip => dead ??= BodyPose.Clip(ClipKeys.Raw(Dead, 2.5f, false),
        (0f, Hover),
        (0.3f, Hover with
        {
            HipsPosition = V(0, HipsHeight + 0.2f, -0.3f),
            Spine = V(-25), Head = V(-30),
            LeftUpperArm = V(-10, 0, -90), RightUpperArm = V(-10, 0, 90),
        }),
        (1f, Hover with
        {
            HipsPosition = V(0, 0.55f, -0.2f),
            Hips = V(20),
            Spine = V(35), Chest = V(10), Head = V(35),
            LeftUpperArm = V(-40, 0, -10), LeftLowerArm = V(-10),
            RightUpperArm = V(-40, 0, 10), RightLowerArm = V(-10),
        }),
        (1.5f, Hover with
        {
            HipsPosition = V(0, 0.2f, 0f),
            Hips = V(75),
            Spine = V(10), Head = V(-20, 30),
            LeftUpperArm = V(-10, 0, -60), LeftLowerArm = V(0),
            RightUpperArm = V(-10, 0, 60), RightLowerArm = V(0),
        }),
        (2.5f, Hover with
        {
            HipsPosition = V(0, 0.18f, 0f),
            Hips = V(80),
            Spine = V(8), Head = V(-20, 35),
            LeftUpperArm = V(-5, 0, -65), LeftLowerArm = V(0),
            RightUpperArm = V(-5, 0, 62), RightLowerArm = V(0),
        }));
}
