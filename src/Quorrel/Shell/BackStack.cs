namespace Quorrel.Shell;

/// <summary>The back key's targets, newest on top. Each press of Escape (the phone's back button) goes to the
/// top-most <see cref="IBackHandler"/>, then down the stack until one uses it.</summary>
/// <remarks>
/// The shell reads the back input once per frame and calls <see cref="HandleBack"/> (not while its input
/// blocker is up). A screen takes part with two lines and one method:
/// <code>
/// protected override void OnEnable() => BackStack.Push(this);
/// protected override void OnDisable() => BackStack.Remove(this);
/// public bool HandleBack() { Close(); return true; }
/// </code>
/// A screen that lives for the whole run but shows only now and then (a card, a dialog kept for reuse)
/// pushes itself when it shows and removes itself when it hides instead. Pushing a handler that is already
/// registered moves it to the top. A handler may push or remove handlers (its own removal, a confirmation
/// it opens) while it handles a press; the press still goes to one handler only. Main thread only; nothing
/// here allocates after the first few registrations.
/// </remarks>
public static class BackStack
{
    static readonly List<IBackHandler> handlers = new();

    /// <summary>Registered handlers, bottom first.</summary>
    public static IReadOnlyList<IBackHandler> Handlers => handlers;

    /// <summary>Puts <paramref name="handler"/> on top (moving it there when it is registered already).</summary>
    public static void Push(IBackHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Remove(handler);
        handlers.Add(handler);
    }

    /// <summary>Takes <paramref name="handler"/> off the stack wherever it is; nothing happens when it is not on it.</summary>
    public static void Remove(IBackHandler handler) => handlers.Remove(handler);

    /// <summary>Gives one back press to the handlers from the top down until one uses it.</summary>
    /// <returns>Whether a handler used it.</returns>
    public static bool HandleBack()
    {
        for (int i = handlers.Count - 1; i >= 0; i--)
        {
            if (i >= handlers.Count) continue;
            if (handlers[i].HandleBack()) return true;
        }
        return false;
    }

    /// <summary>Forgets every handler (a new engine run, tests).</summary>
    public static void Clear() => handlers.Clear();
}
