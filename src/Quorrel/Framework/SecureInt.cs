using System.Globalization;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>A 32-bit integer kept masked in memory: the stored field is a random mask plus the value.</summary>
/// <remarks>Overflow of mask + value wraps and is undone exactly. Every arithmetic result draws a fresh mask.</remarks>
public struct SecureInt : IEquatable<SecureInt>
{
    int encryptionKey;
    int value;

    /// <summary>Masks <paramref name="v"/> with a random mask from 1 to 999.</summary>
    public SecureInt(int v)
    {
        encryptionKey = Rng.Range(1, 1000);
        value = unchecked(encryptionKey + v);
    }

    /// <summary>The real number.</summary>
    public readonly int Value => unchecked(value - encryptionKey);

    /// <summary>Replaces the number, keeping the mask.</summary>
    public void Set(int v) => value = unchecked(encryptionKey + v);

    public static implicit operator SecureInt(int v) => new(v);

    public static SecureInt operator +(SecureInt a, SecureInt b) => new(unchecked(a.Value + b.Value));
    public static SecureInt operator -(SecureInt a, SecureInt b) => new(unchecked(a.Value - b.Value));
    public static SecureInt operator *(SecureInt a, SecureInt b) => new(unchecked(a.Value * b.Value));

    /// <summary>Truncates toward zero.</summary>
    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    public static SecureInt operator /(SecureInt a, SecureInt b) => new(a.Value / b.Value);

    public static SecureInt operator +(SecureInt a, int b) => new(unchecked(a.Value + b));
    public static SecureInt operator -(SecureInt a, int b) => new(unchecked(a.Value - b));
    public static SecureInt operator *(SecureInt a, int b) => new(unchecked(a.Value * b));
    public static SecureInt operator /(SecureInt a, int b) => new(a.Value / b);
    public static SecureInt operator +(int a, SecureInt b) => new(unchecked(a + b.Value));
    public static SecureInt operator -(int a, SecureInt b) => new(unchecked(a - b.Value));
    public static SecureInt operator *(int a, SecureInt b) => new(unchecked(a * b.Value));
    public static SecureInt operator /(int a, SecureInt b) => new(a / b.Value);

    public static bool operator ==(SecureInt a, SecureInt b) => a.Value == b.Value;
    public static bool operator !=(SecureInt a, SecureInt b) => a.Value != b.Value;

    public readonly bool Equals(SecureInt other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is SecureInt other && Equals(other);
    public override readonly int GetHashCode() => Value.GetHashCode();

    /// <summary>The real value's default text.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.CurrentCulture);

    /// <summary>Grouped thousands, no decimals (12,345).</summary>
    public readonly string Format() => Value.Format();
}
