using System.Diagnostics;
using PerlaStories.Desktop;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;

namespace PerlaStories.Bench;

/// <summary>
/// RETRY STAGE: the level played again unseen from its start to the lost stage's shop, within one frame.
/// The office lost at its last stage, retried again and again from that shop (each retry plays the same
/// frames): the wall time of the frame that retries, and the frames it plays.
/// </summary>
public static class RetryBench
{
    private const int Runs = 9;

    public static void Run(ResultTable table)
    {
        Retry(table, "office happy,happy,angry (last stage)", GameScenes.Office, "happy,happy,angry");
        Retry(table, "dating happy,angry (second stage)", GameScenes.Dating, "happy,angry");
    }

    private static void Retry(ResultTable table, string name, int scene, string plan)
    {
        using var session = new GameSession(new GameOptions { StartScene = scene, Seed = 7, Autoplay = AutopilotPlan.Parse(plan) });
        while (session.PanelShown == null && session.Engine.Time.Now < 600)
        {
            session.Frame(1f / 60f);
        }

        for (int i = 0; i < 60; i++)
        {
            session.Engine.Tick(1f / 60f);
        }

        int frames = 0;
        session.Engine.Events.SceneReplayed += (_, played) => frames = played;
        var walls = new List<double>();
        long bytes = 0;
        for (int i = 0; i <= Runs; i++)
        {
            if (!GameManager.Shared.CanRetryStage)
            {
                throw new BenchFailedException($"retry {name}: no stage to retry");
            }

            GameManager.Shared.RetryStage();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            session.Engine.Tick(1f / 60f);
            double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

            // The first retry warms the JIT up; the figures are of the others.
            if (i > 0)
            {
                walls.Add(wall);
            }
        }

        walls.Sort();
        string row = "retry " + name;
        table.Add(row, $"the retrying frame's wall time: median (min–max) of {Runs}", $"{walls[walls.Count / 2]:0.0} ms ({walls[0]:0.0}–{walls[^1]:0.0})");
        table.Add(row, "frames played unseen (game time)", $"{frames} ({frames / 60.0:0.0} s)");
        table.Add(row, "bytes allocated by the retrying frame (the scene built again)", $"{bytes / 1024.0:0} KiB");
    }
}
