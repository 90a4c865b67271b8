/*
 * Checks the damage numbers that pop up over an actor, using a pooled template on a host without a
 * display. The constructor registers the content and gives the spawner a pool, Spawn takes a
 * number out, and Initialize starts its animation. Stepping the host then plays the arc, after
 * which the number goes back to the pool by itself. Times are counted in frames of 0.025 s so that
 * the checks fall exactly on the turning points.
 */
using System.Numerics;
using Quorrel.Content.LifeBars;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Framework;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

public sealed class FloatingDamageTests : IDisposable
{
    // 0.225 s (top of the arc, end of the pop) and 0.7 s (back to the pool) are whole frames.
    const float Frame = 0.025f;
    /// <summary>
    /// 9 × 0.025 s = 0.225 s and 28 × 0.025 s = 0.7 s. A change to Frame needs new counts here.
    /// </summary>
    const int PopFrames = 9, ReturnFrames = 28;

    readonly HeadlessHost host = new(Frame);
    readonly Spawner spawner;
    readonly string poolId;

    public FloatingDamageTests()
    {
        LifeBarContent.Register();
        var template = Templates.Load(LifeBarContent.FloatingDamagePath)!;
        poolId = template.Name;
        // The pool is filed under the template's name, so Spawn has to ask for that same id.
        spawner = new Spawner(null).SetAsDefault();
        spawner.AddPool(template);
    }

    public void Dispose()
    {
        // The spawner goes first, while the host it was created under is still up.
        spawner.Dispose();
        host.Dispose();
    }

    FloatingDamage Spawn() => spawner.Spawn<FloatingDamage>(poolId, new Vector3(2f, 0f, 5f), Quaternion.Identity);

    [Fact]
    public void A_number_reused_from_the_pool_replays_the_arc_and_size_of_its_first_use()
    {
        // Seeded once only. The second use gets no new seed, so an equal arc there means the
        // number kept its first one.
        Rng.Seed(7);
        var first = Spawn();
        first.Initialize(first.Transform, new Vector3(0f, 2f, 0f), "7", Color.Red, 1f);
        Assert.Equal(0f, first.text!.Alpha);

        host.Step(PopFrames);
        var top = first.textRoot!.LocalPosition;
        // The peak lies 0.5 to 0.75 above the given offset, and the next check wants a sideways
        // drift to either side, but not zero.
        Assert.InRange(top.Y - 2f, 0.5f - 1e-3f, 0.75f + 1e-3f);
        Assert.InRange(MathF.Abs(top.X), 1e-3f, 0.375f + 1e-3f);
        Assert.Equal(1.5f, first.textRoot.LocalScale.X, 1e-3f);
        Assert.Equal(1f, first.text.Alpha, 1e-3f);

        host.Step(ReturnFrames - PopFrames);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, spawner.CountAtRest(poolId));
        Assert.Equal(Vector3.Zero, first.textRoot.LocalScale);
        Assert.Equal(0f, first.text.Alpha);

        var again = Spawn();
        Assert.Same(first, again);
        // Offset, text, colour and last argument all differ from the first use. The text changes,
        // but the peak stays where it was: an arc rebuilt from the new offset would top out at 5.5
        // or higher instead of below 2.76.
        again.Initialize(again.Transform, new Vector3(0f, 5f, 0f), "9", Color.White, 3f);
        Assert.Equal("9", again.text!.Text);
        Assert.Equal(0f, again.text.Alpha);

        host.Step(PopFrames);
        Assert.Equal(top.X, again.textRoot!.LocalPosition.X, 1e-4f);
        Assert.Equal(top.Y, again.textRoot.LocalPosition.Y, 1e-4f);
        Assert.Equal(1.5f, again.textRoot.LocalScale.X, 1e-3f);

        host.Step(ReturnFrames - PopFrames);
        Assert.Equal(1, spawner.CountAtRest(poolId));
    }

    [Fact]
    public void The_runners_own_numbers_rise_beside_its_bar_whatever_offset_the_caller_gives()
    {
        Rng.Seed(3);
        var template = Templates.Load(LifeBarContent.PlayerFloatingDamagePath)!;
        spawner.AddPool(template);
        var number = spawner.Spawn<FloatingDamage>(template.Name, Vector3.Zero, Quaternion.Identity);
        var barOffset = new Vector3(0f, 2.4f, 0f);
        number.Initialize(number.Transform, barOffset, "15", Color.White, 1f);

        // Stops one frame before the number returns to the pool, since its position means nothing
        // after that.
        for (int i = 0; i < ReturnFrames - 1; i++)
        {
            host.Step();
            var p = number.textRoot!.LocalPosition;
            // Right of the bar's middle and above it for the whole arc.
            Assert.True(p.X > 0.4f && p.Y > barOffset.Y + 0.8f, $"frame {i}: {p}");
        }
    }

    /// <summary>
    /// 12.1 becomes 13, while 30 stays 30, so a whole number gains nothing. Rounding up also keeps
    /// a small hit such as 0.4 from being shown as 0.
    /// </summary>
    [Theory]
    [InlineData(12.1f, "13")]
    [InlineData(30f, "30")]
    [InlineData(0.4f, "1")]
    public void Damage_is_shown_rounded_up_to_a_whole_number(float damage, string shown)
    {
        var number = Spawn();
        number.Initialize(number.Transform, damage, Color.White);
        Assert.Equal(shown, number.text!.Text);
    }
}
