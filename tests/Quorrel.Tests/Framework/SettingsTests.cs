/*
 * Checks the name lookups of Settings, which are ready only after OnEnable, called by hand here
 * once the arrays are filled; a later duplicate wins, and unknown names give null or zero.
 */
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class SettingsTests
{
    [Fact]
    public void Lookups_keep_the_later_of_two_items_of_one_name_and_default_for_unknown_names()
    {
        var s = new Settings
        {
            strings = [new("title", "first"), new("title", "second")],
            ints = [new("lives", 3), new("lives", 5)],
        };
        s.OnEnable();
        Assert.Equal("second", s.GetString("title"));
        Assert.Equal(5, s.GetInt("lives"));
        Assert.Null(s.GetString("missing"));
        Assert.Equal(0, s.GetInt("missing"));
        // No float array at all: an empty table.
        Assert.Equal(0f, s.GetFloat("speed"));
    }
}
