namespace Lanesplitter.Tests.Support;

/// <summary>Managed bytes a piece of work allocates on the test's thread.</summary>
public static class Allocation
{
    /// <summary>
    /// The least of a few tries. A steady allocation shows in every try; a one-off of the runtime in a long
    /// test run (a lazy cache that another test emptied, a method tiering up) shows in one at most and must
    /// not fail the test.
    /// </summary>
    public static long Least(Action work, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
