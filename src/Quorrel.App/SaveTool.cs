/*
 * Inspects and repairs save files from the command line. Run checks the words, settles the path
 * and builds one cipher, which it owns and disposes once the chosen command has returned its exit
 * code. The commands judge a file through SecurePrefsFile.Check, where null entries mean the file
 * is not good and the problem text says why. Dump and Check only report, while Restore moves the
 * current save aside and writes a new one.
 */
using System.Text;
using Quorrel.Engine.Core;
using Quorrel.Framework;

namespace Quorrel.App;

/// <summary>The "save" command: prints, checks or restores an encrypted save file.</summary>
/// <remarks>PATH defaults to the file the game itself would use (the same resolution: --data-dir style
/// overrides through QUORREL_DATA_DIR, the remembered folder, the default). The keys are the store's
/// configured key texts (stored settings of the data folder, else the shipped ones). Exit codes: 0 good
/// (or restored), 1 missing, unreadable or damaged file (or nothing good to restore), 2 bad command line.</remarks>
public static class SaveTool
{
    public const string Usage = """
        Usage: Quorrel.App save dump [PATH]     print the entries of a save file as "key = value" lines
               Quorrel.App save check [PATH]    report which of the save file, its backup (PATH.bak) and the
                                                copies kept aside (PATH.damaged-*) are good; exit non-zero
                                                when the save file itself is not
               Quorrel.App save restore [PATH]  put the newest good backup or kept copy in place of the save
                                                file (the file it replaces is kept aside); run it while the
                                                game is closed
        PATH defaults to the save file the game uses.
        """;

    /// <summary>Runs the command given by the words after "save".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The count is tested first, so args[0] is never read from an empty list. A third word, as
        // in "dump a b", is rejected too.
        if (args.Count is < 1 or > 2 || args[0] is not ("dump" or "check" or "restore"))
        {
            error.WriteLine(args.Count == 0 ? "Quorrel: save needs 'dump', 'check' or 'restore'." : $"Quorrel: unknown save command '{string.Join(' ', args)}'.");
            error.WriteLine(Usage);
            return 2;
        }
        string path = args.Count == 2 ? args[1] : SecurePrefsSettings.SaveFilePath;
        if (path.Length == 0)
        {
            error.WriteLine("Quorrel: empty save file path.");
            return 2;
        }

        SecurePrefsCipher cipher;
        // Unusable keys come from the configuration and not from the command line, so they end
        // with 1 instead of 2.
        try { cipher = new SecurePrefsCipher(SecurePrefsSettings.EntryKey, SecurePrefsSettings.BlockKey); }
        catch (ArgumentException e)
        {
            error.WriteLine($"Quorrel: the configured cipher keys are unusable: {e.Message}");
            return 1;
        }
        using (cipher)
        {
            // The last arm can only be "restore", because the test at the top lets just three
            // words through. A new command needs its own arm here as well, or it would run Restore
            // and change files.
            return args[0] switch
            {
                "dump" => Dump(path, cipher, output, error),
                "check" => Check(path, cipher, output, error),
                _ => Restore(path, cipher, output, error),
            };
        }
    }

    /// <summary>
    /// Nothing is printed until the whole file has been accepted. Ordinal sorting keeps the order
    /// independent of the machine's culture, so two dumps can be compared line by line.
    /// </summary>
    static int Dump(string path, SecurePrefsCipher cipher, TextWriter output, TextWriter error)
    {
        var entries = SecurePrefsFile.Check(path, cipher, out var problem);
        if (entries == null) return ReportBadSave(path, problem, error);
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys) output.WriteLine($"{Escape(key)} = {Escape(entries[key])}");
        return 0;
    }

    /// <summary>
    /// The exact text "missing" selects the first message, so it has to match the wording
    /// SecurePrefsFile.Check reports. Both cases return 1.
    /// </summary>
    static int ReportBadSave(string path, string problem, TextWriter error)
    {
        if (problem == "missing") error.WriteLine($"Quorrel: no save file at '{path}'.");
        else error.WriteLine($"Quorrel: the save file '{path}' is damaged: {problem}");
        return 1;
    }

    /// <summary>
    /// Only the save file itself decides the exit code. A damaged backup is listed but still leaves
    /// 0, and a good backup does not turn a bad save into 0.
    /// </summary>
    static int Check(string path, SecurePrefsCipher cipher, TextWriter output, TextWriter error)
    {
        var entries = SecurePrefsFile.Check(path, cipher, out var problem);
        int code = entries != null ? 0 : ReportBadSave(path, problem, error);
        if (entries != null) output.WriteLine($"{path}: good, {Count(entries.Count)}.");

        var backup = SecurePrefsFile.BackupPath(path);
        var candidates = new List<string>();
        // A folder sitting at the backup path counts as well, so it gets a line in the report
        // instead of being passed over.
        if (File.Exists(backup) || Directory.Exists(backup)) candidates.Add(backup);
        candidates.AddRange(SecurePrefsFile.KeptCopies(path));
        foreach (var other in candidates)
        {
            var e = SecurePrefsFile.Check(other, cipher, out var otherProblem);
            output.WriteLine(e != null ? $"{other}: good, {Count(e.Count)}." : $"{other}: damaged: {otherProblem}");
        }
        return code;
    }

    /// <summary>
    /// The first candidate that passes the check is used and older ones are not tried. An I/O error
    /// on it ends the command with 1 instead of moving on to the next.
    /// </summary>
    static int Restore(string path, SecurePrefsCipher cipher, TextWriter output, TextWriter error)
    {
        // Newest first: the last good state the player had.
        var candidates = new List<string>();
        var backup = SecurePrefsFile.BackupPath(path);
        if (File.Exists(backup)) candidates.Add(backup);
        foreach (var copy in SecurePrefsFile.KeptCopies(path))
            if (File.Exists(copy)) candidates.Add(copy);
        // Comparing b with a sorts in descending order: a copy written at 12:00 comes before one
        // written at 10:00.
        candidates.Sort(static (a, b) => SecurePrefsFile.LastWrite(b).CompareTo(SecurePrefsFile.LastWrite(a)));

        foreach (var candidate in candidates)
        {
            if (SecurePrefsFile.Check(candidate, cipher, out _) == null) continue;
            try
            {
                // The bytes are read before the current save is touched, so an unreadable
                // candidate leaves that save in place.
                var bytes = File.ReadAllBytes(candidate);
                bool currentGood = SecurePrefsFile.Check(path, cipher, out _) != null;
                var kept = SecurePrefsFile.KeepAside(path, currentGood ? SecurePrefsFile.ReplacedMarker : SecurePrefsFile.DamagedMarker);
                // A null result is fine when nothing was at the path. If something is still there,
                // writing would replace the only copy of it, so the command stops.
                if ((File.Exists(path) || Directory.Exists(path)) && kept == null)
                {
                    error.WriteLine($"Quorrel: '{path}' could not be moved aside; nothing restored.");
                    return 1;
                }
                DataFile.WriteAtomic(path, bytes);
                output.WriteLine($"Restored {path} from {candidate}." + (kept != null ? $" The file it replaced is kept as {kept}." : ""));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Quorrel: cannot restore from '{candidate}': {e.Message}");
                return 1;
            }
        }
        error.WriteLine($"Quorrel: no good backup of '{path}' to restore.");
        return 1;
    }

    static string Count(int n) => n == 1 ? "1 entry" : $"{n} entries";

    // One entry per line: line breaks and other control characters are shown escaped.
    static string Escape(string s)
    {
        // Text without special characters is returned as it is, with no builder. The backslash
        // counts as special so that output stays unambiguous: a line break prints as \n, a typed
        // backslash and n as \\n.
        bool plain = true;
        foreach (char c in s) if (c == '\\' || char.IsControl(c)) { plain = false; break; }
        if (plain) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append(@"\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
