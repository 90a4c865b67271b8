using System.Globalization;

namespace Quorrel.Framework;

/// <summary>The game's number and timer texts.</summary>
/// <remarks>The numbers a level shows again and again (damage, life, counters) keep their texts in small
/// tables keyed by the exact value, so showing one again builds nothing. Whole numbers below
/// <see cref="SmallCount"/> (life points, counts) are all made at once the first time one is asked for,
/// so a life bar reaching a value for the first time in play builds nothing either. Main thread only.</remarks>
public static class NumberText
{
    /// <summary>Whole numbers from 0 up to this one (excluded) share one table made in one go.</summary>
    public const int SmallCount = 1024;

    static readonly TextTable groupedWhole = new(), groupedFloat = new(), plainFloat = new();
    static readonly string[] small = new string[SmallCount], smallPlain = new string[SmallCount];
    static CultureInfo? smallCulture;

    /// <summary>Grouped thousands, no decimals, current culture (12,345).</summary>
    public static string Format(this int value) => Format((long)value);

    /// <inheritdoc cref="Format(int)"/>
    public static string Format(this long value)
    {
        if ((ulong)value < SmallCount) return Small((int)value);
        if (groupedWhole.TryGet(value, out var text)) return text;
        return groupedWhole.Put(value, Grouped(value));
    }

    /// <inheritdoc cref="Format(int)"/>
    public static string Format(this float value)
    {
        // Rounded as the format rounds (halves to even); a small negative reads as 0, not -0.
        if (value > -0.5f && value < SmallCount - 0.5f) return Small((int)MathF.Round(value, MidpointRounding.ToEven));
        long key = BitConverter.SingleToInt32Bits(value);
        if (groupedFloat.TryGet(key, out var text)) return text;
        return groupedFloat.Put(key, value.ToString("n0", CultureInfo.CurrentCulture));
    }

    static string Grouped(long value) => value.ToString("n0", CultureInfo.CurrentCulture);

    static string Small(int value)
    {
        MakeSmall();
        return small[value];
    }

    // The small numbers' texts, made again when the culture changes.
    static void MakeSmall()
    {
        if (ReferenceEquals(smallCulture, CultureInfo.CurrentCulture)) return;
        smallCulture = CultureInfo.CurrentCulture;
        for (int i = 0; i < SmallCount; i++)
        {
            small[i] = Grouped(i);
            smallPlain[i] = ((float)i).ToString(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The value's shortest text in the current culture (as <see cref="float.ToString()"/>: 30, 12.5).</summary>
    public static string Plain(this float value)
    {
        // Whole numbers from +0 up (not -0, which reads "-0").
        if (BitConverter.SingleToInt32Bits(value) >= 0 && value < SmallCount && value == MathF.Floor(value))
        {
            MakeSmall();
            return smallPlain[(int)value];
        }
        long key = BitConverter.SingleToInt32Bits(value);
        if (plainFloat.TryGet(key, out var text)) return text;
        return plainFloat.Put(key, value.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>The texts of a run of consecutive whole numbers, made ahead for a counter that ticks through
    /// them in play (a wallet panel during a level). Values outside the run read as <see cref="Format(long)"/>.</summary>
    public sealed class Run(int length)
    {
        readonly string[] texts = new string[Math.Max(1, length)];
        long first = long.MinValue;
        CultureInfo? culture;

        /// <summary>Whether <paramref name="value"/> is in the run as it was last made.</summary>
        public bool Holds(long value) =>
            value >= first && value - first < texts.Length && ReferenceEquals(culture, CultureInfo.CurrentCulture);

        /// <summary>Makes the texts of the run that starts a quarter of its length below <paramref name="value"/>.</summary>
        public void MakeAround(long value)
        {
            culture = CultureInfo.CurrentCulture;
            first = Math.Max(0, value - texts.Length / 4);
            // Past the small numbers, made here rather than through the shared table, which they would crowd.
            for (int i = 0; i < texts.Length; i++)
            {
                long v = first + i;
                texts[i] = v < SmallCount ? Small((int)v) : Grouped(v);
            }
        }

        /// <summary>The text of <paramref name="value"/>, from the run when it holds it.</summary>
        public string Format(long value) => Holds(value) ? texts[value - first] : value.Format();
    }

    // A fixed number of slots, each holding the last value that landed in it; cleared when the culture changes.
    sealed class TextTable
    {
        const int Slots = 256;
        readonly long[] keys = new long[Slots];
        readonly string?[] texts = new string?[Slots];
        CultureInfo? culture;

        static int SlotOf(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15ul) >> 56);

        public bool TryGet(long key, out string text)
        {
            if (!ReferenceEquals(culture, CultureInfo.CurrentCulture))
            {
                Array.Clear(texts);
                culture = CultureInfo.CurrentCulture;
            }
            int i = SlotOf(key);
            text = texts[i]!;
            return text != null && keys[i] == key;
        }

        public string Put(long key, string text)
        {
            int i = SlotOf(key);
            keys[i] = key;
            texts[i] = text;
            return text;
        }
    }

    /// <summary>"1d 0h 0m" from a day on, else "1h 2m 5s". Negative durations read as 0.</summary>
    public static string ToTimer(this long seconds)
    {
        // A countdown that has just run out must not show negative parts.
        if (seconds < 0) seconds = 0;
        long d = seconds / 86400, h = seconds % 86400 / 3600, m = seconds % 3600 / 60, s = seconds % 60;
        return seconds >= 86400
            ? string.Create(CultureInfo.InvariantCulture, $"{d}d {h}h {m}m")
            : string.Create(CultureInfo.InvariantCulture, $"{h}h {m}m {s}s");
    }
}
