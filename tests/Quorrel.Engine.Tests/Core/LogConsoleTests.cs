/*
 * Checks which log levels reach standard output and standard error, by swapping the process-wide
 * console writers for string writers. Dispose puts back the writers and the console level saved in
 * the fields, since other tests share them.
 */
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Tests.Core;

public sealed class LogConsoleTests : IDisposable
{
    readonly TextWriter oldOut = Console.Out, oldError = Console.Error;
    readonly LogLevel oldLevel = Log.ConsoleLevel;
    readonly StringWriter stdout = new(), stderr = new();

    public LogConsoleTests()
    {
        Console.SetOut(stdout);
        Console.SetError(stderr);
    }

    public void Dispose()
    {
        Console.SetOut(oldOut);
        Console.SetError(oldError);
        Log.ConsoleLevel = oldLevel;
    }

    [Fact]
    public void The_console_shows_warnings_errors_and_results_and_traces_only_when_verbose()
    {
        Log.ConsoleLevel = LogLevel.Warning;
        using var capture = new LogCapture();
        Log.Info("SetGameInfo: 1");
        Log.Warning("low on coins");
        Log.Error("broken level");
        Log.Result("Ran 10 frames headless (0 hook errors).");

        // Equality, not Contains, proves that the info line stayed off the console, while the
        // result line passes even at the Warning level. The capture still holds all four entries,
        // so the level filters only the console.
        Assert.Equal("Ran 10 frames headless (0 hook errors)." + Environment.NewLine, stdout.ToString());
        Assert.Contains("[Warning] low on coins", stderr.ToString());
        Assert.Contains("[Error] broken level", stderr.ToString());
        Assert.Equal(4, capture.Entries.Count);

        Log.ConsoleLevel = LogLevel.Info;
        Log.Info("Banner.Show");
        Assert.Contains("Banner.Show", stdout.ToString());
    }
}
