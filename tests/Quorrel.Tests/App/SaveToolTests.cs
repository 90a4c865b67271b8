/*
 * Tests SaveTool's dump, check and restore commands against save files written into a temporary
 * data folder. The constructor points DataFolder.Override at that folder and Dispose puts the
 * former value back, since the override and the stored settings are shared static state. WriteSave
 * produces a valid file, a test may then damage, move or copy it, and Run passes the arguments on
 * while capturing both output streams for the assertions.
 */
using Quorrel.App;
using Quorrel.Engine.Core;
using Quorrel.Framework;

namespace Quorrel.Tests.App;

public sealed class SaveToolTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quorrel-save-").FullName;
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the value.
    /// </summary>
    readonly string? oldOverride = DataFolder.Override;
    readonly StringWriter output = new();
    readonly StringWriter error = new();

    public SaveToolTests()
    {
        DataFolder.Override = dir;
        // The settings have to be read again after each change of folder, otherwise values from
        // the previous folder would stay in use.
        StoredSettings.Reload();
    }

    public void Dispose()
    {
        DataFolder.Override = oldOverride;
        StoredSettings.Reload();
        Directory.Delete(dir, recursive: true);
    }

    string WriteSave(string? fileName = null)
    {
        // Uses the keys currently configured, so a test that changes the key setting must do so
        // before calling this.
        SecurePrefs.Init(SecurePrefsSettings.EntryKey, SecurePrefsSettings.BlockKey);
        SecurePrefs.SetLong("coins", 1250);
        SecurePrefs.SetBool("mute", true);
        SecurePrefs.SetString("note", "two\nlines");
        var path = Path.Combine(dir, fileName ?? SecurePrefsSettings.DefaultFileName);
        File.WriteAllBytes(path, SecurePrefs.Serialize()!);
        return path;
    }

    int Run(params string[] args) => SaveTool.Run(args, output, error);

    [Fact]
    public void Dump_prints_the_plain_entries_of_the_data_folder_save_sorted_by_key()
    {
        WriteSave();

        Assert.Equal(0, Run("dump"));

        // The line break inside note is printed as a backslash and n, which keeps each entry on
        // one line.
        Assert.Equal("coins = 1250\nmute = True\nnote = two\\nlines\n", output.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void Check_passes_a_good_file_and_uses_the_configured_keys()
    {
        StoredSettings.SetString(SecurePrefsSettings.EntryKeySetting, "abcdefghijklmnopqrstuvwx"); // 24 bytes
        var path = WriteSave("other.dat");

        Assert.Equal(0, Run("check", path));
        Assert.Contains("3 entries", output.ToString());

        // The file itself is untouched. Only the key the tool reads has changed, and a file that
        // does not fit the key is reported as damaged.
        StoredSettings.DeleteKey(SecurePrefsSettings.EntryKeySetting); // back to the shipped key
        Assert.Equal(1, Run("check", path));
        Assert.Contains("damaged", error.ToString());
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    public void Check_fails_a_damaged_file_with_a_clear_message(string damage)
    {
        var path = WriteSave();
        var bytes = File.ReadAllBytes(path);
        // Cutting 5 bytes breaks the multiple-of-16 length, flipping keeps the length but spoils
        // the content, and the last case leaves no bytes at all.
        bytes = damage switch
        {
            "truncated" => bytes[..^5],
            "flipped" => FlipLastBlock(bytes),
            _ => [],
        };
        File.WriteAllBytes(path, bytes);

        Assert.Equal(1, Run("check"));
        Assert.Contains($"the save file '{path}' is damaged", error.ToString());
        Assert.Equal(1, Run("dump"));
        // Check and dump share this writer, so neither may have printed anything, not even part of
        // the entries.
        Assert.Equal("", output.ToString());
    }

    static byte[] FlipLastBlock(byte[] b)
    {
        var c = (byte[])b.Clone();
        // Changes each of the last 16 bytes, as XOR with a non-zero value must. The array has to
        // hold at least 16 bytes.
        for (int i = c.Length - 16; i < c.Length; i++) c[i] ^= 0x5A;
        return c;
    }

    [Fact]
    public void Check_reports_the_save_its_backup_and_the_kept_copies()
    {
        var path = WriteSave();
        File.Copy(path, path + ".bak");
        File.WriteAllBytes(path + ".damaged-20260101T000000Z", [1, 2, 3]);

        // The exit code follows the main save: a damaged kept copy is listed but still gives 0,
        // while emptying the save itself gives 1 further down.
        Assert.Equal(0, Run("check"));
        var lines = output.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Equal(
            [$"{path}: good, 3 entries.", $"{path}.bak: good, 3 entries.", $"{path}.damaged-20260101T000000Z: damaged: The save block is 3 bytes long, not a multiple of 16: it is truncated or not a save block."],
            lines);

        File.WriteAllBytes(path, []);
        Assert.Equal(1, Run("check"));
        Assert.Contains($"the save file '{path}' is damaged", error.ToString());
    }

    [Fact]
    public void Restore_puts_the_newest_good_copy_in_place_and_keeps_the_file_it_replaces()
    {
        var path = WriteSave();
        var good = File.ReadAllBytes(path);
        File.Move(path, path + ".bak");
        // Write times are set explicitly because restore picks by age; files written moments apart
        // could otherwise tie.
        File.SetLastWriteTimeUtc(path + ".bak", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Newer, but not good: passed over.
        File.WriteAllBytes(path + ".damaged-20260102T000000Z", [7, 7, 7]);
        File.SetLastWriteTimeUtc(path + ".damaged-20260102T000000Z", new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        File.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal(0, Run("restore"));

        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.True(File.Exists(path + ".bak"));
        // The replaced content [1, 2, 3] must turn up among the kept copies. It differs from the
        // [7, 7, 7] placed earlier, so the two cannot be confused.
        Assert.Contains(SecurePrefsFile.KeptCopies(path), p => File.ReadAllBytes(p) is [1, 2, 3]);
        Assert.Contains($"from {path}.bak", output.ToString());

        // With the backup and the kept copies gone there is nothing to restore from, and the
        // command fails although the save in place is good.
        File.Delete(path + ".bak");
        foreach (var p in SecurePrefsFile.KeptCopies(path)) File.Delete(p);
        Assert.Equal(1, Run("restore"));
        Assert.Contains("no good backup", error.ToString());
    }

    [Fact]
    public void A_missing_file_and_a_bad_command_line_are_reported()
    {
        Assert.Equal(1, Run("check", Path.Combine(dir, "none.dat")));
        Assert.Contains("no save file", error.ToString());
        // Exit code 2 marks a usage error, here no command, an unknown command and one argument
        // too many; 1 is for problems with the file.
        Assert.Equal(2, Run());
        Assert.Equal(2, Run("wipe"));
        Assert.Equal(2, Run("dump", "a", "b"));
    }
}
