/*
 * Turns the bytes of a level file into one damaged variant and a short text saying what was done.
 * Mutate draws one of the kinds, then either damages the raw bytes or edits the records parsed by
 * StageRecords and writes them back. Each choice comes from the caller's Random, so equal bytes
 * and an equal generator state give the same variant, and adding, removing or reordering a draw
 * changes what existing seeds produce. The input must hold at least one byte and one record, since
 * indexes are drawn straight from those counts.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorrel.Fuzz;

/// <summary>Makes one hostile variant of a baked level from a seed.</summary>
internal static partial class Mutator
{
    /// <summary>Numbers a damaged or hand-edited file may hold.</summary>
    static readonly string[] HostileNumbers =
    [
        "NaN", "Infinity", "-Infinity", "1e39", "-1e39", "1e20", "-1e20", "9e9", "99999999999", "-99999999999",
        "-1", "-5", "0", "1e-30", "-0.0", "2147483647", "-2147483648", "4294967296", "1e7", "3.4e38",
    ];

    /// <summary>
    /// These go into a record's Numbers as floats, whereas HostileNumbers is spliced into payload
    /// text and so can also exceed a type's range, such as 1e39 for float or 4294967296 for int.
    /// </summary>
    static readonly float[] HostileFloats =
    [
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e20f, -1e20f, 9e9f, -9e9f, 1e30f,
        -1f, 0f, 1e-30f, float.MaxValue, float.MinValue, 99999999999f, -5f, 1e6f,
    ];

    /// <summary>
    /// The length sets the range of the draw in Mutate, so the order must match its case labels:
    /// ten names give 0 to 9, and 9 is handled by default. A further name needs a case of its own.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "byte flips", "truncation", "duplicated record", "deleted record", "record number",
        "payload number", "payload garbage", "garbage", "component count", "swapped records",
    ];

    /// <summary>The mutated bytes and a short description of what was done.</summary>
    public static (byte[] Bytes, string What) Mutate(byte[] original, Random rng)
    {
        int kind = rng.Next(Kinds.Length);
        // Parsed for every kind, even those that then use only the raw bytes, so the input itself
        // must be readable.
        var records = StageRecords.Read(original);
        switch (kind)
        {
            case 0:
            {
                // Cloned because the caller keeps the array for later mutations, and flips made in
                // place would pile up in it.
                var b = (byte[])original.Clone();
                int flips = 1 + rng.Next(8);
                for (int i = 0; i < flips; i++) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return (b, $"{flips} byte flips");
            }
            case 1:
            {
                // The cut lies between 0 and Length - 1, so at least the last byte is lost, and 0
                // leaves an empty file.
                int at = rng.Next(original.Length);
                return (original[..at], $"truncated at {at} of {original.Length}");
            }
            case 2:
            {
                int i = rng.Next(records.Count);
                // The four equally likely ranges are 1000, 1 to 10, 100 to 399 and 10 to 99
                // copies, added to the record already there.
                int times = rng.Next(4) switch { 0 => 1000, 1 => 1 + rng.Next(10), 2 => 100 + rng.Next(300), _ => 10 + rng.Next(90) };
                for (int k = 0; k < times; k++) records.Insert(i, records[i].Clone());
                return (StageRecords.Write(records), $"record {i} \"{records[i].Template}\" duplicated {times} times");
            }
            case 3:
            {
                int i = rng.Next(records.Count);
                string t = records[i].Template;
                records.RemoveAt(i);
                return (StageRecords.Write(records), $"record {i} \"{t}\" deleted");
            }
            case 4:
            {
                int i = rng.Next(records.Count);
                int field = rng.Next(10);
                float v = HostileFloats[rng.Next(HostileFloats.Length)];
                records[i].Numbers[field] = v;
                return (StageRecords.Write(records), $"record {i} \"{records[i].Template}\" field {field} = {v.ToString(CultureInfo.InvariantCulture)}");
            }
            case 5:
            {
                // With no payload to pick, or no number in the picked one, a record field is
                // damaged instead, and the description then says so.
                if (!PickPayload(records, rng, out var rec, out int c)) goto case 4;
                var (type, payload) = rec.Components[c];
                var numbers = NumberPattern().Matches(payload);
                if (numbers.Count == 0) goto case 4;
                var m = numbers[rng.Next(numbers.Count)];
                string v = HostileNumbers[rng.Next(HostileNumbers.Length)];
                // Non-finite numbers are written as strings by the record writer; both forms are tried.
                string text = v is "NaN" or "Infinity" or "-Infinity" && rng.Next(2) == 0 ? "\"" + v + "\"" : v;
                // Replaces just the matched characters: in {"length":10} the match has index 10
                // and length 2, so -5 gives {"length":-5}. The whole tuple is assigned because the
                // deconstructed parts are copies.
                rec.Components[c] = (type, payload[..m.Index] + text + payload[(m.Index + m.Length)..]);
                return (StageRecords.Write(records), $"\"{rec.Template}\" payload number {m.Value} -> {text}");
            }
            case 6:
            {
                if (!PickPayload(records, rng, out var rec, out int c)) goto case 7;
                var (type, payload) = rec.Components[c];
                var chars = payload.ToCharArray();
                int n = 1 + rng.Next(4);
                // Overwrites characters in place, so the payload keeps its length. The 12 must
                // equal the number of characters in the literal.
                for (int i = 0; i < n && chars.Length > 0; i++) chars[rng.Next(chars.Length)] = "{}[]\",:0-e.x"[rng.Next(12)];
                rec.Components[c] = (type, new string(chars));
                return (StageRecords.Write(records), $"\"{rec.Template}\" payload with {n} garbage characters");
            }
            case 7:
            {
                var b = new byte[rng.Next(1, 4096)];
                rng.NextBytes(b);
                if (rng.Next(2) == 0)
                {
                    // Garbage after a valid prefix.
                    int keep = rng.Next(original.Length);
                    b = [.. original.AsSpan(0, keep), .. b];
                }
                return (b, $"{b.Length} bytes of garbage");
            }
            case 8:
            {
                int i = rng.Next(records.Count);
                // Only the stated count changes, not the Components list: a record that stated 2
                // now states -1, int.MaxValue or 3 to 7.
                int v = rng.Next(3) switch { 0 => -1, 1 => int.MaxValue, _ => records[i].Count + 1 + rng.Next(5) };
                records[i].Count = v;
                return (StageRecords.Write(records), $"record {i} component count = {v}");
            }
            default:
            {
                // The two indexes are drawn independently and may be equal, which leaves the order
                // as it was.
                int i = rng.Next(records.Count), j = rng.Next(records.Count);
                (records[i], records[j]) = (records[j], records[i]);
                return (StageRecords.Write(records), $"records {i} and {j} swapped");
            }
        }
    }

    /// <summary>A random record with a payload and the index of one of its components.</summary>
    static bool PickPayload(List<StageRecord> records, Random rng, out StageRecord record, out int component)
    {
        // When no record has components this returns false with a null record and index -1, so
        // callers must test the result before using either.
        var withPayload = records.Where(r => r.Components.Count > 0).ToList();
        record = withPayload.Count > 0 ? withPayload[rng.Next(withPayload.Count)] : null!;
        component = withPayload.Count > 0 ? rng.Next(record.Components.Count) : -1;
        return withPayload.Count > 0;
    }

    /// <summary>
    /// Takes sign, fraction and exponent as one match, so -1.5e-3 is replaced whole. Digits inside
    /// names or quoted strings match too.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberPattern();
}
