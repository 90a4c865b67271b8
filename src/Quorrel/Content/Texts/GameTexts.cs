using Quorrel.Engine.Core;
using Quorrel.Framework;
using L = Quorrel.Framework.Localization;

namespace Quorrel.Content.Texts;

/// <summary>The game's language tables (English first, the default; then German and Spanish) and the start-up
/// choice of language: the <c>--language</c> code when given, else the stored choice, else English.</summary>
public static partial class GameTexts
{
    /// <summary>Stored setting holding the code of the language the player chose.</summary>
    public const string SettingLanguage = "language";

    /// <summary>A language code to start with for this run (the app's <c>--language</c>), not stored.</summary>
    public static string? StartLanguage { get; set; }

    /// <summary>Codes of the shipped languages, in table order.</summary>
    public static readonly string[] Codes = ["en", "de", "es"];

    static L.Item T(string id, string text, float scale = 1f) => new(id, text, scale);

    /// <summary>The localization asset with every shipped language.</summary>
    public static L CreateAsset() => new()
    {
        languages =
        [
            new L.Language { name = "English", code = "en", items = English() },
            new L.Language { name = "Deutsch", code = "de", items = German() },
            new L.Language { name = "Español", code = "es", items = Spanish() },
        ],
    };

    /// <summary>Loads the asset and activates the start-up language (called once per engine run).</summary>
    public static void Load()
    {
        CreateAsset().Enable();
        var code = StartLanguage ?? StoredSettings.GetString(SettingLanguage);
        int index = L.IndexOfCode(code);
        if (index < 0 && !string.IsNullOrEmpty(code)) Log.Warning("Unknown language '" + code + "'; using English.");
        if (index > 0) L.ChangeLanguage(index);
    }

    /// <summary>Activates a language and stores the choice for the next launches.</summary>
    public static void Choose(int index)
    {
        L.ChangeLanguage(index);
        StoredSettings.SetString(SettingLanguage, L.CurrentLanguageCode);
    }

    /// <summary>Steps to the next language (wrapping) and stores the choice.</summary>
    public static void ChooseNext()
    {
        var names = L.Languages;
        if (names == null || names.Length == 0) return;
        Choose((L.CurrentLanguage + 1) % names.Length);
    }
}
