namespace Quorrel.Testing;

/// <summary>Steady-state allocation measurements on the test thread.</summary>
internal static class Allocations
{
    /// <summary>Runs <paramref name="work"/> once to warm up, then <paramref name="windows"/> more times,
    /// and returns the median of the bytes each run allocated on this thread.</summary>
    /// <remarks>An allocation the work makes per call shows in every window. The runtime now and then
    /// allocates on the calling thread for its own reasons (type loads, tiered recompilation, refilling
    /// caches after a collection); such a one-off lands in a single window and the median drops it.</remarks>
    public static long SteadyState(Action work, int windows = 5)
    {
        work();
        var bytes = new long[windows];
        for (int i = 0; i < windows; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(bytes);
        return bytes[windows / 2];
    }

    /// <summary>Runs <paramref name="measure"/> (which returns the bytes of the part it measures) once to warm
    /// up, then <paramref name="windows"/> more times, and returns the median, for the same reason as above.</summary>
    public static long Median(Func<long> measure, int windows = 5)
    {
        measure();
        var bytes = new long[windows];
        for (int i = 0; i < windows; i++) bytes[i] = measure();
        Array.Sort(bytes);
        return bytes[windows / 2];
    }
}
