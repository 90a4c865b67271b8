using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Actors;

/// <summary>A pooled damage number, spawned at the hit point and then initialised.</summary>
public interface IFloatingDamage
{
    void Initialize(Transform transform, Vector3 positionOffset, string content, Color color, float sizeMultiplier);
}
