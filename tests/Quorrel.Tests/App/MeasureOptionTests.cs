/*
 * Covers the seed, statistics and uncapped switches, and the summary line FrameProbe builds from
 * recorded frame times.
 */
using Quorrel.App;

namespace Quorrel.Tests.App;

/// <summary>The measuring options of the command line.</summary>
public sealed class MeasureOptionTests
{
    [Theory]
    [InlineData("--seed 42", 42, true)]
    [InlineData("--seed -7", -7, true)]
    [InlineData("--seed x", 0, false)]
    [InlineData("--seed", 0, false)]
    [InlineData("--seed 99999999999", 0, false)]
    public void Seed_takes_a_whole_number(string line, int seed, bool ok)
    {
        // A bare "--seed" splits into one argument, which tests the missing value; 99999999999
        // does not fit an int and gets the same error as text.
        var o = AppOptions.Parse(line.Split(' '), out var error);
        Assert.Equal(ok, o != null);
        if (ok) Assert.Equal(seed, o!.Seed);
        else Assert.Equal("--seed needs a whole number", error);
    }

    [Fact]
    public void Stats_and_uncapped_are_off_unless_asked_for()
    {
        var plain = AppOptions.Parse([], out _)!;
        Assert.False(plain.Stats || plain.Uncapped);
        Assert.Null(plain.Seed);
        var asked = AppOptions.Parse(["--stats", "--uncapped"], out _)!;
        Assert.True(asked.Stats && asked.Uncapped);
    }

    [Fact]
    public void The_statistics_line_reads_as_documented()
    {
        var probe = new FrameProbe(plannedFrames: 40);
        // Times are in seconds. Early frames total 2 + 1 + 3 = 6 ms and later ones 2 + 1 + 5 = 8
        // ms, so a median of 8.00 shows that the early ones are left out, though the frame count
        // stays 40.
        for (int i = 0; i < 40; i++) probe.Record(0.002, 0.001, i < 20 ? 0.003 : 0.005, 12);

        // The first 20 frames are the warm-up; the allocation depends on the test host, so only its form is checked.
        string line = probe.StatsLine();
        Assert.StartsWith("Frames: 40, frame ms median 8.00 p95 8.00, update 2.00, draw 1.00, present 5.00, draws 12, alloc ", line);
        Assert.EndsWith(" B/frame", line);
    }
}
