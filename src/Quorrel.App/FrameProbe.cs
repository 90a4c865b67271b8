using System.Diagnostics;

namespace Quorrel.App;

/// <summary>Measures frame times and managed allocation over a run, skipping the warm-up frames.</summary>
public sealed class FrameProbe
{
    const int WarmupFrames = 120;

    readonly List<double> times = new(4096);
    readonly Stopwatch watch = new();
    int frames;
    long allocatedAtWarmup;

    /// <summary>Call right before a frame.</summary>
    public void Begin() => watch.Restart();

    /// <summary>Call right after a frame.</summary>
    public void End()
    {
        watch.Stop();
        frames++;
        if (frames == WarmupFrames) allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
        if (frames > WarmupFrames) times.Add(watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>"median, p95 and bytes per frame", or null when the run was too short to say.</summary>
    public string? Summary()
    {
        if (times.Count < 10) return null;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2], p95 = sorted[(int)(sorted.Length * 0.95)];
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmup) / (double)times.Count;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Frame time over {times.Count} frames: median {median:0.00} ms, p95 {p95:0.00} ms; {bytes:0} bytes allocated per frame");
    }
}
