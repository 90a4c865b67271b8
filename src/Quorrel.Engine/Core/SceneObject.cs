/*
 * Ties a transform, an ordered component list and a scene together, and keeps a cached flag for
 * whether the object is active in its hierarchy. SetActive and OnParentChanged both end in
 * RefreshActive, which recomputes that flag from the object's own flag and its parent's, then
 * passes a change on to components and children. Components reach EngineLoop for activation either
 * there or in Attach, when the object is already active. OnParentChanged also keeps the scene's
 * root list in step with the transform's parent.
 */
namespace Quorrel.Engine.Core;

/// <summary>An object in a scene: name, tag, layer, active flag, transform and components in order.</summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    string name;

    /// <summary>Creates an active root object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        this.name = name;
        Transform = new Transform(this);
        // Has to be set before SetParent, because OnParentChanged reads Scene.
        Scene = parent?.SceneObject.Scene ?? Scenes.ActiveForNewObjects;
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene.AddRoot(this);
            // Set directly, without RefreshActive: a new root has no parent to consult and no
            // components or children to notify.
            activeInHierarchy = true;
        }
    }

    public override string Name { get => name; set => name = value; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the layer on this object and every descendant.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    public void SetActive(bool value)
    {
        // Under an inactive parent a change alters only activeSelf; RefreshActive then finds the
        // hierarchy flag still false and runs no hooks.
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (for component types without a public constructor).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// Rejects a component that already has an owner, so one never sits in two lists. On an
    /// inactive object the component is only stored, and RefreshActive activates it once the object
    /// becomes active.
    /// </summary>
    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        if (c.SceneObject != null) throw new InvalidOperationException("Component already attached.");
        c.AttachTo(this);
        components.Add(c);
        ComponentsVersion++;
        if (activeInHierarchy) EngineLoop.Activate(c);
    }

    /// <summary>
    /// Returns the first match in the order components were added. T may be an interface, and
    /// components marked destroyed but still listed are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object rules out its whole subtree, since no descendant can be active in the
        // hierarchy below it.
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var r = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Depth-first, this object first; appends to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        // The version moves only on a real removal, so a repeated call does not invalidate caches.
        if (components.Remove(c)) ComponentsVersion++;
    }

    /// <summary>Changes whenever a component is added or removed, for caches of what the object holds.</summary>
    internal uint ComponentsVersion { get; private set; }

    /// <summary>
    /// Expects Transform.Parent to hold the new parent already. An object that loses its parent
    /// stays in its current scene and becomes its last root.
    /// </summary>
    internal void OnParentChanged()
    {
        var p = Transform.Parent;
        if (p != null)
        {
            // Must run before SetSceneRecursive replaces Scene, or the object would stay in the
            // old scene's root list.
            if (Scene.ContainsRoot(this)) Scene.RemoveRoot(this);
            SetSceneRecursive(p.SceneObject.Scene);
        }
        else if (!Scene.ContainsRoot(this)) Scene.AddRoot(this);
        RefreshActive();
    }

    /// <summary>
    /// Rewrites only the Scene references of the tree; moving the root between root lists is up to
    /// the caller.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the cached hierarchy activity and runs enable/disable hooks on a change.</summary>
    internal void RefreshActive()
    {
        var p = Transform.Parent;
        bool now = activeSelf && !IsDestroyed && (p == null || p.SceneObject.activeInHierarchy);
        // Stopping here is enough because children depend on this flag and their own. Say A holds
        // B, which is switched off, and B holds C: deactivating A changes A, stops at B, and C is
        // already false.
        if (now == activeInHierarchy)
            return;
        // Stored before the hooks and the recursion, because each child reads its parent's flag.
        activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) EngineLoop.Activate(components[i]);
        }
        else
        {
            // Routines stop before the components are deactivated.
            EngineLoop.StopRoutinesOf(this);
            for (int i = 0; i < components.Count; i++) EngineLoop.Deactivate(components[i]);
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive();
    }

    /// <summary>
    /// Clears the flag alone, touching no component, routine or child. A later RefreshActive that
    /// also computes false returns early, so it does not deactivate the components either.
    /// </summary>
    internal void MarkInactiveForDestroy() => activeInHierarchy = false;
}
