using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Tweening;

namespace Quorrel.Track;

/// <summary>The van at the end of the track: every actor that runs into it disappears, and the van
/// gives a little bump, at most once per <see cref="BumpInterval"/>.</summary>
public sealed class Van : Component, ICollisionEnter
{
    /// <summary>Shortest time between two bumps, in seconds of game time.</summary>
    public const float BumpInterval = 0.25f;

    static readonly Vector3 BumpPunch = new(0.25f, 0.25f, 0.25f);

    /// <summary>Game time of the last bump.</summary>
    public float lastAnimation;

    public void OnCollisionEnter(Collision collision)
    {
        var controller = collision.SceneObject.GetComponentInParent<ActorController>();
        if (controller == null) return;
        var actor = controller.Actor;
        if (actor.IsAlive()) Destroy(actor.SceneObject);
        if (Time.Elapsed - lastAnimation > BumpInterval)
        {
            Transform.PunchScale(BumpPunch, 0.2f, 10, 1f);
            lastAnimation = Time.Elapsed;
        }
    }
}
