using BenchmarkDotNet.Attributes;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Physics;

namespace Quorrel.Bench;

/// <summary>One physics step (0.02 s, four substeps, single-threaded) of 40 capsules on a ground
/// and of 20 ragdolls of 11 bodies, after they have landed. With <see cref="KeepAwake"/> every body
/// is woken before the step, which measures a pile that never settles; without it sleeping bodies
/// cost almost nothing. The allocated column must read 0 B.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    const int SettleFrames = 300;
    HeadlessHost? host;
    List<Rigidbody> bodies = new();

    [Params("40 capsules", "20 ragdolls")]
    public string Scene { get; set; } = "40 capsules";

    [Params(true, false)]
    public bool KeepAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(Time.FixedDeltaTime);
        PhysicsBenchScene.Ground();
        bodies = Scene == "20 ragdolls" ? PhysicsBenchScene.Ragdolls(20) : PhysicsBenchScene.Capsules(40);
        host.Step(SettleFrames);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>One frame of the headless loop holding exactly one fixed step.</summary>
    [Benchmark]
    public void Step()
    {
        if (KeepAwake)
            for (int i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        host!.Step(1);
    }
}
