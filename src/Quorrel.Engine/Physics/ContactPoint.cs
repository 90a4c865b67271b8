using System.Numerics;

namespace Quorrel.Engine.Physics;

/// <summary>One point of a contact, in world space.</summary>
/// <param name="Point">Where the two colliders touch.</param>
/// <param name="Normal">Unit vector along which the receiving collider is pushed away from the other one.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
