using Quorrel.Engine.Core;

namespace Quorrel.Shell;

/// <summary>A window class of which only one may exist: a second copy that wakes closes itself.</summary>
public abstract class WindowSingleton<T> : Window where T : WindowSingleton<T>
{
    static T? instance;

    /// <summary>The open window of this class, or null.</summary>
    public static T? Instance => instance.IsAlive() ? instance : null;

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            WindowManager.UnloadWindow(this, null);
            return;
        }
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
