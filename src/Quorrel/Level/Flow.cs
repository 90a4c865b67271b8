using Quorrel.Engine.Core;

namespace Quorrel.Level;

/// <summary>Optional observer of a stage's life; every hook is empty here.</summary>
public class Flow : Component
{
    /// <summary>The stage was given this flow.</summary>
    public virtual void OnInitialized() { }

    /// <summary>The stage became ready.</summary>
    public virtual void OnReady() { }

    /// <summary>A stage file was read completely.</summary>
    public virtual void OnDeserialized() { }

    /// <summary>Not called by the stage; for flows that restart a level themselves.</summary>
    public virtual void OnRetry() { }

    /// <summary>An item was spawned and registered.</summary>
    public virtual void OnItemSpawned(Item item) { }
}
