using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Quorrel.Framework;

/// <summary>The two AES-ECB/PKCS#7 ciphers of the preferences store and the layout of its saved block.</summary>
/// <remarks>
/// Entry texts are UTF-8, encrypted in one piece under the entry key and written as standard Base64.
/// A block is the lines "encrypted key LF encrypted value LF" of every entry, UTF-8, encrypted in one
/// piece under the block key; the raw bytes are the block. ECB with a fixed key is deterministic, which
/// is what lets the store find an entry by encrypting the key text asked for.
/// The block transforms are kept and reused (ECB carries no state from one block to the next) and the
/// padding is applied here, so an entry is encrypted or decrypted without allocating. Main thread only:
/// the transforms and scratch buffers are shared.
/// </remarks>
public sealed class SecurePrefsCipher : IDisposable
{
    const int BlockSize = 16;

    // Damaged bytes must surface as errors, never as silently replaced characters.
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly Aes entryAes;
    readonly Aes blockAes;
    readonly ICryptoTransform entryEncryptor;
    readonly ICryptoTransform entryDecryptor;
    readonly ICryptoTransform blockEncryptor;
    readonly ICryptoTransform blockDecryptor;

    byte[] plainScratch = new byte[256];
    byte[] cipherScratch = new byte[256];
    char[] textScratch = new char[512];

    /// <summary>Creates both ciphers from their key texts.</summary>
    /// <exception cref="ArgumentException">A key text is not 16, 24 or 32 bytes long in UTF-8.</exception>
    public SecurePrefsCipher(string entryKey, string blockKey)
    {
        var entryBytes = KeyBytes(entryKey, nameof(entryKey));
        var blockBytes = KeyBytes(blockKey, nameof(blockKey));
        entryAes = MakeAes(entryBytes);
        blockAes = MakeAes(blockBytes);
        entryEncryptor = entryAes.CreateEncryptor();
        entryDecryptor = entryAes.CreateDecryptor();
        blockEncryptor = blockAes.CreateEncryptor();
        blockDecryptor = blockAes.CreateDecryptor();
    }

    static Aes MakeAes(byte[] key)
    {
        var aes = Aes.Create();
        aes.Key = key;
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None; // PKCS#7 is done by hand so the transforms can be reused
        return aes;
    }

    /// <summary>Whether a text can key a cipher: 16, 24 or 32 bytes in UTF-8.</summary>
    public static bool IsValidKey(string? key) => key != null && ByteCount(key) is 16 or 24 or 32;

    static int ByteCount(string key)
    {
        try { return strictUtf8.GetByteCount(key); }
        catch (EncoderFallbackException) { return -1; }
    }

    static byte[] KeyBytes(string key, string name)
    {
        ArgumentNullException.ThrowIfNull(key, name);
        if (!IsValidKey(key))
            throw new ArgumentException($"A cipher key must be 16, 24 or 32 bytes long in UTF-8; this one is {ByteCount(key)}.", name);
        return strictUtf8.GetBytes(key);
    }

    /// <summary>The encrypted Base64 form of <paramref name="plain"/> under the entry key.</summary>
    public string EncryptText(string plain) => new(EncryptEntry(plain));

    /// <summary>The plain text of an encrypted Base64 entry text.</summary>
    /// <exception cref="InvalidDataException">The text is not Base64, does not decrypt or is not UTF-8.</exception>
    public string DecryptText(string encrypted) => Utf8ToString(DecryptEntry(encrypted));

    /// <summary>Encrypts an entry text; the Base64 characters stay valid until the next call.</summary>
    internal ReadOnlySpan<char> EncryptEntry(ReadOnlySpan<char> plain)
    {
        int n;
        try { n = strictUtf8.GetByteCount(plain); }
        catch (EncoderFallbackException e) { throw new ArgumentException("The text is not valid UTF-16 (lone surrogate).", nameof(plain), e); }
        int padded = (n / BlockSize + 1) * BlockSize;
        Ensure(ref plainScratch, padded);
        Ensure(ref cipherScratch, padded);
        strictUtf8.GetBytes(plain, plainScratch);
        Pad(plainScratch, n, padded);
        entryEncryptor.TransformBlock(plainScratch, 0, padded, cipherScratch, 0);
        int chars = (padded + 2) / 3 * 4;
        Ensure(ref textScratch, chars);
        Convert.TryToBase64Chars(cipherScratch.AsSpan(0, padded), textScratch, out int written);
        return textScratch.AsSpan(0, written);
    }

    /// <summary>Decrypts a Base64 entry text; the UTF-8 bytes stay valid until the next call.</summary>
    /// <exception cref="InvalidDataException">The text is not Base64 or does not decrypt.</exception>
    internal ReadOnlySpan<byte> DecryptEntry(ReadOnlySpan<char> encrypted)
    {
        Ensure(ref cipherScratch, encrypted.Length);
        if (!Convert.TryFromBase64Chars(encrypted, cipherScratch, out int c))
            throw new InvalidDataException("An entry is not Base64 text.");
        if (c == 0 || c % BlockSize != 0)
            throw new InvalidDataException("An entry's length is not a whole number of cipher blocks.");
        Ensure(ref plainScratch, c);
        entryDecryptor.TransformBlock(cipherScratch, 0, c, plainScratch, 0);
        int n = Unpad(plainScratch, c) ?? throw new InvalidDataException("An entry does not decrypt with the entry key.");
        return plainScratch.AsSpan(0, n);
    }

    /// <summary>Checks that an encrypted entry text decrypts to UTF-8 text, without keeping the plain text.</summary>
    /// <exception cref="InvalidDataException">The text is not Base64, does not decrypt or is not UTF-8.</exception>
    public void CheckEntry(ReadOnlySpan<char> encrypted)
    {
        if (!System.Text.Unicode.Utf8.IsValid(DecryptEntry(encrypted))) throw new InvalidDataException("An entry is not UTF-8 text.");
    }

    /// <summary>Checks every (key, value) pair of a block read by <see cref="ReadBlock"/>.</summary>
    /// <exception cref="InvalidDataException">An entry is damaged.</exception>
    public void CheckEntries(List<KeyValuePair<string, string>> pairs)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            try
            {
                CheckEntry(pairs[i].Key);
                CheckEntry(pairs[i].Value);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"Entry {i + 1} of the save block is damaged: {e.Message}", e);
            }
        }
    }

    internal static string Utf8ToString(ReadOnlySpan<byte> utf8)
    {
        try { return strictUtf8.GetString(utf8); }
        catch (DecoderFallbackException e) { throw new InvalidDataException("An entry is not UTF-8 text.", e); }
    }

    internal static int Utf8ToChars(ReadOnlySpan<byte> utf8, Span<char> chars)
    {
        try { return strictUtf8.GetChars(utf8, chars); }
        catch (DecoderFallbackException e) { throw new InvalidDataException("An entry is not UTF-8 text.", e); }
    }

    /// <summary>The saved block of a table of encrypted texts, in the table's order.</summary>
    public byte[] WriteBlock(Dictionary<string, string> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // Base64 is ASCII, so every character is one byte of the UTF-8 text.
        int total = 0;
        foreach (var (k, v) in table) total += strictUtf8.GetByteCount(k) + strictUtf8.GetByteCount(v) + 2;
        int padded = (total / BlockSize + 1) * BlockSize;
        byte[] plain = ArrayPool<byte>.Shared.Rent(padded);
        try
        {
            int at = 0;
            foreach (var (k, v) in table)
            {
                at += strictUtf8.GetBytes(k, plain.AsSpan(at));
                plain[at++] = (byte)'\n';
                at += strictUtf8.GetBytes(v, plain.AsSpan(at));
                plain[at++] = (byte)'\n';
            }
            Pad(plain, at, padded);
            var block = new byte[padded];
            blockEncryptor.TransformBlock(plain, 0, padded, block, 0);
            return block;
        }
        finally { ArrayPool<byte>.Shared.Return(plain); }
    }

    /// <summary>Decrypts a saved block and splits it into (encrypted key, encrypted value) pairs, in order.</summary>
    /// <remarks>A line ends at LF, CR or CR LF, and the last line must be ended too. The pairs are not
    /// decrypted and not checked for duplicates.</remarks>
    /// <exception cref="InvalidDataException">The block is empty, truncated, does not decrypt, or its last key has no value.</exception>
    public List<KeyValuePair<string, string>> ReadBlock(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
            throw new InvalidDataException("The save block is empty.");
        if (data.Length % BlockSize != 0)
            throw new InvalidDataException($"The save block is {data.Length} bytes long, not a multiple of {BlockSize}: it is truncated or not a save block.");
        string text;
        byte[] plain = ArrayPool<byte>.Shared.Rent(data.Length);
        try
        {
            blockDecryptor.TransformBlock(data, 0, data.Length, plain, 0);
            int n = Unpad(plain, data.Length)
                ?? throw new InvalidDataException("The save block does not decrypt with the block key: it is damaged or was written with other keys.");
            try { text = strictUtf8.GetString(plain, 0, n); }
            catch (DecoderFallbackException e) { throw new InvalidDataException("The save block is not UTF-8 text: it is damaged or was written with other keys.", e); }
        }
        finally { ArrayPool<byte>.Shared.Return(plain, clearArray: true); }

        // Every line the writer makes ends with a line feed, so a text ending elsewhere lost its tail.
        if (text.Length > 0 && text[^1] is not ('\n' or '\r'))
            throw new InvalidDataException("The save block's text ends in the middle of a line: it is truncated or damaged.");
        var pairs = new List<KeyValuePair<string, string>>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } key)
        {
            var value = reader.ReadLine()
                ?? throw new InvalidDataException($"The save block ends with a key without a value (entry {pairs.Count + 1}).");
            pairs.Add(new KeyValuePair<string, string>(key, value));
        }
        return pairs;
    }

    /// <summary>Decrypts a saved block into a map from plain key text to plain value text.</summary>
    /// <exception cref="InvalidDataException">The block or one of its entries is damaged, or a key occurs twice.</exception>
    public Dictionary<string, string> ReadPlainEntries(byte[] data)
    {
        var pairs = ReadBlock(data);
        var result = new Dictionary<string, string>(pairs.Count, StringComparer.Ordinal);
        for (int i = 0; i < pairs.Count; i++)
        {
            string key, value;
            try
            {
                key = DecryptText(pairs[i].Key);
                value = DecryptText(pairs[i].Value);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"Entry {i + 1} of the save block is damaged: {e.Message}", e);
            }
            if (!result.TryAdd(key, value))
                throw new InvalidDataException($"The save block holds the key \"{key}\" twice (entry {i + 1}).");
        }
        return result;
    }

    static void Pad(byte[] buffer, int length, int padded)
    {
        byte pad = (byte)(padded - length);
        buffer.AsSpan(length, pad).Fill(pad);
    }

    // The plain length, or null when the PKCS#7 padding is wrong.
    static int? Unpad(byte[] buffer, int length)
    {
        int pad = buffer[length - 1];
        if (pad is < 1 or > BlockSize) return null;
        for (int i = length - pad; i < length - 1; i++)
            if (buffer[i] != pad) return null;
        return length - pad;
    }

    static void Ensure<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new T[Math.Max(size, buffer.Length * 2)];
    }

    public void Dispose()
    {
        entryEncryptor.Dispose();
        entryDecryptor.Dispose();
        blockEncryptor.Dispose();
        blockDecryptor.Dispose();
        entryAes.Dispose();
        blockAes.Dispose();
    }
}
