using System.Globalization;
using System.Security.Cryptography;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>The save file of the preferences store on disk: written so that a crash at any moment leaves a
/// good file, loaded with a fallback to the backup, and never deleted when it is damaged.</summary>
/// <remarks>
/// Writing: the new block goes to "save.dat.tmp" and is flushed to the disk; the file it replaces, when it
/// is good, is copied to "save.dat.bak" first; the temporary file is then renamed over "save.dat" and the
/// folder flushed. At every moment "save.dat" is either the old good file or the new one.
/// Loading: a damaged "save.dat" (or anything else of that name: a folder, a file too big to be one) is
/// renamed to "save.dat.damaged-⟨UTC time⟩", which the game never deletes, and the backup is loaded when it
/// is good; only when neither is good does the store start empty. A damaged backup is kept aside the same
/// way ("save.dat.bak.damaged-⟨UTC time⟩"). Main thread only.
/// </remarks>
public static class SecurePrefsFile
{
    /// <summary>Largest save file read; a bigger one is treated as damaged.</summary>
    public const int MaxBytes = 4 << 20;

    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedMarker = ".damaged-";
    public const string ReplacedMarker = ".replaced-";

    /// <summary>Where a load found the progress it put into the store.</summary>
    public enum Source { Fresh, Save, Backup }

    /// <summary>The backup kept beside <paramref name="savePath"/>.</summary>
    public static string BackupPath(string savePath) => savePath + BackupSuffix;

    /// <summary>Fills the initialised store from the save file, falling back to the backup.</summary>
    /// <returns>Which file the progress came from.</returns>
    public static Source Load(string savePath)
    {
        if (TryLoad(savePath, out var problem)) return Source.Save;
        if (problem != null)
            Log.Error("Error parsing save file: " + problem + KeptNote(KeepAside(savePath, DamagedMarker)));

        var backup = BackupPath(savePath);
        if (TryLoad(backup, out var backupProblem))
        {
            Log.Warning($"Loaded the backup {Path.GetFileName(backup)}" + (problem == null ? $" ({Path.GetFileName(savePath)} is missing)." : "."));
            return Source.Backup;
        }
        if (backupProblem != null)
            Log.Error("The backup save file is damaged too: " + backupProblem + KeptNote(KeepAside(backup, DamagedMarker)));
        if (problem != null || backupProblem != null) Log.Warning("No good save file: starting with fresh progress.");
        return Source.Fresh;
    }

    static string KeptNote(string? keptAt) => keptAt != null ? $" (kept as {Path.GetFileName(keptAt)})" : "";

    static bool TryLoad(string path, out string? problem)
    {
        if (!DataFile.TryRead(path, MaxBytes, out var bytes, out problem)) return false;
        try
        {
            SecurePrefs.Deserialize(bytes);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or CryptographicException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Replaces the save file by <paramref name="data"/>, keeping the file it replaces as the backup when it is good.</summary>
    /// <remarks>A file found at the save path that is not good (damaged since it was loaded) is kept aside, never overwritten.</remarks>
    /// <exception cref="IOException">The file could not be written; the old one is left in place.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission; the old one is left in place.</exception>
    public static void Write(string savePath, byte[] data)
    {
        var tmp = savePath + TempSuffix;
        try
        {
            DataFile.WriteFlushed(tmp, data);
            KeepPreviousAsBackup(savePath);
            File.Move(tmp, savePath, overwrite: true);
        }
        catch
        {
            DataFile.TryDelete(tmp);
            throw;
        }
        DataFile.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(savePath))!);
    }

    static void KeepPreviousAsBackup(string savePath)
    {
        if (Directory.Exists(savePath)) { KeepAside(savePath, DamagedMarker); return; }
        if (!File.Exists(savePath)) return;
        if (!DataFile.TryRead(savePath, MaxBytes, out var old, out _) || !IsGood(old))
        {
            KeepAside(savePath, DamagedMarker);
            return;
        }
        var backup = BackupPath(savePath);
        var backupTmp = backup + TempSuffix;
        DataFile.WriteFlushed(backupTmp, old);
        File.Move(backupTmp, backup, overwrite: true);
    }

    static bool IsGood(byte[] block)
    {
        try { SecurePrefs.CheckBlock(block); return true; }
        catch (Exception e) when (e is InvalidDataException or CryptographicException) { return false; }
    }

    /// <summary>Renames <paramref name="path"/> (a file or a folder) to "⟨path⟩⟨marker⟩⟨UTC time⟩".</summary>
    /// <returns>The new path, or null when nothing was there or the rename failed (logged).</returns>
    public static string? KeepAside(string path, string marker)
    {
        bool isFolder = Directory.Exists(path);
        if (!isFolder && !File.Exists(path)) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + marker + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            if (n > 1000) return null;
            target = path + marker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            if (isFolder) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep '{path}' aside: {e.Message}");
            return null;
        }
    }

    /// <summary>The copies kept beside the save file (damaged or replaced ones), newest first.</summary>
    public static List<string> KeptCopies(string savePath)
    {
        var list = new List<string>();
        var dir = Path.GetDirectoryName(Path.GetFullPath(savePath))!;
        var name = Path.GetFileName(savePath);
        if (!Directory.Exists(dir)) return list;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, name + ".*"))
            {
                var file = Path.GetFileName(entry);
                if (file.Contains(DamagedMarker, StringComparison.Ordinal) || file.Contains(ReplacedMarker, StringComparison.Ordinal))
                    list.Add(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        list.Sort(static (a, b) => LastWrite(b).CompareTo(LastWrite(a)));
        return list;
    }

    /// <summary>When a file or folder was last written (its kept copies keep the original's time).</summary>
    public static DateTime LastWrite(string path) =>
        Directory.Exists(path) ? Directory.GetLastWriteTimeUtc(path) : File.GetLastWriteTimeUtc(path);

    /// <summary>Checks one file with <paramref name="cipher"/>: every entry must decrypt and no key may repeat.</summary>
    /// <returns>The plain entries when the file is good; null with <paramref name="problem"/> set otherwise
    /// ("missing" when there is no file).</returns>
    public static Dictionary<string, string>? Check(string path, SecurePrefsCipher cipher, out string problem)
    {
        problem = "";
        if (!DataFile.TryRead(path, MaxBytes, out var bytes, out var readProblem))
        {
            problem = readProblem ?? "missing";
            return null;
        }
        try { return cipher.ReadPlainEntries(bytes); }
        catch (Exception e) when (e is InvalidDataException or CryptographicException)
        {
            problem = e.Message;
            return null;
        }
    }
}
