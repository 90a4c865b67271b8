using System.Globalization;

namespace Quorrel.Framework;

/// <summary>The game's one persistent key/value store. Entries are held only in encrypted form and
/// turned into one encrypted block on request; reading and writing the save file is the caller's job.</summary>
/// <remarks>
/// Every access encrypts the key text asked for and looks the result up, so no plain text is cached.
/// Numeric, boolean and lookup operations work in the cipher's reused buffers and allocate nothing;
/// only the texts kept in the table (and the results of <see cref="GetString"/>) are allocated.
/// Numbers are written with the invariant culture, which is the text the game's number culture
/// produces ("." decimals, no grouping). Floats read back with the invariant culture first and the
/// current culture second, so a float text is found the same whether or not the game has switched its
/// number culture yet, and texts written with "," decimals still load. Main thread only, no locking.
/// </remarks>
public static partial class SecurePrefs
{
    static SecurePrefsCipher? cipher;
    static Dictionary<string, string>? dict;
    static Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;
    static bool isInitialized;

    delegate T Utf8Parser<T>(ReadOnlySpan<byte> utf8);

    static readonly Utf8Parser<int> parseInt = static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    static readonly Utf8Parser<long> parseLong = static s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    static readonly Utf8Parser<float> parseFloat = ParseFloat;
    static readonly Utf8Parser<bool> parseBool = ParseBool;

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool IsInitialized => isInitialized;

    /// <summary>Starts an empty store keyed by the two texts (UTF-8 bytes as AES keys).</summary>
    /// <remarks>Calling it again starts over with a new empty table.</remarks>
    /// <exception cref="ArgumentException">A key text is not 16, 24 or 32 bytes long in UTF-8.</exception>
    public static void Init(string key, string serializeKey)
    {
        var fresh = new SecurePrefsCipher(key, serializeKey);
        cipher?.Dispose();
        cipher = fresh;
        dict = new Dictionary<string, string>(StringComparer.Ordinal);
        lookup = dict.GetAlternateLookup<ReadOnlySpan<char>>();
        isInitialized = true;
    }

    static SecurePrefsCipher Cipher => cipher ?? throw NotInitialized();
    static Dictionary<string, string> Dict => dict ?? throw NotInitialized();

    static InvalidOperationException NotInitialized() => new("The preferences store is used before SecurePrefs.Init.");

    /// <summary>The live collection of the table's keys, in encrypted form.</summary>
    public static IReadOnlyCollection<string> Keys => Dict.Keys;

    /// <summary>Number of entries.</summary>
    public static int Count => Dict.Count;

    // ---- set ----

    public static void SetString(string key, string value) => Put(key, (value ?? "").AsSpan());

    public static void SetInt(string key, int value)
    {
        Span<char> text = stackalloc char[16];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        Put(key, text[..n]);
    }

    public static void SetLong(string key, long value)
    {
        Span<char> text = stackalloc char[24];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        Put(key, text[..n]);
    }

    /// <summary>Stores the general-format text of at most 7 significant digits.</summary>
    public static void SetFloat(string key, float value)
    {
        Span<char> text = stackalloc char[48];
        value.TryFormat(text, out int n, "G7", CultureInfo.InvariantCulture);
        Put(key, text[..n]);
    }

    /// <summary>Stores "True" or "False".</summary>
    public static void SetBool(string key, bool value) => Put(key, value ? "True" : "False");

    /// <summary>Adds to the stored value (absent counts as 0) and returns the sum.</summary>
    public static int AddInt(string key, int value)
    {
        int sum = unchecked(GetInt(key) + value);
        SetInt(key, sum);
        return sum;
    }

    /// <inheritdoc cref="AddInt"/>
    public static long AddLong(string key, long value)
    {
        long sum = unchecked(GetLong(key) + value);
        SetLong(key, sum);
        return sum;
    }

    /// <inheritdoc cref="AddInt"/>
    public static float AddFloat(string key, float value)
    {
        float sum = GetFloat(key) + value;
        SetFloat(key, sum);
        return sum;
    }

    // ---- get ----

    /// <summary>The stored text, or "" when the key is absent.</summary>
    public static string GetString(string key) => TryGetEncrypted(key, out var enc) ? Cipher.DecryptText(enc) : "";

    /// <summary>The stored number, or 0 when absent.</summary>
    /// <exception cref="FormatException">The entry was written as another type.</exception>
    /// <exception cref="OverflowException">The stored number does not fit.</exception>
    public static int GetInt(string key) => Read(key, 0, parseInt);

    /// <inheritdoc cref="GetInt"/>
    public static long GetLong(string key) => Read(key, 0L, parseLong);

    /// <inheritdoc cref="GetInt"/>
    public static float GetFloat(string key) => Read(key, 0f, parseFloat);

    /// <summary>The stored flag, or false when absent.</summary>
    /// <exception cref="FormatException">The entry was written as another type.</exception>
    public static bool GetBool(string key) => Read(key, false, parseBool);

    public static bool HasKey(string key) => TryGetEncrypted(key, out _);

    /// <summary>Removes the entry; true if there was one.</summary>
    public static bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var c = Cipher;
        _ = Dict;
        return lookup.Remove(c.EncryptEntry(key));
    }

    /// <summary>Removes every entry in memory; the store stays initialised.</summary>
    public static void Clear() => Dict.Clear();

    // ---- block ----

    /// <summary>The encrypted block of the whole table, or null before <see cref="Init"/>.</summary>
    /// <remarks>Its length is a multiple of 16; an empty store gives 16 bytes.</remarks>
    public static byte[]? Serialize() => cipher == null || dict == null ? null : cipher.WriteBlock(dict);

    /// <summary>Replaces the table's content by the block's entries.</summary>
    /// <remarks>The block is read and every entry checked before anything changes: a damaged block (wrong
    /// key, truncated, bad padding, a key without a value, a key twice, an entry that does not decrypt)
    /// throws and leaves the table as it was, so a failed load can never be saved back over the file as an
    /// emptied store, and no broken entry is ever kept to be written back.</remarks>
    /// <exception cref="InvalidDataException">The block is damaged.</exception>
    public static void Deserialize(byte[] data)
    {
        var pairs = ReadCheckedBlock(data);
        var d = Dict;
        d.Clear();
        for (int i = 0; i < pairs.Count; i++) d.Add(pairs[i].Key, pairs[i].Value);
    }

    /// <summary>Checks a block the way <see cref="Deserialize"/> would, without changing the store.</summary>
    /// <returns>The number of entries.</returns>
    /// <exception cref="InvalidDataException">The block is damaged.</exception>
    public static int CheckBlock(byte[] data) => ReadCheckedBlock(data).Count;

    static List<KeyValuePair<string, string>> ReadCheckedBlock(byte[] data)
    {
        var c = Cipher;
        var pairs = c.ReadBlock(data);
        c.CheckEntries(pairs);
        var seen = new HashSet<string>(pairs.Count, StringComparer.Ordinal);
        for (int i = 0; i < pairs.Count; i++)
            if (!seen.Add(pairs[i].Key))
                throw new InvalidDataException($"The save block holds one key twice (entry {i + 1}).");
        return pairs;
    }

    /// <summary>Decrypts a block into a new map from plain key text to plain value text; the store is untouched.</summary>
    /// <exception cref="InvalidDataException">The block or one of its entries is damaged.</exception>
    public static Dictionary<string, string> DeserializeToDictionary(byte[] data) => Cipher.ReadPlainEntries(data);

    // ---- internals ----

    static void Put(string key, ReadOnlySpan<char> valueText)
    {
        ArgumentNullException.ThrowIfNull(key);
        var c = Cipher;
        _ = Dict;
        // The value first: the key's encrypted characters live in the cipher's scratch buffer.
        var encValue = new string(c.EncryptEntry(valueText));
        // The setter makes a key string only for a new entry.
        lookup[c.EncryptEntry(key)] = encValue;
    }

    static bool TryGetEncrypted(string key, out string encryptedValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        var c = Cipher;
        _ = Dict;
        return lookup.TryGetValue(c.EncryptEntry(key), out encryptedValue!);
    }

    static T Read<T>(string key, T absent, Utf8Parser<T> parse) =>
        TryGetEncrypted(key, out var enc) ? parse(Cipher.DecryptEntry(enc)) : absent;

    static float ParseFloat(ReadOnlySpan<byte> utf8)
    {
        if (float.TryParse(utf8, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return float.Parse(utf8, NumberStyles.Float, CultureInfo.CurrentCulture);
    }

    static bool ParseBool(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > 64) throw new FormatException("The stored value is not a boolean.");
        Span<char> chars = stackalloc char[64];
        int n = SecurePrefsCipher.Utf8ToChars(utf8, chars);
        return bool.Parse(chars[..n]);
    }
}
