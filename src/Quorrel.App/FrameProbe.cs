using System.Globalization;

namespace Quorrel.App;

/// <summary>Collects frame times (whole frame, engine update, issuing the draws, present), meshes drawn and
/// managed allocation over a run, skipping the warm-up frames (start-up, JIT tiering).</summary>
/// <remarks>Buffers are sized up front for <see cref="Capacity"/> frames, so recording allocates nothing;
/// frames beyond that still count towards the allocation but not the percentiles.</remarks>
public sealed class FrameProbe
{
    /// <summary>Frames skipped before measuring (fewer in short runs: half of the run).</summary>
    public const int WarmupFrames = 120;

    /// <summary>Most frames whose times are kept.</summary>
    public const int Capacity = 1 << 15;

    readonly double[] total = new double[Capacity], update = new double[Capacity],
        draw = new double[Capacity], present = new double[Capacity], draws = new double[Capacity];
    readonly int warmup;
    int frames, kept;
    long allocatedAtWarmup, allocatedAtEnd;

    /// <param name="plannedFrames">Frames the run is going to last, or 0 when not known.</param>
    public FrameProbe(int plannedFrames = 0)
    {
        warmup = plannedFrames > 0 ? Math.Min(WarmupFrames, plannedFrames / 2) : WarmupFrames;
    }

    /// <summary>Frames recorded after the warm-up.</summary>
    public int MeasuredFrames => Math.Max(frames - warmup, 0);

    /// <summary>Records one frame: times in seconds.</summary>
    public void Record(double updateSeconds, double drawSeconds, double presentSeconds, int meshDraws)
    {
        frames++;
        if (frames == warmup) allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
        if (frames <= warmup) return;
        allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        if (kept >= Capacity) return;
        update[kept] = updateSeconds * 1000.0;
        draw[kept] = drawSeconds * 1000.0;
        present[kept] = presentSeconds * 1000.0;
        total[kept] = (updateSeconds + drawSeconds + presentSeconds) * 1000.0;
        draws[kept] = meshDraws;
        kept++;
    }

    /// <summary>Bytes allocated per measured frame on the main thread.</summary>
    public double AllocatedPerFrame => MeasuredFrames == 0 ? 0 : (allocatedAtEnd - allocatedAtWarmup) / (double)MeasuredFrames;

    /// <summary>"Frames: N, frame ms median X p95 Y, update U, draw D, present P, draws K, alloc B/frame"
    /// (update, draw, present and draws are medians).</summary>
    public string StatsLine()
    {
        return string.Create(CultureInfo.InvariantCulture,
            $"Frames: {frames}, frame ms median {Percentile(total, 0.5):0.00} p95 {Percentile(total, 0.95):0.00}, update {Percentile(update, 0.5):0.00}, draw {Percentile(draw, 0.5):0.00}, present {Percentile(present, 0.5):0.00}, draws {Percentile(draws, 0.5):0}, alloc {AllocatedPerFrame:0} B/frame");
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart() =>
        (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>"Start: first frame X ms after process start".</summary>
    public static string StartLine(double firstFrameMs) =>
        string.Create(CultureInfo.InvariantCulture, $"Start: first frame {firstFrameMs:0} ms after process start");

    double Percentile(double[] values, double q)
    {
        if (kept == 0) return 0;
        var sorted = values.AsSpan(0, kept).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min((int)(kept * q), kept - 1)];
    }
}
