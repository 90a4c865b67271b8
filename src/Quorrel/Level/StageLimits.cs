using System.Numerics;

namespace Quorrel.Level;

/// <summary>What a stage file may hold. A level file is untrusted input: every size and number in it is
/// checked against these before it reaches physics, loops or allocations, and a file beyond them fails
/// to load like a damaged one.</summary>
/// <remarks>The biggest built-in level is under 4 KB with 60 records and places nothing further than
/// 200 m from the stage's origin; the bounds leave ample headroom for hand-made levels.</remarks>
public static class StageLimits
{
    /// <summary>Largest stage file read, in bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Most item records in one file.</summary>
    public const int MaxRecords = 400;

    /// <summary>Most component entries in one record.</summary>
    public const int MaxComponents = 16;

    /// <summary>Longest template name, id or component type name, in bytes.</summary>
    public const int MaxNameBytes = 256;

    /// <summary>Longest payload text, in bytes.</summary>
    public const int MaxPayloadBytes = 64 * 1024;

    /// <summary>Largest coordinate of an item's or a waypoint's position, in metres.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>Largest magnitude of an item's scale on any axis.</summary>
    public const float MaxScale = 100f;

    /// <summary>Closest two records of one template may stand, in metres. Stacked copies of a body
    /// (a duplicated record) overlap completely, and the physics step spends its time separating them;
    /// the built-in levels keep copies more than a metre apart.</summary>
    public const float MinSpacing = 0.25f;

    /// <summary>Most elements of one array in a payload (coin path waypoints and the like).</summary>
    public const int MaxArrayLength = 1024;

    /// <summary><paramref name="value"/> when it is finite and within [min, max].</summary>
    /// <exception cref="InvalidDataException">It is not.</exception>
    public static float Check(float value, float min, float max, string field)
    {
        if (!float.IsFinite(value) || value < min || value > max)
            throw new InvalidDataException($"{field} {Text(value)} is outside {Text(min)}..{Text(max)}.");
        return value;
    }

    /// <inheritdoc cref="Check(float, float, float, string)"/>
    public static int Check(int value, int min, int max, string field)
    {
        if (value < min || value > max)
            throw new InvalidDataException($"{field} {value} is outside {min}..{max}.");
        return value;
    }

    /// <summary><paramref name="value"/> when every component is finite and within ±<paramref name="limit"/>.</summary>
    /// <exception cref="InvalidDataException">It is not.</exception>
    public static Vector3 Check(Vector3 value, float limit, string field)
    {
        // Every record passes through here; name the axis only when one fails.
        if (Within(value.X, limit) && Within(value.Y, limit) && Within(value.Z, limit)) return value;
        Check(value.X, -limit, limit, field + ".x");
        Check(value.Y, -limit, limit, field + ".y");
        Check(value.Z, -limit, limit, field + ".z");
        return value;
    }

    /// <summary>Checks an array's length against <see cref="MaxArrayLength"/>.</summary>
    /// <exception cref="InvalidDataException">It is longer.</exception>
    public static void CheckLength(Array? array, string field)
    {
        if (array != null && array.Length > MaxArrayLength)
            throw new InvalidDataException($"{field} has {array.Length} elements, more than {MaxArrayLength}.");
    }

    /// <summary>The bytes of a stage file, refusing one larger than <see cref="MaxFileBytes"/> before reading it.</summary>
    /// <exception cref="IOException">The file is missing, unreadable or too large.</exception>
    public static byte[] ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new IOException($"The stage file \"{path}\" has {stream.Length} bytes, more than {MaxFileBytes}.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    static bool Within(float v, float limit) => float.IsFinite(v) && v >= -limit && v <= limit;

    static string Text(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
