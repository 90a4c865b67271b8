using BenchmarkDotNet.Attributes;
using Quorrel.Engine.Hosting;

namespace Quorrel.Bench;

/// <summary>Frame time at 540 x 960 (MSAA 4x, uncapped) of <see cref="RenderBenchScene"/>: through the
/// engine's window host and renderer, and drawn by a bare raylib loop. Needs a display
/// (run under xvfb-run); the first 120 frames are a warm-up.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class RenderBenchmarks
{
    const int WarmupFrames = 120;
    WindowHost? host;
    RenderBenchBare? bare;

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void OpenEngine()
    {
        host = new WindowHost(new WindowHostOptions { TargetFps = 0, Boot = RenderBenchScene.Build });
        if (!host.Open()) throw new InvalidOperationException("The render benchmark needs a display; run it under xvfb-run.");
        for (int i = 0; i < WarmupFrames; i++) host.RunFrame();
    }

    [GlobalCleanup(Target = nameof(EngineFrame))]
    public void CloseEngine() => host?.Close();

    [GlobalSetup(Target = nameof(BareRaylibFrame))]
    public void OpenBare()
    {
        if (!WindowHost.IsDisplayAvailable(out var reason)) throw new InvalidOperationException($"The render benchmark needs a display ({reason}).");
        bare = new RenderBenchBare();
        for (int i = 0; i < WarmupFrames; i++) bare.Frame();
    }

    [GlobalCleanup(Target = nameof(BareRaylibFrame))]
    public void CloseBare() => bare?.Dispose();

    /// <summary>One whole frame of the engine: input, update (60 limb animators), 3D, labels, present.</summary>
    [Benchmark]
    public void EngineFrame() => host!.RunFrame();

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame() => bare!.Frame();
}
