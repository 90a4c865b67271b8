using BenchmarkDotNet.Attributes;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;
using Quorrel.Level;

namespace Quorrel.Bench;

/// <summary>One physics step (0.02 s, four substeps) of level 19 at the busy moment of <see cref="BusyScene"/>:
/// about 200 bodies, the crowd's animated limbs, 25 trigger volumes. Each iteration plays the level to that
/// moment again (the run is seeded, so every iteration measures the same step); stepping the same world
/// over and over would measure a crowd that has stopped moving and fallen asleep.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class BusyPhysicsBenchmarks
{
    HeadlessHost? host;
    PhysicsSystem? physics;

    [IterationSetup]
    public void Setup()
    {
        if (host != null) BusyScene.Stop(host);
        host = BusyScene.Play();
        physics = EngineLoop.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("No physics in the level.");
    }

    [GlobalCleanup]
    public void Cleanup() { if (host != null) BusyScene.Stop(host); }

    [Benchmark]
    public void PhysicsStep() => physics!.FixedStep();
}

/// <summary>Loading the largest committed stage file: reading its records only (each item an empty
/// object), and reading them with every item's template built. The stage is destroyed after each load.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageLoadBenchmarks
{
    HeadlessHost? host;
    byte[] file = [];

    [Params("parse", "spawn")]
    public string Mode { get; set; } = "parse";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        GameSceneContent.RegisterTemplates();
        var folder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Levels");
        if (!Directory.Exists(folder)) folder = Quorrel.App.BakeLevels.FindCommittedFolder(Directory.GetCurrentDirectory()) ?? folder;
        string? largest = null;
        long size = -1;
        foreach (var path in Directory.EnumerateFiles(folder, "level_*.txt", SearchOption.AllDirectories))
        {
            long n = new FileInfo(path).Length;
            if (n > size) { size = n; largest = path; }
        }
        file = File.ReadAllBytes(largest ?? throw new InvalidOperationException($"No stage files under {folder}."));
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    static Item EmptyItem(string name, Transform parent) => new SceneObject(name, parent).AddComponent<Item>();

    [Benchmark]
    public int Load()
    {
        var stage = new SceneObject("Stage").AddComponent<Stage>();
        stage.Deserialize(file, Mode == "parse" ? EmptyItem : Stage.InstantiateItemTemplate);
        int items = stage.Transform.ChildCount;
        EngineObject.DestroyImmediate(stage.SceneObject);
        return items;
    }
}

/// <summary>Painting every icon of the game screen (what the first frame needed before icons were painted
/// ahead on worker threads): all of them in parallel, as the app does.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class IconPaintBenchmarks
{
    [Benchmark]
    public int PaintAllIcons() => GameSceneIcons.PaintAll().Count;
}

/// <summary>One window frame of level 19's busy moment through the engine (input, update, physics, 3D,
/// UI, present), 540 x 960, MSAA 4x, uncapped. Needs a display; skipped without one.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class BusyRenderBenchmarks
{
    WindowHost? host;
    string? dataDir;

    [GlobalSetup]
    public void Open()
    {
        Log.ConsoleEnabled = false;
        dataDir = Directory.CreateTempSubdirectory("quorrel-bench-").FullName;
        DataFolder.Override = dataDir;
        Rng.Seed(BusyScene.Seed);
        PhysicsSystem.DeterministicSolve = true;
        GameSceneContent.StartLevel = BusyScene.Level;
        host = new WindowHost(new WindowHostOptions
        {
            TargetFps = 0,
            Boot = static () =>
            {
                Quorrel.Content.GameBoot.UseDesktopServices();
                Quorrel.Content.GameBoot.Boot();
                Quorrel.Actors.Autoplay.Enable();
            },
            Shutdown = Quorrel.Content.GameBoot.Shutdown,
        });
        if (!host.Open()) throw new InvalidOperationException("The render benchmark needs a display; run it under xvfb-run.");
        for (int i = 0; i < BusyScene.Frames; i++) host.RunFrame();
    }

    [GlobalCleanup]
    public void Close()
    {
        host?.Close();
        DataFolder.Override = null;
        try { if (dataDir != null) Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public bool BusyFrame() => host!.RunFrame();
}
