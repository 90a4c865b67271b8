/*
 * Checks how the remote config file is read from the data folder and what a lookup returns when
 * that file is unusable. Each test writes the file first and then builds the mediation object,
 * which loads it. Lookups fall back to the caller's default, and a bad file costs one warning in
 * the log instead of an exception.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Platform;

namespace Quorrel.Tests.Platform;

public sealed class DesktopMediationTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string dir = Directory.CreateTempSubdirectory("quorrel-remote-").FullName;
    string ConfigPath => Path.Combine(dir, DesktopMediation.FileName);

    public DesktopMediationTests()
    {
        // The override comes first, because the reload reads from the folder in force at that
        // moment.
        DataFolder.Override = dir;
        StoredSettings.Reload();
    }

    public void Dispose()
    {
        host.Dispose();
        DataFolder.Override = null;
        StoredSettings.Reload();
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("binary garbage")]
    [InlineData("too big")]
    [InlineData("nested too deep")]
    [InlineData("not an object")]
    public void An_unreadable_remote_config_is_a_warning_and_every_lookup_gives_its_default(string kind)
    {
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(ConfigPath); break;
            case "binary garbage":
                var junk = new byte[5000];
                // The fixed seed makes the bytes the same on every run, so a failure can be
                // repeated.
                new Random(7).NextBytes(junk);
                File.WriteAllBytes(ConfigPath, junk);
                break;
            // The value alone has MaxBytes digits, and the JSON around it adds 8 more characters.
            // The text is otherwise well formed, so only its size can rule it out.
            case "too big": File.WriteAllText(ConfigPath, "{\"x\":\"" + new string('9', DesktopMediation.MaxBytes) + "\"}"); break;
            case "nested too deep": File.WriteAllText(ConfigPath, "{\"x\":" + new string('[', 5000) + "}"); break;
            // Valid JSON, but the root is an array, which has no names to look up.
            default: File.WriteAllText(ConfigPath, "[1, 2]"); break;
        }
        // Capturing starts before the object is built and still runs during the lookup, so the
        // single entry covers both: the lookup adds no second warning.
        using var log = new LogCapture();

        var mediation = new DesktopMediation();

        Assert.Equal("5", mediation.GetRemoteValue("x", "5"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(DesktopMediation.FileName, warning.Message);
    }

    [Fact]
    public void A_good_remote_config_gives_its_values()
    {
        File.WriteAllText(ConfigPath, "{\"x\":\"7\",\"y\":12}");
        var mediation = new DesktopMediation();
        Assert.Equal("7", mediation.GetRemoteValue("x", "5"));
        // A JSON number comes back as its text, so 12 without quotes gives "12".
        Assert.Equal("12", mediation.GetRemoteValue("y", "5"));
    }
}
