using Quorrel.Engine.Core;

namespace Quorrel.Shell;

/// <summary>Works off the window manager's queue once a frame, after the frame's updates, and holds the open windows.</summary>
/// <remarks>Lives in the persistent scene; a new one starts the window manager afresh (a new engine run).</remarks>
public sealed class WindowManagerHost : Component
{
    protected override void Awake()
    {
        WindowManager.Reset();
        WindowManager.Root = SceneObject;
    }

    protected override void LateUpdate() => WindowManager.ProcessWindows();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(WindowManager.Root, SceneObject)) WindowManager.Root = null;
    }
}
