namespace Quorrel.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Triggers are hit like solid colliders.</summary>
    Include,

    /// <summary>Triggers are skipped.</summary>
    Ignore,
}
