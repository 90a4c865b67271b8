using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;
using Quorrel.Bench;
using Quorrel.Engine.Hosting;

// "bare ..." runs the bare raylib comparison loop; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "bare") return BareLoop.Run(args[1..]);

var config = DefaultConfig.Instance;
if (!WindowHost.IsDisplayAvailable(out var reason))
{
    // Window benchmarks need a display; the rest still run.
    Console.WriteLine($"No display ({reason}): the render benchmarks are skipped. Run under xvfb-run to include them.");
    config = config.AddFilter(new SimpleFilter(static b => !b.Descriptor.Type.Name.Contains("Render", StringComparison.Ordinal)));
}
BenchmarkSwitcher.FromAssembly(typeof(BareLoop).Assembly).Run(args, config);
return 0;
