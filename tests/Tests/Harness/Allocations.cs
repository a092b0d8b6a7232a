namespace TinyDiner.Tests;

/// <summary>Bytes the test thread allocates while code runs.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="measured"/> allocated in <paramref name="attempts"/> runs.
    /// An allocation of the code itself shows in every run. In full parallel test runs the test
    /// thread now and then gets a one-off few kilobytes from outside the code measured (seen in
    /// loops as unlike as the world pass and a file write, never when run alone, never in a
    /// program doing the same under heavy garbage collection); it spoils one run, not all.
    /// </summary>
    public static long Fewest(int attempts, Action measured)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < attempts && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            measured();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
