using System.Numerics;
using Quorrel.Content.Enemies;
using Quorrel.Content.GameScene;
using Quorrel.Content.Levels;
using Quorrel.Engine.Rendering;
using Quorrel.Tests.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Content;

/// <summary>How the chase camera frames a run on the portrait screen.</summary>
public sealed class CameraFramingTests : IDisposable
{
    // The level pill, the wallet and the boss bar take the top of the screen.
    const float TopBar = 0.16f;

    readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    static float FromTop(Camera cam, Vector3 world) => 1f - cam.WorldToViewportPoint(world).Y;

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    public void The_runner_stands_in_the_lower_third_with_three_seconds_of_road_ahead_and_the_mage_in_view(int level)
    {
        rig.WriteLevel(level, LevelDesigns.Main[level - 1].Bake());
        var gc = rig.Launch(level);
        rig.Host.Step(3);
        var cam = rig.Camera;
        var runner = gc.player!.Transform.Position;

        Assert.InRange(FromTop(cam, runner + new Vector3(0f, 0.9f, 0f)), 0.67f, 0.8f);
        // An enemy closing in at run speed is on screen, below the top bar, three seconds before it arrives.
        float ahead = 3f * (GameSceneContent.PlayerSpeed + EnemyContent.EnemySpeed);
        Assert.InRange(FromTop(cam, runner + new Vector3(0f, 0f, ahead)), TopBar, 0.5f);

        var boss = gc.stage!.GetComponentInChildren<BossMage>();
        Assert.Equal(level == 10, boss != null);
        if (boss == null) return;
        var mage = boss.Transform.Position;
        Assert.InRange(FromTop(cam, mage), TopBar, 0.5f);
        Assert.InRange(FromTop(cam, mage + new Vector3(0f, 2.7f, 0f)), TopBar, 0.5f);
        Assert.InRange(cam.WorldToViewportPoint(mage).X, 0.2f, 0.8f);
    }
}
