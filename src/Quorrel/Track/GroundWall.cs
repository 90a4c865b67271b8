using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Track;

/// <summary>A side wall of the track: an enemy thrown against it is removed at once, while one that
/// only touches the curb at its foot, or anything that is not an enemy, is left alone.</summary>
/// <remarks>Contacts reach this component for the colliders on its own object; a curb collider on a
/// child object reports to that child only. A curb on this same object is told apart by where the
/// first contact point lies.</remarks>
public sealed class GroundWall : Component, ICollisionEnter
{
    /// <summary>Tag of the enemies' objects.</summary>
    public const string EnemyTag = "Enemy";

    // Contact points lie on the surfaces, so the curb's box is widened a little to hold them.
    const float ContactSlack = 0.02f;

    /// <summary>The collider of the wall's base.</summary>
    public Collider? bottomCollider;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || IsBaseContact(collision.GetContact(0).Point)) return;
        var enemy = collision.SceneObject.GetComponentInParent<Enemy>();
        if (enemy.IsAlive()) DestroyImmediate(enemy.SceneObject);
    }

    bool IsBaseContact(Vector3 point)
    {
        if (!bottomCollider.IsAlive() || bottomCollider.SceneObject != SceneObject) return false;
        var b = bottomCollider.Bounds;
        return new Bounds(b.Center, b.Extents + new Vector3(ContactSlack)).Contains(point);
    }
}
