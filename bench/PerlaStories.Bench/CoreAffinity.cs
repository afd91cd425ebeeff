using System.Runtime.InteropServices;

namespace PerlaStories.Bench;

/// <summary>
/// Which processors a thread may run on (Linux only; elsewhere nothing is pinned). The arena bench puts the
/// thread that measures in the bench and the child processes' game threads on one processor, so that
/// the two sides of a pair run where the machine's other work weighs on them alike; the processes' other
/// threads (the JIT's background compiler, say) stay free.
/// </summary>
public static partial class CoreAffinity
{
    /// <summary>The environment variable that names the processor to pin to, or <c>none</c>.</summary>
    public const string Variable = "PERLASTORIES_BENCH_CORE";

    private const int MaskWords = 16;

    /// <summary>
    /// The processor to pin to: the one <see cref="Variable"/> names, else the one the calling thread runs
    /// on now; null with <c>none</c> or where threads cannot be pinned.
    /// </summary>
    public static int? Choose()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? named = Environment.GetEnvironmentVariable(Variable);
        if (string.Equals(named, "none", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        if (int.TryParse(named, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int core))
        {
            return core;
        }

        int now = GetCpu();
        return now >= 0 ? now : null;
    }

    /// <summary>Puts the thread <paramref name="threadId"/> (0: the calling thread) on processor <paramref name="core"/> alone.</summary>
    public static void Pin(int threadId, int core)
    {
        ulong[] mask = new ulong[MaskWords];
        mask[core / 64] = 1UL << (core % 64);
        Set(threadId, mask);
    }

    /// <summary>What the calling thread may run on, to be given back with <see cref="Restore"/>.</summary>
    public static ulong[] Current()
    {
        ulong[] mask = new ulong[MaskWords];
        if (OperatingSystem.IsLinux() && GetAffinity(0, mask.Length * sizeof(ulong), mask) != 0)
        {
            throw new BenchFailedException($"could not read the processors the bench may use: error {Marshal.GetLastPInvokeError()}");
        }

        return mask;
    }

    /// <summary>Lets the thread <paramref name="threadId"/> (0: the calling thread) run on <paramref name="mask"/>' processors again.</summary>
    public static void Restore(int threadId, ulong[] mask) => Set(threadId, mask);

    private static void Set(int threadId, ulong[] mask)
    {
        if (SetAffinity(threadId, mask.Length * sizeof(ulong), mask) != 0)
        {
            throw new BenchFailedException($"could not pin thread {threadId}: error {Marshal.GetLastPInvokeError()}");
        }
    }

    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SetAffinity(int pid, nint size, ulong[] mask);

    [LibraryImport("libc", EntryPoint = "sched_getaffinity", SetLastError = true)]
    private static partial int GetAffinity(int pid, nint size, [Out] ulong[] mask);

    [LibraryImport("libc", EntryPoint = "sched_getcpu")]
    private static partial int GetCpu();
}
