namespace Zeph.Engine.Tests;

/// <summary>
/// Bytes a repeated piece of work allocates once it is steady: the fewest over several windows of the same work, so
/// one-off costs (tiered compilation, lazily built caches) do not count, while a steady allocation shows in every window.
/// </summary>
internal static class AllocationProbe
{
    public static long SteadyBytes(Action window, int windows = 4)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < windows; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = System.Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
