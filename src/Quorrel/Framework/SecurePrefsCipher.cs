using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Quorrel.Framework;

/// <summary>The two AES-ECB/PKCS#7 ciphers of the preferences store and the layout of its saved block.</summary>
/// <remarks>
/// Entry texts are UTF-8, encrypted in one piece under the entry key and written as standard Base64.
/// A block is the lines "encrypted key LF encrypted value LF" of every entry, UTF-8, encrypted in one
/// piece under the block key; the raw bytes are the block. ECB with a fixed key is deterministic, which
/// is what lets the store find an entry by encrypting the key text asked for. Main thread only: the
/// cipher objects and scratch buffers are shared.
/// </remarks>
public sealed class SecurePrefsCipher : IDisposable
{
    const int BlockSize = 16;
    const int StackLimit = 512;

    // Damaged bytes must surface as errors, never as silently replaced characters.
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly Aes entryCipher;
    readonly Aes blockCipher;

    /// <summary>Creates both ciphers from their key texts.</summary>
    /// <exception cref="ArgumentException">A key text is not 16, 24 or 32 bytes long in UTF-8.</exception>
    public SecurePrefsCipher(string entryKey, string blockKey)
    {
        var entryBytes = KeyBytes(entryKey, nameof(entryKey));
        var blockBytes = KeyBytes(blockKey, nameof(blockKey));
        entryCipher = Aes.Create();
        entryCipher.Key = entryBytes;
        blockCipher = Aes.Create();
        blockCipher.Key = blockBytes;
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
    public string EncryptText(string plain)
    {
        int max = MaxEncryptedChars(plain.Length);
        char[]? rented = null;
        Span<char> chars = max <= StackLimit ? stackalloc char[StackLimit] : (rented = ArrayPool<char>.Shared.Rent(max));
        try
        {
            int n = EncryptText(plain, chars);
            return new string(chars[..n]);
        }
        finally { if (rented != null) ArrayPool<char>.Shared.Return(rented); }
    }

    /// <summary>The plain text of an encrypted Base64 entry text.</summary>
    /// <exception cref="InvalidDataException">The text is not Base64, does not decrypt or is not UTF-8.</exception>
    public string DecryptText(string encrypted)
    {
        int max = encrypted.Length;
        byte[]? rented = null;
        Span<byte> bytes = max <= StackLimit ? stackalloc byte[StackLimit] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int n = DecryptToUtf8(encrypted, bytes);
            return Utf8ToString(bytes[..n]);
        }
        finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
    }

    /// <summary>Upper bound of the Base64 length of a text of <paramref name="charCount"/> characters.</summary>
    internal static int MaxEncryptedChars(int charCount)
    {
        int maxBytes = charCount * 3; // UTF-8 needs at most three bytes per UTF-16 unit
        int cipherBytes = (maxBytes / BlockSize + 1) * BlockSize;
        return (cipherBytes + 2) / 3 * 4;
    }

    /// <summary>Encrypts <paramref name="plain"/> into <paramref name="destination"/> as Base64 characters.</summary>
    /// <returns>The number of characters written.</returns>
    internal int EncryptText(ReadOnlySpan<char> plain, Span<char> destination)
    {
        int maxBytes = plain.Length * 3;
        int cipherMax = (maxBytes / BlockSize + 1) * BlockSize;
        byte[]? rented = null;
        int need = maxBytes + cipherMax;
        Span<byte> scratch = need <= StackLimit * 2 ? stackalloc byte[StackLimit * 2] : (rented = ArrayPool<byte>.Shared.Rent(need));
        try
        {
            int n;
            try { n = strictUtf8.GetBytes(plain, scratch); }
            catch (EncoderFallbackException e) { throw new ArgumentException("The text is not valid UTF-16 (lone surrogate).", nameof(plain), e); }
            var cipher = scratch.Slice(maxBytes, cipherMax);
            int c = entryCipher.EncryptEcb(scratch[..n], cipher, PaddingMode.PKCS7);
            if (!Convert.TryToBase64Chars(cipher[..c], destination, out int written))
                throw new ArgumentException("Destination too small.", nameof(destination));
            return written;
        }
        finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
    }

    /// <summary>Decodes and decrypts a Base64 entry text into UTF-8 bytes.</summary>
    /// <returns>The number of plain bytes written to <paramref name="destination"/>.</returns>
    /// <remarks><paramref name="destination"/> must hold at least <c>encrypted.Length</c> bytes.</remarks>
    internal int DecryptToUtf8(ReadOnlySpan<char> encrypted, Span<byte> destination)
    {
        int len = encrypted.Length;
        byte[]? rented = null;
        Span<byte> cipher = len <= StackLimit ? stackalloc byte[StackLimit] : (rented = ArrayPool<byte>.Shared.Rent(len));
        try
        {
            if (!Convert.TryFromBase64Chars(encrypted, cipher, out int c))
                throw new InvalidDataException("An entry is not Base64 text.");
            if (c == 0 || c % BlockSize != 0)
                throw new InvalidDataException("An entry's length is not a whole number of cipher blocks.");
            try { return entryCipher.DecryptEcb(cipher[..c], destination, PaddingMode.PKCS7); }
            catch (CryptographicException e) { throw new InvalidDataException("An entry does not decrypt with the entry key.", e); }
        }
        finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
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
        // Base64 is ASCII, so every character is one byte of the UTF-8 text.
        int total = 0;
        foreach (var (k, v) in table) total += k.Length + v.Length + 2;
        byte[] plain = ArrayPool<byte>.Shared.Rent(Math.Max(total, 1));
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
            return blockCipher.EncryptEcb(plain.AsSpan(0, at), PaddingMode.PKCS7);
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
        byte[] plain;
        try { plain = blockCipher.DecryptEcb(data, PaddingMode.PKCS7); }
        catch (CryptographicException e)
        {
            throw new InvalidDataException("The save block does not decrypt with the block key: it is damaged or was written with other keys.", e);
        }
        string text;
        try { text = strictUtf8.GetString(plain); }
        catch (DecoderFallbackException e) { throw new InvalidDataException("The save block is not UTF-8 text.", e); }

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

    public void Dispose()
    {
        entryCipher.Dispose();
        blockCipher.Dispose();
    }
}
