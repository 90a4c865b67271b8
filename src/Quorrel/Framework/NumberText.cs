using System.Globalization;

namespace Quorrel.Framework;

/// <summary>The game's number and timer texts.</summary>
public static class NumberText
{
    /// <summary>Grouped thousands, no decimals, current culture (12,345).</summary>
    public static string Format(this int value) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", value);

    /// <inheritdoc cref="Format(int)"/>
    public static string Format(this long value) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", value);

    /// <inheritdoc cref="Format(int)"/>
    public static string Format(this float value) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", value);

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
