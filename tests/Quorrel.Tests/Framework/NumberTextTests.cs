/*
 * Checks how numbers become timer texts, grouped texts and plain texts, and that showing a known
 * number again builds no new string. The texts depend on the thread's current culture, so each
 * test that sets it first creates a CultureRestored, whose disposal puts the old one back.
 * Expected texts are literals or .NET's own formatting, and allocation counts cover repeated
 * numbers, small numbers and runs made ahead.
 */
using System.Globalization;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class NumberTextTests
{
    // Puts the test thread's culture back however the test ends.
    sealed class CultureRestored : IDisposable
    {
        /// <summary>
        /// Read when the object is created, so it must be created before the test sets a culture.
        /// </summary>
        readonly CultureInfo old = CultureInfo.CurrentCulture;
        public void Dispose() => CultureInfo.CurrentCulture = old;
    }

    /// <summary>
    /// From 86400 seconds on, days appear and seconds are dropped: 200000 is 2 days (172800), 7
    /// hours (25200) and 2000 seconds, shown as 33m with 20 seconds left out. Negative time reads
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData(3725L, "1h 2m 5s")]
    [InlineData(86400L, "1d 0h 0m")]
    [InlineData(0L, "0h 0m 0s")]
    [InlineData(86399L, "23h 59m 59s")]
    [InlineData(200000L, "2d 7h 33m")]
    [InlineData(-5L, "0h 0m 0s")]
    public void ToTimer_texts(long seconds, string expected) => Assert.Equal(expected, seconds.ToTimer());

    [Fact]
    public void Format_groups_thousands_without_decimals_in_the_current_culture()
    {
        using var restore = new CultureRestored();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal("12,345", 12345.Format());
        Assert.Equal("9,876,543,210", 9876543210L.Format());
        Assert.Equal("1,235", 1234.6f.Format());
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("12.345", 12345.Format());
    }

    [Theory]
    [InlineData("en-US", 30f, "30", "30")]
    [InlineData("en-US", 12.5f, "12.5", "12")]
    [InlineData("en-US", -1234.6f, "-1234.6", "-1,235")]
    [InlineData("de-DE", 1234.6f, "1234,6", "1.235")]
    public void A_number_shown_again_keeps_its_text_and_a_new_culture_gets_its_own(string culture, float value, string plain, string grouped)
    {
        using var restore = new CultureRestored();
        // Showing the value in another culture first would expose a remembered text that is reused
        // without regard to culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        _ = value.Plain();
        _ = value.Format();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(plain, value.Plain());
        Assert.Equal(grouped, value.Format());
        // The cast cuts the fraction off, so 1234.6 gives 1,234 here where the float itself rounds
        // to 1,235.
        Assert.Equal(((long)value).ToString("n0", CultureInfo.CurrentCulture), ((long)value).Format());

        var first = value.Plain();
        long bytes = Quorrel.Testing.Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                _ = value.Plain();
                _ = value.Format();
                _ = ((long)value).Format();
            }
        });
        Assert.Same(first, value.Plain());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Small_numbers_read_as_the_format_reads_them_and_a_first_showing_builds_nothing()
    {
        using var restore = new CultureRestored();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        _ = 1L.Format(); // makes the table of small numbers
        float[] values = [0f, -0f, -0.4f, 0.5f, 1.5f, 2.5f, 12.5f, 99.6f, 999.5f, 1023.4f, 1023.5f, 1500f];
        foreach (var v in values)
        {
            string expected = v.ToString("n0", CultureInfo.CurrentCulture);
            // Values such as -0f and -0.4f can format as "-0"; Format must drop that sign, while
            // Plain is held to .NET's text unchanged.
            if (expected == "-0") expected = "0";
            Assert.Equal(expected, v.Format());
            Assert.Equal(v.ToString(CultureInfo.CurrentCulture), v.Plain());
        }

        // Counted directly, without a warm-up pass over these numbers, so a text built on first
        // showing would be caught.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < NumberText.SmallCount; i++) { _ = ((long)i).Format(); _ = ((float)i).Plain(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1.000", 1000L.Format());
        Assert.Equal("1000", 1000f.Plain());
    }

    [Fact]
    public void A_run_made_ahead_counts_through_its_numbers_without_building_any()
    {
        using var restore = new CultureRestored();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var run = new NumberText.Run(512);
        run.MakeAround(123_400);
        // The 512 numbers start a quarter of the length below the centre: 123,272 to 123,783, both
        // included. The loop below walks exactly these.
        Assert.True(run.Holds(123_400 - 128) && run.Holds(123_400 + 383) && !run.Holds(123_400 + 384) && !run.Holds(123_400 - 129));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long v = 123_272; v < 123_784; v++) _ = run.Format(v);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("123,456", run.Format(123_456));
        Assert.Equal("5,000,000", run.Format(5_000_000)); // outside: the plain text

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // A run belongs to the culture it was made in; after a switch it holds nothing, and Format
        // falls back to a text with the new separators.
        Assert.False(run.Holds(123_456));
        Assert.Equal("123.456", run.Format(123_456));
    }
}
