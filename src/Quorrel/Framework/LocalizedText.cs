using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Framework;

/// <summary>Keeps one label in step with the active language: its text (with fixed placeholder values and a case)
/// and its font size times the text's size factor.</summary>
/// <remarks>Refreshes when it starts, whenever it is enabled, and whenever the language changes. The font size is
/// first divided by the factor applied last and then multiplied by the new one, rounding to whole units each
/// time, so repeated refreshes never compound.</remarks>
public sealed class LocalizedText : Component
{
    public enum TextCase { NormalCase = 0, UpperCase = 1, LowerCase = 2 }

    /// <summary>A fixed placeholder value.</summary>
    public struct Data
    {
        public string key;
        public string value;

        public Data(string key, string value)
        {
            this.key = key;
            this.value = value;
        }
    }

    public const string NoInstanceWarning = "Localization instance does not exist, please put assign one to an object in the scene.";

    static readonly List<LocalizedText> all = new();

    /// <summary>The label it drives; taken from this object when not set.</summary>
    public Label? text;

    /// <summary>The text id; an empty id leaves the label alone.</summary>
    public string ID = "";

    public TextCase textCase;

    public Data[] data = [];

    /// <summary>The font-size factor applied last; 0 reads as 1.</summary>
    public float lastScale;

    /// <summary>Puts <paramref name="label"/>'s text under id <paramref name="id"/> (with optional placeholder values) and shows it now.</summary>
    public static LocalizedText Attach(Label label, string id, params Data[] values)
    {
        var lt = label.SceneObject.GetComponent<LocalizedText>() ?? label.SceneObject.AddComponent<LocalizedText>();
        lt.text = label;
        lt.ID = id;
        lt.data = values;
        lt.Register();
        lt.Refresh();
        return lt;
    }

    /// <summary>Puts <paramref name="label"/> under <paramref name="id"/> with at most one placeholder value, refreshing only
    /// when the id or the value differs from what it shows; an empty id empties the label.</summary>
    /// <remarks>For texts that code changes (counts, timers): they keep following language changes.</remarks>
    public static LocalizedText Show(Label label, string id, string? key = null, string? value = null)
    {
        var lt = label.SceneObject.GetComponent<LocalizedText>();
        if (lt == null)
        {
            lt = label.SceneObject.AddComponent<LocalizedText>();
            lt.text = label;
            lt.Register();
        }
        bool sameData = key == null
            ? lt.data.Length == 0
            : lt.data.Length == 1 && lt.data[0].key == key && lt.data[0].value == value;
        if (lt.ID == id && sameData) return lt;
        lt.ID = id;
        if (key == null) lt.data = [];
        else if (lt.data.Length == 1 && lt.data[0].key == key) lt.data[0].value = value ?? "";
        else lt.data = [new Data(key, value ?? "")];
        if (id.Length == 0) label.Text = "";
        else lt.Refresh();
        return lt;
    }

    /// <summary>Sets a placeholder value and refreshes.</summary>
    public void SetData(string key, string value)
    {
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i].key != key) continue;
            if (data[i].value == value) return;
            data[i].value = value;
            Refresh();
            return;
        }
        Array.Resize(ref data, data.Length + 1);
        data[^1] = new Data(key, value);
        Refresh();
    }

    bool registered;

    protected override void Awake() => Register();

    // A label on a hidden panel is not awake yet; it still follows language changes, so it is right when shown.
    void Register()
    {
        if (registered) return;
        registered = true;
        all.Add(this);
    }

    // A label that never woke is destroyed without its OnDestroy: sweep the list when a scene goes, or every
    // unloaded scene's hidden panels would stay reachable from here.
    static LocalizedText() => Scenes.SceneUnloaded += static _ => all.RemoveAll(isDestroyed);

    static readonly Predicate<LocalizedText> isDestroyed = static lt => lt.IsDestroyed;

    protected override void Start()
    {
        text ??= GetComponent<Label>();
        Refresh();
    }

    protected override void OnEnable()
    {
        if (text != null) Refresh();
    }

    protected override void OnDestroy()
    {
        all.Remove(this);
        registered = false;
    }

    /// <summary>Refreshes every label that is alive (after a language change).</summary>
    internal static void RefreshAll()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            var lt = all[i];
            if (lt.IsDestroyed) { all.RemoveAt(i); continue; }
            lt.Refresh();
        }
    }

    public void Refresh() => Refresh(-1);

    /// <summary>Refreshes from the active language (-1) or from the language at <paramref name="language"/>.</summary>
    public void Refresh(int language)
    {
        if (lastScale == 0f) lastScale = 1f;
        if (string.IsNullOrEmpty(ID)) return;
        text ??= GetComponent<Label>();
        if (!Localization.IsReady)
        {
            Log.Warning(NoInstanceWarning);
            return;
        }
        Dictionary<string, string>? map = null;
        if (data.Length > 0)
        {
            map = new Dictionary<string, string>(data.Length, StringComparer.Ordinal);
            foreach (var d in data) map.Add(d.key, d.value);
        }
        string value = language == -1 ? Localization.GetText(ID, map) : Localization.GetText(ID, language, map);
        float scale = language == -1 ? Localization.GetScale(ID) : Localization.GetScale(ID, language);
        value = textCase switch
        {
            TextCase.LowerCase => value.ToLowerInvariant(),
            TextCase.UpperCase => value.ToUpperInvariant(),
            _ => value,
        };
        if (text == null) return;
        text.Text = value;
        float unscaled = MathF.Round(text.FontSize / lastScale, MidpointRounding.AwayFromZero);
        text.FontSize = MathF.Round(scale * unscaled, MidpointRounding.AwayFromZero);
        lastScale = scale;
    }

    /// <summary>The id a new label gets from its current text: lowercased, spaces as "_", trimmed.</summary>
    public static string DefaultId(string labelText) => labelText.ToLowerInvariant().Replace(" ", "_", StringComparison.Ordinal).Trim();
}
