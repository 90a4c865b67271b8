/*
 * Checks that --scene accepts the listed content scene names and that a bad or absent value yields
 * no options and an error naming the switch.
 */
using Quorrel.App;

namespace Quorrel.Tests.App;

public sealed class AppOptionsSceneTests
{
    [Theory]
    [InlineData("Game")]
    [InlineData("Skin")]
    [InlineData("Daily")]
    [InlineData("Building")]
    [InlineData("Attack")]
    public void Scene_takes_the_name_of_a_content_scene(string name)
    {
        var o = AppOptions.Parse(["--scene", name], out var error);
        Assert.Null(error);
        Assert.Equal(name, o!.Scene);
    }

    [Theory]
    [InlineData("building")]
    [InlineData("Town")]
    [InlineData(null)]
    public void An_unknown_or_missing_scene_name_is_a_usage_error(string? name)
    {
        // Null stands for leaving the value out altogether; "building" is refused because matching
        // is case-sensitive.
        var o = AppOptions.Parse(name == null ? ["--scene"] : ["--scene", name], out var error);
        Assert.Null(o);
        Assert.Contains("--scene", error);
    }
}
