using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorrel.Level;

/// <summary>Data records as compact JSON: one member per public instance field, named exactly as the
/// field, in declaration order (base type's fields first), no whitespace.</summary>
/// <remarks>
/// Members: numbers (integers, enums as their value, floats in shortest round-trip form with ".0" on
/// whole values, non-finite floats as the strings "NaN", "Infinity", "-Infinity"), booleans, strings
/// (null as ""), arrays and lists (null as []), nested records (null as a fresh record), 2-, 3- and
/// 4-vectors and quaternions as {"x":..,"y":..,"z":..,"w":..}, colours as {"r":..,"g":..,"b":..,"a":..}.
/// Readonly and <see cref="NonSerializedAttribute"/> fields are skipped.
/// Reading starts from the record's defaults (or the given record) and overwrites only the members
/// present; a JSON null counts as absent. A member of the wrong kind, or text that is not a JSON
/// object, throws <see cref="JsonException"/>. The member layout of each type is built once and cached.
/// </remarks>
public static partial class JsonRecord
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Payloads live in binary stage files, not in HTML: keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    [ThreadStatic] static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] static Utf8JsonWriter? writer;

    /// <summary>The JSON object of <paramref name="record"/>.</summary>
    /// <exception cref="ArgumentException">The value is not a record (a number, a string, an array).</exception>
    /// <exception cref="NotSupportedException">A field has a type that has no JSON form here.</exception>
    public static string Write<T>(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (CodecFor(record.GetType()) is not RecordCodec codec)
            throw new ArgumentException($"{record.GetType().FullName} is not a data record.", nameof(record));
        var buf = buffer ??= new ArrayBufferWriter<byte>(256);
        buf.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(buf, WriterOptions);
        w.Reset(buf);
        codec.Write(w, record, 0);
        w.Flush();
        return Encoding.UTF8.GetString(buf.WrittenSpan);
    }

    /// <summary>A new record with the members present in <paramref name="json"/>; the others keep the
    /// record's defaults. Empty text gives the defaults.</summary>
    /// <exception cref="JsonException">The text is not a JSON object, or a member has the wrong kind.</exception>
    public static T Read<T>(string? json) where T : new()
    {
        T record = new();
        Overwrite(json, ref record);
        return record;
    }

    /// <summary>Overwrites the fields of <paramref name="record"/> whose members are present in
    /// <paramref name="json"/>; a class record is changed in place (a null one is created).</summary>
    /// <exception cref="JsonException">The text is not a JSON object, or a member has the wrong kind.</exception>
    public static void Overwrite<T>(string? json, ref T record)
    {
        if (CodecFor(typeof(T)) is not RecordCodec codec)
            throw new ArgumentException($"{typeof(T).FullName} is not a data record.", nameof(record));
        if (string.IsNullOrWhiteSpace(json)) return;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("A record payload must be a JSON object.");
        object boxed = (object?)record ?? codec.Empty()!;
        codec.ReadMembers(doc.RootElement, boxed);
        record = (T)boxed;
    }

    static void WriteSingle(Utf8JsonWriter w, float value)
    {
        if (!float.IsFinite(value)) { w.WriteStringValue(NonFiniteText(value)); return; }
        Span<byte> text = stackalloc byte[48];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        w.WriteRawValue(text[..WithPointZero(text, n)], skipInputValidation: true);
    }

    static void WriteDouble(Utf8JsonWriter w, double value)
    {
        if (!double.IsFinite(value)) { w.WriteStringValue(NonFiniteText(value)); return; }
        Span<byte> text = stackalloc byte[48];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        w.WriteRawValue(text[..WithPointZero(text, n)], skipInputValidation: true);
    }

    // Whole values keep a fractional part ("10.0"), so a float member reads as one.
    static int WithPointZero(Span<byte> text, int n)
    {
        for (int i = 0; i < n; i++)
            if (text[i] is (byte)'.' or (byte)'E' or (byte)'e') return n;
        text[n] = (byte)'.';
        text[n + 1] = (byte)'0';
        return n + 2;
    }

    static string NonFiniteText(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    static double ReadDouble(JsonElement e, string member)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return d;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw new JsonException($"Member \"{member}\" expects a number.");
    }

    static float ReadSingle(JsonElement e, string member)
    {
        // Parsing the text as a single directly avoids double rounding.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        return (float)ReadDouble(e, member);
    }

    static long ReadInteger(JsonElement e, string member, long min, long max)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt64(out var l) && l >= min && l <= max) return l;
            // Whole numbers written with a fraction ("3.0") are still integers.
            if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= min && d <= max) return (long)d;
        }
        throw new JsonException($"Member \"{member}\" expects an integer from {min} to {max}.");
    }

    static ulong ReadUInt64(JsonElement e, string member)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var u)) return u;
        throw new JsonException($"Member \"{member}\" expects an integer from 0 to {ulong.MaxValue}.");
    }
}
