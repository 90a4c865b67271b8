/*
 * Checks how a track's road, walls, plane and finish line are sized and placed. TrackRig.Ground
 * lays the pieces out at once, so a fixed track is checked without stepping the host. An endless
 * track has its finish switched off and is moved along with the controller's player on each frame,
 * so there the host is stepped.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

public sealed class GroundTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    static Vector3 Pos(SceneObject? o) => o!.Transform.Position;
    static Vector3 Scale(SceneObject? o) => o!.Transform.LocalScale;

    // L = 80 + length; the plane's centre is at L − 80 (half of 2L, less half of 2 × 80).
    [Theory]
    [InlineData(1, 1f, 0f, 81f, 1f)]
    [InlineData(40, 1f, 78f, 120f, 40f)]
    [InlineData(65, 1.5f, 128f, 145f, 65f)]
    public void FixedTrack_EndsInTheFinishLine(int length, float width, float finishZ, float l, float planeZ)
    {
        var ground = TrackRig.Ground(TrackRig.Stage(), length, width);

        Assert.True(ground.finish!.ActiveSelf);
        // finishZ is 2 × length − 2, so length 40 gives 78. The width stretches the finish alone:
        // at 1.5 its x scale is 93, while road, walls and plane keep theirs.
        Assert.Equal(new Vector3(0f, 0.02f, finishZ), Pos(ground.finish));
        Assert.Equal(new Vector3(62f * width, 100f, 100f), Scale(ground.finish));
        Assert.Equal(new Vector3(1f, 1f, l), Scale(ground.road));
        Assert.Equal(new Vector3(0f, 0f, -80f), Pos(ground.road));
        Assert.Equal(new Vector3(1f, 1f, l), Scale(ground.walls));
        Assert.Equal(new Vector3(0f, 0f, -80f), Pos(ground.walls));
        Assert.Equal(new Vector3(80f, 2f * l, 1f), Scale(ground.plane));
        Assert.Equal(new Vector3(0f, -0.02f, planeZ), Pos(ground.plane));
    }

    [Fact]
    public void EndlessTrack_HasNoFinishAndStaysAroundThePlayer()
    {
        var gc = TrackRig.Controller();
        var player = TrackRig.Actor(new Vector3(0f, 0f, 37f), player: true);
        // The player must be known to the controller before the ground is built, because the
        // layout reads its position right away: 37 − 80 = −43.
        gc.player = player.GetComponent<Quorrel.Actors.Player>();
        var ground = TrackRig.Ground(TrackRig.Stage(), 0, endless: true);

        Assert.False(ground.finish!.ActiveSelf);
        Assert.Equal(new Vector3(1f, 1f, 80f), Scale(ground.road));
        Assert.Equal(new Vector3(1f, 1f, 80f), Scale(ground.walls));
        Assert.Equal(new Vector3(80f, 160f, 1f), Scale(ground.plane));
        // Placed at once by the layout, before any frame.
        Assert.Equal(new Vector3(0f, 0f, -43f), Pos(ground.road));

        // One jump forward and one back, so the pieces must follow in both directions. The
        // player's x of 1.5 must not move them sideways.
        foreach (float z in new[] { 123.5f, 5.1f })
        {
            player.Transform.Position = new Vector3(1.5f, 0f, z);
            host.Step();
            Assert.Equal(new Vector3(0f, 0f, z - 80f), Pos(ground.road));
            Assert.Equal(new Vector3(0f, 0f, z - 80f), Pos(ground.walls));
            Assert.Equal(new Vector3(0f, -0.02f, z), Pos(ground.plane));
        }
    }

    [Fact]
    public void EndlessTrack_WithoutController_LeavesThePiecesWhereTheyAre()
    {
        // No controller is created here, so there is no player to follow, and the pieces must stay
        // as laid out without an error.
        var ground = TrackRig.Ground(TrackRig.Stage(), 30, endless: true);
        var road = Pos(ground.road);
        var plane = Pos(ground.plane);

        host.Step(3);

        Assert.False(ground.finish!.ActiveSelf);
        Assert.Equal(road, Pos(ground.road));
        Assert.Equal(plane, Pos(ground.plane));
    }
}
