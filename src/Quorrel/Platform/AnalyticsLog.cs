/*
 * Serialises one event name and its fields into a single line of JSON, stamped with the UTC time.
 * The line is completed in memory and only then appended to the log file. An IOException or
 * UnauthorizedAccessException ends as a logged warning, so the caller carries on without that
 * record.
 */
using System.Text;
using System.Text.Json;
using Quorrel.Engine.Core;

namespace Quorrel.Platform;

/// <summary>Appends analytics records as JSON lines to "analytics.jsonl" in the data folder.</summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    public static void Append(string name, IReadOnlyList<(string Key, object? Value)> fields)
    {
        try
        {
            using var ms = new MemoryStream();
            // Disposing the writer flushes its buffered JSON into the stream, so this block must
            // end before the newline is added.
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("event", name);
                w.WriteString("time", DateTime.UtcNow.ToString("O"));
                foreach (var (k, v) in fields)
                {
                    switch (v)
                    {
                        case null: w.WriteNull(k); break;
                        case int i: w.WriteNumber(k, i); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        default: w.WriteString(k, v.ToString()); break;
                    }
                }
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            using var f = new FileStream(Path.Combine(DataFolder.Path, FileName), FileMode.Append, FileAccess.Write, FileShare.Read);
            // GetBuffer exposes the whole backing array, so Length keeps its unused tail out of
            // the file.
            f.Write(ms.GetBuffer(), 0, (int)ms.Length);
        }
        catch (IOException e)
        {
            Log.Warning("Analytics not written: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("Analytics not written: " + e.Message);
        }
    }
}
