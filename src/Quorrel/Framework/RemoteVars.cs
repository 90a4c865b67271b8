using System.Globalization;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>Named tuning values with built-in defaults that a remote configuration may override.</summary>
/// <remarks>Values are held as text and converted on read. The last value received is cached in the
/// preferences store ("RemoteVars_" + id), so it applies at the next start before the remote service
/// answers. Each variable keeps the type it was declared with: a text that does not convert to that type
/// (a cached one at declaration, a remote one at a refresh) is ignored with a warning, so the value stays
/// the default or the last good one and a bad text is never cached. Main thread only.</remarks>
public static class RemoteVars
{
    public const string PrefsRemoteVarsFormat = "RemoteVars_{0}";

    static Dictionary<string, string?> varsDict = new(StringComparer.Ordinal);
    static Dictionary<string, Type> varTypes = new(StringComparer.Ordinal);

    /// <summary>The store key of a variable.</summary>
    public static string GetSecurePrefsKey(string id) => string.Format(CultureInfo.InvariantCulture, PrefsRemoteVarsFormat, id);

    /// <summary>Whether <paramref name="id"/> is declared.</summary>
    public static bool Contains(string id) => varsDict.ContainsKey(id);

    /// <summary>Declares a variable: its value is the cached text from the store when there is one, else the default's text.</summary>
    /// <exception cref="ArgumentException">The id is declared already.</exception>
    /// <exception cref="InvalidOperationException">The preferences store is not initialised.</exception>
    public static void Add<T>(string id, T defaultValue)
    {
        if (!SecurePrefs.IsInitialized) throw new InvalidOperationException("RemoteVars requires SecurePrefs to be initialized.");
        var key = GetSecurePrefsKey(id);
        var text = ToText(defaultValue);
        if (SecurePrefs.HasKey(key))
        {
            var cached = SecurePrefs.GetString(key);
            if (Converts(cached, typeof(T))) text = cached;
            else Log.Warning($"RemoteVars {id}: the cached value '{cached}' is not a {typeof(T).Name}; using the default.");
        }
        varsDict.Add(id, text);
        varTypes[id] = typeof(T);
    }

    /// <summary>The value converted to T; an undeclared id logs an error and gives T's default.</summary>
    /// <exception cref="FormatException">The text does not convert to T.</exception>
    public static T? Get<T>(string id)
    {
        if (!varsDict.TryGetValue(id, out var text) || text == null)
        {
            Log.Error("RemoteVars " + id + " does not exist.");
            return default;
        }
        return FromText<T>(text);
    }

    /// <summary>Sets a declared variable and caches it in the store; an undeclared id logs an error and changes nothing.</summary>
    public static void ForceSet<T>(string id, T value)
    {
        if (!varsDict.ContainsKey(id))
        {
            Log.Error("RemoteVars " + id + " does not exist.");
            return;
        }
        var text = ToText(value);
        varsDict[id] = text;
        SecurePrefs.SetString(GetSecurePrefsKey(id), text);
    }

    /// <summary>Refreshes every declared variable through <paramref name="callback"/> (id, current text) → new text,
    /// and caches the results in the store (saved to disk at the next save).</summary>
    public static void Load(Func<string, string, string> callback)
    {
        if (!SecurePrefs.IsInitialized)
        {
            Log.Error("RemoteVars requires SecurePrefs to be initialized.");
            return;
        }
        var ids = new List<string>(varsDict.Keys);
        foreach (var id in ids)
        {
            var text = callback(id, varsDict[id] ?? "") ?? "";
            if (varTypes.TryGetValue(id, out var type) && !Converts(text, type))
            {
                Log.Warning($"RemoteVars {id}: the remote value '{Shorten(text)}' is not a {type.Name}; ignored.");
                continue;
            }
            varsDict[id] = text;
            SecurePrefs.SetString(GetSecurePrefsKey(id), text);
        }
    }

    /// <summary>Forgets every declaration; the cached store entries stay.</summary>
    public static void Clear()
    {
        varsDict = new Dictionary<string, string?>(StringComparer.Ordinal);
        varTypes = new Dictionary<string, Type>(StringComparer.Ordinal);
    }

    static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    static bool Converts(string text, Type declared)
    {
        try
        {
            Parse(text, declared);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException) { return false; }
    }

    static string ToText<T>(T value) => Convert.ToString(value, CultureInfo.CurrentCulture) ?? "";

    static T FromText<T>(string text) => (T)Parse(text, typeof(T));

    static object Parse(string text, Type declared)
    {
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        if (type == typeof(string)) return text;
        if (type.IsEnum) return Enum.Parse(type, text);
        return Convert.ChangeType(text, type, CultureInfo.CurrentCulture);
    }
}
