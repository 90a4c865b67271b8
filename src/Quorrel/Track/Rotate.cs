using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Track;

/// <summary>Spins its object at a constant rate about its own axes (decorations).</summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 speed;

    protected override void Update() => Transform.Rotate(speed * Time.DeltaTime);
}
