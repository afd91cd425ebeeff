using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// Start-up: the game's executable started afresh, from process start to its first frame: drawn in the
/// window at the start-up scene (needs a display) and headless. One unmeasured run first warms the disk
/// cache; then the median of several runs, measured by the bench from just before the process starts to
/// the moment the game's line arrives, beside the game's own count from its process start time.
/// </summary>
public static class StartupBench
{
    private const int Runs = 7;

    public static void Run(ResultTable table)
    {
        if (VirtualScreen.IsAvailable)
        {
            Measure(table, "start-up to first drawn frame (window, start-up scene)", "< 400 ms");
        }
        else
        {
            table.Add("start-up to first drawn frame (window, start-up scene)", "median", VirtualScreen.SkipNote, "< 400 ms");
        }

        Measure(table, "start-up to first frame (headless, start-up scene)", "", "--headless");
    }

    private static void Measure(ResultTable table, string name, string target, params string[] arguments)
    {
        var bench = new List<double>();
        var own = new List<double>();
        for (int i = 0; i <= Runs; i++)
        {
            var lines = GameProcess.Run(RunProbe.FirstFrameWord, 60, arguments);
            (double arrived, string rest) = GameProcess.Find(lines, RunProbe.FirstFramePrefix);
            if (i > 0)
            {
                bench.Add(arrived);
                own.Add(GameProcess.LeadingNumber(rest));
            }
        }

        bench.Sort();
        own.Sort();
        table.Add(name, $"median of {Runs} (min–max)", $"{bench[Runs / 2]:0} ms ({bench[0]:0}–{bench[^1]:0})", target);
        table.Add(name, "the game's own count (its start time is kept in 10 ms ticks)", $"{own[Runs / 2]:0} ms ({own[0]:0}–{own[^1]:0})");
    }
}
