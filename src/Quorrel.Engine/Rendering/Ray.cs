using System.Numerics;

namespace Quorrel.Engine.Rendering;

/// <summary>A half-line in world space. <see cref="Direction"/> is unit length when made by a camera.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
