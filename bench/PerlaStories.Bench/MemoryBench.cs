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
            // The screenshot is the window's own way to end a run at a game time.
            string shot = Path.Combine(folder, "arena-end.png");
            string settings = Path.Combine(folder, "settings.json");
            double game = MeasureBytes("--scene", "office", "--autoplay", "happy", "--seed", "1", "--settings", settings, "--screenshot", shot, "--at", "34", "--quit");
            table.Add(Name, "window: office story and first arena (34 s)", $"{game / (1024 * 1024):0.0} MiB ({GameProcess.BuildName}; with sound when a device opens)");
            string? bare = BareWindow.Build(out string problem);
            if (bare == null)
            {
                table.Add(Name, "bare raylib window (two seconds, a line of text)", problem, "game ≤ 1.2×");
                return;
            }

            var lines = GameProcess.RunProgram(bare, "", 60, BareWindow.Peak);
            double reference = GameProcess.LeadingNumber(GameProcess.Find(lines, BareWindow.PeakLine).Remainder) * 1024;
            table.Add(Name, "bare raylib window (two seconds, a line of text)", $"{reference / (1024 * 1024):0.0} MiB");
            table.Add(Name, "window / bare raylib", $"{game / reference:0.00}×", "≤ 1.2×");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Measure(params string[] arguments) => $"{MeasureBytes(arguments) / (1024 * 1024):0.0} MiB";

    private static double MeasureBytes(params string[] arguments)
    {
        var lines = GameProcess.Run(RunProbe.PeakMemoryWord, 120, arguments);
        return GameProcess.LeadingNumber(GameProcess.Find(lines, RunProbe.PeakMemoryPrefix).Remainder);
    }
}
