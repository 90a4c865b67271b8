namespace Quorrel.Engine.Core;

/// <summary>The folder where the game keeps its save, settings and logs.</summary>
/// <remarks>Order: an explicit <see cref="Override"/> (the --data-dir option), the QUORREL_DATA_DIR
/// variable, $XDG_DATA_HOME/Quorrel, ~/.local/share/Quorrel.</remarks>
public static class DataFolder
{
    /// <summary>Set by the host from the command line; null to use the environment.</summary>
    public static string? Override { get; set; }

    /// <summary>The folder path, created on first use.</summary>
    public static string Path
    {
        get
        {
            var p = Resolve();
            Directory.CreateDirectory(p);
            return p;
        }
    }

    public static string Resolve()
    {
        if (!string.IsNullOrEmpty(Override)) return System.IO.Path.GetFullPath(Override);
        var env = Environment.GetEnvironmentVariable("QUORREL_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return System.IO.Path.Combine(xdg, "Quorrel");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "Quorrel");
    }
}
