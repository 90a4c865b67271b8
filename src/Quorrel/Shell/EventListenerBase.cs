namespace Quorrel.Shell;

/// <summary>Marks an object that listens to <see cref="EventManager"/> events.</summary>
public interface EventListenerBase;
