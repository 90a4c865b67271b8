namespace Quorrel.Engine.Core;

/// <summary>An app-wide component that survives scene changes.</summary>
/// <remarks><see cref="Instance"/>, when there is none, copies the template "Singletons/" + the type's full
/// name; otherwise takes a component of the type found in the loaded scenes; otherwise makes an object
/// named after the type. A second instance that wakes destroys its own object.</remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static T? instance;

    /// <summary>The instance, found or made on first use.</summary>
    public static T Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            instance = null;
            var template = Templates.Load("Singletons/" + typeof(T).FullName);
            T? found = null;
            if (template != null) found = template.Instantiate().GetComponentInChildren<T>(true);
            found ??= Scenes.FindObjectOfType<T>(true);
            found ??= new SceneObject(typeof(T).Name).AddComponent<T>();
            instance ??= found;
            DontDestroyOnLoad(instance.Transform.Root.SceneObject);
            return instance;
        }
    }

    /// <summary>Whether an instance exists, without creating one.</summary>
    public static bool HasInstance => instance.IsAlive();

    protected internal override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        DontDestroyOnLoad(Transform.Root.SceneObject);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
