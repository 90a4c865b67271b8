using System.Text.RegularExpressions;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>Every language's texts, authored as content; turns a text id into the text of the active language,
/// with named placeholders ("{{name}}") and a per-text font-size factor.</summary>
/// <remarks>
/// One asset is in use: <see cref="Enable"/> makes it the class-wide instance and activates language 0. Language 0
/// is the reference table: <see cref="HasID"/> and <see cref="IsDataRequired"/> consult it whatever is active.
/// A missing id is shown as the id itself, with the warning "String with ID {0} does not exist.".
/// </remarks>
public sealed partial class Localization
{
    /// <summary>One text of a language.</summary>
    public sealed class Item
    {
        public string id = "";
        public string text = "";

        /// <summary>Font-size factor of this text in its language.</summary>
        public float scale = 1f;

        public Item() { }
        public Item(string id, string text, float scale = 1f)
        {
            this.id = id;
            this.text = text;
            this.scale = scale;
        }
    }

    /// <summary>One language: its display name, its code ("en") and its texts.</summary>
    public sealed class Language
    {
        public string name = "";
        public string code = "";
        public Item[] items = [];

        /// <summary>A fresh map of the items by id; a later item with the same id replaces an earlier one.</summary>
        public Dictionary<string, Item> Dictionary
        {
            get
            {
                var d = new Dictionary<string, Item>(items.Length, StringComparer.Ordinal);
                foreach (var item in items)
                    if (item?.id != null) d[item.id] = item;
                return d;
            }
        }
    }

    public const string MissingIdWarning = "String with ID {0} does not exist.";

    static Localization? instance;
    static readonly Regex dataRegex = PlaceholderRegex();

    [GeneratedRegex(@"\{\{(\w+)\}\}")]
    private static partial Regex PlaceholderRegex();

    public Language[] languages = [];
    Dictionary<string, Item> itemDict = new(StringComparer.Ordinal);
    int currentLanguage;

    // Labels come and go with their objects during play; a list keeps subscribing and unsubscribing
    // allocation-free, where a multicast delegate builds a new one on every change.
    static readonly List<Action> languageListeners = new();

    /// <summary>Raised after the active language changed (labels have been refreshed).</summary>
    /// <remarks>Listeners are called in the order they subscribed; one that subscribes or unsubscribes
    /// during the notification takes effect from the next change, as with a plain event. Adding and
    /// removing a listener allocates nothing.</remarks>
    public static event Action? onLanguageChanged
    {
        add { if (value != null) languageListeners.Add(value); }
        remove
        {
            // The latest subscription of that listener goes, as with a plain event.
            for (int i = languageListeners.Count - 1; i >= 0; i--)
            {
                if (languageListeners[i] != value) continue;
                languageListeners.RemoveAt(i);
                return;
            }
        }
    }

    static void NotifyLanguageChanged()
    {
        if (languageListeners.Count == 0) return;
        // A copy, so that listeners may come and go while it runs; a language change is rare.
        var listeners = languageListeners.ToArray();
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }

    /// <summary>Makes this asset the instance and activates language 0.</summary>
    public void Enable()
    {
        instance = this;
        currentLanguage = 0;
        if (languages is { Length: > 0 }) ChangeLanguage(0);
    }

    /// <summary>Drops the instance (a new engine run, or tests).</summary>
    public static void Disable() => instance = null;

    public static bool IsReady => instance != null;

    /// <summary>The names of all languages in order; null when not ready.</summary>
    public static string[]? Languages
    {
        get
        {
            if (instance == null) return null;
            var names = new string[instance.languages.Length];
            for (int i = 0; i < names.Length; i++) names[i] = instance.languages[i].name;
            return names;
        }
    }

    /// <summary>Index of the active language.</summary>
    public static int CurrentLanguage => instance?.currentLanguage ?? 0;

    /// <summary>Code of the active language ("en"), empty when not ready.</summary>
    public static string CurrentLanguageCode => instance is { languages.Length: > 0 } l ? l.languages[l.currentLanguage].code : "";

    /// <summary>Activates <c>languages[index]</c> and refreshes every label.</summary>
    /// <exception cref="IndexOutOfRangeException">No language has that index.</exception>
    public static void ChangeLanguage(int index)
    {
        if (instance == null) return;
        instance.itemDict = instance.languages[index].Dictionary;
        // Kept with the table, so that the next NextLanguage steps on from here.
        instance.currentLanguage = index;
        LocalizedText.RefreshAll();
        NotifyLanguageChanged();
    }

    /// <summary>Activates the first language named exactly <paramref name="name"/>, else language 0.</summary>
    public static void ChangeLanguage(string name)
    {
        if (instance == null) return;
        int index = 0;
        for (int i = 0; i < instance.languages.Length; i++)
            if (instance.languages[i].name == name) { index = i; break; }
        ChangeLanguage(index);
    }

    /// <summary>Index of the language with <paramref name="code"/> (case-insensitive), or -1.</summary>
    public static int IndexOfCode(string? code)
    {
        if (instance == null || string.IsNullOrEmpty(code)) return -1;
        for (int i = 0; i < instance.languages.Length; i++)
            if (string.Equals(instance.languages[i].code, code, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The next language, wrapping after the last.</summary>
    public static void NextLanguage()
    {
        if (instance == null || instance.languages.Length == 0) return;
        int next = instance.currentLanguage + 1;
        if (next >= instance.languages.Length) next = 0;
        ChangeLanguage(next);
    }

    public static string GetCurrentLanguageName() => instance!.languages[instance.currentLanguage].name;

    /// <summary>Whether language 0 has <paramref name="id"/>.</summary>
    public static bool HasID(string id) =>
        instance is { languages.Length: > 0 } l && FindIn(l.languages[0], id) != null;

    /// <summary>Whether the text of <paramref name="id"/> in language 0 has a placeholder.</summary>
    public static bool IsDataRequired(string id) =>
        instance is { languages.Length: > 0 } l && FindIn(l.languages[0], id) is { } item && dataRegex.IsMatch(item.text);

    static Item? FindIn(Language language, string id)
    {
        // Last wins, as in the language's map.
        for (int i = language.items.Length - 1; i >= 0; i--)
            if (language.items[i]?.id == id) return language.items[i];
        return null;
    }

    /// <summary>The text of <paramref name="id"/> in the active language, placeholders filled from <paramref name="data"/>.</summary>
    /// <remarks>With <paramref name="data"/> null the placeholders stay as written; a word missing from it becomes empty.</remarks>
    public static string GetText(string id, IReadOnlyDictionary<string, string>? data = null) =>
        Fill(instance != null && instance.itemDict.TryGetValue(id, out var item) ? item : null, id, data);

    /// <summary>The text of <paramref name="id"/> with one placeholder filled.</summary>
    public static string GetText(string id, string key, string value) =>
        GetText(id, new Dictionary<string, string>(1, StringComparer.Ordinal) { [key] = value });

    /// <summary>The text of <paramref name="id"/> in <c>languages[languageIndex]</c>, without changing the active language.</summary>
    public static string GetText(string id, int languageIndex, IReadOnlyDictionary<string, string>? data) =>
        Fill(instance == null ? null : FindIn(instance.languages[languageIndex], id), id, data);

    static string Fill(Item? item, string id, IReadOnlyDictionary<string, string>? data)
    {
        if (item == null)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingIdWarning, id));
            return id;
        }
        if (data == null) return item.text;
        return dataRegex.Replace(item.text, m => data.TryGetValue(m.Value[2..^2], out var v) ? v ?? "" : "");
    }

    /// <summary>The font-size factor of <paramref name="id"/> in the active language; 1 when it is missing.</summary>
    public static float GetScale(string id) =>
        instance != null && instance.itemDict.TryGetValue(id, out var item) ? item.scale : 1f;

    public static float GetScale(string id, int languageIndex) =>
        instance != null && FindIn(instance.languages[languageIndex], id) is { } item ? item.scale : 1f;
}
