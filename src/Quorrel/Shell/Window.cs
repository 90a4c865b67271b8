using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Shell;

/// <summary>The base of every shell window: its canvases, its id and its place in the window stack.</summary>
/// <remarks>Windows are opened and closed through <see cref="WindowManager"/>. Enabling a window shows it
/// (<see cref="Show"/>); the base <see cref="Show"/> and <see cref="Hide"/> do nothing and windows override them
/// for their transitions. An open window is on <see cref="BackStack"/>: the back key goes to the window opened
/// last, which closes by default (<see cref="HandleBack"/>).</remarks>
public abstract class Window : Component, IBackHandler
{
    /// <summary>Id given by the window manager.</summary>
    public int id;

    /// <summary>The window's canvases, root canvas first.</summary>
    public Canvas[] allCanvas = [];

    int[]? configuredOrders;

    public int Id => id;

    /// <summary>The first sort order free above this window.</summary>
    public int HighestSortOrder { get; private set; }

    public void Initialize(int windowId) => id = windowId;

    protected override void OnEnable()
    {
        BackStack.Push(this);
        Show(null);
    }

    protected override void OnDisable() => BackStack.Remove(this);

    /// <summary>The back key: closes the window; windows with their own answer to it override this.</summary>
    public virtual bool HandleBack()
    {
        Close();
        return true;
    }

    public virtual void Show(Action? callback) { }

    public virtual void Hide(Action? callback) { }

    /// <summary>Makes <paramref name="root"/> a window's screen canvas with a raycaster, for the 1080 × 1920 reference.</summary>
    public static Canvas AddRootCanvas(SceneObject root)
    {
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new System.Numerics.Vector2(1080f, 1920f);
        root.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>Closes this window through the window manager.</summary>
    public void Close() => WindowManager.UnloadWindow(this, null);

    /// <summary>Gives the root canvases <paramref name="sortOrder"/> and the nested canvases that override sorting
    /// their own configured order plus it; returns the first order free above them all.</summary>
    public int SetSortingOrder(int sortOrder)
    {
        if (configuredOrders == null || configuredOrders.Length != allCanvas.Length)
        {
            configuredOrders = new int[allCanvas.Length];
            for (int i = 0; i < allCanvas.Length; i++) configuredOrders[i] = allCanvas[i].IsAlive() ? allCanvas[i].SortOrder : 0;
        }
        int h = sortOrder;
        for (int i = 0; i < allCanvas.Length; i++)
        {
            var canvas = allCanvas[i];
            if (!canvas.IsAlive()) continue;
            if (canvas.IsRootCanvas)
            {
                canvas.SortOrder = sortOrder;
                h = sortOrder + 1;
            }
            else if (canvas.OverrideSorting)
            {
                int order = configuredOrders[i] + sortOrder;
                canvas.SortOrder = order;
                if (h < order) h = order + 1;
            }
        }
        HighestSortOrder = h;
        return h;
    }
}
