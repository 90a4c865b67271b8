/*
 * Checks weighted random choice: Pick with a given draw, Get with seeded draws, and the upkeep of
 * the total weight as items come and go.
 */
using Quorrel.Engine.Core;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class RandomizerTests
{
    /// <summary>
    /// The running sums are 1 for "a" and 4 for "b". A draw of 1 is not below the first sum, so it
    /// gives "b". A draw of 4 equals the total and is exceeded by no sum, so it falls to the last
    /// item.
    /// </summary>
    [Theory]
    [InlineData(0f, "a")]
    [InlineData(0.999f, "a")]
    [InlineData(1f, "b")]
    [InlineData(3.5f, "b")]
    [InlineData(4f, "b")]
    public void A_draw_selects_the_first_item_whose_running_sum_exceeds_it(float r, string expected)
    {
        var rnd = new Randomizer<string>();
        rnd.AddItem("a", 1f);
        rnd.AddItem("b", 3f);
        Assert.Equal(expected, rnd.Pick(r));
    }

    [Fact]
    public void Over_many_seeded_draws_each_item_comes_up_in_proportion_to_its_weight()
    {
        // The seed makes the draws repeatable. "a" has 1 of 4 parts, so about 1000 of 4000 draws
        // are expected, give or take 150.
        Rng.Seed(1234);
        var rnd = new Randomizer<string>();
        rnd.AddItem("a", 1f);
        rnd.AddItem("b", 3f);
        int a = 0;
        for (int i = 0; i < 4000; i++) if (rnd.Get() == "a") a++;
        Assert.InRange(a, 850, 1150);
    }

    [Fact]
    public void Nothing_is_drawn_from_a_zero_total_or_from_a_list_emptied_with_a_rounding_remainder()
    {
        var zero = new Randomizer<string>();
        zero.AddItem("only", 0f);
        Assert.Null(zero.Get());

        var rnd = new Randomizer<string>();
        // 1e8 + 3 rounds to 1e8 in single precision, so the 3 stays behind as a negative remainder.
        rnd.AddItem("a", 1e8f);
        rnd.AddItem("b", 3f);
        // Taking 1e8 away leaves 0, and taking 3 away then leaves -3 with no items in the list.
        rnd.RemoveItem("a");
        rnd.RemoveItem("b");
        Assert.Empty(rnd.Items);
        Assert.NotEqual(0f, rnd.TotalWeight);
        Assert.Null(rnd.Get());
    }

    [Fact]
    public void Removing_data_added_twice_takes_away_one_copy_and_its_weight()
    {
        var rnd = new Randomizer<int>();
        rnd.AddItem(7, 2f);
        rnd.AddItem(7, 5f);
        // The copy added first goes, with its weight of 2, leaving 5. Removing 99, which was never
        // added, changes nothing.
        rnd.RemoveItem(7);
        rnd.RemoveItem(99);
        Assert.Single(rnd.Items);
        Assert.Equal(5f, rnd.TotalWeight);
        Assert.Equal(5f, rnd.Items[0].weight);
    }
}
