using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// Peak working set (resident memory at its highest, as the kernel counts it) of the game's executable
/// playing a whole office level headless, and playing the office story and its first arena in the window
/// (needs a display). The game reports it itself as it exits.
/// </summary>
public static class MemoryBench
{
    private const string Name = "peak working set";

    public static void Run(ResultTable table)
    {
        table.Add(Name, "headless office happy,happy,happy (whole level)", Measure("--headless", "--scene", "office", "--autoplay", "happy,happy,happy", "--seed", "1"));
        if (!VirtualScreen.IsAvailable)
        {
            table.Add(Name, "window: office story and first arena (34 s)", VirtualScreen.SkipNote);
            return;
        }

        string folder = Directory.CreateTempSubdirectory("perlastories-bench").FullName;
        try
        {
            // The window as the game remembers it between runs, at the bare reference's size, so both draw
            // the same number of pixels whatever the screen (left to itself the window fills most of it).
            string settings = Path.Combine(folder, "settings.json");
            File.WriteAllText(settings, """{"version":1,"window":{"x":0,"y":0,"width":540,"height":960,"fullscreen":false}}""");

            // Silent: the sound libraries find no server (on a machine with sound hardware a device may still
            // open; the row says so).
            var none = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-server") };
            (double silent, bool silentHeard) = MeasureWindow(folder, settings, none);
            string build = GameProcess.BuildName;
            table.Add(Name, "window: office story and first arena (34 s), 540×960, silent", $"{silent / (1024 * 1024):0.0} MiB ({build}{(silentHeard ? "; a sound device opened after all" : "")})");

            // With sound: the device open on the bench's own sound server, a null sink.
            double? heard = null;
            string soundNote;
            using (PrivateSoundServer? server = PrivateSoundServer.Start(Path.Combine(folder, "sound"), out string problem))
            {
                if (server == null)
                {
                    soundNote = "skipped: " + problem;
                }
                else
                {
                    (double bytes, bool opened) = MeasureWindow(folder, settings, server.Environment);
                    heard = opened ? bytes : null;
                    soundNote = opened ? $"{bytes / (1024 * 1024):0.0} MiB ({build}; device open on a private PulseAudio null sink)"
                        : "skipped: the sound device did not open on the bench's PulseAudio server";
                }
            }

            table.Add(Name, "window: office story and first arena (34 s), 540×960, with sound", soundNote);
            string? bare = BareWindow.Build(out string buildProblem);
            if (bare == null)
            {
                table.Add(Name, "bare raylib window (two seconds, a line of text)", buildProblem, "game ≤ 1.2×");
                return;
            }

            var lines = GameProcess.RunProgram(bare, "", 60, BareWindow.Peak);
            double reference = GameProcess.LeadingNumber(GameProcess.Find(lines, BareWindow.PeakLine).Remainder) * 1024;
            table.Add(Name, "bare raylib window (540×960, two seconds, a line of text, no sound device)", $"{reference / (1024 * 1024):0.0} MiB");
            table.Add(Name, "window silent / bare raylib", $"{silent / reference:0.00}×", "≤ 1.2×");
            table.Add(Name, "window with sound / bare raylib", heard is double withSound ? $"{withSound / reference:0.00}×" : soundNote, "≤ 1.2×");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The window's peak, and whether its sound device opened (the game says when it plays without sound).
    private static (double Bytes, bool SoundOpened) MeasureWindow(string folder, string settings, IReadOnlyDictionary<string, string> environment)
    {
        // The screenshot is the window's own way to end a run at a game time.
        string shot = Path.Combine(folder, "arena-end.png");
        var errors = new List<string>();
        var lines = GameProcess.RunProgram(GameProcess.Executable, RunProbe.PeakMemoryWord, 120, environment, errors,
            "--scene", "office", "--autoplay", "happy", "--seed", "1", "--settings", settings, "--screenshot", shot, "--at", "34", "--quit");
        bool silent = errors.Exists(static line => line.Contains("sound: off", StringComparison.Ordinal));
        return (GameProcess.LeadingNumber(GameProcess.Find(lines, RunProbe.PeakMemoryPrefix).Remainder), !silent);
    }

    private static string Measure(params string[] arguments) => $"{MeasureBytes(arguments) / (1024 * 1024):0.0} MiB";

    private static double MeasureBytes(params string[] arguments)
    {
        var lines = GameProcess.Run(RunProbe.PeakMemoryWord, 120, arguments);
        return GameProcess.LeadingNumber(GameProcess.Find(lines, RunProbe.PeakMemoryPrefix).Remainder);
    }
}
