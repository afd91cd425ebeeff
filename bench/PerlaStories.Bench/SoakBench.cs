using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;

namespace PerlaStories.Bench;

/// <summary>
/// The autopilot over many seeds of every plan of both levels, in both profiles: how many runs end every
/// stage as the plan meant (a full bar A, a full bar B or the clock run out), the seeds of those that do
/// not, and the playing time left at the end of each stage won. Minutes of work: not run by "all".
/// </summary>
public static class SoakBench
{
    public const int PerfectSeeds = 500;
    public const int ClumsySeeds = 500;

    public static void Run(ResultTable table)
    {
        // PERLASTORIES_SOAK=perfect:100 (or clumsy:N, or both with a comma) runs a shorter or narrower soak.
        string? only = Environment.GetEnvironmentVariable("PERLASTORIES_SOAK");
        if (string.IsNullOrWhiteSpace(only))
        {
            Soak(table, AutopilotProfile.Perfect, PerfectSeeds);
            Soak(table, AutopilotProfile.Clumsy, ClumsySeeds);
            return;
        }

        foreach (string part in only.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] pieces = part.Split(':');
            AutopilotProfile profile = Enum.Parse<AutopilotProfile>(pieces[0], ignoreCase: true);
            int seeds = pieces.Length > 1 ? int.Parse(pieces[1], CultureInfo.InvariantCulture) : profile == AutopilotProfile.Perfect ? PerfectSeeds : ClumsySeeds;
            Soak(table, profile, seeds);
        }
    }

    private static void Soak(ResultTable table, AutopilotProfile profile, int seeds)
    {
        string name = profile.ToString().ToLowerInvariant();
        var plans = Playthrough.AllPlans().ToList();
        var runs = new ConcurrentBag<Playthrough>();
        long start = Stopwatch.GetTimestamp();
        Parallel.For(0, plans.Count * seeds, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            (string level, string plan) = plans[i / seeds];
            runs.Add(Playthrough.Play(level, AutopilotPlan.Parse(plan), (ulong)(i % seeds) + 1, profile));
        });
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;

        int total = 0;
        int intended = 0;
        foreach ((string level, string plan) in plans)
        {
            var mine = runs.Where(r => r.Level == level && r.Plan.ToString() == plan).OrderBy(r => r.Seed).ToList();
            int good = mine.Count(r => r.AsIntended);
            total += mine.Count;
            intended += good;
            string missed = string.Join(" ", mine.Where(r => !r.AsIntended).Take(8).Select(Describe));
            table.Add($"soak {name} {level} {plan}", "runs / as intended", $"{mine.Count} / {good}", missed.Length > 0 ? "missed: " + missed : "");
        }

        table.Add($"soak {name}", "runs / as intended (all plans)", $"{total} / {intended}", $"seeds 1-{seeds}, {wall:0} s wall");
        foreach (LevelRow row in GameScenes.Levels)
        {
            string level = row.Name;
            for (int stage = 1; stage <= row.StageCount; stage++)
            {
                // Every game of the stage that the plan meant to win by a bar, a lost one counting 0 s.
                var left = runs.Where(r => r.Level == level).SelectMany(r => r.Stages.Select(s => (Stage: s, Meant: r.Plan.ForStage(s.Stage))))
                    .Where(e => e.Stage.Stage == stage && e.Meant != PlanWord.Timeout)
                    .Select(e => e.Stage.Outcome == e.Meant ? e.Stage.TimeLeft : 0f).OrderBy(t => t).ToList();
                if (left.Count == 0)
                {
                    continue;
                }

                table.Add($"soak {name} {level} stage {stage}", "time left in a game meant to be won: min / 5th pct / median",
                    string.Create(CultureInfo.InvariantCulture, $"{left[0]:0.0} / {left[left.Count / 20]:0.0} / {left[left.Count / 2]:0.0} s"),
                    $"{left.Count} games");
            }
        }
    }

    private static string Describe(Playthrough run)
    {
        StageEnd? wrong = run.Stages.FirstOrDefault(s => s.Outcome != run.Plan.ForStage(s.Stage));
        return wrong is { } s ? $"{run.Seed}(stage {s.Stage}: {s.Outcome.ToString().ToLowerInvariant()})" : $"{run.Seed}(no end)";
    }
}
