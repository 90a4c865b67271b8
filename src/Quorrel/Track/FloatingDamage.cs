using System.Globalization;
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Tweening;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Track;

/// <summary>A pooled damage number: it pops up where the hit landed, arcs sideways, grows, shrinks and
/// fades, then goes back to its pool.</summary>
/// <remarks>
/// The timeline is built on the first use and kept; every later use restarts it, so a reused number keeps
/// the offset, sideways direction, arc height and size of its first use and only changes text and colour.
/// The moved and scaled object is <see cref="textRoot"/>, which holds the label's world canvas. Nothing is
/// allocated after the first use apart from the caller's text.
/// </remarks>
public sealed class FloatingDamage : Component, IFloatingDamage
{
    const float ArcDuration = 0.45f;
    const float PopDuration = 0.225f;
    const float ShrinkStart = 0.5f;
    const float ShrinkDuration = 0.2f;
    const float ReturnTime = 0.7f;
    const float PopScale = 1.5f;
    const float ShrinkScale = 0.75f;

    /// <summary>The label showing the number.</summary>
    public Label? text;

    /// <summary>The object moved along the arc and scaled (the label's canvas hangs under it).</summary>
    public Transform? textRoot;

    public Vector3 positionOffset = new(0f, 2.75f, 0f);
    public float positionOffsetXMaximum = 0.75f;

    /// <summary>Added to whatever offset the caller gives: a template's own nudge (the runner's numbers rise
    /// beside its bar rather than over it).</summary>
    public Vector3 extraOffset;
    public float positionOffsetYMultiplierMinimum = 0.5f;
    public float positionOffsetYMultiplierMaximum = 0.75f;

    /// <summary>The kept timeline, built on the first use.</summary>
    public Sequence? sequence;

    // Arc and size of the first use, reused by every restart.
    Vector3 arcOrigin;
    float arcSideways;
    float arcHeight;
    float size;
    bool hasArc;

    // Tween objects are pooled: the handle tells whether `sequence` is still ours (something may have
    // killed every tween, after which the object serves another tween).
    TweenHandle sequenceHandle;

    /// <summary>Shows <paramref name="damage"/> rounded up to a whole number at <see cref="positionOffset"/>, size 1.</summary>
    public void Initialize(Transform transform, float damage, Color color) =>
        Initialize(transform, positionOffset, MathF.Ceiling(damage).ToString("0", CultureInfo.InvariantCulture), color, 1f);

    /// <summary>Shows <paramref name="content"/> at <see cref="positionOffset"/>, size 1.</summary>
    public void Initialize(Transform transform, string content, Color color) =>
        Initialize(transform, positionOffset, content, color, 1f);

    /// <summary>Shows <paramref name="content"/> in <paramref name="color"/> and plays the pop-up. The first use
    /// draws the arc and builds the timeline for <paramref name="positionOffset"/> and
    /// <paramref name="sizeMultiplier"/>; later uses replay that same timeline.</summary>
    /// <remarks><paramref name="transform"/> is not used: the number stays where it was spawned. The label's
    /// alpha is left to the fades, so the number always starts invisible and fades in.</remarks>
    public void Initialize(Transform transform, Vector3 positionOffset, string content, Color color, float sizeMultiplier)
    {
        if (text != null)
        {
            text.Text = content;
            text.Color = color.WithAlpha(text.Alpha);
        }

        if (sequence != null && sequenceHandle.IsActive)
        {
            sequence.Restart();
            return;
        }

        if (!hasArc)
        {
            hasArc = true;
            arcOrigin = positionOffset + extraOffset;
            arcSideways = Rng.Range(-positionOffsetXMaximum, positionOffsetXMaximum);
            arcHeight = Rng.Range(positionOffsetYMultiplierMinimum, positionOffsetYMultiplierMaximum);
            size = sizeMultiplier;
        }
        sequence = BuildSequence();
        sequenceHandle = sequence.Handle;
    }

    Sequence BuildSequence()
    {
        float sizeMultiplier = size;
        var root = textRoot ?? Transform;
        var s = Sequence.Create().SetAutoKill(false).SetLink(SceneObject);
        // Driven by the arc's progress rather than by x / sideways, so a straight-up arc (sideways 0) is fine.
        s.Insert(0f, Tween.Value(0f, 1f, ArcDuration, PlaceOnArc).SetEase(Ease.Linear));
        s.Insert(0f, root.TweenScale(sizeMultiplier * PopScale, PopDuration));
        if (text != null) s.Insert(0f, text.TweenFade(1f, PopDuration));
        s.Insert(PopDuration, root.TweenScale(sizeMultiplier, PopDuration));
        s.Insert(ShrinkStart, root.TweenScale(sizeMultiplier * ShrinkScale, ShrinkDuration));
        if (text != null) s.Insert(ShrinkStart, text.TweenFade(0f, ShrinkDuration));
        s.InsertCallback(ReturnTime, ReturnToPool);
        return s;
    }

    void PlaceOnArc(float progress)
    {
        var root = textRoot ?? Transform;
        root.LocalPosition = arcOrigin + new Vector3(progress * arcSideways, MathF.Sin(MathF.PI * progress) * arcHeight, 0f);
    }

    // A number whose spawner has been replaced (a new game scene) has no pool to go back to.
    void ReturnToPool()
    {
        var spawner = Spawner.Default;
        var spawnable = GetComponent<Spawnable>();
        if (spawner != null && spawnable != null && spawner.HasPool(spawnable.poolId)) spawner.Unspawn(spawnable);
        else Destroy(SceneObject);
    }

    protected override void OnDisable()
    {
        if (textRoot != null)
        {
            textRoot.LocalScale = Vector3.Zero;
            textRoot.LocalPosition = Vector3.Zero;
        }
        if (text != null) text.Alpha = 0f;
    }

    protected override void OnDestroy()
    {
        // A kept sequence stays registered until killed.
        sequenceHandle.Kill();
        sequence = null;
    }
}
