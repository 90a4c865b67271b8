/*
 * Moves one value from a start to an end: part of a transform, an alpha, a number, vector or
 * colour behind a getter and setter, or nothing at all, only taking up time. One Setup method
 * picks the kind and stores the end and duration. CaptureStart then reads the start from the live
 * target, and Render eases the elapsed time into a progress and writes the blended value back.
 * Kinds that read their start need CaptureStart before Render, which blends from the stored start.
 * ResetForReuse returns the instance to neutral values for its next Setup call.
 */
using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tweening;

/// <summary>Every non-sequence tween: one class with a kind switch, so a single pool serves them all.</summary>
internal sealed class ValueTween : Tween
{
    /// <summary>
    /// Selects which fields are in use and which branch CaptureStart and Render take. Float reads
    /// its start through the getter, while FloatValue is given its start at setup and has no
    /// getter.
    /// </summary>
    internal enum Kind
    {
        None, Position, LocalPosition, Rotation, LocalRotation, EulerRotation, LocalEulerRotation,
        LocalScale, PunchPosition, PunchScale, PunchRotation, Alpha, Float, Vector2, Vector3, Color,
        Int, Long, FloatValue,
    }

    Kind kind;
    int axis = -1; // -1 all components, else 0..2 for single-axis moves
    Transform? transform;
    IHasAlpha? alphaTarget;
    Delegate? getter, setter;
    /// <summary>
    /// Shared storage for the non-quaternion, non-integer kinds: scalars and single-axis moves use
    /// X only, vectors the first components, colours all four.
    /// </summary>
    Vector4 from, to;
    Quaternion qFrom, qTo;
    /// <summary>
    /// Integers are kept apart from the vectors because a float holds whole numbers exactly only up
    /// to 2^24.
    /// </summary>
    long iFrom, iTo;
    int punchLobes;
    float elasticity;

    private protected override Ease DefaultEase => Ease.OutQuad;

    internal ValueTween() => ease = DefaultEase;

    /// <summary>
    /// For a single-axis move the end value must be in end.X, whatever the axis, because Pick and
    /// Merge use X. Only Position and LocalPosition honour component. Negative seconds become 0.
    /// </summary>
    internal ValueTween SetupTransform(Kind k, Transform t, Vector4 end, float seconds, int component = -1)
    {
        kind = k;
        transform = t;
        axis = component;
        to = end;
        duration = MathF.Max(0f, seconds);
        target = t;
        link = t.SceneObject;
        return this;
    }

    internal ValueTween SetupRotation(Kind k, Transform t, Quaternion end, float seconds)
    {
        kind = k;
        transform = t;
        // Slerp expects unit quaternions, so the end is normalised once here.
        qTo = Quaternion.Normalize(end);
        duration = MathF.Max(0f, seconds);
        target = t;
        link = t.SceneObject;
        return this;
    }

    internal ValueTween SetupPunch(Kind k, Transform t, Vector3 punch, float seconds, int vibrato, float elastic)
    {
        // Must come first, as the lobe count below is computed from the duration it sets. With
        // vibrato 10, 0.5 s gives 5 - 1 = 4 lobes, and 0.1 s gives the minimum, 2 - 1 = 1.
        SetupTransform(k, t, new Vector4(punch, 0f), seconds);
        // Like the usual punch: vibrato counts swings per second, at least one out-and-back.
        punchLobes = Math.Max(2, (int)(vibrato * duration)) - 1;
        elasticity = Math.Clamp(elastic, 0f, 1f);
        return this;
    }

    internal ValueTween SetupAlpha(IHasAlpha t, float end, float seconds)
    {
        kind = Kind.Alpha;
        alphaTarget = t;
        to = new Vector4(end, 0, 0, 0);
        duration = MathF.Max(0f, seconds);
        SetTarget(t);
        return this;
    }

    /// <summary>
    /// The delegates must match the kind exactly, for instance Func&lt;Vector2&gt; and
    /// Action&lt;Vector2&gt; for Vector2. They are stored untyped and cast only in CaptureStart and
    /// Render, so a mismatch throws there and not here.
    /// </summary>
    internal ValueTween SetupGetterSetter(Kind k, Delegate get, Delegate set, Vector4 end, float seconds)
    {
        kind = k;
        getter = get ?? throw new ArgumentNullException(nameof(get));
        setter = set ?? throw new ArgumentNullException(nameof(set));
        to = end;
        duration = MathF.Max(0f, seconds);
        return this;
    }

    internal ValueTween SetupInteger(Kind k, Delegate get, Delegate set, long end, float seconds)
    {
        kind = k;
        getter = get ?? throw new ArgumentNullException(nameof(get));
        setter = set ?? throw new ArgumentNullException(nameof(set));
        iTo = end;
        duration = MathF.Max(0f, seconds);
        return this;
    }

    internal ValueTween SetupValue(float start, float end, float seconds, Action<float> set)
    {
        kind = Kind.FloatValue;
        setter = set ?? throw new ArgumentNullException(nameof(set));
        from = new Vector4(start, 0, 0, 0);
        to = new Vector4(end, 0, 0, 0);
        duration = MathF.Max(0f, seconds);
        return this;
    }

    internal ValueTween SetupEmpty(float seconds)
    {
        kind = Kind.None;
        duration = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>
    /// None and FloatValue have no case: the first has no value, and the second must keep the start
    /// passed to SetupValue.
    /// </summary>
    private protected override void CaptureStart()
    {
        switch (kind)
        {
            case Kind.Position: from = Pick(transform!.Position); break;
            case Kind.LocalPosition: from = Pick(transform!.LocalPosition); break;
            case Kind.LocalScale: from = new Vector4(transform!.LocalScale, 0f); break;
            case Kind.Rotation: qFrom = transform!.Rotation; break;
            case Kind.LocalRotation: qFrom = transform!.LocalRotation; break;
            // The end is rewritten relative to the captured start, so that a plain component blend
            // turns the short way.
            case Kind.EulerRotation: from = new Vector4(MathX.ToEuler(transform!.Rotation), 0f); to = ShortestEuler(from, to); break;
            case Kind.LocalEulerRotation: from = new Vector4(transform!.LocalEulerAngles, 0f); to = ShortestEuler(from, to); break;
            case Kind.PunchPosition: from = new Vector4(transform!.LocalPosition, 0f); break;
            case Kind.PunchScale: from = new Vector4(transform!.LocalScale, 0f); break;
            case Kind.PunchRotation: qFrom = transform!.LocalRotation; break;
            case Kind.Alpha: from = new Vector4(alphaTarget!.Alpha, 0, 0, 0); break;
            case Kind.Float: from = new Vector4(((Func<float>)getter!)(), 0, 0, 0); break;
            case Kind.Vector2: from = new Vector4(((Func<Vector2>)getter!)(), 0, 0); break;
            case Kind.Vector3: from = new Vector4(((Func<Vector3>)getter!)(), 0); break;
            case Kind.Color: from = ((Func<Color>)getter!)().ToVector4(); break;
            case Kind.Int: iFrom = ((Func<int>)getter!)(); break;
            case Kind.Long: iFrom = ((Func<long>)getter!)(); break;
        }
    }

    Vector4 Pick(Vector3 v) => axis < 0 ? new Vector4(v, 0f) : new Vector4(v[axis], 0, 0, 0);

    /// <summary>
    /// Moves each end angle by whole turns until it is at most 180 degrees from its start. From 350
    /// to 10 the difference is -340, which wraps to 20, so the end becomes 370 and not a 340-degree
    /// turn back.
    /// </summary>
    static Vector4 ShortestEuler(Vector4 start, Vector4 end)
    {
        static float Wrap(float d) { d %= 360f; if (d > 180f) d -= 360f; else if (d < -180f) d += 360f; return d; }
        return new Vector4(start.X + Wrap(end.X - start.X), start.Y + Wrap(end.Y - start.Y), start.Z + Wrap(end.Z - start.Z), 0f);
    }

    private protected override void Render(int loop, float time, bool callbacks)
    {
        if (kind == Kind.None) return;
        float pos = TimelinePosition(loop, time);
        // A zero duration can't be divided by, so progress is 1 once the tween is complete and 0
        // before.
        float f = duration > 0f ? pos / duration : complete ? 1f : 0f;
        float e = Eases.Evaluate(ease, f);
        // Incremental loops shift the value by one full change per loop. The quaternion and punch
        // kinds don't use this, so they cover the same range on each loop.
        int increments = loopType == LoopType.Incremental ? loop : 0;
        switch (kind)
        {
            case Kind.Position:
                transform!.Position = Merge(transform.Position, Lerp(e, increments));
                break;
            case Kind.LocalPosition:
                transform!.LocalPosition = Merge(transform.LocalPosition, Lerp(e, increments));
                break;
            case Kind.LocalScale: transform!.LocalScale = AsVector3(Lerp(e, increments)); break;
            case Kind.Rotation: transform!.Rotation = Quaternion.Slerp(qFrom, qTo, e); break;
            case Kind.LocalRotation: transform!.LocalRotation = Quaternion.Slerp(qFrom, qTo, e); break;
            case Kind.EulerRotation: transform!.Rotation = MathX.Euler(AsVector3(Lerp(e, increments))); break;
            case Kind.LocalEulerRotation: transform!.LocalRotation = MathX.Euler(AsVector3(Lerp(e, increments))); break;
            case Kind.PunchPosition: transform!.LocalPosition = AsVector3(from) + PunchOffset(e); break;
            case Kind.PunchScale: transform!.LocalScale = AsVector3(from) + PunchOffset(e); break;
            case Kind.PunchRotation:
                {
                    var o = PunchOffset(e);
                    // The offset is on the right, so it turns about the start pose's own axes. A
                    // zero offset writes the start back exactly.
                    transform!.LocalRotation = o == Vector3.Zero ? qFrom : qFrom * MathX.Euler(o);
                    break;
                }
            case Kind.Alpha: alphaTarget!.Alpha = Lerp(e, increments).X; break;
            case Kind.Float:
            case Kind.FloatValue: ((Action<float>)setter!)(Lerp(e, increments).X); break;
            case Kind.Vector2:
                {
                    var v = Lerp(e, increments);
                    ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y));
                    break;
                }
            case Kind.Vector3: ((Action<Vector3>)setter!)(AsVector3(Lerp(e, increments))); break;
            case Kind.Color:
                {
                    var v = Lerp(e, increments);
                    ((Action<Color>)setter!)(new Color(v.X, v.Y, v.Z, v.W));
                    break;
                }
            case Kind.Int: ((Action<int>)setter!)((int)Integer(e, increments)); break;
            case Kind.Long: ((Action<long>)setter!)(Integer(e, increments)); break;
        }
    }

    /// <summary>
    /// From 0 to 10 with e 0.5 and 2 increments gives 0 + 10 * 2.5 = 25. Nothing is clamped, so an
    /// ease that overshoots carries the value past its end.
    /// </summary>
    Vector4 Lerp(float e, int increments)
    {
        var change = to - from;
        return from + change * (e + increments);
    }

    long Integer(float e, int increments)
    {
        // Subtracting as doubles keeps a wide range from overflowing long. Math.Round then sends
        // halves to the even number, so 2.5 gives 2.
        double change = (double)iTo - iFrom;
        return (long)Math.Round(iFrom + change * (e + increments));
    }

    /// <summary>
    /// A single-axis move replaces one component of the current value, leaving the others to
    /// whatever else moves them, such as a second tween on another axis.
    /// </summary>
    Vector3 Merge(Vector3 current, Vector4 v)
    {
        if (axis < 0) return AsVector3(v);
        current[axis] = v.X;
        return current;
    }

    static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Swings of decaying size: the first reaches the punch, the ones back the other way are
    /// scaled by elasticity, and the curve is back at zero at the end.</summary>
    Vector3 PunchOffset(float e)
    {
        // Progress at or beyond either end gives no offset, so the target rests exactly on its
        // start even when the ease overshoots.
        if (e <= 0f || e >= 1f) return Vector3.Zero;
        float x = e * punchLobes;
        int lobe = (int)x;
        if (lobe >= punchLobes) return Vector3.Zero;
        // Each lobe is half a sine wave, lower than the one before. With 4 lobes, elasticity 0.5
        // and e 0.375, x is 1.5: lobe 1 has amplitude 3/4, made -0.375 because it is odd, and the
        // sine is at its peak, so the offset is -0.375 times the punch.
        float amplitude = (float)(punchLobes - lobe) / punchLobes;
        if ((lobe & 1) == 1) amplitude *= -elasticity;
        return AsVector3(to) * (amplitude * MathF.Sin(MathF.PI * (x - lobe)));
    }

    /// <summary>
    /// Dropping the transform, alpha target and delegates keeps an idle instance from holding them
    /// in memory.
    /// </summary>
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        kind = Kind.None;
        axis = -1;
        transform = null;
        alphaTarget = null;
        getter = setter = null;
        from = to = default;
        qFrom = qTo = Quaternion.Identity;
        iFrom = iTo = 0;
        punchLobes = 1;
        elasticity = 1f;
    }
}
