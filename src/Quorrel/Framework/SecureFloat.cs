using System.Globalization;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>A float kept masked in memory under a random mask from 1 to 1000.</summary>
/// <remarks>The mask is mixed into the number's bits rather than added to it: a float sum would round
/// (0.1 + 734.2 − 734.2 is not 0.1), while the bit mix gives back exactly the number stored.
/// Every arithmetic result draws a fresh mask.</remarks>
public struct SecureFloat : IEquatable<SecureFloat>
{
    float encryptionKey;
    int value;

    /// <summary>Masks <paramref name="v"/> with a random mask in [1, 1000].</summary>
    public SecureFloat(float v)
    {
        encryptionKey = Rng.Range(1f, 1000f);
        value = Mix(v, encryptionKey);
    }

    static int Mix(float v, float mask) => BitConverter.SingleToInt32Bits(v) ^ BitConverter.SingleToInt32Bits(mask);

    /// <summary>The real number.</summary>
    public readonly float Value => BitConverter.Int32BitsToSingle(value ^ BitConverter.SingleToInt32Bits(encryptionKey));

    /// <summary>Replaces the number, keeping the mask.</summary>
    public void Set(float v) => value = Mix(v, encryptionKey);

    public static implicit operator SecureFloat(float v) => new(v);

    public static SecureFloat operator +(SecureFloat a, SecureFloat b) => new(a.Value + b.Value);
    public static SecureFloat operator -(SecureFloat a, SecureFloat b) => new(a.Value - b.Value);
    public static SecureFloat operator *(SecureFloat a, SecureFloat b) => new(a.Value * b.Value);

    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    public static SecureFloat operator /(SecureFloat a, SecureFloat b) => new(Divide(a.Value, b.Value));

    public static SecureFloat operator +(SecureFloat a, float b) => new(a.Value + b);
    public static SecureFloat operator -(SecureFloat a, float b) => new(a.Value - b);
    public static SecureFloat operator *(SecureFloat a, float b) => new(a.Value * b);
    public static SecureFloat operator /(SecureFloat a, float b) => new(Divide(a.Value, b));
    public static SecureFloat operator +(float a, SecureFloat b) => new(a + b.Value);
    public static SecureFloat operator -(float a, SecureFloat b) => new(a - b.Value);
    public static SecureFloat operator *(float a, SecureFloat b) => new(a * b.Value);
    public static SecureFloat operator /(float a, SecureFloat b) => new(Divide(a, b.Value));

    static float Divide(float a, float b) => b == 0f ? throw new DivideByZeroException() : a / b;

    public static bool operator ==(SecureFloat a, SecureFloat b) => a.Value == b.Value;
    public static bool operator !=(SecureFloat a, SecureFloat b) => a.Value != b.Value;

    public readonly bool Equals(SecureFloat other) => Value.Equals(other.Value);
    public override readonly bool Equals(object? obj) => obj is SecureFloat other && Equals(other);
    public override readonly int GetHashCode() => Value.GetHashCode();

    /// <summary>The real value's default text.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.CurrentCulture);

    /// <summary>Grouped thousands, no decimals (12,345).</summary>
    public readonly string Format() => Value.Format();
}
