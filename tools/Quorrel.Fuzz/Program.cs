/*
 * Fuzzes the level loader and the game by playing damaged copies of the baked levels, in one of
 * three roles chosen by the arguments. By default Parent splits the mutation indexes over threads,
 * each of which starts this same program as a worker and follows the lines it prints. Worker
 * builds each mutation, plays it and reports the result; with --write a single mutation is only
 * saved to a file. The roles share nothing but seed and index, from which Mutations.Make rebuilds
 * the same bytes in any process.
 */
using System.Diagnostics;
using System.Globalization;
using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Fuzz;
using Quorrel.Level;

// Mutates the baked levels and plays each variant in-process on the headless host. The parent splits
// the work over worker processes and watches them: a mutation that does not finish its frame budget in
// time is a hang (the worker is killed and restarted after it), a worker that dies is a crash.

var o = FuzzOptions.Parse(args);
// Exit code 2 marks bad arguments, apart from the 1 that Parent returns when it has findings.
if (o == null)
{
    Console.Error.WriteLine(FuzzOptions.Usage);
    return 2;
}
if (o.Worker) return Worker.Run(o);
// Here From holds the INDEX given to --write rather than the start of a range.
if (o.Write != null)
{
    var (bytes, what) = Mutations.Make(o.Seed, o.From);
    File.WriteAllBytes(o.Write, bytes);
    Console.WriteLine($"mutation {o.From}: {what} -> {o.Write}");
    return 0;
}
return Parent.Run(o);

/// <summary>
/// The options are fields, not properties, because Parse passes them as out arguments. Jobs
/// defaults to half the processors but at least one: 8 give 4, and 1 gives 1.
/// </summary>
sealed class FuzzOptions
{
    public int Seed = 1, Count = 3000, Frames = 90, TimeoutSeconds = 30, Jobs = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>
    /// The half-open range [From, To) a worker plays; StartWorker passes it together with --worker,
    /// and Usage leaves these switches out.
    /// </summary>
    public int From, To;
    public bool Worker;
    public string? Write, Out;

    public const string Usage = """
        Usage: Quorrel.Fuzz [--seed S] [--count N] [--frames F] [--timeout SECONDS] [--jobs J] [--out DIR]
               Quorrel.Fuzz --write INDEX PATH [--seed S]    write mutation INDEX as a stage file

        Plays N mutated variants of the baked levels (mutation i of seed S is always the same file),
        each for F frames with the built-in player, and prints the counts of played, rejected (the load
        failure screen), hook errors, crashes and hangs. With --out, the files of every crash and hang
        are kept there.
        """;

    /// <summary>
    /// Returns null for an unknown switch, a missing or unparsable value, or a size that must be
    /// positive and is not.
    /// </summary>
    public static FuzzOptions? Parse(string[] args)
    {
        var o = new FuzzOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is consumed and the next round starts at
            // the following switch. At the end of the arguments it gives null, which Int then
            // fails to parse.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            bool Int(out int v) => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
            switch (args[i])
            {
                case "--seed": if (!Int(out o.Seed)) return null; break;
                case "--count": if (!Int(out o.Count) || o.Count <= 0) return null; break;
                case "--frames": if (!Int(out o.Frames) || o.Frames <= 0) return null; break;
                case "--timeout": if (!Int(out o.TimeoutSeconds) || o.TimeoutSeconds <= 0) return null; break;
                case "--jobs": if (!Int(out o.Jobs) || o.Jobs <= 0) return null; break;
                case "--out": o.Out = Next(); if (o.Out == null) return null; break;
                case "--worker": o.Worker = true; break;
                case "--from": if (!Int(out o.From)) return null; break;
                case "--to": if (!Int(out o.To)) return null; break;
                case "--write":
                    if (!Int(out o.From)) return null;
                    o.Write = Next();
                    if (o.Write == null) return null;
                    break;
                default: return null;
            }
        }
        return o;
    }
}

/// <summary>
/// The only place that maps a seed and an index to a file, so the worker that plays a mutation, the
/// parent that saves it and --write agree on its bytes.
/// </summary>
static class Mutations
{
    static readonly string LevelsDir = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Levels", "main");
    /// <summary>
    /// Caches each level's undamaged bytes by number. The dictionary has no lock of its own: Parent
    /// calls Make only while holding its gate, and a worker calls it from a single loop.
    /// </summary>
    static readonly Dictionary<int, byte[]> baked = new();

    /// <summary>
    /// Make draws a number from 1 to this count, so the files must be numbered from 1 without gaps.
    /// Adding a level changes which file existing indexes pick.
    /// </summary>
    public static int LevelCount => Directory.GetFiles(LevelsDir, "level_*.txt").Length;

    /// <summary>Mutation <paramref name="index"/> of <paramref name="seed"/>: the same file every time.</summary>
    public static (byte[] Bytes, string What) Make(int seed, int index)
    {
        // Wraps on overflow by design of unchecked: seed 1, index 5 gives 1000008, while seed
        // 3000, index 0 gives -1294958296. Seeds 1 and 2 start to overlap only at index 1000003.
        var rng = new Random(unchecked(seed * 1_000_003 + index));
        int level = 1 + rng.Next(LevelCount);
        if (!baked.TryGetValue(level, out var original))
            baked[level] = original = File.ReadAllBytes(Path.Combine(LevelsDir, "level_" + level + ".txt"));
        // Goes on with the same generator that chose the level, so one number fixes both level and
        // damage.
        var (bytes, what) = Mutator.Mutate(original, rng);
        return (bytes, $"level {level}: {what}");
    }
}

static class Worker
{
    /// <summary>Runs mutations From..To-1 in this process; the protocol on stdout is "start I" and
    /// "done I RESULT DETAIL".</summary>
    public static int Run(FuzzOptions o)
    {
        // Standard output carries the protocol to the parent, so log lines must stay out of it.
        Log.ConsoleEnabled = false;
        // The process id keeps workers running side by side from overwriting each other's level
        // file.
        var dir = Path.Combine(Path.GetTempPath(), "quorrel-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        DataFolder.Override = dir;
        var levelPath = Path.Combine(dir, "level.txt");
        var stdout = Console.Out;
        try
        {
            for (int i = o.From; i < o.To; i++)
            {
                var (bytes, _) = Mutations.Make(o.Seed, i);
                // Sent and flushed before playing, so that if the process dies or stalls the
                // parent knows which mutation was in flight.
                stdout.WriteLine("start " + i);
                stdout.Flush();
                string result = Play(bytes, levelPath, o.Frames, i);
                stdout.WriteLine("done " + i + " " + result);
                stdout.Flush();
            }
        }
        finally
        {
            // A folder that can't be deleted is left behind rather than failing a finished run.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// The first word returned must be a key of the counts in Parent.Run, which indexes the
    /// dictionary with it. Hook errors outrank a rejected load, so a level that gives both counts
    /// as hookerror.
    /// </summary>
    static string Play(byte[] bytes, string levelPath, int frames, int index)
    {
        File.WriteAllBytes(levelPath, bytes);
        // With rethrowing off, hook errors are collected and the remaining frames still run; they
        // are counted after the last one.
        using var host = new HeadlessHost { RethrowHookErrors = false };
        try
        {
            // Seeding by index gives a mutation the same game random numbers whichever worker
            // plays it and whatever ran before.
            Rng.Seed(index);
            GameBoot.UseDesktopServices();
            LevelFile.Path = levelPath;
            // Each variant is played as level 1, whichever baked level its bytes came from.
            LevelFile.Level = 1;
            GameSceneContent.StartLevel = 1;
            GameBoot.Boot();
            Autoplay.Enable();
            host.Step(frames);
            int errors = EngineLoop.HookErrorCount;
            if (errors > 0)
            {
                var first = EngineLoop.TakeHookErrors()[0];
                return "hookerror " + OneLine(first);
            }
            var gc = GameController.Instance;
            if (gc != null && gc.LoadFailed) return "rejected";
            return "played";
        }
        catch (Exception e)
        {
            // An exception caught here counts as a crash although the worker lives on to the next
            // mutation. A process that dies is reported by RunRange instead.
            return "crash " + OneLine(e);
        }
    }

    /// <summary>
    /// The protocol is line-based, so line breaks become spaces. A HookException is unwrapped
    /// first, to name the error inside it, and only the top stack frame is kept.
    /// </summary>
    static string OneLine(Exception e)
    {
        var inner = e is Quorrel.Engine.Hosting.HookException { InnerException: { } x } ? x : e;
        var frame = inner.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        return (inner.GetType().Name + ": " + inner.Message + " " + frame).Replace('\n', ' ').Replace('\r', ' ');
    }
}

static class Parent
{
    public static int Run(FuzzOptions o)
    {
        var counts = new Dictionary<string, int> { ["played"] = 0, ["rejected"] = 0, ["hookerror"] = 0, ["crash"] = 0, ["hang"] = 0 };
        var examples = new List<string>();
        // Guards counts, examples and the cache inside Mutations, as the report callback runs on
        // several range threads.
        var gate = new object();
        var watch = Stopwatch.StartNew();
        // Rounds up so that no index is left over. With count 10 and 8 jobs the chunk is 2, five
        // threads cover everything, and the sixth round finds from = 10 and stops.
        int chunk = (o.Count + o.Jobs - 1) / o.Jobs;
        var threads = new List<Thread>();
        for (int j = 0; j < o.Jobs; j++)
        {
            int from = j * chunk, to = Math.Min(o.Count, from + chunk);
            if (from >= to) break;
            var t = new Thread(() => RunRange(o, from, to, (index, result, detail) =>
            {
                lock (gate)
                {
                    counts[result]++;
                    if (result is "crash" or "hang" or "hookerror")
                    {
                        // Workers send only the index, so the bytes and description are built
                        // again here.
                        var (bytes, what) = Mutations.Make(o.Seed, index);
                        examples.Add($"{result} #{index} ({what}): {detail}");
                        if (o.Out != null)
                        {
                            Directory.CreateDirectory(o.Out);
                            File.WriteAllBytes(Path.Combine(o.Out, $"{result}-{o.Seed}-{index}.txt"), bytes);
                        }
                    }
                }
            }));
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();
        // Prints at most 40 examples, in the order they were reported; the counts below cover all.
        foreach (var e in examples.Take(40)) Console.WriteLine(e);
        Console.WriteLine($"seed {o.Seed}, {o.Count} mutations of {Mutations.LevelCount} levels, {o.Frames} frames each, in {watch.Elapsed.TotalSeconds:0} s: " +
            $"played {counts["played"]}, rejected {counts["rejected"]}, hook errors {counts["hookerror"]}, crashes {counts["crash"]}, hangs {counts["hang"]}");
        // Rejected levels are an accepted outcome and do not make the run fail.
        return counts["crash"] + counts["hang"] + counts["hookerror"] == 0 ? 0 : 1;
    }

    /// <summary>Runs mutations [from, to) in worker processes, restarting after a hang or a crash.</summary>
    static void RunRange(FuzzOptions o, int from, int to, Action<int, string, string> report)
    {
        // The first index without a result yet. Each new worker starts here, so finished mutations
        // are not repeated.
        int next = from;
        while (next < to)
        {
            using var worker = StartWorker(o, next, to);
            string lastError = "";
            // Keeps the first non-blank line of standard error, despite the name. Reading the
            // stream also stops a full pipe from blocking the worker.
            worker.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data) && lastError.Length == 0) lastError = e.Data; };
            worker.BeginErrorReadLine();
            var lines = new System.Collections.Concurrent.BlockingCollection<string>();
            // ReadLine can't time out, so a separate thread feeds the collection and the loop
            // below waits on that with a limit. CompleteAdding tells the loop that the worker has
            // closed its output.
            var reader = new Thread(() =>
            {
                string? line;
                while ((line = worker.StandardOutput.ReadLine()) != null) lines.Add(line);
                lines.CompleteAdding();
            }) { IsBackground = true };
            reader.Start();
            int current = -1;
            bool restarted = false;
            while (!restarted)
            {
                // The limit applies to the wait for each line, so it starts afresh with every
                // start or done message instead of covering the whole range.
                if (!lines.TryTake(out var line, TimeSpan.FromSeconds(o.TimeoutSeconds)))
                {
                    // Output closed and fully read: the worker has ended, and the code after the
                    // loop decides whether it crashed.
                    if (lines.IsCompleted) break;
                    // No word within the time limit: the current mutation hangs.
                    try { worker.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                    worker.WaitForExit();
                    // The hanging mutation is skipped, so the next worker begins just after it.
                    if (current >= 0) { report(current, "hang", $"not done {o.Frames} frames within {o.TimeoutSeconds} s"); next = current + 1; }
                    restarted = true;
                    break;
                }
                if (line.StartsWith("start ", StringComparison.Ordinal)) current = int.Parse(line[6..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("done ", StringComparison.Ordinal))
                {
                    // At most four parts, so the detail keeps its spaces: "done 17 crash X: a b"
                    // gives done, 17, crash and "X: a b".
                    var parts = line.Split(' ', 4);
                    int index = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    report(index, parts[2], parts.Length > 3 ? parts[3] : "");
                    next = index + 1;
                    // -1 means no mutation is in flight, so a worker that ends now is not taken
                    // for a crash.
                    current = -1;
                }
            }
            if (restarted) continue;
            // ExitCode is readable only after the exit, and this overload also waits until the
            // redirected error output has been handled, so lastError is settled.
            worker.WaitForExit();
            if (current >= 0)
            {
                // The process died inside a mutation.
                report(current, "crash", "worker exited with code " + worker.ExitCode + ": " + lastError);
                next = current + 1;
            }
            else if (next < to) next = to; // exited early without a mutation in flight: nothing more to run
        }
    }

    static Process StartWorker(FuzzOptions o, int from, int to)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // When started through the dotnet host, the process path is the host itself, which needs
        // the assembly as its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Parent).Assembly.Location);
        // Only what a worker uses is passed on; the timeout, the job count and the output folder
        // stay with the parent.
        foreach (var a in new[] { "--worker", "--seed", o.Seed.ToString(CultureInfo.InvariantCulture), "--from", from.ToString(CultureInfo.InvariantCulture),
                     "--to", to.ToString(CultureInfo.InvariantCulture), "--frames", o.Frames.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        // A runaway allocation ends in an out-of-memory error instead of the machine's memory.
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x60000000";
        return Process.Start(psi)!;
    }
}
