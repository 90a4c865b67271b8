namespace Quorrel.Framework;

/// <summary>Runs step-wise actions one after the other; the owner calls <see cref="Update"/> once per frame.</summary>
/// <remarks>Starting an action takes one call and finishing it another, so two actions that complete at
/// once take four calls. An action inserted in front of a running one starts on the next call; the
/// interrupted one starts again when it comes back to the front.</remarks>
public sealed class ActionQueue
{
    /// <summary>One queued action: <c>start</c> once, <c>update</c> each call until <c>completed</c> holds.</summary>
    public sealed class Action(System.Action? start, System.Action? update, Func<bool> completed)
    {
        public readonly System.Action? start = start;
        public readonly System.Action? update = update;
        public readonly Func<bool> completed = completed ?? throw new ArgumentNullException(nameof(completed));
    }

    readonly List<Action> actions = new();
    Action? currentAction;

    public bool IsEmpty => actions.Count == 0;

    public int Count => actions.Count;

    /// <summary>The action whose start has run, or null.</summary>
    public Action? CurrentAction => currentAction;

    public void Enqueue(Action action) => actions.Add(action ?? throw new ArgumentNullException(nameof(action)));

    public void Insert(int index, Action action) => actions.Insert(index, action ?? throw new ArgumentNullException(nameof(action)));

    public void Clear()
    {
        actions.Clear();
        currentAction = null;
    }

    public void Update()
    {
        if (actions.Count == 0) return;
        var first = actions[0];
        if (!ReferenceEquals(first, currentAction))
        {
            currentAction = first;
            first.start?.Invoke();
            return;
        }
        if (first.completed())
        {
            actions.RemoveAt(0);
            currentAction = null;
            return;
        }
        first.update?.Invoke();
    }
}
