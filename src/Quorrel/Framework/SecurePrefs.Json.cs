using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;

namespace Quorrel.Framework;

public static partial class SecurePrefs
{
    const int MaxJsonDepth = 64;

    /// <summary>Stores the JSON text of an object graph of string-keyed maps, lists, strings, numbers,
    /// booleans and nulls.</summary>
    /// <exception cref="ArgumentException">The graph holds something else, a non-finite number, a
    /// non-text map key, or is nested deeper than 64 levels.</exception>
    public static void SetJson(string key, object? value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            WriteJson(writer, value, 0);
        Put(key, Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    /// <summary>Stores a JSON text as it is (null stores "null").</summary>
    public static void SetJson(string key, string? json) => Put(key, json ?? "null");

    /// <summary>The stored JSON parsed into <see cref="Dictionary{TKey,TValue}"/> (string → object?),
    /// <see cref="List{T}"/> of object?, string, long (whole numbers that fit) or double, bool and null;
    /// null when the key is absent.</summary>
    /// <exception cref="JsonException">The stored text is not JSON.</exception>
    public static object? GetJson(string key)
    {
        if (!TryGetEncrypted(key, out var enc)) return null;
        using var doc = JsonDocument.Parse(Cipher.DecryptText(enc));
        return FromJson(doc.RootElement);
    }

    static void WriteJson(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > MaxJsonDepth) throw new ArgumentException("The JSON graph is nested too deeply (or refers to itself).");
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case sbyte sb: w.WriteNumberValue(sb); break;
            case ushort us: w.WriteNumberValue(us); break;
            case uint ui: w.WriteNumberValue(ui); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float f:
                if (!float.IsFinite(f)) throw new ArgumentException("JSON has no text for a non-finite number.");
                w.WriteNumberValue(f);
                break;
            case double d:
                if (!double.IsFinite(d)) throw new ArgumentException("JSON has no text for a non-finite number.");
                w.WriteNumberValue(d);
                break;
            case JsonElement e: e.WriteTo(w); break;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    if (entry.Key is not string name) throw new ArgumentException("JSON map keys must be texts.");
                    w.WritePropertyName(name);
                    WriteJson(w, entry.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteJson(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"A {value.GetType().Name} cannot be stored as JSON.");
        }
    }

    static object? FromJson(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) map[p.Name] = FromJson(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(FromJson(item));
                return list;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.Number: return e.TryGetInt64(out var l) ? (object)l : e.GetDouble();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default: return null;
        }
    }
}
