/*
 * Checks how a hostage is rescued, follows, dances at the finish and looks up, by stepping a
 * headless game 0.02 s at a time. The constructor registers layers, preferences and hostage
 * templates and lays the ground, so a test adds only a game controller and actors. Each test
 * begins in Preparation and steps a few frames before it calls Rescue or changes the controller's
 * state. xUnit builds a new instance per case, so the host, the spawner and the list of spawned
 * names are not carried over.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.Characters;
using Quorrel.Content.Hostages;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Tests.Actors;

public sealed class HostageTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly Spawner spawner = new Spawner(null).SetAsDefault();
    readonly List<string> spawned = new();

    public HostageTests()
    {
        GameLayers.Define();
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        HostageContent.Register();
        // Keeps names in spawn order for an exact comparison later. The hostage comes straight
        // from its template and not through this spawner, so it is not expected in the list.
        spawner.AddSpawnListener(o => spawned.Add(o.Name));
        ActorRig.Box("ground", 0f, new Vector3(40, 1, 80));
    }

    public void Dispose()
    {
        // The spawner goes before the host it was used under.
        spawner.Dispose();
        host.Dispose();
    }

    static GameController Controller(GameState state)
    {
        var gc = new SceneObject("game").AddComponent<GameController>();
        gc.State = state;
        return gc;
    }

    static Hostage SpawnHostage(Vector3 at) =>
        Templates.Load(HostageContent.HostagePath)!.Instantiate(null, at, Quaternion.Identity).GetComponent<Hostage>()!;

    static Player BuildPlayer(Vector3 at) =>
        ActorRig.Build(at, "Player", configure: (root, actor) =>
        {
            actor.dontDestroyOnDead = true;
            root.AddComponent<Player>();
        }).GetComponent<Player>()!;

    static Collider Body(Actor a) => a.controller.GetComponent<Collider>()!;

    /// <summary>
    /// Collects the colliders under the actor, inactive objects included. The controller's own
    /// collider is not among them: a waiting hostage has that one enabled and all of these
    /// disabled.
    /// </summary>
    static List<Collider> Limbs(Actor a)
    {
        var list = new List<Collider>();
        a.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// The distances bracket the 3 m reach by 0.1 m on either side. Rescue is not called by the
    /// test; the single frame of Started play has to cause it, or leave the rescuer null.
    /// </summary>
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void The_passing_player_rescues_within_3_m_and_otherwise_heads_for_it(float distance, bool rescued)
    {
        var gc = Controller(GameState.Preparation);
        var player = BuildPlayer(Vector3.Zero);
        var hostage = SpawnHostage(new Vector3(distance, 0, 0));
        host.Step(3);

        gc.State = GameState.Started;
        host.Step();

        Assert.Equal(rescued, hostage.IsRescued);
        Assert.Same(rescued ? player.Actor : null, hostage.rescuer);
        // Either way it is the nearest goal, off to the right of a player facing +z.
        Assert.True(player.Actor.controller.Transform.Forward.X > 0.05f, $"forward {player.Actor.controller.Transform.Forward}");
    }

    [Fact]
    public void Waits_as_a_trigger_then_the_first_rescue_makes_it_solid_without_pushing_the_rescuer()
    {
        Controller(GameState.Preparation);
        var rescuer = ActorRig.Build(new Vector3(0, 0, -2));
        var other = ActorRig.Build(new Vector3(4, 0, -2));
        var hostage = SpawnHostage(Vector3.Zero);
        host.Step(3);

        // While waiting, the body is an enabled kinematic trigger and the limbs are off, so actors
        // can walk through the hostage.
        var own = Body(hostage.Actor);
        Assert.True(own.IsTrigger);
        Assert.True(own.Enabled);
        Assert.True(hostage.Actor.controller.Rb.IsKinematic);
        Assert.All(Limbs(hostage.Actor), c => Assert.False(c.Enabled));
        Assert.Equal("waving", hostage.Actor.Animator.CurrentState.name);
        Assert.True(hostage.helpText!.ActiveSelf);

        hostage.Rescue(rescuer);
        // Kept so that the second Rescue below can be shown to leave it alone.
        var offset = hostage.followOffset;

        Assert.False(own.IsTrigger);
        Assert.False(hostage.Actor.controller.Rb.IsKinematic);
        Assert.False(hostage.helpText.ActiveSelf);
        Assert.Equal("idle", hostage.Actor.Animator.CurrentState.name);
        // The sideways offset is only bounded, not fixed, so the test checks its range; height and
        // depth must be exactly zero.
        Assert.InRange(offset.X, -Hostage.MaxFollowOffset, Hostage.MaxFollowOffset);
        Assert.Equal(0f, offset.Y);
        Assert.Equal(0f, offset.Z);
        // Once solid, the hostage overlaps whoever has just reached it. Ignoring the pairs body to
        // body, limb to body and body to limb keeps the physics from pushing the two apart.
        Assert.True(Physics.GetIgnoreCollision(own, Body(rescuer)));
        Assert.All(Limbs(hostage.Actor), c =>
        {
            Assert.True(c.Enabled);
            Assert.True(Physics.GetIgnoreCollision(c, Body(rescuer)));
        });
        Assert.All(Limbs(rescuer), c => Assert.True(Physics.GetIgnoreCollision(own, c)));
        Assert.Equal(["RescueBurst"], spawned);

        // A later rescuer must change nothing: the first one, the offset and the single burst
        // stay, and the hostage still collides with the newcomer.
        hostage.Rescue(other);

        Assert.Same(rescuer, hostage.rescuer);
        Assert.Equal(offset, hostage.followOffset);
        Assert.False(Physics.GetIgnoreCollision(own, Body(other)));
        Assert.Single(spawned);
    }

    /// <summary>
    /// The factor is 1 up to 1 m and gains 0.5 for each metre beyond: 3 m gives 1 + 2 * 0.5 = 2,
    /// and 5 m gives 1 + 4 * 0.5 = 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 2f)]
    [InlineData(5f, 3f)]
    public void Follows_at_its_speed_within_1_m_and_half_of_it_more_per_further_metre(float distance, float factor)
    {
        var gc = Controller(GameState.Preparation);
        var rescuer = ActorRig.Build(Vector3.Zero);
        var hostage = SpawnHostage(new Vector3(0, 0, -distance));
        host.Step(3);
        hostage.Rescue(rescuer);
        // Rescue sets a sideways offset; clearing it makes the gap to the follow point equal to
        // the distance in the case.
        hostage.followOffset = Vector3.Zero;

        gc.State = GameState.Started;
        // One step only, since running would soon close the gap that the expected speed is worked
        // out from.
        host.Step();

        Assert.Equal(factor * HostageContent.HostageSpeed, hostage.Actor.speed, 3);
        Assert.Equal("run", hostage.Actor.Animator.CurrentState.name);
    }

    [Fact]
    public void Stands_still_while_the_rescuer_is_down_and_follows_again_once_it_is_up()
    {
        var gc = Controller(GameState.Preparation);
        var rescuer = ActorRig.Build(Vector3.Zero);
        var hostage = SpawnHostage(new Vector3(0, 0, -4));
        host.Step(3);
        hostage.Rescue(rescuer);
        gc.State = GameState.Started;
        // The run has to be seen first, or the later idle would prove nothing about the fall.
        host.Step(5);
        Assert.Equal("run", hostage.Actor.Animator.CurrentState.name);

        rescuer.EnableRagdoll();
        host.Step(2);
        Assert.Equal("idle", hostage.Actor.Animator.CurrentState.name);

        rescuer.DisableRagdoll(true);
        // Getting up takes time, so the test waits for the Animated state instead of expecting it
        // straight after the call.
        host.RunUntil(() => rescuer.state == Actor.RagdollState.Animated, 200, "the rescuer to get up");
        host.Step(2);
        Assert.Equal("run", hostage.Actor.Animator.CurrentState.name);
    }

    [Fact]
    public void Without_a_van_it_turns_to_the_camera_and_dances_in_phase_with_the_rescuer()
    {
        var gc = Controller(GameState.Preparation);
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 8, -8);
        cam.Transform.LookAt(new Vector3(0, 0, 4));
        cam.AddComponent<Camera>();
        var rescuer = ActorRig.BuildWithBody(CharacterLooks.Player, Vector3.Zero);
        var hostage = SpawnHostage(new Vector3(1.5f, 0, 0));
        host.Step(3);
        hostage.Rescue(rescuer);

        // Well past one loop: the leader's state progress has saturated, its phase has not.
        rescuer.Animator.Play("dance", true);
        host.Advance(1.9f);
        gc.State = GameState.Finished;
        host.RunUntil(() => hostage.Actor.Animator.CurrentState.name == "dance", 100, "the hostage to dance");
        host.Step(5);

        Assert.True(hostage.isDestinationSet);
        // The camera stands at z = -8, so facing it means facing -z; 0.9 allows about 26 degrees
        // of deviation.
        Assert.True(Vector3.Dot(hostage.Actor.controller.Transform.Forward, -Vector3.UnitZ) > 0.9f);
        float length = HumanoidClips.DanceClip.Length;
        // Time keeps growing over the loops, so the remainder by the clip length gives the place
        // within the current loop.
        float Phase(SimpleAnimator a) => a.GetClipPlayer(a.CurrentStateIndex).Time % length;
        float diff = MathF.Abs(Phase(rescuer.Animator) - Phase(hostage.Actor.Animator));
        // Phases wrap around: with one dancer 0.0002 s before the loop end and the other 0.0003 s
        // after it, diff is nearly the whole length, while length - diff is the true gap of 0.0005
        // s.
        Assert.True(MathF.Min(diff, length - diff) < 1e-3f, $"phases {Phase(rescuer.Animator)} and {Phase(hostage.Actor.Animator)}");
    }

    [Theory]
    [InlineData(HostageContent.SausageHostagePath)]
    [InlineData(HostageContent.AstroHostagePath)]
    public void An_alternative_skin_looks_up_more_the_longer_it_runs(string template)
    {
        var gc = Controller(GameState.Preparation);
        var rescuer = ActorRig.Build(Vector3.Zero);
        var hostage = Templates.Load(template)!.Instantiate(null, new Vector3(0, 0, -6), Quaternion.Identity).GetComponent<Hostage>()!;
        var sausage = hostage.GetComponent<Sausage>()!;
        // Before the rescue the weight must stay at zero, however many frames pass.
        host.Step(10);
        Assert.Equal(0f, sausage.lookAtWeight);

        hostage.Rescue(rescuer);
        gc.State = GameState.Started;
        host.Step(10);

        Assert.Equal("run", hostage.Actor.Animator.CurrentState.name);
        // After 10 steps, 0.2 s of running, the weight must have begun to rise but still be below
        // a half, which rules out a jump to its final value.
        Assert.InRange(sausage.lookAtWeight, 0.1f, 0.45f);
        // The component's weight must also reach the underlying animator, not just its own field.
        Assert.Equal(sausage.lookAtWeight, hostage.Actor.Animator.Animator.LookAtWeight, 4);
    }
}
