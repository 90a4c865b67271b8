/*
 * Compares floats, vectors and rectangles within an inclusive tolerance, since layout and
 * projection seldom give exact values. A NaN fails, because no comparison with it is true.
 */
using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tests.UI;

static class UiAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each of the four components has to be within the tolerance by itself, unlike vectors, which
    /// are compared by distance.
    /// </summary>
    public static void Near(RectF expected, RectF actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
}
