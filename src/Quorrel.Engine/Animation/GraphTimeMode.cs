namespace Quorrel.Engine.Animation;

/// <summary>Which clock advances an <see cref="AnimationGraph"/>.</summary>
public enum GraphTimeMode
{
    /// <summary>Scaled game time: the graph stands still while the time scale is 0.</summary>
    GameTime,

    /// <summary>Real time, ignoring the time scale.</summary>
    UnscaledGameTime,

    /// <summary>Only <see cref="AnimationGraph.Evaluate(float)"/> moves it.</summary>
    Manual,
}
