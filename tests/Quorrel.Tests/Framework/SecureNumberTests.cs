/*
 * Checks the masked number structs by comparing what they give back with the private fields they
 * keep, read by reflection. The integer tests pin the stored form as key plus number with
 * wrap-around, while the float tests only ask that the stored bits differ from the plain ones.
 * Arithmetic is checked through Value, so the operators have to work on the real numbers.
 */
using System.Globalization;
using System.Reflection;
using Quorrel.Engine.Core;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class SecureNumberTests
{
    /// <summary>
    /// A renamed field makes GetField return null, and the test then fails with a
    /// NullReferenceException rather than an assertion.
    /// </summary>
    static T Field<T>(object boxed, string name) =>
        (T)boxed.GetType().GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(boxed)!;

    [Theory]
    [InlineData(0)]
    [InlineData(12345)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void SecureInt_gives_back_the_number_and_keeps_it_masked(int v)
    {
        Rng.Seed(v);
        var s = new SecureInt(v);
        Assert.Equal(v, s.Value);
        int mask = Field<int>(s, "encryptionKey");
        Assert.InRange(mask, 1, 999);
        // For int.MaxValue the sum wraps below zero with any mask from 1 to 999.
        Assert.Equal(unchecked(mask + v), Field<int>(s, "value"));
        s.Set(v - 1);
        Assert.Equal(unchecked(v - 1), s.Value);
        Assert.Equal(mask, Field<int>(s, "encryptionKey"));
    }

    [Fact]
    public void SecureInt_arithmetic_uses_real_values()
    {
        SecureInt a = 17, b = 5;
        Assert.Equal(22, (a + b).Value);
        Assert.Equal(12, (a - b).Value);
        Assert.Equal(85, (a * b).Value);
        Assert.Equal(3, (a / b).Value);
        Assert.Equal(-3, (new SecureInt(-17) / 5).Value); // toward zero
        Assert.Equal(20, (3 + a).Value);
        Assert.Throws<DivideByZeroException>(() => a / 0);
        var old = CultureInfo.CurrentCulture;
        try
        {
            // The comma in "12,345" depends on the culture, so it is pinned here and put back in
            // the finally.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal("12,345", new SecureInt(12345).Format());
            Assert.Equal("-4", new SecureInt(-4).ToString());
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-30f)]
    [InlineData(-123.456f)]
    [InlineData(3.4e38f)]
    public void SecureFloat_gives_back_exactly_the_number_stored(float v)
    {
        var s = new SecureFloat(v);
        Assert.Equal(v, s.Value);
        Assert.InRange(Field<float>(s, "encryptionKey"), 1f, 1000f);
        Assert.NotEqual(BitConverter.SingleToInt32Bits(v), Field<int>(s, "value"));
        // For 3.4e38f the doubling overflows to infinity, which has to come back unchanged too.
        s.Set(v * 2);
        Assert.Equal(v * 2, s.Value);
    }

    [Fact]
    public void SecureFloat_arithmetic_uses_real_values()
    {
        SecureFloat a = 7.5f, b = 2.5f;
        Assert.Equal(10f, (a + b).Value);
        Assert.Equal(5f, (a - b).Value);
        Assert.Equal(18.75f, (a * b).Value);
        Assert.Equal(3f, (a / b).Value);
        Assert.Equal(0.5f, (1f - new SecureFloat(0.5f)).Value);
        // Plain float division by zero gives infinity, so this exception has to come from the
        // operator itself.
        Assert.Throws<DivideByZeroException>(() => a / 0f);
        // default skips the constructor and draws no key, yet Value still has to read as 0.
        Assert.Equal(0f, default(SecureFloat).Value);
    }
}
