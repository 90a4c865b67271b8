/*
 * Drives the built-in player against small hand-built levels, once waiting to start and once with
 * enemies ahead. Autoplay works by taking the place of the host's input as GameInput.Source, so
 * the tests watch its pointer and its effect on the actors through AfterFrame handlers. That
 * source is static, which is why Dispose disables Autoplay before disposing of the host.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Enemies;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Level;

namespace Quorrel.Tests.Actors;

public sealed class AutoplayTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public AutoplayTests() => LeashRig.Boot();

    public void Dispose()
    {
        Autoplay.Disable();
        host.Dispose();
    }

    [Fact]
    public void Taps_the_middle_of_the_screen_while_a_level_waits_to_start()
    {
        var gc = LeashRig.Level(GameState.Preparation);
        LeashRig.Player(gc, Vector3.Zero);
        var driver = Autoplay.Enable();
        Assert.Same(driver, GameInput.Source);
        var releases = new List<Vector2>();
        // Records a position for each frame that shows a release, so a single entry means one tap
        // and not a repeated one.
        host.AfterFrame += () => { if (GameInput.PointerReleased) releases.Add(GameInput.PointerPosition); };

        host.Advance(1f);
        Assert.Single(releases);
        Assert.Equal(new Vector2(Screen.Width / 2f, Screen.Height / 2f), releases[0]);

        // Once the level has started, another second must add no tap; the list stays at one entry.
        gc.State = GameState.Started;
        host.Advance(1f);
        Assert.Single(releases);

        Autoplay.Disable();
        Assert.False(Autoplay.IsEnabled);
        Assert.Same(host.Input, GameInput.Source);
    }

    [Fact]
    public void Blasts_the_groups_of_enemies_ahead_before_they_reach_the_player()
    {
        var gc = LeashRig.Level(GameState.Started);
        var player = LeashRig.Player(gc, Vector3.Zero, speed: 5.5f);
        var enemies = new List<Enemy>();
        // Three enemies stand within 2.4 m across and 1 m along the track, the fourth 21 m or more
        // beyond them, which is why at least two sweeps are expected.
        foreach (var at in new[] { new Vector3(-1.2f, 0f, 18f), new Vector3(0f, 0f, 19f), new Vector3(1.2f, 0f, 18.5f), new Vector3(0.5f, 0f, 40f) })
            enemies.Add(LeashRig.Spawn<Enemy>(EnemyContent.EnemyPath, at));
        var driver = Autoplay.Enable();
        int heldFrames = 0;
        host.AfterFrame += () => { if (player.attachedObjects.Count > 1) heldFrames++; };

        // A blasted enemy counts whether its object is already gone or still there with no life
        // left.
        host.RunUntil(() => enemies.TrueForAll(e => !e.IsAlive() || e.Actor.lifePoint <= 0f), 400, "every enemy blasted");

        Assert.Equal(100f, player.Actor.lifePoint);
        Assert.True(driver.Sweeps >= 2, $"{driver.Sweeps} sweeps");
        Assert.True(heldFrames > 0, "one hold caught more than one enemy");
        Assert.True(player.Transform.Position.Z > 10f);
    }
}
