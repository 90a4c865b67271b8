using System.Globalization;

namespace Quorrel.Framework;

/// <summary>The game's number and timer texts.</summary>
/// <remarks>The numbers a level shows again and again (damage, life, counters) keep their texts in small
/// tables keyed by the exact value, so showing one again builds nothing. Main thread only.</remarks>
public static class NumberText
{
    static readonly TextTable groupedWhole = new(), groupedFloat = new(), plainFloat = new();

    /// <summary>Grouped thousands, no decimals, current culture (12,345).</summary>
    public static string Format(this int value) => Format((long)value);

    /// <inheritdoc cref="Format(int)"/>
    public static string Format(this long value)
    {
        if (groupedWhole.TryGet(value, out var text)) return text;
        return groupedWhole.Put(value, value.ToString("n0", CultureInfo.CurrentCulture));
    }

    /// <inheritdoc cref="Format(int)"/>
    public static string Format(this float value)
    {
        long key = BitConverter.SingleToInt32Bits(value);
        if (groupedFloat.TryGet(key, out var text)) return text;
        return groupedFloat.Put(key, value.ToString("n0", CultureInfo.CurrentCulture));
    }

    /// <summary>The value's shortest text in the current culture (as <see cref="float.ToString()"/>: 30, 12.5).</summary>
    public static string Plain(this float value)
    {
        long key = BitConverter.SingleToInt32Bits(value);
        if (plainFloat.TryGet(key, out var text)) return text;
        return plainFloat.Put(key, value.ToString(CultureInfo.CurrentCulture));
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
