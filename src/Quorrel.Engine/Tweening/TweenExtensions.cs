using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tweening;

/// <summary>Tween builders for transforms and anything with an alpha. Each tween targets (and is
/// linked to) the transform's scene object, so <see cref="Tweens.Kill"/> on the transform stops it and
/// destroying the object stops it quietly.</summary>
/// <remarks>Rotations given as Euler angles (degrees) turn the shortest way per axis; quaternion ones slerp.
/// Punches work on local values and end exactly where they started.</remarks>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        Rent().SetupTransform(ValueTween.Kind.Position, t, new Vector4(end, 0f), duration);

    /// <summary>Moves the world x only.</summary>
    public static Tween TweenMoveX(this Transform t, float end, float duration) => Axis(ValueTween.Kind.Position, t, end, duration, 0);

    /// <summary>Moves the world y only.</summary>
    public static Tween TweenMoveY(this Transform t, float end, float duration) => Axis(ValueTween.Kind.Position, t, end, duration, 1);

    /// <summary>Moves the world z only.</summary>
    public static Tween TweenMoveZ(this Transform t, float end, float duration) => Axis(ValueTween.Kind.Position, t, end, duration, 2);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Rent().SetupTransform(ValueTween.Kind.LocalPosition, t, new Vector4(end, 0f), duration);

    /// <summary>Moves the local x only.</summary>
    public static Tween TweenLocalMoveX(this Transform t, float end, float duration) => Axis(ValueTween.Kind.LocalPosition, t, end, duration, 0);

    /// <summary>Moves the local y only.</summary>
    public static Tween TweenLocalMoveY(this Transform t, float end, float duration) => Axis(ValueTween.Kind.LocalPosition, t, end, duration, 1);

    /// <summary>Moves the local z only.</summary>
    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration) => Axis(ValueTween.Kind.LocalPosition, t, end, duration, 2);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endDegrees"/>.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endDegrees, float duration) =>
        Rent().SetupTransform(ValueTween.Kind.EulerRotation, t, new Vector4(endDegrees, 0f), duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endDegrees"/>.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endDegrees, float duration) =>
        Rent().SetupTransform(ValueTween.Kind.LocalEulerRotation, t, new Vector4(endDegrees, 0f), duration);

    /// <summary>Slerps the world rotation to <paramref name="end"/>.</summary>
    public static Tween TweenRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Rent().SetupRotation(ValueTween.Kind.Rotation, t, end, duration);

    /// <summary>Slerps the local rotation to <paramref name="end"/>.</summary>
    public static Tween TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Rent().SetupRotation(ValueTween.Kind.LocalRotation, t, end, duration);

    /// <summary>Scales (local scale) to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Rent().SetupTransform(ValueTween.Kind.LocalScale, t, new Vector4(end, 0f), duration);

    /// <summary>Scales (local scale) uniformly to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => TweenScale(t, new Vector3(end), duration);

    /// <summary>Shakes the local position towards <paramref name="punch"/> and back.</summary>
    /// <remarks><paramref name="vibrato"/> is swings per second (at least one out and back);
    /// <paramref name="elasticity"/> (0..1) is how far the swings go past the start on the other side.</remarks>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Rent().SetupPunch(ValueTween.Kind.PunchPosition, t, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local scale by <paramref name="punch"/> and back.</summary>
    /// <remarks>Vibrato and elasticity as for <see cref="PunchPosition"/>.</remarks>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Rent().SetupPunch(ValueTween.Kind.PunchScale, t, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local rotation by the Euler angles <paramref name="punchDegrees"/> and back.</summary>
    /// <remarks>Vibrato and elasticity as for <see cref="PunchPosition"/>.</remarks>
    public static Tween PunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Rent().SetupPunch(ValueTween.Kind.PunchRotation, t, punchDegrees, duration, vibrato, elasticity);

    /// <summary>Fades <paramref name="target"/>'s alpha to <paramref name="endAlpha"/>. The target is the tween's
    /// target; when it is an engine object the tween also dies with it.</summary>
    public static Tween TweenFade(this IHasAlpha target, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Rent().SetupAlpha(target, endAlpha, duration);
    }

    static ValueTween Rent() => TweenSystem.Current.RentValue();

    static Tween Axis(ValueTween.Kind kind, Transform t, float end, float duration, int axis) =>
        Rent().SetupTransform(kind, t, new Vector4(end, 0, 0, 0), duration, axis);
}
