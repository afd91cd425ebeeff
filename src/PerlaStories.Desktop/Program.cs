using PerlaStories.Desktop.Window;

namespace PerlaStories.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Runs the game; exit code 2 for a bad command line.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Showcase.ShowcaseEntry.Flag)
        {
            return Showcase.ShowcaseEntry.Run(args);
        }

        if (CommandLine.IsHelpRequest(args))
        {
            Console.WriteLine("PerlaStories [--headless] [--autoplay PLAN] [--scene dating|office] [--seed N] [--max-seconds S] [--trace]");
            Console.WriteLine("            [--screenshot FILE --at SECONDS]... [--quit] [--frame-stats] [--settings FILE]");
            Console.WriteLine("PerlaStories --contact-sheet DIR [--seed N] [--scene dating|office --autoplay PLAN]");
            Console.WriteLine("  PLAN: one word per stage, happy, angry or timeout, e.g. happy,angry");
            return 0;
        }

        if (!CommandLine.TryParse(args, out GameOptions options, out string error))
        {
            Console.Error.WriteLine("PerlaStories: " + error);
            return 2;
        }

        if (options.ContactSheet != null)
        {
            return ContactSheet.ContactSheetRun.Run(options, Console.Out);
        }

        RunProbe probe = RunProbe.FromEnvironment();
        int exitCode = options.Headless ? HeadlessRun.Run(options, Console.Out, probe.FirstFrame) : RunWindow(options, probe);
        probe.ReportExit(Console.Out);
        return exitCode;
    }

    private static bool IsArenaPlay(PerlaStories.Platform.Engine engine) =>
        engine.ActiveScene.FindFirst<Game.arena.Enviroment2Controller>() is { isGameStart: true, isGameFinish: false };

    private static bool ReportFirstFrame(PerlaStories.Platform.Engine engine)
    {
        RunProbe.ReportFirstFrame(Console.Out);
        return true;
    }

    private static int RunWindow(GameOptions options, RunProbe probe)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        using var session = new GameSession(options);
        var shots = new List<ScreenshotRequest>();
        foreach ((string file, double at) in options.Screenshots)
        {
            shots.Add(new ScreenshotRequest(file, at));
        }

        Game.autopilot.Autopilot? autopilot = session.Autopilot;
        return GameWindow.Run(session.Engine, new WindowOptions
        {
            Screenshots = shots,
            QuitAfterScreenshots = options.QuitAfterScreenshot,
            BeforeFrame = autopilot == null ? null : autopilot.BeforeFrame,
            FeedWindowInput = autopilot == null,
            StatsReport = options.FrameStats ? Console.Out : null,
            RecordFrame = options.FrameStats ? IsArenaPlay : null,

            // Called after every drawn frame: the first call comes once the first frame is on the screen.
            ShouldClose = probe.FirstFrame ? ReportFirstFrame : null,
        });
    }
}
