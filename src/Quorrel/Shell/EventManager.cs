namespace Quorrel.Shell;

/// <summary>A typed publish/subscribe registry: listeners of an event type receive every value published for it.</summary>
/// <remarks>Listeners are called in subscription order; a listener is held once however often it is added.
/// Listeners may add or remove listeners while being called: the change applies from the next publish.
/// Main thread only.</remarks>
public static class EventManager
{
    static readonly Dictionary<Type, List<EventListenerBase>> eventDict = new();

    public static void AddListener<T>(EventListener<T> subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        if (!eventDict.TryGetValue(typeof(T), out var list)) eventDict[typeof(T)] = list = new List<EventListenerBase>();
        if (!Holds(list, subscriber)) list.Add(subscriber);
    }

    public static void RemoveListener<T>(EventListener<T> subscriber)
    {
        if (!eventDict.TryGetValue(typeof(T), out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], subscriber)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Calls every listener of <typeparamref name="T"/> with <paramref name="invokedEvent"/>.</summary>
    public static void Invoke<T>(T invokedEvent)
    {
        if (!eventDict.TryGetValue(typeof(T), out var list) || list.Count == 0) return;
        var snapshot = list.ToArray();
        for (int i = 0; i < snapshot.Length; i++) ((EventListener<T>)snapshot[i]).OnEventInvoked(invokedEvent);
    }

    /// <summary>Whether that very object (identity, not equality) listens to <paramref name="eventType"/>.</summary>
    public static bool SubscriptionExist(Type eventType, EventListenerBase subscriber) =>
        eventDict.TryGetValue(eventType, out var list) && Holds(list, subscriber);

    /// <summary>Drops every listener.</summary>
    public static void Clear() => eventDict.Clear();

    static bool Holds(List<EventListenerBase> list, EventListenerBase subscriber)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], subscriber)) return true;
        return false;
    }
}
