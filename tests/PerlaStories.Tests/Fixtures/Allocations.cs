namespace PerlaStories.Tests.Fixtures;

/// <summary>
/// Measures what steady play allocates on the test's thread. A one-off allocation (the runtime
/// tiering a method up while other tests load the machine) shows in one window only; an allocation
/// made every frame shows in every window, so the least of a few windows is the steady figure.
/// </summary>
internal static class Allocations
{
    public static long SteadyBytes(Action<int> frame, int warmupFrames, int windowFrames, int windows = 3)
    {
        int i = 0;
        for (; i < warmupFrames; i++)
        {
            frame(i);
        }

        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int end = i + windowFrames; i < end; i++)
            {
                frame(i);
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
