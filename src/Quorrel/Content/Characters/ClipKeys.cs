using System.Numerics;
using Quorrel.Engine.Animation;

namespace Quorrel.Content.Characters;

/// <summary>Terse key writing for the code-authored clips. Angles are degrees of the bone's local
/// Euler rotation on a rest pose whose bones all carry identity rotations: +y up the chain (arms and
/// legs hang down), +z the body's front, +x its right.</summary>
/// <remarks>Sign guide, so the clips read as motions: a thigh or upper arm swings forward with a
/// negative x; a knee bends (foot back) with a positive x on the shin; an elbow bends (hand forward)
/// with a negative x on the forearm; the spine and head lean forward with a positive x; the left arm
/// or leg lifts sideways with a negative z and the right one with a positive z.</remarks>
internal readonly struct ClipKeys
{
    readonly AnimationClip clip;

    public ClipKeys(AnimationClip clip) => this.clip = clip;

    public AnimationClip Clip => clip;

    /// <summary>A humanoid clip whose hips positions are written for a body with hips 1 m up.</summary>
    public static ClipKeys Humanoid(string name, float length, bool loop) =>
        new(new AnimationClip(name, length, loop) { ReferenceHipsHeight = 1f });

    /// <summary>A clip whose hips positions apply as written.</summary>
    public static ClipKeys Raw(string name, float length, bool loop) => new(new AnimationClip(name, length, loop));

    public ClipKeys R(HumanBone bone, float t, float x, float y = 0f, float z = 0f)
    {
        clip.AddRotationKey(bone, t, new Vector3(x, y, z));
        return this;
    }

    /// <summary>Left and right limbs mirrored: the right side gets -y and -z.</summary>
    public ClipKeys Pair(HumanBone left, HumanBone right, float t, float x, float y = 0f, float z = 0f)
    {
        clip.AddRotationKey(left, t, new Vector3(x, y, z));
        clip.AddRotationKey(right, t, new Vector3(x, -y, -z));
        return this;
    }

    /// <summary>Hips local position.</summary>
    public ClipKeys Hips(float t, float x, float y, float z)
    {
        clip.AddPositionKey(HumanBone.Hips, t, new Vector3(x, y, z));
        return this;
    }
}
