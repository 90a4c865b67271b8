using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Track;

/// <summary>The two-fill scheme shared by the actor bars and the boss bar: an immediate fill that drops at
/// once and a trailing value that starts still after a change and then catches up ever faster.</summary>
internal static class LifeBarFills
{
    /// <summary>How fast the trailing speed grows while the life stays the same, per second.</summary>
    public const float TrailAcceleration = 0.5f;

    /// <summary>One frame of the trailing value: returns true when <paramref name="current"/> differs from the
    /// life seen on the previous change (the caller then refreshes its label).</summary>
    public static bool Step(float current, ref float lifePoint, ref float lifePointPrevious, ref float lerpValue, float deltaTime)
    {
        bool changed = current != lifePointPrevious;
        if (changed)
        {
            lerpValue = 0f;
            lifePointPrevious = current;
        }
        else
        {
            lerpValue += deltaTime * TrailAcceleration;
        }
        if (current <= 0f) lerpValue = 1f;
        lifePoint = MathX.Lerp(lifePoint, current, lerpValue);
        return changed;
    }

    /// <summary>Writes both fill amounts. A maximum of zero or less (not known yet) reads as an empty bar
    /// rather than a division by zero.</summary>
    public static void Apply(Image? trailing, Image? immediate, float lifePoint, float lifePointCurrent, float maxLife,
        float minimum, float maximum, float trailingOffset)
    {
        float trailRatio = maxLife > 0f ? lifePoint / maxLife : 0f;
        float ratio = maxLife > 0f ? lifePointCurrent / maxLife : 0f;
        if (trailing != null) trailing.FillAmount = trailingOffset + trailRatio;
        if (immediate != null) immediate.FillAmount = minimum + (maximum - minimum) * ratio;
    }
}
