/*
 * Launches stub tasks through the static EzLauncher and steps a headless host frame by frame to
 * see what is reported and when the launch completes. The constructor hooks the reports list to
 * the static progress callback, and Dispose unhooks it before the host goes. The launcher's
 * instance, totals and callback are static, so the tests share them, and a test must call Launch
 * before it steps frames or reads the instance.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class EzLauncherTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<float> reports = new();
    /// <summary>
    /// Held so that the constructor and Dispose add and remove the same delegate. One left on the
    /// static callback would go on collecting reports during later tests.
    /// </summary>
    readonly Action<float> onProgress;

    public EzLauncherTests()
    {
        onProgress = reports.Add;
        EzLauncher.onProgress += onProgress;
    }

    public void Dispose()
    {
        EzLauncher.onProgress -= onProgress;
        host.Dispose();
    }

    sealed class Task(float progress) : ILauncher
    {
        public float Progress = progress;
        public SceneObject? LaunchedWith;
        public float GetProgress() => Progress;
        public void Launch(SceneObject go) => LaunchedWith = go;
    }

    [Fact]
    public void An_empty_task_list_reports_nothing_and_never_completes()
    {
        EzLauncher.Launch([]);
        host.Step(3);
        Assert.Empty(reports);
        Assert.False(EzLauncher.Instance!.IsCompleted);
        Assert.Equal("EzLauncher", EzLauncher.Instance.SceneObject.Name);
        Assert.Same(Scenes.Persistent, EzLauncher.Instance.SceneObject.Scene);
    }

    [Fact]
    public void The_average_is_reported_each_frame_until_every_task_reports_exactly_one()
    {
        var a = new Task(0.5f);
        var b = new Task(1f);
        // The reported value is the average, (0.5 + 1) / 2 = 0.75, while CurrentProgress is the
        // plain sum 1.5 and TotalProgress the task count 2.
        EzLauncher.Launch([a, b]);
        Assert.Same(EzLauncher.Instance!.SceneObject, a.LaunchedWith);
        Assert.Equal(2f, EzLauncher.TotalProgress);

        host.Step();
        Assert.Equal(new[] { 0.75f }, reports);
        Assert.Equal(1.5f, EzLauncher.CurrentProgress);

        // The average is now 0.99995, which must not be rounded up to complete.
        a.Progress = 0.9999f;
        host.Step();
        Assert.False(EzLauncher.Instance.IsCompleted);

        a.Progress = 1f;
        // Three frames add only one report: 0.75, 0.99995 and 1 make three, so reporting stops
        // once the launch has completed.
        host.Step(3);
        Assert.True(EzLauncher.Instance.IsCompleted);
        Assert.Equal(3, reports.Count);
        Assert.Equal(1f, reports[^1]);
    }

    [Fact]
    public void A_new_launch_re_arms_the_same_launcher()
    {
        EzLauncher.Launch([new Task(1f)]);
        host.Step();
        var first = EzLauncher.Instance;
        Assert.True(first!.IsCompleted);

        var t = new Task(0.25f);
        EzLauncher.Launch([t]);
        Assert.Same(first, EzLauncher.Instance);
        host.Step();
        Assert.False(first.IsCompleted);
        Assert.Equal(0.25f, reports[^1]);
    }
}
