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
    public static string EntryKey => StoredSettings.HasKey(EntryKeySetting) ? StoredSettings.GetString(EntryKeySetting) : DefaultEntryKey;

    /// <summary>The block cipher's key text.</summary>
    public static string BlockKey => StoredSettings.HasKey(BlockKeySetting) ? StoredSettings.GetString(BlockKeySetting) : DefaultBlockKey;

    /// <summary>Full path of the save file in the current data folder (the folder is not created).</summary>
    public static string SaveFilePath => Path.Combine(DataFolder.Resolve(), DefaultFileName);
}
