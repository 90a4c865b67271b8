using Quorrel.Engine.Physics;

namespace Quorrel.Actors;

public sealed partial class Player
{
    const float HostageRescueSqrDistance = HostageRescueDistance * HostageRescueDistance;

    /// <summary>Rescues an unrescued hostage within <see cref="HostageRescueDistance"/>; a rescued one is no goal.</summary>
    /// <remarks>A "Hostage"-tagged collider without a hostage behind it stays a plain movement goal.</remarks>
    partial void VisitHostage(Collider collider, float sqrDistance, ref bool isGoal)
    {
        var actor = collider.GetComponent<ActorController>()?.Actor;
        var hostage = actor != null ? actor.GetComponent<Hostage>() : null;
        if (hostage == null) return;
        if (hostage.IsRescued)
        {
            isGoal = false;
            return;
        }
        if (sqrDistance <= HostageRescueSqrDistance) hostage.Rescue(Actor);
    }
}
