using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// Start-up: the game's executable started afresh, from process start to its first frame: in the window
/// (needs a display) its launch frame, then its first picture of the start-up scene, against a bare raylib
/// window's first frame (<see cref="BareWindow"/>), the two started by turns in the same run, and headless. One unmeasured run
/// of each first warms the disk cache; then the median of several runs, measured by the bench from just
/// before the process starts to the moment its line arrives, beside the game's own count from its process
/// start time.
/// </summary>
public static class StartupBench
{
    private const int Runs = 9;
    private const string WindowName = "start-up to first drawn frame (window, start-up scene)";
    private const string PictureName = "start-up to the scene's first picture (window, loading screen)";

    public static void Run(ResultTable table)
    {
        if (VirtualScreen.IsAvailable)
        {
            MeasureWindow(table);
        }
        else
        {
            table.Add(WindowName, "median", VirtualScreen.SkipNote, "≤ 1.15× bare raylib");
        }

        Measure(table, "start-up to first frame (headless, start-up scene)", "--headless");
    }

    private static void MeasureWindow(ResultTable table)
    {
        string? bare = BareWindow.Build(out string problem);
        var game = new List<double>();
        var own = new List<double>();
        var picture = new List<double>();
        var reference = new List<double>();
        var withText = new List<double>();
        for (int i = 0; i <= Runs; i++)
        {
            var lines = GameProcess.Run(RunProbe.FirstFrameWord, 60);
            (double arrived, string rest) = GameProcess.Find(lines, RunProbe.FirstFramePrefix);
            double pictured = GameProcess.Find(lines, RunProbe.FirstPicturePrefix).Milliseconds;
            if (bare != null)
            {
                var bareLines = GameProcess.RunProgram(bare, "", 60);
                var textLines = GameProcess.RunProgram(bare, "", 60, BareWindow.WithText);
                if (i > 0)
                {
                    reference.Add(GameProcess.Find(bareLines, BareWindow.Line).Milliseconds);
                    withText.Add(GameProcess.Find(textLines, BareWindow.Line).Milliseconds);
                }
            }

            if (i > 0)
            {
                game.Add(arrived);
                own.Add(GameProcess.LeadingNumber(rest));
                picture.Add(pictured);
            }
        }

        Add(table, WindowName, $"{GameProcess.BuildName}, the launch frame: median of {Runs} (min–max)", game, "");
        Add(table, WindowName, "the game's own count (its start time is kept in 10 ms ticks)", own, "");
        if (bare == null)
        {
            table.Add(WindowName, "bare raylib window (InitWindow + one frame)", problem, "≤ 1.15× bare raylib");
            Add(table, PictureName, $"{GameProcess.BuildName}: median of {Runs} (min–max)", picture, "");
            return;
        }

        Add(table, WindowName, "bare raylib window, C (InitWindow + one cleared frame), by turns", reference, "");
        table.Add(WindowName, "game / bare raylib (medians)", $"{Median(game) / Median(reference):0.00}×", "≤ 1.15×");
        Add(table, PictureName, $"{GameProcess.BuildName}: median of {Runs} (min–max)", picture, "");
        Add(table, PictureName, "raylib's basic window, C (the same, one line of text drawn), by turns", withText, "");
        table.Add(PictureName, "game / bare raylib (medians)", $"{Median(picture) / Median(reference):0.00}×");
        table.Add(PictureName, "game / raylib's basic window (medians)", $"{Median(picture) / Median(withText):0.00}×");
    }

    private static void Measure(ResultTable table, string name, params string[] arguments)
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

        Add(table, name, $"{GameProcess.BuildName}: median of {Runs} (min–max)", bench, "");
        Add(table, name, "the game's own count (its start time is kept in 10 ms ticks)", own, "");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Add(ResultTable table, string name, string measure, List<double> values, string target)
    {
        double median = Median(values);
        table.Add(name, measure, $"{median:0} ms ({values[0]:0}–{values[^1]:0})", target);
    }
}
