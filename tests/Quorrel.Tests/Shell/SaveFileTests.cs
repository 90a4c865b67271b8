/*
 * Checks how the shell loads and writes the save when files are damaged, missing or out of reach.
 * Tests build valid blocks with ProgressBlock, spoil them with Damage or by direct writes, boot
 * the shell fixture and then compare wallet, log and files. SecurePrefs is static and shared by
 * the helpers and the shell, so building a block also changes the store in memory until a boot
 * loads the file again. Different coin amounts mark the different files, so the amount found tells
 * which one was read.
 */
using Quorrel.App;
using Quorrel.Engine.Core;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Shell;

namespace Quorrel.Tests.Shell;

/// <summary>The save file on disk as the shell loads and writes it: damaged files kept aside, the backup
/// loaded, broken entries never written back, and the folder the file lives in.</summary>
public sealed class SaveFileTests : IDisposable
{
    readonly ShellFixture f = new();

    public void Dispose() => f.Dispose();

    string BackupPath => SecurePrefsFile.BackupPath(f.SavePath);

    /// <summary>A save block of the shipped keys with some progress (enough entries for several cipher blocks).</summary>
    static byte[] ProgressBlock(long coins, string blockKey = SecurePrefsSettings.DefaultBlockKey)
    {
        // Sets the keys for the whole process and fills the shared store, so calling this replaces
        // the key in use as well as returning the bytes.
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, blockKey);
        SecurePrefs.SetLong(AppController.PrefCoins, coins);
        SecurePrefs.SetLong("level_main_completed", 3);
        SecurePrefs.SetBool(ZentController.PrefsMute, true);
        SecurePrefs.SetString("note", "some words to fill a few more blocks of the save");
        return SecurePrefs.Serialize()!;
    }

    /// <summary>
    /// Makes the spoiled bytes for a named case. The cut of 7 bytes falls inside a 16-byte cipher
    /// block, and the wrong-key case builds a valid block that the default key cannot read. An
    /// unknown name throws, so a typing error in the test data does not pass unseen.
    /// </summary>
    static byte[] Damage(string kind, byte[] good) => kind switch
    {
        "truncated" => good[..^7],
        "flipped byte" => Flip(good, good.Length / 2),
        "empty" => [],
        "10 MB of garbage" => Garbage(10 << 20),
        "wrong key" => ProgressBlock(5, "Another block key of 32 bytes..."),
        "swapped cipher blocks" => Swap(good, 1, 2),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Changes the lowest bit of one byte in a copy; the good block itself stays as it was.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x01;
        return c;
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    static byte[] Garbage(int n)
    {
        var b = new byte[n];
        new Random(1234).NextBytes(b);
        return b;
    }

    // ECB blocks decrypt on their own, so the block still decrypts; the entry lines inside are cut apart.
    static byte[] Swap(byte[] b, int first, int second)
    {
        // Reads from b and writes to the copy, so the first move cannot spoil the second. With 1
        // and 2, bytes 16 to 31 change places with bytes 32 to 47.
        var c = (byte[])b.Clone();
        b.AsSpan(first * 16, 16).CopyTo(c.AsSpan(second * 16));
        b.AsSpan(second * 16, 16).CopyTo(c.AsSpan(first * 16));
        return c;
    }

    [Theory]
    [InlineData("truncated", true)]
    [InlineData("flipped byte", true)]
    [InlineData("empty", true)]
    [InlineData("10 MB of garbage", true)]
    [InlineData("a folder named save.dat", true)]
    [InlineData("wrong key", true)]
    [InlineData("swapped cipher blocks", true)]
    [InlineData("flipped byte", false)]
    [InlineData("swapped cipher blocks", false)]
    public void A_damaged_save_is_kept_aside_and_the_good_backup_is_loaded(string damage, bool goodBackup)
    {
        var good = ProgressBlock(777);
        if (goodBackup) File.WriteAllBytes(BackupPath, good);
        // Stays null in the folder case, where there are no bytes to compare and the kept copy is
        // a folder.
        byte[]? damaged = null;
        if (damage == "a folder named save.dat") Directory.CreateDirectory(f.SavePath);
        else File.WriteAllBytes(f.SavePath, damaged = Damage(damage, good));

        // Capture begins after the files are laid out and before the boot, so the entries are
        // those of loading and of the first frames.
        using var log = new LogCapture();
        f.Boot();
        f.Host.Step(3); // the shell's and the app controller's start ran without a hook error

        Assert.Single(log.Entries, e => e.Message.StartsWith("Error parsing save file: ", StringComparison.Ordinal));
        var kept = Assert.Single(SecurePrefsFile.KeptCopies(f.SavePath));
        Assert.StartsWith(f.SavePath + SecurePrefsFile.DamagedMarker, kept);
        // The swapped block still decrypts, so this damage has to be noticed in the entries, and
        // the message says so.
        if (damage == "swapped cipher blocks") Assert.Contains("of the save block is damaged", log.Entries[0].Message);
        if (damaged != null) Assert.Equal(damaged, File.ReadAllBytes(kept));
        else Assert.True(Directory.Exists(kept));
        // 777 coins and level 3 can come just from the backup; without one the game starts from
        // zero.
        Assert.Equal(goodBackup ? 777 : 0, AppController.Coins);
        Assert.Equal(goodBackup ? 3 : 0, Quorrel.Level.Level.CompletedLevels);

        // The next save writes good entries only, and the damaged copy stays.
        f.Shell.SaveProgress();
        var entries = SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(f.SavePath));
        // With no backup the key is missing from the new file and not stored as 0, hence the null.
        Assert.Equal(goodBackup ? "777" : null, entries.GetValueOrDefault(AppController.PrefCoins));
        Assert.True(File.Exists(kept) || Directory.Exists(kept));
        // Given no path, the tool checks the file at the configured place, which is now the newly
        // written one.
        Assert.Equal(0, SaveTool.Run(["check"], TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_backup_and_a_missing_save_falls_back_to_it()
    {
        f.Boot();
        SecurePrefs.SetLong(AppController.PrefCoins, 10);
        f.Shell.SaveProgress();
        var first = File.ReadAllBytes(f.SavePath);
        Assert.False(File.Exists(BackupPath)); // nothing to keep the first time

        SecurePrefs.SetLong(AppController.PrefCoins, 20);
        f.Shell.SaveProgress();
        // The backup is the replaced file byte for byte, so it holds 10 coins while the save holds
        // 20.
        Assert.Equal(first, File.ReadAllBytes(BackupPath));
        // No temporary file is left behind by a finished save.
        Assert.Empty(Directory.GetFiles(f.Dir, "*.tmp"));

        File.Delete(f.SavePath);
        f.Restart();
        using var log = new LogCapture();
        f.Boot();
        // The backup is one save behind, so the game comes back with 10 and the last 20 are lost.
        Assert.Equal(10, SecurePrefs.GetLong(AppController.PrefCoins));
        Assert.True(log.Contains(LogLevel.Warning, "Loaded the backup save.dat.bak (save.dat is missing)."));
        Assert.Empty(SecurePrefsFile.KeptCopies(f.SavePath));
    }

    [Fact]
    public void A_save_damaged_while_the_game_runs_is_kept_aside_not_saved_over_or_made_the_backup()
    {
        File.WriteAllBytes(BackupPath, ProgressBlock(1));
        f.Boot();
        // Spoils the file behind the running game, which has already loaded; the save below has to
        // notice it when replacing the file.
        File.WriteAllBytes(f.SavePath, [9, 9, 9]);
        SecurePrefs.SetLong(AppController.PrefCoins, 30);

        f.Shell.SaveProgress();

        var kept = Assert.Single(SecurePrefsFile.KeptCopies(f.SavePath));
        Assert.Equal(new byte[] { 9, 9, 9 }, File.ReadAllBytes(kept));
        // Still 1: the three damaged bytes went to a kept copy and did not push out the good
        // backup.
        Assert.Equal("1", SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(BackupPath))[AppController.PrefCoins]);
        Assert.Equal("30", SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(f.SavePath))[AppController.PrefCoins]);
    }

    [Fact]
    public void The_data_dir_override_wins_over_a_folder_pinned_elsewhere_and_the_save_tool_reads_the_same_file()
    {
        var elsewhere = Directory.CreateTempSubdirectory("quorrel-pinned-").FullName;
        try
        {
            // The pinned folder gets 5 coins and the override folder gets 9, so the amount after
            // the boot shows which folder won.
            File.WriteAllBytes(Path.Combine(elsewhere, SecurePrefsSettings.DefaultFileName), ProgressBlock(5));
            File.WriteAllText(Path.Combine(f.Dir, StoredSettings.FileName), ZentController.SettingPersistentDataPath + "=" + elsewhere + "\n");
            File.WriteAllBytes(f.SavePath, ProgressBlock(9));
            // The settings file was written straight to disk, so settings already in memory have
            // to be read again.
            StoredSettings.Reload();

            f.Boot();
            Assert.Equal(9, AppController.Coins);
            Assert.Equal(f.Dir, f.Shell.PersistentDataPath);
            Assert.Equal(f.SavePath, SecurePrefsSettings.SaveFilePath);

            SecurePrefs.SetLong(AppController.PrefCoins, 11);
            f.Shell.SaveProgress();
            var output = new StringWriter();
            // No path is given, so the tool must arrive at the same folder as the shell by itself.
            Assert.Equal(0, SaveTool.Run(["dump"], output, TextWriter.Null));
            Assert.Contains("coins = 11", output.ToString());
            // The pinned folder's file still holds 5, so the save went to the override folder
            // alone.
            Assert.Equal("5", SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(Path.Combine(elsewhere, SecurePrefsSettings.DefaultFileName)))[AppController.PrefCoins]);
        }
        finally { Directory.Delete(elsewhere, recursive: true); }
    }

    [Fact]
    public void Without_an_override_the_first_folder_is_pinned_and_a_pinned_folder_that_is_gone_falls_back_with_a_warning()
    {
        // Environment variables belong to the whole process, so the old values are kept here and
        // put back in the finally block.
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", f.Dir);
            // Both the variable and the Override property are cleared, as either could decide the
            // folder before the default is tried.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            DataFolder.Override = null;
            var defaultFolder = Path.Combine(f.Dir, "Quorrel");

            f.Boot();
            Assert.Equal(defaultFolder, f.Shell.PersistentDataPath);
            // The first boot stores the folder it chose, so later boots have a pinned one to go
            // by.
            Assert.Equal(defaultFolder, StoredSettings.GetString(ZentController.SettingPersistentDataPath));

            f.Restart();
            // Pins a folder that was not created, to stand for one that has been moved away.
            StoredSettings.SetString(ZentController.SettingPersistentDataPath, Path.Combine(f.Dir, "moved away"));
            using var log = new LogCapture();
            f.Boot();
            SecurePrefs.SetLong(AppController.PrefCoins, 4);
            f.Shell.SaveProgress();
            // A boot and two saves give a single warning, so the fallback is not reported again on
            // every save.
            f.Shell.SaveProgress();
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no longer exists", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(defaultFolder, SecurePrefsSettings.DefaultFileName)));
            Assert.Equal(Path.Combine(defaultFolder, SecurePrefsSettings.DefaultFileName), SecurePrefsSettings.SaveFilePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, oldEnv);
        }
    }

    [Fact]
    public void A_data_folder_that_turns_unwritable_gives_one_warning_per_failed_save_and_keeps_the_store()
    {
        f.Boot();
        f.Shell.SaveProgress();
        // Puts a plain file where the folder was, so the save can neither write into the folder
        // nor create it again.
        Directory.Delete(f.Dir, recursive: true);
        File.WriteAllText(f.Dir, "a file where the folder was");
        try
        {
            SecurePrefs.SetLong(AppController.PrefCoins, 5);
            using var log = new LogCapture();
            f.Shell.SaveProgress();
            f.Shell.SaveProgress();

            // Two failed saves make two entries and nothing else is logged. Each is a single line,
            // so no stack trace comes with it.
            Assert.Equal(2, log.Entries.Count);
            Assert.All(log.Entries, e =>
            {
                Assert.Equal(LogLevel.Warning, e.Level);
                Assert.StartsWith("Error while saving data: ", e.Message);
                Assert.DoesNotContain("\n", e.Message);
            });
            // A failed write leaves the value in memory, so a later save can still store it.
            Assert.Equal(5, SecurePrefs.GetLong(AppController.PrefCoins));
        }
        finally
        {
            // Puts a folder back at the path, so the fixture's own clean-up does not meet a file
            // there.
            File.Delete(f.Dir);
            Directory.CreateDirectory(f.Dir);
        }
    }
}
