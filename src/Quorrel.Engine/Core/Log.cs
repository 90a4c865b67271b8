namespace Quorrel.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine log. Lines go to every sink; the console sink is on by default and shows
/// warnings and errors only, traces (<see cref="Info"/>) once <see cref="ConsoleLevel"/> is lowered
/// (the game's --verbose). Results a player or a script asked for go through <see cref="Result"/>.</summary>
/// <remarks>Main thread only. Sinks are kept in a plain list, so adding or removing one while a line
/// is being written is not supported.</remarks>
public static class Log
{
    static readonly List<Action<LogEntry>> sinks = new();

    /// <summary>Whether lines are echoed to the console (stdout for info, stderr otherwise).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level echoed to the console; traces stay off the console by default.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A result line (a tool's or a run's outcome): always on stdout while the console is
    /// enabled, whatever <see cref="ConsoleLevel"/> says; sinks see it as info.</summary>
    public static void Result(string message)
    {
        if (ConsoleEnabled) Console.Out.WriteLine(message);
        var entry = new LogEntry(LogLevel.Info, message);
        for (int i = 0; i < sinks.Count; i++) sinks[i](entry);
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        for (int i = 0; i < sinks.Count; i++) sinks[i](entry);
    }

    public static void AddSink(Action<LogEntry> sink) => sinks.Add(sink);
    public static void RemoveSink(Action<LogEntry> sink) => sinks.Remove(sink);
}

/// <summary>Records log lines while alive; tests assert on <see cref="Entries"/>.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogEntry> sink;

    public List<LogEntry> Entries { get; } = new();

    public LogCapture()
    {
        sink = Entries.Add;
        Log.AddSink(sink);
    }

    public bool Contains(LogLevel level, string fragment)
    {
        foreach (var e in Entries)
            if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in Entries) if (e.Level == level) n++;
        return n;
    }

    public void Dispose() => Log.RemoveSink(sink);
}
