using System.Numerics;

namespace Quorrel.Actors;

/// <summary>The bar an actor creates from its life-bar template and keeps in <see cref="Actor.lifeBar"/>.</summary>
public interface ILifeBar
{
    /// <summary>Starts following <paramref name="actor"/> at <paramref name="offset"/> above its controller.</summary>
    void Initialize(Actor actor, Vector3 offset);

    /// <summary>Picks one of the bar's looks.</summary>
    void SetStyle(int style);
}
