/*
 * Looks for memory growth over many levels in two steps. Record drives a headless session in this
 * process, pressing Space two seconds of game time after a panel, and has it write a recording.
 * PlayInWindow then starts the game's executable on that recording and samples its working set.
 * Run links the two through one temporary folder, and the play time Record returns sets the time
 * limit of the window replay.
 */
using System.Diagnostics;
using System.Globalization;
using PerlaStories.Desktop;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// A long session in the window: the autopilot plays level after level headless (pressing the panel's
/// main button, NEXT LEVEL, each time), recorded; the game's executable then plays the recording back in
/// the window, with its settings in a temporary folder, while its resident memory is read every minute.
/// What a level leaves behind shows as a steady climb. By name only: it lasts as long as its play.
/// </summary>
public static class SessionBench
{
    /// <summary>Levels played unless <c>PERLASTORIES_SESSION=levels:N</c> says otherwise (about an hour of play).</summary>
    public const int DefaultLevels = 36;

    private const double PressAfterPanel = 2.0;

    public static void Run(ResultTable table)
    {
        int levels = DefaultLevels;
        string? asked = Environment.GetEnvironmentVariable("PERLASTORIES_SESSION");
        if (asked != null && asked.StartsWith("levels:", StringComparison.Ordinal))
        {
            // A value without the prefix is ignored and the default kept; after the prefix, text
            // that is not an integer makes Parse throw. levels:3 asks for three levels.
            levels = int.Parse(asked["levels:".Length..], CultureInfo.InvariantCulture);
        }

        string folder = Directory.CreateTempSubdirectory("perlastories-session").FullName;
        try
        {
            string recording = Path.Combine(folder, "session.rec");
            double played = Record(recording, levels);
            table.Add("session", $"{levels} levels played headless, recorded", $"{played / 60:0.0} min of play", $"{new FileInfo(recording).Length / 1024.0:0} KiB");
            if (!VirtualScreen.IsAvailable)
            {
                table.Add("session", "window replay", VirtualScreen.SkipNote);
                return;
            }

            PlayInWindow(table, recording, Path.Combine(folder, "settings.json"), played);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Record(string recording, int levels)
    {
        var options = new GameOptions
        {
            Headless = true,
            Autoplay = AutopilotPlan.Parse("happy"),
            StartScene = GameScenes.Dating,
            Seed = 1,
            RecordFile = recording,
        };
        using var session = new GameSession(options);
        Engine engine = session.Engine;
        int panels = 0;
        // NaN means no panel is waiting for an answer: before the first one, and from a press
        // until the next panel sets a time.
        double panelAt = double.NaN;
        Action<Panel> shown = _ =>
        {
            panels++;
            panelAt = engine.Time.Now;
        };
        engine.Events.PanelShown += shown;
        bool pressed = false;
        // An allowance of 300 s of game time per level, 10800 s for the default 36, ends a run
        // whose panels stop coming.
        double limit = levels * 300.0;
        // Play goes on for two seconds past the last panel, so the recording runs beyond it. That
        // panel gets no press, since panels is then no longer below levels.
        while (panels < levels || double.IsNaN(panelAt) || engine.Time.Now < panelAt + PressAfterPanel)
        {
            if (engine.Time.Now > limit)
            {
                throw new BenchFailedException($"session: {panels} of {levels} levels after {limit} s of play");
            }

            if (pressed)
            {
                // The release comes one frame after the press, and the else below keeps a press
                // and a release out of the same frame.
                engine.InputFeed.KeyUp(Key.Space);
                pressed = false;
            }
            else if (panels < levels && !double.IsNaN(panelAt) && engine.Time.Now >= panelAt + PressAfterPanel)
            {
                engine.InputFeed.KeyDown(Key.Space);
                pressed = true;
                panelAt = double.NaN;
            }

            session.Frame(HeadlessHost.DefaultFrameTime);
        }

        engine.Events.PanelShown -= shown;
        return engine.Time.Now;
    }

    private static void PlayInWindow(ResultTable table, string recording, string settings, double played)
    {
        var info = new ProcessStartInfo(GameProcess.Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "--replay", recording, "--settings", settings })
        {
            info.ArgumentList.Add(argument);
        }

        using Process game = Process.Start(info) ?? throw new BenchFailedException("session: the game did not start");
        // Both streams are redirected, so they have to be read: a child that fills a pipe nobody
        // empties blocks on its next write. The text itself is discarded.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        int minute = 0;
        // Wall-clock seconds: an hour of recorded play, 3600 s, allows the replay 7320 s.
        double limit = (played * 2) + 120;
        while (!game.WaitForExit(TimeSpan.FromSeconds(1)))
        {
            if (watch.Elapsed.TotalMinutes >= minute + 1)
            {
                minute++;
                // Process caches its figures once read; without Refresh, later minutes could
                // repeat an earlier reading.
                game.Refresh();
                string mib = $"{game.WorkingSet64 / (1024.0 * 1024.0):0.0} MiB";
                Console.WriteLine($"session minute {minute}: {mib}");
                table.Add("session window", $"minute {minute}", mib);
            }

            if (watch.Elapsed.TotalSeconds > limit)
            {
                game.Kill();
                throw new BenchFailedException($"session: the window replay did not end within {limit:0} s");
            }
        }

        table.Add("session window", "replay ended", $"exit {game.ExitCode}", $"{watch.Elapsed.TotalMinutes:0.0} min");
    }
}
