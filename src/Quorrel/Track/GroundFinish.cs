using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>The finish line: once the player's body has entered its trigger and crossed the line,
/// the run finishes and the confetti bursts.</summary>
/// <remarks>Only the player latches the line; hostages, enemies and loose objects pass through.
/// The finish itself happens once per run, because it only fires while the run is going.</remarks>
public sealed class GroundFinish : Component, ITriggerEnter
{
    /// <summary>The player has entered the trigger.</summary>
    public bool isTriggered;

    /// <summary>Activated in order at the finish; inactive until then.</summary>
    public SceneObject[] confettis = [];

    public void OnTriggerEnter(Collider other)
    {
        var controller = other.SceneObject.GetComponentInParent<ActorController>();
        if (controller == null) return;
        var actor = controller.Actor;
        if (actor.IsAlive() && actor.GetComponent<Player>() != null) isTriggered = true;
    }

    protected override void Update()
    {
        if (!isTriggered) return;
        var gc = GameController.Instance;
        if (gc == null || gc.State != GameState.Started) return;
        var player = gc.player;
        if (!player.IsAlive()) return;
        var body = player.Actor.controller;
        if (!body.IsAlive() || body.Rb.Position.Z < Transform.Position.Z) return;

        LevelLink.Finish(gc);
        for (int i = 0; i < confettis.Length; i++)
            if (confettis[i].IsAlive()) confettis[i].SetActive(true);
    }
}
