namespace Quorrel.Engine.Core;

/// <summary>The frame loop and the component lifecycle. Hosts call <see cref="RunFrame"/> once per frame.</summary>
/// <remarks>
/// One frame: start pass → systems' EarlyUpdate (UI events) → fixed steps (FixedUpdate, then systems' FixedStep: physics and its
/// events) → Update → routines → systems' AfterUpdate (animation) → LateUpdate → systems'
/// AfterLateUpdate (tweens) → end of frame (end-of-frame waits, deferred destroys, scene
/// changes, systems' EndOfFrame). Main thread only. A steady frame allocates nothing.
/// </remarks>
public static class EngineLoop
{
    static readonly List<Component> pendingStart = new();
    static readonly List<Component> updates = new();
    static readonly List<Component> fixedUpdates = new();
    static readonly List<Component> lateUpdates = new();
    static readonly List<Component> buildQueue = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<(EngineObject Obj, float At)> delayedDestroys = new();
    static readonly List<EngineSystem> systems = new();
    static readonly List<Exception> hookErrors = new();
    static bool listsDirty;
    static int buildDepth;
    static float fixedAccumulator;

    /// <summary>Runs the routines of every component.</summary>
    public static Routines Routines { get; } = new();

    /// <summary>Whether a frame is being run (false between frames).</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Exceptions thrown by component hooks since the last <see cref="TakeHookErrors"/>. They are logged as they happen.</summary>
    public static int HookErrorCount => hookErrors.Count;

    /// <summary>Returns and clears the exceptions thrown by hooks.</summary>
    public static Exception[] TakeHookErrors()
    {
        var a = hookErrors.ToArray();
        hookErrors.Clear();
        return a;
    }

    /// <summary>Destroys every object, drops every system, resets time and starts a fresh persistent scene.</summary>
    public static void Reset()
    {
        Scenes.DestroyAll();
        for (int i = 0; i < systems.Count; i++) systems[i].Dispose();
        systems.Clear();
        pendingStart.Clear(); updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear();
        buildQueue.Clear(); destroyQueue.Clear(); delayedDestroys.Clear(); hookErrors.Clear();
        Routines.Clear();
        buildDepth = 0;
        fixedAccumulator = 0f;
        listsDirty = false;
        Time.Reset();
        Application.Reset();
        Audio.AudioListener.Reset();
        Scenes.Reset();
    }

    /// <summary>The system of type T, created on first request.</summary>
    public static T GetOrAddSystem<T>() where T : EngineSystem, new()
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        var s = new T();
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > s.Order) at--;
        systems.Insert(at, s);
        return s;
    }

    /// <summary>The system of type T if one exists.</summary>
    public static T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void RunFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;
        InFrame = true;
        Time.BeginFrame(unscaledDelta);

        RunStartPass();
        for (int i = 0; i < systems.Count; i++) systems[i].EarlyUpdate();
        RunFixedSteps();

        for (int i = 0; i < updates.Count; i++)
        {
            var c = updates[i];
            if (c.IsActiveAndEnabled) { try { c.Update(); } catch (Exception e) { Fail(c, "Update", e); } }
        }

        Routines.RunFramePass();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate();

        for (int i = 0; i < lateUpdates.Count; i++)
        {
            var c = lateUpdates[i];
            if (c.IsActiveAndEnabled) { try { c.LateUpdate(); } catch (Exception e) { Fail(c, "LateUpdate", e); } }
        }
        for (int i = 0; i < systems.Count; i++) systems[i].AfterLateUpdate();

        EndFrame();
        InFrame = false;
    }

    static void RunStartPass()
    {
        // Index loop: components created by a Start join this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed) { pendingStart[i] = null!; continue; }
            if (!c.IsActiveAndEnabled || c.CreatedFrame >= Time.FrameCount) continue;
            pendingStart[i] = null!;
            c.StartPending = false;
            c.LifeStage = LifeStage.Started;
            try { c.Start(); } catch (Exception e) { Fail(c, "Start", e); }
            if (!c.IsDestroyed) List(c);
        }
        pendingStart.RemoveAll(static c => c is null);
    }

    static void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-6f)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            if (++steps > Time.MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0f;
                break;
            }
            Time.BeginFixed();
            for (int i = 0; i < fixedUpdates.Count; i++)
            {
                var c = fixedUpdates[i];
                if (c.IsActiveAndEnabled) { try { c.FixedUpdate(); } catch (Exception e) { Fail(c, "FixedUpdate", e); } }
            }
            for (int i = 0; i < systems.Count; i++) systems[i].FixedStep();
            Routines.RunFixedPass();
            Time.EndFixed();
        }
        if (fixedAccumulator < 0f) fixedAccumulator = 0f;
    }

    static void EndFrame()
    {
        Routines.RunEndOfFramePass();

        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (obj.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.Elapsed >= at)
            {
                delayedDestroys.RemoveAt(i);
                QueueDestroy(obj, 0f);
            }
        }
        // Destroy handlers may queue more; the index loop takes those too.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (!o.IsDestroyed) DestroyNow(o);
        }
        destroyQueue.Clear();

        Scenes.ApplyPending();

        if (listsDirty) CompactLists();
        Routines.Compact();
        for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
    }

    /// <summary>Lets every system draw in screen space, in system order. Hosts call it after the 3D pass.</summary>
    public static void Draw2D(Rendering.IRenderer2D renderer)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].Draw2D(renderer);
    }

    internal static void NotifySceneUnloaded(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloaded(scene);
    }

    static void List(Component c)
    {
        if (c.Listed) return;
        c.Listed = true;
        if (c.Hooks.Update) updates.Add(c);
        if (c.Hooks.FixedUpdate) fixedUpdates.Add(c);
        if (c.Hooks.LateUpdate) lateUpdates.Add(c);
    }

    static readonly Predicate<Component> unlist = static c =>
    {
        if (c.IsActiveAndEnabled) return false;
        c.Listed = false;
        return true;
    };

    static readonly Predicate<Component> notListed = static c => !c.Listed;

    static void CompactLists()
    {
        listsDirty = false;
        // The first pass clears Listed on everything gone quiet, so the other lists drop the same set.
        for (int i = 0; i < updates.Count; i++) unlist(updates[i]);
        for (int i = 0; i < fixedUpdates.Count; i++) unlist(fixedUpdates[i]);
        for (int i = 0; i < lateUpdates.Count; i++) unlist(lateUpdates[i]);
        updates.RemoveAll(notListed);
        fixedUpdates.RemoveAll(notListed);
        lateUpdates.RemoveAll(notListed);
    }

    internal static void Fail(Component c, string hook, Exception e)
    {
        hookErrors.Add(e);
        Log.Error($"{c.GetType().Name}.{hook} on '{(c.SceneObject != null ? c.SceneObject.Name : "?")}': {e}");
    }

    /// <summary>Defers Awake and OnEnable of everything created until the matching <see cref="EndBuild"/>.</summary>
    public static void BeginBuild() => buildDepth++;

    /// <summary>Ends a build; at the outermost end the deferred components wake in creation order.</summary>
    public static void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--buildDepth > 0) return;
        for (int i = 0; i < buildQueue.Count; i++)
        {
            var c = buildQueue[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Activate(c);
        }
        buildQueue.Clear();
    }

    /// <summary>The component's object became active in the hierarchy (or the component was added to an active object).</summary>
    internal static void Activate(Component c)
    {
        if (buildDepth > 0) { buildQueue.Add(c); return; }
        if (c.IsDestroyed) return;
        if (c.LifeStage == LifeStage.Created)
        {
            c.LifeStage = LifeStage.Awake;
            try { c.Awake(); } catch (Exception e) { Fail(c, "Awake", e); }
        }
        if (c.IsActiveAndEnabled) Enable(c);
    }

    static void Enable(Component c)
    {
        if (c.IsEnabledCalled) return;
        c.IsEnabledCalled = true;
        try { c.OnEnable(); } catch (Exception e) { Fail(c, "OnEnable", e); }
        if (c.IsDestroyed) return;
        if (c.LifeStage == LifeStage.Awake)
        {
            if (!c.StartPending) { c.StartPending = true; pendingStart.Add(c); }
        }
        else if (c.LifeStage == LifeStage.Started) List(c);
    }

    internal static void Deactivate(Component c)
    {
        if (!c.IsEnabledCalled) return;
        c.IsEnabledCalled = false;
        listsDirty = true;
        try { c.OnDisable(); } catch (Exception e) { Fail(c, "OnDisable", e); }
    }

    internal static void EnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (c.LifeStage == LifeStage.Created) return; // still waiting for its build to end
            Enable(c);
        }
        else Deactivate(c);
    }

    internal static void StopRoutinesOf(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) Routines.StopAll(list[i]);
    }

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { delayedDestroys.Add((obj, Time.Elapsed + delay)); return; }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    static void DestroyObject(SceneObject so)
    {
        if (so.IsDestroyed) return;
        so.IsDestroyed = true;
        // Disables the whole subtree (OnDisable, routines) while the hierarchy is still intact.
        so.RefreshActive();
        if (so.Transform.ChildCount > 0) DisableSubtree(so);
        CallOnDestroy(so);
        var parent = so.Transform.Parent;
        so.Transform.DetachForDestroy();
        if (parent == null) so.Scene.RemoveRoot(so);
    }

    static void DisableSubtree(SceneObject so)
    {
        // RefreshActive already ran OnDisable for anything that was active; this covers objects that
        // were inactive, whose routines may still be pending.
        for (int i = 0; i < so.Transform.ChildCount; i++)
        {
            var child = so.Transform.GetChild(i).SceneObject;
            child.IsDestroyed = true;
            DisableSubtree(child);
        }
    }

    static void CallOnDestroy(SceneObject so)
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed) FinishComponent(c);
        }
        // Children may be re-parented away by an OnDestroy; walk a stable count from the end.
        for (int i = so.Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i >= so.Transform.ChildCount) continue;
            CallOnDestroy(so.Transform.GetChild(i).SceneObject);
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        FinishComponent(c);
        c.SceneObject.RemoveComponent(c);
    }

    // Stops its routines, marks it destroyed and runs OnDestroy if it ever woke.
    static void FinishComponent(Component c)
    {
        Routines.StopAll(c);
        bool awake = c.LifeStage != LifeStage.Created;
        c.LifeStage = LifeStage.Destroyed;
        c.IsDestroyed = true;
        listsDirty = true;
        if (awake) { try { c.OnDestroy(); } catch (Exception e) { Fail(c, "OnDestroy", e); } }
    }
}
