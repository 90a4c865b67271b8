using System.Globalization;
using System.Text;

namespace Quorrel.Engine.Core;

/// <summary>Plain key/value settings kept in "settings.txt" in the data folder, one "key=value" per line.</summary>
/// <remarks>Loaded on first use; every change rewrites the file through a temporary file so a crash
/// never leaves half a file. Line breaks in values are escaped.</remarks>
public static class StoredSettings
{
    static Dictionary<string, string>? values;
    static string? loadedFrom;

    public const string FileName = "settings.txt";

    static Dictionary<string, string> Values
    {
        get
        {
            var path = System.IO.Path.Combine(DataFolder.Resolve(), FileName);
            if (values != null && loadedFrom == path) return values;
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            loadedFrom = path;
            if (File.Exists(path))
            {
                foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
                {
                    int eq = line.IndexOf('=');
                    if (eq <= 0) continue;
                    values[Unescape(line[..eq])] = Unescape(line[(eq + 1)..]);
                }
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
    public static void Reload() => values = null;

    static void Save()
    {
        var path = System.IO.Path.Combine(DataFolder.Path, FileName);
        var sb = new StringBuilder();
        foreach (var (k, v) in Values) sb.Append(Escape(k)).Append('=').Append(Escape(v)).Append('\n');
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, sb.ToString(), new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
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
