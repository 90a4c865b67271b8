using System.Numerics;

namespace Quorrel.Actors;

public sealed partial class CoinsPath
{
    /// <summary>One waypoint: a local position, the tangent that shapes both segments meeting there, and a roll in degrees.</summary>
    public readonly record struct Waypoint(Vector3 Position, Vector3 Tangent, float Roll = 0f);
}
