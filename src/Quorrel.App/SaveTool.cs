using System.Text;
using Quorrel.Framework;

namespace Quorrel.App;

/// <summary>The "save" command: prints or checks an encrypted save file.</summary>
/// <remarks>The keys are the store's configured key texts (stored settings of the data folder, else the
/// shipped ones). Exit codes: 0 good, 1 missing, unreadable or damaged file, 2 bad command line.</remarks>
public static class SaveTool
{
    public const string Usage = """
        Usage: Quorrel.App save dump [PATH]    print the entries of a save file as "key = value" lines
               Quorrel.App save check [PATH]   exit non-zero if a save file is damaged
        PATH defaults to the data folder's save file.
        """;

    /// <summary>Runs the command given by the words after "save".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count is < 1 or > 2 || args[0] is not ("dump" or "check"))
        {
            error.WriteLine(args.Count == 0 ? "Quorrel: save needs 'dump' or 'check'." : $"Quorrel: unknown save command '{string.Join(' ', args)}'.");
            error.WriteLine(Usage);
            return 2;
        }
        string path = args.Count == 2 ? args[1] : SecurePrefsSettings.SaveFilePath;
        if (path.Length == 0)
        {
            error.WriteLine("Quorrel: empty save file path.");
            return 2;
        }
        if (!File.Exists(path))
        {
            error.WriteLine($"Quorrel: no save file at '{path}'.");
            return 1;
        }

        Dictionary<string, string> entries;
        try
        {
            byte[] data = File.ReadAllBytes(path);
            using var cipher = new SecurePrefsCipher(SecurePrefsSettings.EntryKey, SecurePrefsSettings.BlockKey);
            entries = cipher.ReadPlainEntries(data);
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"Quorrel: the save file '{path}' is damaged: {e.Message}");
            return 1;
        }
        catch (ArgumentException e)
        {
            error.WriteLine($"Quorrel: the configured cipher keys are unusable: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Quorrel: cannot read '{path}': {e.Message}");
            return 1;
        }

        if (args[0] == "check")
        {
            output.WriteLine($"{path}: good, {entries.Count} {(entries.Count == 1 ? "entry" : "entries")}.");
            return 0;
        }
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys) output.WriteLine($"{Escape(key)} = {Escape(entries[key])}");
        return 0;
    }

    // One entry per line: line breaks and other control characters are shown escaped.
    static string Escape(string s)
    {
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
