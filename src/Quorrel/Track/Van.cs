using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Tweening;

namespace Quorrel.Track;

/// <summary>The van at the end of the track: every actor that runs into it disappears, and whatever
/// hits it makes it bump, at most once per <see cref="BumpInterval"/>.</summary>
/// <remarks>The template keeps the van's collider clear of the road, so that resting on it is no hit.</remarks>
public sealed class Van : Component, ICollisionEnter
{
    /// <summary>Shortest time between two bumps, in seconds of game time.</summary>
    public const float BumpInterval = 0.25f;

    // A property, not a static field: a struct in a static field is boxed when the type is first used,
    // which for a van is its first bump during play.
    static Vector3 BumpPunch => new(0.25f, 0.25f, 0.25f);

    /// <summary>Game time of the last bump.</summary>
    public float lastAnimation;

    public void OnCollisionEnter(Collision collision)
    {
        var actor = collision.SceneObject.GetComponentInParent<ActorController>()?.Actor;
        if (actor.IsAlive()) Destroy(actor.SceneObject);
        // Anything that hits the van shakes it, not only what it swallows.
        if (Time.Elapsed - lastAnimation > BumpInterval)
        {
            Transform.PunchScale(BumpPunch, 0.2f, 10, 1f);
            lastAnimation = Time.Elapsed;
        }
    }
}
