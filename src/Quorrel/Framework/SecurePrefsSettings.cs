using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>Configuration of the preferences store: its two cipher key texts and the save file's name.</summary>
/// <remarks>Each key comes from the stored setting of that name when one is present, else the shipped
/// default. Changing a key makes existing save files unreadable, so the shipped texts never change.</remarks>
public static class SecurePrefsSettings
{
    /// <summary>Stored-setting name of the entry cipher's key text.</summary>
    public const string EntryKeySetting = "secure_prefs_key";

    /// <summary>Stored-setting name of the block cipher's key text.</summary>
    public const string BlockKeySetting = "secure_prefs_serialize_key";

    /// <summary>The shipped entry key text (16 bytes: AES-128).</summary>
    public const string DefaultEntryKey = "q7Rw2mKx9LpT4vNe";

    /// <summary>The shipped block key text (32 bytes: AES-256).</summary>
    public const string DefaultBlockKey = "Hs3fZ8uDk1YbQ6nWc0VjR5tGx2LmA9eP";

    /// <summary>Name of the save file inside the data folder.</summary>
    public const string DefaultFileName = "save.dat";

    /// <summary>The entry cipher's key text.</summary>
    public static string EntryKey => KeyText(EntryKeySetting, DefaultEntryKey);

    /// <summary>The block cipher's key text.</summary>
    public static string BlockKey => KeyText(BlockKeySetting, DefaultBlockKey);

    // A stored key that cannot key a cipher would stop the game at start-up; the shipped one is used instead.
    static string KeyText(string setting, string shipped)
    {
        if (!StoredSettings.HasKey(setting)) return shipped;
        var text = StoredSettings.GetString(setting);
        if (SecurePrefsCipher.IsValidKey(text)) return text;
        Log.Warning($"The setting {setting} is not 16, 24 or 32 bytes long; using the shipped key.");
        return shipped;
    }

    /// <summary>Stored-setting name of the data folder first used.</summary>
    public const string PersistentDataPathSetting = "persistentDataPath";

    static string? warnedMissingPin;

    /// <summary>Full path of the save file the game uses (the folder is not created). The save tool reads
    /// this same path.</summary>
    public static string SaveFilePath => Path.Combine(ResolveDataPath(remember: false), DefaultFileName);

    /// <summary>The folder of the save file: the --data-dir or QUORREL_DATA_DIR folder when one is given;
    /// else the folder remembered in the settings while it still exists; else the default folder, which
    /// is remembered from then on when <paramref name="remember"/> is set.</summary>
    /// <remarks>A remembered folder that has gone away is left in the settings (it may come back, on a
    /// drive that is not mounted) and costs one warning per process.</remarks>
    public static string ResolveDataPath(bool remember)
    {
        if (DataFolder.IsOverridden) return DataFolder.Resolve();
        var current = DataFolder.Resolve();
        var pinned = StoredSettings.GetString(PersistentDataPathSetting);
        if (!string.IsNullOrEmpty(pinned))
        {
            if (Directory.Exists(pinned)) return pinned;
            if (warnedMissingPin != pinned)
            {
                warnedMissingPin = pinned;
                Log.Warning($"The data folder remembered in {StoredSettings.FileName}, '{pinned}', no longer exists; using '{current}'.");
            }
            return current;
        }
        if (remember) StoredSettings.SetString(PersistentDataPathSetting, current);
        return current;
    }
}
