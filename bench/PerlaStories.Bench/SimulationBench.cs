/*
 * Measures the same two playthroughs in two ways. PlayProcess times fresh processes from outside
 * and reads the game time from the last line they print, then runs them again with the game's own
 * frame timing on. Play repeats PlayOnce inside this process, after a run that warms the JIT. The
 * process rows are built on medians, the in-process rows on the fastest run.
 */
using System.Diagnostics;
using PerlaStories.Desktop;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;

namespace PerlaStories.Bench;

/// <summary>
/// Headless simulation speed: whole autopilot playthroughs, game seconds per wall second, as whole
/// processes of the game's executable (process start, runtime start and all) and inside the bench.
/// </summary>
public static class SimulationBench
{
    private const int ProcessRuns = 9;

    public static void Run(ResultTable table)
    {
        PlayProcess(table, "office happy,happy,happy", "office", "happy,happy,happy");
        PlayProcess(table, "dating happy,angry", "dating", "happy,angry");
        Play(table, "office happy,happy,happy", GameScenes.Office, "happy,happy,happy");
        Play(table, "dating happy,angry", GameScenes.Dating, "happy,angry");
    }

    private static void PlayProcess(ResultTable table, string name, string scene, string plan)
    {
        var walls = new List<double>();
        double gameSeconds = 0;
        // Ten runs are made and the first is left out of walls, so nine remain and the middle one,
        // at index 4 once sorted, is the median.
        for (int i = 0; i <= ProcessRuns; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var lines = GameProcess.Run("", 60, "--headless", "--scene", scene, "--autoplay", plan, "--seed", "7");
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            string last = lines.Count > 0 ? lines[^1].Line : "";
            int at = last.IndexOf("t=", StringComparison.Ordinal);
            if (at < 0)
            {
                throw new BenchFailedException($"headless {name}: no panel line, the run printed '{last}'");
            }

            // The number right after t= is taken as the game time. Each run overwrites it, as
            // scene, plan and seed are the same every time.
            gameSeconds = GameProcess.LeadingNumber(last[(at + 2)..]);
            if (i > 0)
            {
                walls.Add(wall);
            }
        }

        walls.Sort();
        double median = walls[walls.Count / 2];

        // The frames that bring the arena in, timed by the game itself (other runs: the timing costs a little).
        var entries = new List<double>[8];
        for (int i = 0; i < 5; i++)
        {
            var timed = GameProcess.Run(RunProbe.FrameTimesWord, 60, "--headless", "--scene", scene, "--autoplay", plan, "--seed", "7");
            string figures = GameProcess.Find(timed, FrameWatch.Prefix).Remainder;
            // Cuts off everything through the label, whose length is the 14, and splits the rest:
            // "120 µs / 90 µs" becomes 120 and 90.
            string[] atEntries = figures[(figures.IndexOf("arena entries ", StringComparison.Ordinal) + 14)..].Replace(" µs", "", StringComparison.Ordinal).Split(" / ");
            // Slot e gathers the figure of arena entry e from each run. Slots beyond the entries
            // reported stay null, and entries past the eighth are dropped.
            for (int e = 0; e < atEntries.Length && e < entries.Length; e++)
            {
                (entries[e] ??= []).Add(GameProcess.LeadingNumber(atEntries[e]));
            }
        }

        // Null slots are skipped. With five figures in a slot, the element at index 2 in sorted
        // order is the median.
        var medians = entries.Where(e => e != null).Select(e => e.Order().ElementAt(e.Count / 2)).ToList();
        string row = $"headless {name}, whole process ({GameProcess.BuildName})";
        table.Add(row, $"game seconds per wall second, median of {ProcessRuns}", $"{gameSeconds / median:0}", "≥ 1000");
        table.Add(row, "game time / wall time: median (min–max)", $"{gameSeconds:0.0} s / {median * 1000:0} ms ({walls[0] * 1000:0}–{walls[^1] * 1000:0})");
        table.Add(row, "slowest of the first three frames at each arena entry, median of 5", string.Join(" / ", medians.Select(m => $"{m:0}")) + " µs", "≤ 500 µs");
    }

    private static void Play(ResultTable table, string name, int scene, string plan)
    {
        // One warm-up run so the figure is the game's own speed, not the JIT's.
        PlayOnce(scene, plan, out _, out _);
        double best = double.MaxValue;
        double gameSeconds = 0;
        long frames = 0;
        // The best of several runs: the machine's other work only ever makes a run slower.
        for (int i = 0; i < 7; i++)
        {
            // The clock covers the whole of PlayOnce, so building and disposing the session count
            // as well as the frames.
            long start = Stopwatch.GetTimestamp();
            PlayOnce(scene, plan, out gameSeconds, out frames);
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalSeconds);
        }

        table.Add("headless " + name + ", in the bench (warm JIT)", "game seconds per wall second, best of 7", $"{gameSeconds / best:0}");
        table.Add("headless " + name + ", in the bench (warm JIT)", "game time / wall time", $"{gameSeconds:0.0} s / {best * 1000:0} ms ({frames} frames)");
    }

    private static void PlayOnce(int scene, string plan, out double gameSeconds, out long frames)
    {
        using var session = new GameSession(new GameOptions { StartScene = scene, Seed = 7, Autoplay = AutopilotPlan.Parse(plan) });
        frames = 0;
        // Ends at the first panel or at 600 s of game time, whichever comes first, so a play that
        // shows no panel does not loop forever.
        while (session.PanelShown == null && session.Engine.Time.Now < 600)
        {
            session.Frame(1f / 60f);
            frames++;
        }

        gameSeconds = session.Engine.Time.Now;
    }
}
