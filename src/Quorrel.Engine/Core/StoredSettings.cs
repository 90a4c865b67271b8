using System.Globalization;
using System.Text;

namespace Quorrel.Engine.Core;

/// <summary>Plain key/value settings kept in "settings.txt" in the data folder, one "key=value" per line.</summary>
/// <remarks>Loaded on first use and again when <see cref="DataFolder.Override"/> changes; every change
/// rewrites the file through a flushed temporary file so a crash never leaves half a file. Line breaks in
/// values are escaped. A file that cannot be read (too big, not text, no permission) is a logged warning:
/// the defaults apply and the file is left alone. Reads allocate nothing once loaded.</remarks>
public static class StoredSettings
{
    static Dictionary<string, string>? values;
    static string? loadedFrom;
    static int loadedGeneration = -1;
    static bool readFailed;

    public const string FileName = "settings.txt";

    /// <summary>Largest settings file read; a bigger one is treated as damaged.</summary>
    public const int MaxBytes = 1 << 20;

    // The path is built once per data folder: the shell reads settings every frame.
    static Dictionary<string, string> Values
    {
        get
        {
            if (values != null && loadedGeneration == DataFolder.Generation) return values;
            var path = System.IO.Path.Combine(DataFolder.Resolve(), FileName);
            loadedGeneration = DataFolder.Generation;
            if (values != null && loadedFrom == path) return values;
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            loadedFrom = path;
            readFailed = false;
            if (!DataFile.TryRead(path, MaxBytes, out var bytes, out var problem))
            {
                if (problem != null)
                {
                    // Kept as it is: a file that could not be read is never overwritten.
                    readFailed = true;
                    Log.Warning($"{FileName} could not be read ({problem}); using the default settings.");
                }
                return values;
            }
            string text;
            try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
            catch (DecoderFallbackException)
            {
                readFailed = true;
                Log.Warning($"{FileName} is not UTF-8 text; using the default settings.");
                return values;
            }
            foreach (var line in text.Split('\n'))
            {
                int eq = line.IndexOf('=');
                if (eq <= 0) continue;
                values[Unescape(line[..eq])] = Unescape(line[(eq + 1)..].TrimEnd('\r'));
            }
            return values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") => Values.GetValueOrDefault(key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetString(string key, string value)
    {
        if (key.Length == 0) throw new ArgumentException("Empty key.", nameof(key));
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Save();
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    /// <summary>Forgets the cached values so the next read loads the file again (tests switch data folders).</summary>
    public static void Reload()
    {
        values = null;
        loadedFrom = null;
        loadedGeneration = -1;
    }

    // A failed write is a warning: settings are a convenience, never worth stopping the game for.
    static void Save()
    {
        var v = Values;
        if (readFailed) return;
        var sb = new StringBuilder();
        foreach (var (k, val) in v) sb.Append(Escape(k)).Append('=').Append(Escape(val)).Append('\n');
        try
        {
            var path = System.IO.Path.Combine(DataFolder.Path, FileName);
            DataFile.WriteAtomic(path, new UTF8Encoding(false).GetBytes(sb.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be written: {e.Message}");
        }
    }

    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("=", "\\e");

    static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\' || i + 1 == s.Length) { sb.Append(c); continue; }
            char n = s[++i];
            sb.Append(n switch { 'n' => '\n', 'r' => '\r', 'e' => '=', _ => n });
        }
        return sb.ToString();
    }
}
