namespace Quorrel.Engine.Core;

/// <summary>The one instance of a component in the current scene, registered when it wakes.</summary>
/// <remarks>No lookup: <see cref="Instance"/> is null until an instance has woken. A second instance
/// logs an error and stays in place without becoming the instance.</remarks>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    static T? instance;

    public static T? Instance => instance.IsAlive() ? instance : null;

    protected internal override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Log.Error("Only one scene singleton instance can exist.");
            return;
        }
        instance = (T)this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
