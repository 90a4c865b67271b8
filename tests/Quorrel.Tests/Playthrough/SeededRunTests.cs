using System.Diagnostics;

namespace Quorrel.Tests.Playthrough;

/// <summary>The app's --seed: separate headless runs of a level with the same seed and the built-in
/// player end in the same state (the digest printed at exit). Separate processes, because what varies
/// between processes (object hashes, memory layout) is what a repeatable run must not depend on.</summary>
public sealed class SeededRunTests
{
    static string RunApp(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("quorrel-seeded-");
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorrel.App.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir.FullName);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            string stdout = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the run ended");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            foreach (var line in stdout.Split('\n'))
                if (line.StartsWith("Result: ", StringComparison.Ordinal)) return line.Trim();
            throw new Xunit.Sdk.XunitException("no result line in:\n" + stdout);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Two_headless_autoplay_runs_of_level_19_with_the_same_seed_print_the_same_result()
    {
        string[] args = ["--headless", "--level", "19", "--autoplay", "--frames", "600", "--seed", "11"];
        string first = RunApp(args);
        string second = RunApp(args);

        Assert.StartsWith("Result: level 19 started, playing", first);
        Assert.Equal(first, second);
    }
}
