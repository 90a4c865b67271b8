using System.Numerics;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tests.Animation;

public sealed class AnimationClipTests
{
    public static TheoryData<float, bool, float> SampleCases => new()
    {
        { 0.5f, false, 45f },  // slerp between the two keys
        { 1.5f, false, 90f },  // after the last key a one-shot holds it
        { 3f, false, 90f },    // and past its length too
        { -1f, false, 0f },
        { 1.5f, true, 45f },   // a loop travels back to its first key across the end
        { 2.5f, true, 45f },   // and wraps its time by the length
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void Keys_are_slerped_and_time_wraps_or_clamps(float time, bool loop, float expectedDegrees)
    {
        var clip = TestRig.Yaw(HumanBone.Hips, 90f, loop, length: 2f);
        var q = clip.SampleRotation(HumanBone.Hips, time)!.Value;
        Assert.Equal(expectedDegrees, MathX.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void Length_defaults_to_the_last_key_and_unanimated_bones_give_none()
    {
        var clip = new AnimationClip("c");
        clip.AddRotationKey(HumanBone.Head, 0.75f, new Vector3(10, 0, 0));
        clip.AddPositionKey(HumanBone.Hips, 1.25f, Vector3.One);
        Assert.Equal(1.25f, clip.Length);
        Assert.True(clip.Animates(HumanBone.Head));
        Assert.Null(clip.SampleRotation(HumanBone.Spine, 0f));
    }
}
