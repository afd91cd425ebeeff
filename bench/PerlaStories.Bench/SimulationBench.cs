using System.Diagnostics;
using PerlaStories.Desktop;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;

namespace PerlaStories.Bench;

/// <summary>Headless simulation speed: whole autopilot playthroughs, game seconds per wall second.</summary>
public static class SimulationBench
{
    public static void Run(ResultTable table)
    {
        Play(table, "office happy,happy,happy", GameScenes.Office, "happy,happy,happy");
        Play(table, "dating happy,angry", GameScenes.Dating, "happy,angry");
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
            long start = Stopwatch.GetTimestamp();
            PlayOnce(scene, plan, out gameSeconds, out frames);
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalSeconds);
        }

        table.Add("headless " + name, "game seconds per wall second", $"{gameSeconds / best:0}", "≥ 1000");
        table.Add("headless " + name, "game time / wall time", $"{gameSeconds:0.0} s / {best * 1000:0} ms ({frames} frames)");
    }

    private static void PlayOnce(int scene, string plan, out double gameSeconds, out long frames)
    {
        using var session = new GameSession(new GameOptions { StartScene = scene, Seed = 7, Autoplay = AutopilotPlan.Parse(plan) });
        frames = 0;
        while (session.PanelShown == null && session.Engine.Time.Now < 600)
        {
            session.Frame(1f / 60f);
            frames++;
        }

        gameSeconds = session.Engine.Time.Now;
    }
}
