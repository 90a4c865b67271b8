namespace Quorrel.Engine.Core;

/// <summary>A per-engine service that hooks into fixed points of the frame (physics, animation,
/// tweens, particles). Created on first use through <see cref="EngineLoop.GetOrAddSystem{T}"/>.</summary>
/// <remarks>Systems run in ascending <see cref="Order"/>. They are dropped by <see cref="EngineLoop.Reset"/>.</remarks>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>After the start pass, before the fixed steps and Update (UI pointer events).</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>After the FixedUpdates of one fixed step.</summary>
    public virtual void FixedStep() { }

    /// <summary>After the routine pass, before LateUpdate.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After LateUpdate.</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>Last thing of the frame, after destroys and scene changes.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>Screen-space drawing after the 3D pass (the UI); hosts call it through <see cref="EngineLoop.Draw2D"/>.</summary>
    public virtual void Draw2D(Rendering.IRenderer2D renderer) { }

    /// <summary>A scene's objects were just destroyed by an unload.</summary>
    public virtual void SceneUnloaded(Scene scene) { }

    /// <summary>Called when the engine resets; release anything held.</summary>
    public virtual void Dispose() { }
}
