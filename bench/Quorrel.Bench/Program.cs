using BenchmarkDotNet.Running;
using Quorrel.Bench;

// "bare ..." runs the bare raylib comparison loop; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "bare") return BareLoop.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(BareLoop).Assembly).Run(args);
return 0;
