namespace Quorrel.Engine.Core;

/// <summary>The folder where the game keeps its save, settings and logs.</summary>
/// <remarks>Order: an explicit <see cref="Override"/> (the --data-dir option), the QUORREL_DATA_DIR
/// variable, $XDG_DATA_HOME/Quorrel, ~/.local/share/Quorrel. A folder given by the option or the
/// variable always wins over any folder remembered from an earlier run.</remarks>
public static class DataFolder
{
    /// <summary>Name of the environment variable that overrides the folder.</summary>
    public const string EnvironmentVariable = "QUORREL_DATA_DIR";

    static string? overrideFolder;

    /// <summary>Set by the host from the command line; null to use the environment.</summary>
    public static string? Override
    {
        get => overrideFolder;
        set
        {
            overrideFolder = value;
            Generation++;
        }
    }

    /// <summary>Changes whenever <see cref="Override"/> is set, so that callers can cache paths built from the folder.</summary>
    public static int Generation { get; private set; }

    /// <summary>Whether the folder comes from the option or the environment variable rather than the default.</summary>
    public static bool IsOverridden => !string.IsNullOrEmpty(Override) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>The folder path, created on first use.</summary>
    /// <exception cref="IOException">The folder cannot be created (a file is in the way, no permission).</exception>
    public static string Path
    {
        get
        {
            var p = Resolve();
            Directory.CreateDirectory(p);
            return p;
        }
    }

    /// <summary>The folder path, without touching the disk.</summary>
    public static string Resolve()
    {
        if (!string.IsNullOrEmpty(Override)) return System.IO.Path.GetFullPath(Override);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.GetFullPath(env);
        return DefaultFolder();
    }

    /// <summary>$XDG_DATA_HOME/Quorrel, else ~/.local/share/Quorrel.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return System.IO.Path.Combine(xdg, "Quorrel");
        // HOME as given, even when it does not exist: the folder check then names a path the player knows.
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(home, ".local", "share", "Quorrel"));
    }

    /// <summary>Makes sure <paramref name="folder"/> exists, is a folder and takes new files.</summary>
    /// <returns>Null when it is usable, else a one-line reason for the player.</returns>
    public static string? CheckWritable(string folder)
    {
        if (File.Exists(folder)) return $"'{folder}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
            var probe = System.IO.Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"'{folder}' cannot be written: {e.Message.TrimEnd('.')}";
        }
    }
}
