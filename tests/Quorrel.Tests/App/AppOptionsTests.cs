/*
 * Checks which command lines AppOptions.Parse refuses, by a null result and an error naming the
 * option, and which values it reads.
 */
using Quorrel.App;

namespace Quorrel.Tests.App;

public sealed class AppOptionsTests
{
    /// <summary>
    /// Pairs arguments with the option the error must name. The headless and screenshot conflict
    /// appears in both orders, since parsing order must not matter; level 0 lies below the accepted
    /// range.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--headless", "--screenshot", "/tmp/shot.png"], "--screenshot" },
        { ["--screenshot", "/tmp/shot.png", "--headless"], "--screenshot" },
        { ["--level-file"], "--level-file" },
        { ["--level", "0"], "--level" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refused_options_and_combinations_say_which_option(string[] args, string option)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Contains(option, error);
    }

    [Fact]
    public void Verbose_and_a_level_file_are_read()
    {
        var o = AppOptions.Parse(["--verbose", "--level-file", "levels/mine.txt", "--level", "999", "--screenshot", "/tmp/s.png"], out var error);
        Assert.Null(error);
        Assert.True(o!.Verbose);
        Assert.Equal("levels/mine.txt", o.LevelFile);
        Assert.Equal(999, o.Level);
        Assert.False(AppOptions.Parse([], out _)!.Verbose);
    }
}
