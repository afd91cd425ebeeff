using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// One arena frame in steady play on the real office level (<see cref="SteadyArena"/>: the puppet walking
/// circles with the joystick and a loaded crowd of carriers following it through the emoji items), for
/// 5, 20 and 50 carriers and 60, 200 and 1,000 items and the crowded cases 10 × 1,000, 10 × 5,000 and
/// 200 × 100: in the bench with a warm JIT, and, when a native build is at hand
/// (<see cref="GameProcess.NativeExecutable"/>), the same frames in the native executable, the two run by
/// turns so that the machine's load weighs on both alike.
/// </summary>
public static class ArenaBench
{
    private const int Rounds = 3;
    // Long enough for the JIT build's process to have its hot code compiled at full optimisation.
    private const int Warmup = 20000;
    private const int Frames = 5000;

    /// <summary>Carriers × items of every case.</summary>
    public static IReadOnlyList<(int Carriers, int Items)> Cases { get; } =
    [
        (5, 60), (5, 200), (5, 1000), (20, 60), (20, 200), (20, 1000), (50, 60), (50, 200), (50, 1000),
        (10, 1000), (10, 5000), (200, 100),
    ];

    public static void Run(ResultTable table)
    {
        string? native = GameProcess.NativeExecutable;
        foreach ((int carriers, int items) in Cases)
        {
            Measure(table, carriers, items, native);
        }
    }

    private static void Measure(ResultTable table, int carrierCount, int itemCount, string? native)
    {
        var jit = new List<double>();
        var jitProcess = new List<double>();
        var compiled = new List<double>();
        var jitCpu = new List<double>();
        var jitProcessCpu = new List<double>();
        var compiledCpu = new List<double>();
        FrameStats? last = null;
        for (int round = 0; round < Rounds; round++)
        {
            using (SteadyArena arena = SteadyArena.Start(carrierCount, itemCount))
            {
                last = FrameStats.Measure(arena.Step, warmup: Warmup, frames: Frames);
                jit.Add(last.Percentile(50));
                jitCpu.Add(last.CpuMicrosPerFrame);
            }

            if (native != null)
            {
                ProbeFigures shipped = ArenaProcess(GameProcess.Executable, carrierCount, itemCount, Warmup, Frames);
                ProbeFigures compiledRun = ArenaProcess(native, carrierCount, itemCount, Warmup, Frames);
                jitProcess.Add(shipped.Median);
                jitProcessCpu.Add(shipped.Cpu);
                compiled.Add(compiledRun.Median);
                compiledCpu.Add(compiledRun.Cpu);
            }
        }

        string name = $"arena frame: {carrierCount} carriers, {itemCount} items";
        table.Add(name, "warm JIT: mean / p99 (last round)", $"{last!.MeanMicros:0} / {last.Percentile(99):0} µs", carrierCount == 50 && itemCount == 1000 ? "< 1000 µs" : "");
        table.Add(name, "allocated per frame", $"{last.BytesPerFrame:0.##} B", "0 B");
        double jitMedian = Median(jit);
        table.Add(name, $"warm JIT: median frame, median of {Rounds} rounds", $"{jitMedian:0.0} µs");
        if (native == null)
        {
            table.Add(name, "native / warm JIT", "skipped: no native build (dotnet publish src/PerlaStories.Desktop -c Release -o dist)", "≤ 1.0×");
            return;
        }

        double nativeMedian = Median(compiled);
        double jitProcessMedian = Median(jitProcess);
        table.Add(name, $"JIT build as a process (as shipped, no dynamic PGO): median frame, median of {Rounds}", $"{jitProcessMedian:0.0} µs");
        table.Add(name, $"native: median frame, median of {Rounds} rounds (by turns)", $"{nativeMedian:0.0} µs");
        table.Add(name, "native / warm JIT in the bench (medians)", $"{nativeMedian / jitMedian:0.00}×", "≤ 1.0×");
        table.Add(name, "native / JIT build process (medians)", $"{nativeMedian / jitProcessMedian:0.00}×", "≤ 1.0×");
        table.Add(name, "processor time a frame: warm JIT / JIT process / native (medians)", $"{Median(jitCpu):0.0} / {Median(jitProcessCpu):0.0} / {Median(compiledCpu):0.0} µs");
        table.Add(name, "processor time: native / warm JIT; native / JIT process", $"{Median(compiledCpu) / Median(jitCpu):0.00}×; {Median(compiledCpu) / Median(jitProcessCpu):0.00}×", "≤ 1.0×");
    }

    /// <summary>The figures the game's arena probe prints.</summary>
    public readonly record struct ProbeFigures(double Mean, double Median, double P99, double Cpu, double BytesPerFrame);

    /// <summary>Runs the steady arena in <paramref name="executable"/> (its probe) and reads what it prints.</summary>
    public static ProbeFigures ArenaProcess(string executable, int carriers, int items, int warmup, int frames)
    {
        string word = FormattableString.Invariant($"{RunProbe.ArenaWord}{carriers}x{items}:{warmup}:{frames}");
        var lines = GameProcess.RunProgram(executable, word, 600, "--headless");
        string rest = GameProcess.Find(lines, RunProbe.ArenaPrefix).Remainder;
        return new ProbeFigures(After(rest, "mean "), After(rest, "median "), After(rest, "p99 "), After(rest, "cpu "), After(rest, "µs, ", last: true));
    }

    private static double After(string text, string label, bool last = false)
    {
        int at = last ? text.LastIndexOf(label, StringComparison.Ordinal) : text.IndexOf(label, StringComparison.Ordinal);
        if (at < 0)
        {
            throw new BenchFailedException($"the arena probe printed '{text}', without '{label}'");
        }

        return GameProcess.LeadingNumber(text[(at + label.Length)..]);
    }

    private static double Median(List<double> values)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
