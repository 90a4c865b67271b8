using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>Starts the start-up tasks and reports their average progress every frame until all are done.</summary>
/// <remarks>Subscribe to <see cref="onProgress"/> before <see cref="Launch"/>. An empty task list reports
/// nothing and never completes.</remarks>
public sealed class EzLauncher : Component
{
    static EzLauncher? instance;
    static float currentProgress;

    ILauncher[]? launchers;
    bool isCompleted;

    /// <summary>Receives the average progress (0 … 1) every frame while launching.</summary>
    public static event Action<float>? onProgress;

    /// <summary>The one launcher, or null before the first <see cref="Launch"/>.</summary>
    public static EzLauncher? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Sum of all tasks' progress at the last frame.</summary>
    public static float CurrentProgress => currentProgress;

    /// <summary>What <see cref="CurrentProgress"/> reaches when everything is done: the number of tasks.</summary>
    public static float TotalProgress => Instance?.launchers?.Length ?? 0;

    /// <summary>Every task has reported 1.</summary>
    public bool IsCompleted => isCompleted;

    /// <summary>Makes the launcher if needed and starts every task, in order, with the launcher's object.</summary>
    public static void Launch(ILauncher[] launchers)
    {
        if (!instance.IsAlive())
        {
            var go = new SceneObject("EzLauncher");
            DontDestroyOnLoad(go);
            instance = go.AddComponent<EzLauncher>();
        }
        currentProgress = 0f;
        instance.isCompleted = false;
        instance.launchers = launchers;
        for (int i = 0; i < launchers.Length; i++) launchers[i].Launch(instance.SceneObject);
    }

    protected override void Update()
    {
        if (isCompleted || launchers == null || launchers.Length == 0) return;
        float sum = 0f;
        for (int i = 0; i < launchers.Length; i++) sum += launchers[i].GetProgress();
        onProgress?.Invoke(sum / launchers.Length);
        currentProgress = sum;
        if (sum == launchers.Length) isCompleted = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
