using Xunit.Abstractions;

namespace Quorrel.Tests.Playthrough;

/// <summary>The chapter's difficulty curve, level by level: from level 2 on a runner left alone loses,
/// and the built-in player, who only uses the leash, wins every level.</summary>
public sealed class DifficultyCurveTests(ITestOutputHelper output)
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= Quorrel.Content.Levels.LevelDesigns.Main.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_after_the_first_cannot_be_won_idle_and_the_leash_wins_it(int level)
    {
        var idle = LevelRun.Play(level, autoplay: false);
        var played = LevelRun.Play(level, autoplay: true);
        output.WriteLine(idle.ToString());
        output.WriteLine(played.ToString());

        if (level > 1) Assert.Equal(LevelOutcome.Lost, idle.Outcome);
        Assert.Equal(LevelOutcome.Won, played.Outcome);
    }
}
