using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorrel.Framework;

namespace Quorrel.Tests.App;

/// <summary>Runs the built game as a child process, as a player's system would: signals and bad data folders.</summary>
public sealed class AppProcessTests : IDisposable
{
    // Ceilings for a process that hangs, not timings the test checks.
    const int StartCeilingMs = 120_000;
    const int ExitCeilingMs = 60_000;

    readonly string dir = Directory.CreateTempSubdirectory("quorrel-process-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static string AppDll => Path.Combine(AppContext.BaseDirectory, "Quorrel.App.dll");

    static Process Start(params string[] args)
    {
        // A runner started in the background inherits SIGINT as ignored, and so would the game; env gives the
        // child the default handling a player's terminal gives it, however the tests were launched.
        var info = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--default-signal=INT,TERM");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(AppDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("QUORREL_DATA_DIR");
        var p = Process.Start(info)!;
        p.OutputDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT (Ctrl+C)
    public async Task A_termination_signal_saves_and_exits_cleanly(int signal)
    {
        var ready = Path.Combine(dir, "ready");
        var data = Path.Combine(dir, "data");
        using var p = Start("--headless", "--frames", "100000000", "--data-dir", data, "--ready-file", ready);
        try { await SignalAndCheck(p, signal, ready, data); }
        // A run that did not end must not outlive the test.
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
    }

    static async Task SignalAndCheck(Process p, int signal, string ready, string data)
    {
        var errors = p.StandardError.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        while (!File.Exists(ready) && !p.HasExited && waited.ElapsedMilliseconds < StartCeilingMs) Thread.Sleep(20);
        if (!File.Exists(ready)) Assert.Fail("the game never got ready: " + (p.HasExited ? await errors : "still starting"));
        // Nothing has been saved yet: the level has not even started.
        Assert.False(File.Exists(Path.Combine(data, SecurePrefsSettings.DefaultFileName)));

        Assert.Equal(0, SendSignal(p.Id, signal));
        Assert.True(p.WaitForExit(ExitCeilingMs));

        Assert.Equal(0, p.ExitCode);
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        var entries = SecurePrefs.DeserializeToDictionary(File.ReadAllBytes(Path.Combine(data, SecurePrefsSettings.DefaultFileName)));
        Assert.Equal("True", entries["vibration"]);
        Assert.True(entries.ContainsKey("TRB_FirstSessionTime"));
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused_with_one_line_and_exit_code_2()
    {
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        using var p = Start("--headless", "--frames", "10", "--data-dir", file);
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(ExitCeilingMs));

        Assert.Equal(2, p.ExitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is a file, not a folder", line);
    }
}
