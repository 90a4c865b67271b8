/*
 * Pins the behaviour and the saved format of SecurePrefs, a static store that the tests share.
 * Each test starts from the Init in the constructor and relies on it to leave the store empty. In
 * the format, key and value texts are encrypted one by one under EntryKey, written as Base64
 * lines, and the joined lines are encrypted again under BlockKey. The helpers do the same with
 * .NET's own AES, so the store is compared with a second implementation and not only with itself.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class SecurePrefsTests : IDisposable
{
    internal const string EntryKey = "0123456789abcdef";                 // AES-128
    internal const string BlockKey = "0123456789abcdef0123456789abcdef"; // AES-256

    /// <summary>
    /// Taken before the test body runs, so Dispose can undo a switch to de-DE or en-US even after a
    /// failed assertion.
    /// </summary>
    readonly CultureInfo oldCulture = CultureInfo.CurrentCulture;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one; without it, entries
    /// of an earlier test would stay in the static store and upset the counts.
    /// </summary>
    public SecurePrefsTests() => SecurePrefs.Init(EntryKey, BlockKey);

    public void Dispose() => CultureInfo.CurrentCulture = oldCulture;

    // Independent reference of the file format: AES-ECB/PKCS#7, Base64 entry texts.
    static Aes MakeAes(string key)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }

    /// <summary>
    /// ECB takes no IV, so one text under one key gives the same result each time. That is what
    /// allows an entry to be found by encrypting its key again.
    /// </summary>
    static string EncryptEntry(string plain)
    {
        using var aes = MakeAes(EntryKey);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(plain), PaddingMode.PKCS7));
    }

    static string DecryptEntry(string enc)
    {
        using var aes = MakeAes(EntryKey);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(enc), PaddingMode.PKCS7));
    }

    static byte[] EncryptBlock(string text)
    {
        using var aes = MakeAes(BlockKey);
        return aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7);
    }

    static string DecryptBlock(byte[] block)
    {
        using var aes = MakeAes(BlockKey);
        return Encoding.UTF8.GetString(aes.DecryptEcb(block, PaddingMode.PKCS7));
    }

    [Fact]
    public void A_fresh_store_gives_the_defaults_of_each_type()
    {
        Assert.Equal(0L, SecurePrefs.GetLong("coins"));
        Assert.Equal(0, SecurePrefs.GetInt("coins"));
        Assert.Equal(0f, SecurePrefs.GetFloat("coins"));
        Assert.False(SecurePrefs.GetBool("anything"));
        Assert.Equal("", SecurePrefs.GetString("name"));
        Assert.Null(SecurePrefs.GetJson("json"));
        Assert.False(SecurePrefs.HasKey("coins"));
        // Checked after the reads above, so a getter that added an entry for a missing key would
        // be caught here.
        Assert.Empty(SecurePrefs.Keys);
    }

    [Fact]
    public void Values_of_every_type_survive_serialize_and_deserialize()
    {
        SecurePrefs.SetInt("int", -12);
        SecurePrefs.SetInt("min", int.MinValue);
        SecurePrefs.SetLong("long", 9_876_543_210_123L);
        // Both floats fit in seven significant digits, the precision of the stored text, so they
        // come back exactly equal.
        SecurePrefs.SetFloat("float", 80.5f);
        SecurePrefs.SetFloat("small", -0.0012345f);
        SecurePrefs.SetBool("bool", true);
        // Line breaks inside a value must not be taken for the ends of lines in the block; they
        // are hidden because the entry is encrypted and Base64-coded first.
        SecurePrefs.SetString("text", "two\nlines\r\nand ünïcødé ✓");
        SecurePrefs.SetString("empty", "");
        var block = SecurePrefs.Serialize()!;

        // Empties the store, so the values checked below can only have come from the block.
        SecurePrefs.Init(EntryKey, BlockKey);
        SecurePrefs.Deserialize(block);

        Assert.Equal(-12, SecurePrefs.GetInt("int"));
        Assert.Equal(int.MinValue, SecurePrefs.GetInt("min"));
        Assert.Equal(9_876_543_210_123L, SecurePrefs.GetLong("long"));
        Assert.Equal(80.5f, SecurePrefs.GetFloat("float"));
        Assert.Equal(-0.0012345f, SecurePrefs.GetFloat("small"));
        Assert.True(SecurePrefs.GetBool("bool"));
        Assert.Equal("two\nlines\r\nand ünïcødé ✓", SecurePrefs.GetString("text"));
        // GetString gives "" for a missing key as well, so only HasKey shows that the empty text
        // was really stored.
        Assert.True(SecurePrefs.HasKey("empty"));
        Assert.Equal("", SecurePrefs.GetString("empty"));
        Assert.Equal(8, SecurePrefs.Count);
    }

    [Fact]
    public void The_block_is_alternating_encrypted_key_and_value_lines_under_the_block_key()
    {
        SecurePrefs.SetInt("upgrade_attack", 3);
        SecurePrefs.SetBool("mute", false);
        SecurePrefs.SetFloat("level_main_1", 2.5f);
        var block = SecurePrefs.Serialize()!;
        // PKCS#7 fills the text up to whole AES blocks of 16 bytes.
        Assert.Equal(0, block.Length % 16);

        var lines = DecryptBlock(block).Split('\n');
        Assert.Equal(7, lines.Length); // six lines, each ended by LF
        Assert.Equal("", lines[6]);
        var plain = new Dictionary<string, string>();
        // Even lines are keys and the odd line after each is its value. Collecting them by
        // decrypted key leaves the order of the entries open.
        for (int i = 0; i < 6; i += 2) plain[DecryptEntry(lines[i])] = DecryptEntry(lines[i + 1]);
        Assert.Equal("3", plain["upgrade_attack"]);
        Assert.Equal("False", plain["mute"]);
        Assert.Equal("2.5", plain["level_main_1"]);

        // The table holds only encrypted keys, found again by encrypting the asked key.
        Assert.Contains(EncryptEntry("mute"), SecurePrefs.Keys);
        Assert.DoesNotContain("mute", SecurePrefs.Keys);
    }

    [Fact]
    public void An_empty_store_serializes_to_one_block_that_loads_as_empty()
    {
        var block = SecurePrefs.Serialize()!;
        // With no text at all PKCS#7 still adds a full block of padding, hence 16 bytes and not 0.
        // A zero-length array is a different case and is refused as damaged.
        Assert.Equal(16, block.Length);
        SecurePrefs.SetInt("x", 1);
        SecurePrefs.Deserialize(block);
        Assert.Equal(0, SecurePrefs.Count);
    }

    [Fact]
    public void Deserialize_replaces_entries_that_are_not_in_the_block()
    {
        SecurePrefs.SetLong("coins", 10);
        var block = SecurePrefs.Serialize()!;
        SecurePrefs.SetLong("hammers", 4);
        SecurePrefs.SetLong("coins", 99);
        // The load replaces the whole table and does not merge: hammers goes, and coins falls back
        // from 99 to 10.
        SecurePrefs.Deserialize(block);
        Assert.False(SecurePrefs.HasKey("hammers"));
        Assert.Equal(10L, SecurePrefs.GetLong("coins"));
    }

    [Fact]
    public void Add_starts_from_zero_and_returns_the_sum()
    {
        Assert.Equal(7L, SecurePrefs.AddLong("coins", 7));
        Assert.Equal(7L, SecurePrefs.GetLong("coins"));
        Assert.Equal(2L, SecurePrefs.AddLong("coins", -5));
        Assert.Equal(5, SecurePrefs.AddInt("n", 5));
        // 1.75 and 0.25 are exact in binary, so their sum can be compared with 2 without a
        // tolerance.
        Assert.Equal(1.75f, SecurePrefs.AddFloat("bonus", 1.75f));
        Assert.Equal(2f, SecurePrefs.AddFloat("bonus", 0.25f));
    }

    [Fact]
    public void Has_delete_and_clear()
    {
        SecurePrefs.SetInt("k", 5);
        Assert.Equal(5, SecurePrefs.GetInt("k"));
        Assert.True(SecurePrefs.HasKey("k"));
        // The result tells whether an entry was there, so the second call for the same key gives
        // false.
        Assert.True(SecurePrefs.DeleteKey("k"));
        Assert.False(SecurePrefs.DeleteKey("k"));
        Assert.False(SecurePrefs.HasKey("k"));

        SecurePrefs.SetInt("a", 1);
        SecurePrefs.SetInt("b", 2);
        SecurePrefs.Clear();
        Assert.Equal(0, SecurePrefs.Count);
        // Clear drops the entries but keeps the keys set by Init, so the store can be used on
        // without another Init.
        Assert.True(SecurePrefs.IsInitialized);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        SecurePrefs.SetLong("Coins", 1);
        SecurePrefs.SetLong("coins", 2);
        Assert.Equal(1L, SecurePrefs.GetLong("Coins"));
        Assert.Equal(2L, SecurePrefs.GetLong("coins"));
        Assert.Equal(2, SecurePrefs.Count);
    }

    /// <summary>
    /// Values are kept as text with no type beside them, so a mismatch shows only on reading:
    /// "True" and "3" do not parse as the other type, and 1L &lt;&lt; 40 is 1,099,511,627,776,
    /// beyond the int limit of 2,147,483,647.
    /// </summary>
    [Fact]
    public void A_value_read_as_another_type_fails_with_the_parse_error()
    {
        SecurePrefs.SetBool("flag", true);
        SecurePrefs.SetLong("big", 1L << 40);
        Assert.Throws<FormatException>(() => SecurePrefs.GetInt("flag"));
        Assert.Throws<OverflowException>(() => SecurePrefs.GetInt("big"));
        SecurePrefs.SetInt("n", 3);
        Assert.Throws<FormatException>(() => SecurePrefs.GetBool("n"));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcde")]                    // 15 bytes
    [InlineData("0123456789abcdefg")]                  // 17 bytes
    [InlineData("ääääääääääääääää")]                   // 16 characters, 32 bytes: fine
    [InlineData("äääääääääääääää")]                    // 15 characters, 30 bytes
    public void Init_accepts_only_16_24_or_32_byte_keys(string key)
    {
        // The UTF-8 length decides, not the character count: sixteen "ä" make 32 bytes and pass,
        // fifteen make 30 and fail.
        int bytes = Encoding.UTF8.GetByteCount(key);
        if (bytes is 16 or 24 or 32)
        {
            // This leaves the store on a different entry key; the constructor sets the usual one
            // again before the next test.
            SecurePrefs.Init(key, BlockKey);
            SecurePrefs.SetInt("x", 1);
            Assert.Equal(1, SecurePrefs.GetInt("x"));
        }
        else
        {
            // A bad key is tried in both positions, so each of the two arguments has to be
            // checked.
            Assert.Throws<ArgumentException>(() => SecurePrefs.Init(key, BlockKey));
            Assert.Throws<ArgumentException>(() => SecurePrefs.Init(EntryKey, key));
        }
    }

    /// <summary>
    /// Each case turns a good block into one that has to be refused. The good block here holds four
    /// lines of 24 Base64 characters and a line end, 100 bytes, padded to 112. Cutting one byte
    /// breaks the multiple of 16; cutting 16 leaves 96 bytes whose last byte is a Base64 character
    /// and no valid padding. The last two cases decrypt properly and fail only on their content:
    /// three lines instead of pairs, and a repeated key.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedBlocks => new()
    {
        { "empty", _ => [] },
        { "truncated", b => b[..^1] },
        { "a block short", b => b[..^16] },
        { "written with another key", _ => Aes128Block("ffffffffffffffff", "x\ny\n") },
        { "garbage", b => Enumerable.Range(0, b.Length).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "key without value", _ => EncryptBlock(EncryptEntry("a") + "\n" + EncryptEntry("1") + "\n" + EncryptEntry("b") + "\n") },
        { "a key twice", _ => EncryptBlock(EncryptEntry("a") + "\n" + EncryptEntry("1") + "\n" + EncryptEntry("a") + "\n" + EncryptEntry("2") + "\n") },
    };

    /// <summary>
    /// Takes the key as an argument, unlike EncryptBlock, so that a block can be well formed and
    /// still not belong to BlockKey.
    /// </summary>
    static byte[] Aes128Block(string key, string text)
    {
        using var aes = MakeAes(key);
        return aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7);
    }

    [Theory]
    [MemberData(nameof(DamagedBlocks))]
    public void A_damaged_block_fails_and_leaves_the_store_as_it_was(string what, Func<byte[], byte[]> damage)
    {
        SecurePrefs.SetLong("coins", 42);
        SecurePrefs.SetString("name", "Ann");
        var good = SecurePrefs.Serialize()!;

        var e = Assert.Throws<InvalidDataException>(() => SecurePrefs.Deserialize(damage(good)));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        // A load that cleared or filled the table before it met the damage would show here, so the
        // block has to be checked in full before the entries are replaced.
        Assert.Equal(42L, SecurePrefs.GetLong("coins"));
        Assert.Equal("Ann", SecurePrefs.GetString("name"));
        Assert.Equal(2, SecurePrefs.Count);
    }

    [Fact]
    public void A_block_with_CR_LF_line_ends_loads()
    {
        // CR LF, a lone CR and a lone LF each have to count as one line end. If CR LF counted as
        // two, an empty line would slip between a key and its value.
        var text = EncryptEntry("a") + "\r\n" + EncryptEntry("1") + "\r" + EncryptEntry("b") + "\n" + EncryptEntry("True") + "\r\n";
        SecurePrefs.Deserialize(EncryptBlock(text));
        Assert.Equal(1, SecurePrefs.GetInt("a"));
        Assert.True(SecurePrefs.GetBool("b"));
    }

    [Fact]
    public void DeserializeToDictionary_gives_plain_texts_and_leaves_the_store_alone()
    {
        SecurePrefs.SetLong("coins", 120);
        SecurePrefs.SetString("note", "a\nb");
        var block = SecurePrefs.Serialize()!;
        // Emptied and given a different entry, so the map can only come from the block, and a
        // change to the store would be seen in the count.
        SecurePrefs.Clear();
        SecurePrefs.SetInt("other", 1);

        var map = SecurePrefs.DeserializeToDictionary(block);

        Assert.Equal(2, map.Count);
        Assert.Equal("120", map["coins"]);
        Assert.Equal("a\nb", map["note"]);
        Assert.Equal(1, SecurePrefs.Count);
        Assert.True(SecurePrefs.HasKey("other"));
    }

    [Fact]
    public void Floats_are_written_with_a_dot_in_any_culture_and_comma_texts_still_read()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        SecurePrefs.SetFloat("score", 80.5f);
        Assert.Equal("80.5", SecurePrefs.GetString("score"));
        // In de-DE the dot is the group separator, and a parse by that culture could read "80.5"
        // as 805, so the dot form has to take precedence over the device's culture.
        Assert.Equal(80.5f, SecurePrefs.GetFloat("score"));

        // Written by a build that used the device's "," decimals.
        SecurePrefs.SetString("old", "12,25");
        // Readable only because the current culture has the comma as its decimal sign; the same
        // text is refused under en-US below.
        Assert.Equal(12.25f, SecurePrefs.GetFloat("old"));

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(80.5f, SecurePrefs.GetFloat("score"));
        Assert.Throws<FormatException>(() => SecurePrefs.GetFloat("old")); // never misread as 1225
    }

    [Fact]
    public void Floats_keep_seven_significant_digits()
    {
        SecurePrefs.SetFloat("f", 1234.56789f);
        Assert.Equal("1234.568", SecurePrefs.GetString("f"));
        // The digits beyond the seventh are lost on writing, so the read gives the float nearest
        // to 1234.568, which is not the one that was stored.
        Assert.Equal(1234.568f, SecurePrefs.GetFloat("f"));
    }

    [Fact]
    public void Json_graphs_round_trip_and_texts_are_kept_as_given()
    {
        var graph = new Dictionary<string, object?>
        {
            ["name"] = "town",
            ["level"] = 3,
            ["ratio"] = 0.5,
            ["on"] = true,
            ["none"] = null,
            ["list"] = new List<object?> { 1, "two", new Dictionary<string, object?> { ["x"] = -1.25f } },
        };
        SecurePrefs.SetJson("graph", graph);
        var back = Assert.IsType<Dictionary<string, object?>>(SecurePrefs.GetJson("graph"));
        Assert.Equal("town", back["name"]);
        // Number types are not kept: whole numbers come back as long and fractions as double, so
        // int 3 becomes 3L and the float -1.25f becomes the double -1.25.
        Assert.Equal(3L, back["level"]);
        Assert.Equal(0.5, back["ratio"]);
        Assert.Equal(true, back["on"]);
        Assert.Null(back["none"]);
        var list = Assert.IsType<List<object?>>(back["list"]);
        Assert.Equal(1L, list[0]);
        Assert.Equal("two", list[1]);
        Assert.Equal(-1.25, Assert.IsType<Dictionary<string, object?>>(list[2])["x"]);

        // A string is taken as finished JSON text and stored as it is, inner space included, not
        // quoted as a JSON string.
        SecurePrefs.SetJson("raw", "[1, 2]");
        Assert.Equal("[1, 2]", SecurePrefs.GetString("raw"));
        Assert.Equal(new List<object?> { 1L, 2L }, SecurePrefs.GetJson("raw"));

        // A value with no JSON form is refused when it is set, so it cannot surface later as an
        // unreadable entry; NaN is one, as JSON has no number for it.
        Assert.Throws<ArgumentException>(() => SecurePrefs.SetJson("bad", new object()));
        Assert.Throws<ArgumentException>(() => SecurePrefs.SetJson("nan", (object)double.NaN));
    }

    [Fact]
    public void Long_keys_and_values_beyond_the_stack_buffers_work()
    {
        var key = new string('k', 700);
        // Each piece has 8 characters but 10 bytes, as the check mark takes three in UTF-8: 3,200
        // characters become 4,000 bytes, so a buffer sized by characters would be too small.
        var value = string.Concat(Enumerable.Repeat("value ✓ ", 400));
        SecurePrefs.SetString(key, value);
        // Shares its first 700 characters with the other key, so the lookup has to compare keys to
        // their full length.
        SecurePrefs.SetInt(key + "n", 77);
        var block = SecurePrefs.Serialize()!;
        SecurePrefs.Init(EntryKey, BlockKey);
        SecurePrefs.Deserialize(block);
        Assert.Equal(value, SecurePrefs.GetString(key));
        Assert.Equal(77, SecurePrefs.GetInt(key + "n"));
        Assert.True(SecurePrefs.DeleteKey(key));
    }

    [Fact]
    public void Numeric_reads_and_writes_of_an_existing_key_do_not_allocate_per_call()
    {
        SecurePrefs.SetLong("coins", 1);
        // One call of the getters before the measurement keeps their one-time start-up costs out
        // of the count.
        SecurePrefs.GetLong("coins");
        SecurePrefs.GetBool("coins_flag");
        long before = GC.GetAllocatedBytesForCurrentThread();
        long sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            // coins holds 1 and coins_flag is missing, so it reads as false: each round adds 1 for
            // the value and 1 for HasKey, 2000 in all.
            sum += SecurePrefs.GetLong("coins");
            if (SecurePrefs.GetBool("coins_flag")) sum++;
            if (SecurePrefs.HasKey("coins")) sum++;
        }
        // 1000 rounds of three reads. The limit of 16 is below the 24 bytes of the smallest object
        // in a 64-bit process, so one allocation in each call would fail the test.
        long perCall = (GC.GetAllocatedBytesForCurrentThread() - before) / 3000;
        Assert.Equal(2000L, sum);
        Assert.True(perCall < 16, $"{perCall} bytes per read");
    }
}
