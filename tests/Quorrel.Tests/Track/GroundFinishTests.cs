/*
 * Checks that the finish line reacts to the player alone and ends the run in two stages. Entering
 * the trigger sets isTriggered, and once the player's body is past the line during a started run,
 * the state becomes Finished and the confetti is switched on. The tests move actors with Teleport
 * and step the host so that physics and the finish can respond. The host belongs to the shell
 * fixture, which has to be booted first and is the one disposed.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Tests.Track;

public sealed class GroundFinishTests : IDisposable
{
    // The finish records the completion and pays out, so the store and the shell must be up.
    readonly Quorrel.Tests.Shell.ShellFixture shell = new();
    readonly HeadlessHost host;

    public GroundFinishTests()
    {
        host = shell.Host;
        host.FrameDelta = 0.02f;
        shell.Boot();
    }

    public void Dispose() => shell.Dispose();

    [Fact]
    public void OnlyThePlayerLatchesTheLine_AndTheRunFinishesOnceItsBodyCrossesIt()
    {
        var gc = TrackRig.Controller();
        var stage = TrackRig.Stage();
        var ground = TrackRig.Ground(stage, 5);
        var finish = ground.finish!.GetComponent<GroundFinish>()!;
        float line = ground.finish.Transform.Position.Z;
        // Six metres short, so both actors begin outside the trigger. The enemy is 1.5 m to the
        // side, which keeps the two bodies apart.
        var player = TrackRig.Actor(new Vector3(0f, 0f, line - 6f), player: true);
        gc.player = player.GetComponent<Quorrel.Actors.Player>();
        var enemy = TrackRig.Actor(new Vector3(1.5f, 0f, line - 6f), tag: "Enemy");
        host.Step(3);

        // Another actor runs right through: nothing latches.
        TrackRig.Teleport(enemy, new Vector3(1.5f, 0f, line - 0.3f));
        host.Step(3);
        TrackRig.Teleport(enemy, new Vector3(1.5f, 0f, line + 0.3f));
        host.Step(3);
        Assert.False(finish.isTriggered);
        Assert.Equal(GameState.Started, gc.State);

        // The player enters the trigger short of the line: latched, not yet finished.
        TrackRig.Teleport(player, new Vector3(0f, 0f, line - 0.3f));
        host.Step(3);
        Assert.True(finish.isTriggered);
        Assert.Equal(GameState.Started, gc.State);
        Assert.All(finish.confettis, c => Assert.False(c.ActiveSelf));

        TrackRig.Teleport(player, new Vector3(0f, 0f, line + 0.1f));
        host.Step();
        Assert.Equal(GameState.Finished, gc.State);
        // The count gives the checks on the confetti their weight, because Assert.All also passes
        // on an empty array.
        Assert.Equal(2, finish.confettis.Length);
        Assert.All(finish.confettis, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void ALatchedLineDoesNothingOutsideTheRun()
    {
        var gc = TrackRig.Controller(GameState.Preparation);
        var ground = TrackRig.Ground(TrackRig.Stage(), 5);
        var finish = ground.finish!.GetComponent<GroundFinish>()!;
        var player = TrackRig.Actor(ground.finish.Transform.Position + new Vector3(0f, 0f, 1f), player: true);
        gc.player = player.GetComponent<Quorrel.Actors.Player>();
        // The latch is set by hand and the player already stands a metre past the line, so the
        // game state is the one condition left that can hold the finish back.
        finish.isTriggered = true;

        host.Step(3);

        Assert.Equal(GameState.Preparation, gc.State);
        Assert.All(finish.confettis, c => Assert.False(c.ActiveSelf));
    }
}
