/*
 * Tests how the window manager queues requests, assigns sort orders and limits single-instance
 * windows. Small windows are built in code and registered under three names; LoadWindow and
 * UnloadWindow only queue work, and a host step carries it out and runs the callbacks. The manager
 * and the template registry are static, so Dispose has to clear both for the next test.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.UI;
using Quorrel.Shell;

namespace Quorrel.Tests.Shell;

public sealed class WindowManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Filled by the load callbacks, so an index is the order of opening; closed windows stay in
    /// the list.
    /// </summary>
    readonly List<Window> loaded = new();

    sealed class PlainWindow : Window { }

    sealed class OnlyWindow : WindowSingleton<OnlyWindow> { }

    public WindowManagerTests()
    {
        new SceneObject("Windows").AddComponent<WindowManagerHost>();
        WindowManager.Register("Plain", root => Build<PlainWindow>(root, nested: false), singleInstance: false);
        WindowManager.Register("Layered", root => Build<PlainWindow>(root, nested: true), singleInstance: false);
        WindowManager.Register("Only", root => Build<OnlyWindow>(root, nested: false), singleInstance: true);
    }

    public void Dispose()
    {
        host.Dispose();
        // These names must match the ones registered in the constructor, or a template would
        // linger in the static registry.
        foreach (var name in new[] { "Plain", "Layered", "Only" }) Templates.Unregister(WindowManager.TemplateFolder + name);
        WindowManager.Reset();
    }

    // A root canvas, and with nested a child canvas that sorts itself 5 above the window.
    static void Build<T>(SceneObject root, bool nested) where T : Window, new()
    {
        var canvas = Window.AddRootCanvas(root);
        var window = root.AddComponent<T>();
        // The root canvas comes first in allCanvas, and the tests rely on that: index 0 is the
        // window's base order, index 1 the nested popup.
        if (!nested) { window.allCanvas = [canvas]; return; }
        var child = Ui.CreateCanvas("Popup", 5, root.Transform);
        child.OverrideSorting = true;
        window.allCanvas = [canvas, child];
    }

    [Fact]
    public void Windows_stack_from_101_above_each_other_and_closing_the_last_resets_the_stack()
    {
        WindowManager.LoadWindow("Plain", loaded.Add);
        WindowManager.LoadWindow("Layered", loaded.Add);
        WindowManager.LoadWindow("Plain", loaded.Add);
        // Nothing is built during the calls themselves; the three requests wait for the step.
        Assert.Empty(loaded);
        host.Step();

        Assert.Equal(3, loaded.Count);
        // HighestSortOrder is the next free order, one above the top canvas. The first window
        // takes 101 and leaves 102; the layered one takes 102, its child 102 + 5 = 107, leaving
        // 108; the third takes 108, leaving 109.
        Assert.Equal(101, loaded[0].allCanvas[0].SortOrder);
        Assert.Equal(102, loaded[0].HighestSortOrder);
        Assert.Equal(102, loaded[1].allCanvas[0].SortOrder);
        Assert.Equal(107, loaded[1].allCanvas[1].SortOrder);
        Assert.Equal(108, loaded[2].allCanvas[0].SortOrder);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { loaded[0].Id, loaded[1].Id, loaded[2].Id });
        Assert.Equal(109, WindowManager.GetHighestSortOrder());

        WindowManager.UnloadWindow(loaded[2], null);
        host.Step();
        // Closing the top window frees its order, so the next window gets 108 again, while its id
        // counts on to 3 and does not reuse 2.
        Assert.Equal(108, WindowManager.GetHighestSortOrder());
        WindowManager.LoadWindow("Plain", loaded.Add);
        host.Step();
        Assert.Equal(108, loaded[3].allCanvas[0].SortOrder);
        Assert.Equal(3, loaded[3].Id);

        // Walks a copy, so the loop stays valid if unloading changes the list of open windows.
        foreach (var w in WindowManager.OpenWindows.ToArray()) WindowManager.UnloadWindow(w, null);
        host.Step();
        Assert.Empty(WindowManager.OpenWindows);
        Assert.Equal(101, WindowManager.GetHighestSortOrder());
        WindowManager.LoadWindow("Plain", loaded.Add);
        host.Step();
        Assert.Equal(101, loaded[4].allCanvas[0].SortOrder);
    }

    [Fact]
    public void A_single_instance_window_opens_once_until_it_is_closed()
    {
        WindowManager.LoadWindow("Only", loaded.Add);
        // Both requests are queued before any window exists, yet one window and one callback must
        // result; the request after the step covers the case of a window already open.
        WindowManager.LoadWindow("Only", loaded.Add);
        host.Step();
        var only = Assert.Single(loaded);
        Assert.Same(only, OnlyWindow.Instance);
        WindowManager.LoadWindow("Only", loaded.Add);
        host.Step();
        Assert.Single(loaded);

        var closed = new List<Window>();
        WindowManager.UnloadWindow(only, closed.Add);
        host.Step();
        // The callback still receives the closed window, although its object is destroyed and
        // Instance is cleared, which lets the name be opened again.
        Assert.Same(only, Assert.Single(closed));
        Assert.False(only.IsAlive());
        Assert.Null(OnlyWindow.Instance);

        WindowManager.LoadWindow("Only", loaded.Add);
        host.Step();
        Assert.Equal(2, loaded.Count);
        Assert.Same(loaded[1], OnlyWindow.Instance);
    }

    [Fact]
    public void Unknown_names_and_windows_not_open_never_call_back()
    {
        WindowManager.LoadWindow("Missing", loaded.Add);
        host.Step();
        Assert.Empty(loaded);
        // An unknown name is dropped from the queue instead of waiting there for a later
        // registration.
        Assert.Equal(0, WindowManager.QueuedCount);

        WindowManager.LoadWindow("Plain", loaded.Add);
        host.Step();
        var closed = new List<Window>();
        WindowManager.UnloadWindow(loaded[0], closed.Add);
        // The window is still open when this second request is queued, but by the time it is
        // handled the first has closed it, so it gets no callback.
        WindowManager.UnloadWindow(loaded[0], closed.Add);
        host.Step();
        Assert.Single(closed);
    }

    [Fact]
    public void A_request_made_by_a_callback_is_handled_in_the_same_step()
    {
        // The inner request joins the queue while it is being worked off, and one step has to
        // empty it completely.
        WindowManager.LoadWindow("Plain", w => { loaded.Add(w); WindowManager.LoadWindow("Layered", loaded.Add); });
        host.Step();
        Assert.Equal(2, loaded.Count);
        Assert.Equal(0, WindowManager.QueuedCount);
    }
}
