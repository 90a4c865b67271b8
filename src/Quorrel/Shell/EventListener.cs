namespace Quorrel.Shell;

/// <summary>Listens to events of type <typeparamref name="T"/> published through <see cref="EventManager"/>.</summary>
public interface EventListener<in T> : EventListenerBase
{
    void OnEventInvoked(T eventType);
}
