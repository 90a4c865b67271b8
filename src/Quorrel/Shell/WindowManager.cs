using Quorrel.Engine.Core;

namespace Quorrel.Shell;

/// <summary>Opens and closes the shell's windows by name ("UI/Window/" + name) through a queue that is worked
/// off once a frame, after the frame's updates, stacking each new window's canvases above the last one's.</summary>
/// <remarks>
/// Windows registered as single-instance open at most once at a time: a second request for a name that is open
/// or queued is dropped. Window ids grow by one per opened window and are never reused in a run. The queue is
/// worked off by <see cref="WindowManagerHost"/>; requests made in a frame take effect in that frame.
/// </remarks>
public static class WindowManager
{
    /// <summary>Folder of the window templates.</summary>
    public const string TemplateFolder = "UI/Window/";

    /// <summary>Sort order of the first window.</summary>
    public const int LowestStack = 101;

    const int InitialCapacity = 16;

    public enum ProcessType { Load = 0, Unload = 1 }

    /// <summary>One queued request: for <see cref="ProcessType.Load"/> the template, for <see cref="ProcessType.Unload"/> the open window.</summary>
    public readonly record struct ProcessWindowData(ProcessType processType, object window, Action<Window>? completeCallback);

    static int stackDefault;
    static int counter;
    static List<ProcessWindowData>? windowsToBeProcessed;
    static Dictionary<int, Window>? dictionaryOfWindow;
    static List<Window>? listOfWindow;
    static HashSet<string>? singletonWindowHashset;
    static readonly HashSet<string> singleInstanceTemplates = new(StringComparer.Ordinal);

    /// <summary>Where opened windows are placed (the host's object); the scene root when none.</summary>
    internal static SceneObject? Root { get; set; }

    /// <summary>Open windows in opening order.</summary>
    public static IReadOnlyList<Window> OpenWindows => (IReadOnlyList<Window>?)listOfWindow ?? [];

    /// <summary>Requests waiting for the next processing step.</summary>
    public static int QueuedCount => windowsToBeProcessed?.Count ?? 0;

    /// <summary>Registers a window template under <see cref="TemplateFolder"/> + <paramref name="name"/>; a single-instance
    /// template carries a <see cref="WindowSingletonMarker"/>.</summary>
    public static Template Register(string name, Action<SceneObject> build, bool singleInstance)
    {
        if (singleInstance) singleInstanceTemplates.Add(name);
        else singleInstanceTemplates.Remove(name);
        return Templates.Register(TemplateFolder + name, root =>
        {
            build(root);
            if (singleInstance) root.AddComponent<WindowSingletonMarker>();
        });
    }

    /// <summary>Whether the template of <paramref name="windowName"/> makes single-instance windows.</summary>
    public static bool IsSingleInstance(string windowName) => singleInstanceTemplates.Contains(windowName);

    /// <summary>Queues the opening of a window; <paramref name="callback"/> gets it once it exists. A name without a
    /// template, or a single-instance window already open or queued, does nothing and never calls back.</summary>
    public static void LoadWindow(string windowName, Action<Window>? callback)
    {
        var template = Templates.Load(TemplateFolder + windowName);
        if (template == null) return;
        windowsToBeProcessed ??= new List<ProcessWindowData>(InitialCapacity);
        singletonWindowHashset ??= new HashSet<string>(StringComparer.Ordinal);
        if (IsSingleInstance(windowName) && !singletonWindowHashset.Add(windowName)) return;
        windowsToBeProcessed.Add(new ProcessWindowData(ProcessType.Load, template, callback));
    }

    /// <summary>Queues the closing of an open window; <paramref name="callback"/> gets it just before it is destroyed.</summary>
    public static void UnloadWindow(Window window, Action<Window>? callback)
    {
        ArgumentNullException.ThrowIfNull(window);
        windowsToBeProcessed ??= new List<ProcessWindowData>(InitialCapacity);
        windowsToBeProcessed.Add(new ProcessWindowData(ProcessType.Unload, window, callback));
    }

    /// <summary>The first sort order free above every open window (<see cref="LowestStack"/> when none is open).</summary>
    public static int GetHighestSortOrder()
        => TryGetHighestAlive(out int highest) ? highest : LowestStack;

    static bool TryGetHighestAlive(out int highest)
    {
        highest = 0;
        bool any = false;
        if (listOfWindow != null)
            foreach (var w in listOfWindow)
                if (w.IsAlive()) { highest = any ? Math.Max(highest, w.HighestSortOrder) : w.HighestSortOrder; any = true; }
        return any;
    }

    /// <summary>Works off the queue in order, including requests added while it runs, then empties it.</summary>
    public static void ProcessWindows()
    {
        var queue = windowsToBeProcessed;
        if (queue == null || queue.Count == 0) return;
        for (int i = 0; i < queue.Count; i++)
        {
            var entry = queue[i];
            if (entry.processType == ProcessType.Load) ProcessLoad((Template)entry.window, entry.completeCallback);
            else ProcessUnload((Window)entry.window, entry.completeCallback);
        }
        queue.Clear();
    }

    static void ProcessLoad(Template template, Action<Window>? callback)
    {
        var root = template.Instantiate(Root.IsAlive() ? Root.Transform : null);
        root.Name = template.Name;
        var window = root.GetComponent<Window>();
        if (window == null)
        {
            Log.Error("Window template " + template.Path + " has no window component.");
            singletonWindowHashset?.Remove(template.Name);
            EngineObject.Destroy(root);
            return;
        }
        window.Initialize(counter);
        int s = stackDefault;
        if (s == 0) stackDefault = s = LowestStack;
        stackDefault = window.SetSortingOrder(s);
        callback?.Invoke(window);
        listOfWindow ??= new List<Window>(InitialCapacity);
        dictionaryOfWindow ??= new Dictionary<int, Window>(InitialCapacity);
        listOfWindow.Add(window);
        dictionaryOfWindow[window.Id] = window;
        counter++;
    }

    static void ProcessUnload(Window window, Action<Window>? callback)
    {
        if (dictionaryOfWindow == null || !dictionaryOfWindow.Remove(window.Id, out var open) || !ReferenceEquals(open, window)) return;
        listOfWindow!.Remove(open);
        callback?.Invoke(open);
        singletonWindowHashset?.Remove(open.Name);
        if (!open.IsDestroyed) EngineObject.Destroy(open.SceneObject);
        if (listOfWindow.Count == 0) stackDefault = LowestStack;
        else if (TryGetHighestAlive(out int highest)) stackDefault = highest;
    }

    /// <summary>Forgets every window and request (a new engine run).</summary>
    public static void Reset()
    {
        stackDefault = 0;
        counter = 0;
        windowsToBeProcessed = null;
        dictionaryOfWindow = null;
        listOfWindow = null;
        singletonWindowHashset = null;
    }
}
