using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// One arena frame in steady play on the real office level (<see cref="SteadyArena"/>: the puppet walking
/// circles with the joystick and a loaded crowd of carriers following it through the emoji items), for
/// 5, 20 and 50 carriers and 60, 200 and 1,000 items and the crowded cases 10 × 1,000, 10 × 5,000 and
/// 200 × 100: in the bench with a warm JIT (dynamic PGO on), and, when a native build is at hand
/// (<see cref="GameProcess.NativeExecutable"/>), the same frames in the native executable and in the JIT
/// build's own process. The three are warmed up side by side, then measured in blocks by turns, each block
/// of each side covering the same frames of play, with the measuring threads on one processor
/// (<see cref="CoreAffinity"/>): a pair of blocks runs a fraction of a second apart, where the machine's
/// other work weighs on both alike, and the ratios are taken block by block.
/// </summary>
public static class ArenaBench
{
    // Long enough for the JIT's hot code to be compiled at full optimisation even in the smallest arena
    // (a third of a second at 5 µs a frame: 20,000 frames were shorter than the runtime's tiering delay), and
    // past the frames the scene's input log keeps room for twice (32,768, then 65,536), so that it grows in
    // the warm-up and not in a measured block (it next grows at 131,072, after the last block).
    private const int Warmup = 70000;
    private const int Blocks = 18;
    private const int FramesPerBlock = 2000;

    // Every order of the three sides, three times over: none is always first or always after the same one.
    private static readonly Side[][] Orders =
    [
        [Side.WarmJit, Side.Native, Side.JitProcess],
        [Side.Native, Side.JitProcess, Side.WarmJit],
        [Side.JitProcess, Side.WarmJit, Side.Native],
        [Side.WarmJit, Side.JitProcess, Side.Native],
        [Side.JitProcess, Side.Native, Side.WarmJit],
        [Side.Native, Side.WarmJit, Side.JitProcess],
    ];

    private enum Side
    {
        WarmJit,
        Native,
        JitProcess,
    }

    /// <summary>Carriers × items of every case.</summary>
    public static IReadOnlyList<(int Carriers, int Items)> Cases { get; } =
    [
        (5, 60), (5, 200), (5, 1000), (20, 60), (20, 200), (20, 1000), (50, 60), (50, 200), (50, 1000),
        (10, 1000), (10, 5000), (200, 100),
    ];

    /// <summary>The environment variable that picks cases (as <c>200x100,50x60</c>); unset, every case runs.</summary>
    public const string CasesVariable = "PERLASTORIES_BENCH_ARENA";

    public static void Run(ResultTable table)
    {
        string? native = GameProcess.NativeExecutable;
        string[] picked = (Environment.GetEnvironmentVariable(CasesVariable) ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int? core = CoreAffinity.Choose();
        double[] load = LoadAverage();
        table.Add("arena", "measuring threads pinned to", core is { } c ? $"processor {c} of {Environment.ProcessorCount}" : "none (free to move)");
        foreach ((int carriers, int items) in Cases)
        {
            if (picked.Length > 0 && Array.IndexOf(picked, FormattableString.Invariant($"{carriers}x{items}")) < 0)
            {
                continue;
            }

            Measure(table, carriers, items, native, core);
        }

        double[] after = LoadAverage();
        table.Add("arena", "load average (1 min) before / after", load.Length == 0 || after.Length == 0 ? "unknown" : FormattableString.Invariant($"{load[0]:0.00} / {after[0]:0.00}"));
    }

    private static void Measure(ResultTable table, int carrierCount, int itemCount, string? native, int? core)
    {
        string word = FormattableString.Invariant($"{RunProbe.ArenaWord}{carrierCount}x{itemCount}:{Warmup}:{FramesPerBlock}:{Blocks}");
        var figures = new Dictionary<Side, List<ArenaFigures>> { [Side.WarmJit] = [], [Side.Native] = [], [Side.JitProcess] = [] };
        ProbeChild? nativeChild = null;
        ProbeChild? jitChild = null;
        ulong[] free = CoreAffinity.Current();
        try
        {
            // The children warm up while the bench does.
            if (native != null)
            {
                nativeChild = ProbeChild.Start(native, word, "--headless");
                jitChild = ProbeChild.Start(GameProcess.Executable, word, "--headless");
            }

            using SteadyArena arena = SteadyArena.Start(carrierCount, itemCount);
            for (int i = 0; i < Warmup; i++)
            {
                arena.Step();
            }

            nativeChild?.ReadLine(RunProbe.ArenaReadyLine);
            jitChild?.ReadLine(RunProbe.ArenaReadyLine);
            if (core is { } pinned)
            {
                CoreAffinity.Pin(0, pinned);
                if (nativeChild != null && jitChild != null)
                {
                    CoreAffinity.Pin(nativeChild.Id, pinned);
                    CoreAffinity.Pin(jitChild.Id, pinned);
                }
            }

            double[] micros = new double[FramesPerBlock];
            for (int block = 0; block < Blocks; block++)
            {
                foreach (Side side in Orders[block % Orders.Length])
                {
                    ProbeChild? child = side == Side.Native ? nativeChild : side == Side.JitProcess ? jitChild : null;
                    if (side == Side.WarmJit)
                    {
                        figures[side].Add(RunProbe.MeasureArena(arena, micros));
                    }
                    else if (child != null)
                    {
                        child.Send("block");
                        figures[side].Add(Parse(child.ReadLine(RunProbe.ArenaPrefix)));
                    }
                }
            }
        }
        finally
        {
            CoreAffinity.Restore(0, free);
            nativeChild?.Dispose();
            jitChild?.Dispose();
        }

        Report(table, carrierCount, itemCount, figures);
    }

    private static void Report(ResultTable table, int carrierCount, int itemCount, Dictionary<Side, List<ArenaFigures>> figures)
    {
        string name = $"arena frame: {carrierCount} carriers, {itemCount} items";
        List<ArenaFigures> jit = figures[Side.WarmJit];
        double mean = 0;
        double allocated = 0;
        foreach (ArenaFigures block in jit)
        {
            mean += block.Mean / jit.Count;
            allocated = Math.Max(allocated, block.BytesPerFrame);
        }

        table.Add(name, "warm JIT: mean / p99 (median block)", $"{mean:0} / {Median(jit, f => f.P99):0} µs", carrierCount == 50 && itemCount == 1000 ? "< 1000 µs" : "");
        table.Add(name, "allocated per frame (most of any block)", $"{allocated:0.##} B", "0 B");
        string blocks = $"{Blocks} blocks of {FramesPerBlock} frames";
        table.Add(name, $"warm JIT: median frame, median of {blocks}", $"{Median(jit, f => f.Median):0.0} µs");
        List<ArenaFigures> compiled = figures[Side.Native];
        List<ArenaFigures> process = figures[Side.JitProcess];
        if (compiled.Count == 0)
        {
            table.Add(name, "native / warm JIT", "skipped: no native build (dotnet publish src/PerlaStories.Desktop -c Release -o dist)", "≤ 1.0×");
            return;
        }

        table.Add(name, "JIT build as a process (as shipped, no dynamic PGO): median frame, median of blocks", $"{Median(process, f => f.Median):0.0} µs");
        table.Add(name, "native: median frame, median of blocks", $"{Median(compiled, f => f.Median):0.0} µs");
        table.Add(name, "native / warm JIT, block by block: median (quartiles)", Ratios(compiled, jit, f => f.Median), "≤ 1.0×");
        table.Add(name, "native / JIT process, block by block: median (quartiles)", Ratios(compiled, process, f => f.Median), "≤ 1.0×");
        table.Add(name, "processor time a frame: warm JIT / JIT process / native (median blocks)", $"{Median(jit, f => f.Cpu):0.0} / {Median(process, f => f.Cpu):0.0} / {Median(compiled, f => f.Cpu):0.0} µs");
        table.Add(name, "processor time: native / warm JIT, block by block: median (quartiles)", Ratios(compiled, jit, f => f.Cpu), "≤ 1.0×");
    }

    /// <summary>The figures a child's arena line carries (<see cref="ArenaFigures.Line"/>).</summary>
    private static ArenaFigures Parse(string rest) =>
        new((int)GameProcess.LeadingNumber(rest), After(rest, "mean "), After(rest, "median "), After(rest, "p99 "), After(rest, "cpu "), After(rest, "µs, ", last: true));

    private static double After(string text, string label, bool last = false)
    {
        int at = last ? text.LastIndexOf(label, StringComparison.Ordinal) : text.IndexOf(label, StringComparison.Ordinal);
        if (at < 0)
        {
            throw new BenchFailedException($"the arena probe printed '{text}', without '{label}'");
        }

        return GameProcess.LeadingNumber(text[(at + label.Length)..]);
    }

    /// <summary>The ratio of each block of <paramref name="over"/> to the same block of <paramref name="under"/>: median and quartiles.</summary>
    private static string Ratios(List<ArenaFigures> over, List<ArenaFigures> under, Func<ArenaFigures, double> figure)
    {
        double[] ratios = new double[Math.Min(over.Count, under.Count)];
        for (int i = 0; i < ratios.Length; i++)
        {
            ratios[i] = figure(over[i]) / figure(under[i]);
        }

        Array.Sort(ratios);
        return FormattableString.Invariant($"{Quantile(ratios, 0.5):0.00}× ({Quantile(ratios, 0.25):0.00}–{Quantile(ratios, 0.75):0.00})");
    }

    private static double Median(List<ArenaFigures> blocks, Func<ArenaFigures, double> figure)
    {
        double[] values = new double[blocks.Count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = figure(blocks[i]);
        }

        Array.Sort(values);
        return Quantile(values, 0.5);
    }

    /// <summary>The <paramref name="q"/> quantile of sorted <paramref name="values"/>, between neighbours.</summary>
    private static double Quantile(double[] values, double q)
    {
        if (values.Length == 0)
        {
            return double.NaN;
        }

        double at = q * (values.Length - 1);
        int low = (int)Math.Floor(at);
        int high = Math.Min(low + 1, values.Length - 1);
        return values[low] + ((values[high] - values[low]) * (at - low));
    }

    /// <summary>The machine's load averages (1, 5, 15 min), or nothing where they cannot be read.</summary>
    private static double[] LoadAverage()
    {
        try
        {
            string[] words = File.ReadAllText("/proc/loadavg").Split(' ');
            return [double.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture), double.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture)];
        }
        catch (IOException)
        {
            return [];
        }
        catch (UnauthorizedAccessException)
        {
            return [];
        }
    }
}
