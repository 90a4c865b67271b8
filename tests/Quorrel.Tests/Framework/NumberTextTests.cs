/*
 * Checks the extension methods that turn numbers into display text: timers, grouped whole numbers
 * and plain numbers. The formatting follows the current culture, so the tests that set it restore
 * the old one in a finally block. The last test also checks that showing the same value again
 * costs no allocation.
 */
using System.Globalization;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class NumberTextTests
{
    /// <summary>
    /// 3725 is 1 * 3600 + 2 * 60 + 5. From 86400 seconds on, days appear and seconds are dropped:
    /// 200000 is 2 days, 7 hours and 33 minutes, with 20 seconds left out. A negative time shows as
    /// zero.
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
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal("12,345", 12345.Format());
            Assert.Equal("9,876,543,210", 9876543210L.Format());
            Assert.Equal("1,235", 1234.6f.Format());
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("12.345", 12345.Format());
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// Grouped text is rounded to a whole number, so 1234.6 gives 1,235, and the half in 12.5 goes
    /// down to 12. Plain text keeps its decimals and has no group separators.
    /// </summary>
    [Theory]
    [InlineData("en-US", 30f, "30", "30")]
    [InlineData("en-US", 12.5f, "12.5", "12")]
    [InlineData("en-US", -1234.6f, "-1234.6", "-1,235")]
    [InlineData("de-DE", 1234.6f, "1234,6", "1.235")]
    public void A_number_shown_again_keeps_its_text_and_a_new_culture_gets_its_own(string culture, float value, string plain, string grouped)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            // The value is first formatted under French rules, so a text remembered without regard
            // to the culture would come back wrong below.
            _ = value.Plain();
            _ = value.Format();
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(plain, value.Plain());
            Assert.Equal(grouped, value.Format());
            Assert.Equal(((long)value).ToString("n0", CultureInfo.CurrentCulture), ((long)value).Format());

            var first = value.Plain();
            // The measured block makes 300 calls. Zero bytes, together with the same string object
            // coming back, shows that repeated values are served from stored texts.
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
        finally { CultureInfo.CurrentCulture = old; }
    }
}
