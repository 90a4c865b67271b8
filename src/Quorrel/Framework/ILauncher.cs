using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>A start-up task run by <see cref="EzLauncher"/>.</summary>
public interface ILauncher
{
    /// <summary>Progress from 0 to 1; exactly 1 when done.</summary>
    float GetProgress();

    /// <summary>Starts the task; <paramref name="go"/> is the launcher's persistent object, free for components and routines.</summary>
    void Launch(SceneObject go);
}
