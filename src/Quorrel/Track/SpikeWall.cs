using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Level;

namespace Quorrel.Track;

/// <summary>Spikes that pin down whatever impalable body is thrown or pushed into their trigger: the
/// body that entered stops where it is, and an impaled actor no longer blocks the player.</summary>
/// <remarks>The collider lists are shared scratch buffers, so impaling allocates nothing once they have grown.</remarks>
public sealed class SpikeWall : Component, ITriggerEnter
{
    static readonly List<Collider> actorColliders = new();
    static readonly List<Collider> playerColliders = new();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive()) return;
        var impalable = other.GetComponentInParent<Impalable>();
        if (impalable == null) return;

        var body = other.AttachedRigidbody;
        if (body.IsAlive()) body.IsKinematic = true;
        impalable.isImpaled = true;

        var actor = impalable.GetComponent<Actor>();
        if (actor == null) return;
        actor.HideLifeBar();

        var player = GameController.Instance?.player;
        if (!player.IsAlive() || !player.Actor.IsAlive()) return;
        var playerActor = player.Actor;

        playerColliders.Clear();
        var own = playerActor.controller.IsAlive() ? playerActor.controller.GetComponent<Collider>() : null;
        if (own != null) playerColliders.Add(own);
        playerActor.GetComponentsInChildren(playerColliders, includeInactive: true);

        actorColliders.Clear();
        actor.GetComponentsInChildren(actorColliders, includeInactive: true);
        for (int i = 0; i < actorColliders.Count; i++)
            for (int j = 0; j < playerColliders.Count; j++)
                Physics.IgnoreCollision(actorColliders[i], playerColliders[j], true);
        actorColliders.Clear();
        playerColliders.Clear();
    }
}
