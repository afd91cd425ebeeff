/*
 * Turns the command line of the showcase into an engine and window options, then runs the window
 * until it ends. Run reads the options in one pass, creates either a game session on a chosen
 * scene or a bare engine with the showcase scene, and passes that engine to GameWindow.Run, whose
 * result becomes the exit code. An unknown option returns 2 before any engine exists.
 */
using System.Globalization;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Showcase;

/// <summary>
/// The renderer's own test bench, reached with <c>--render-showcase</c> as the first argument:
/// <c>[--view story|arena|panel] [--items N] [--game-scene INDEX] [--shot FILE@SECONDS]... [--quit] [--uncapped] [--stats] [--seconds S]</c>.
/// </summary>
internal static class ShowcaseEntry
{
    /// <summary>The first argument that selects the showcase.</summary>
    public const string Flag = "--render-showcase";

    public static int Run(string[] args)
    {
        ShowcaseView? hold = null;
        int items = 60;
        var shots = new List<ScreenshotRequest>();
        bool quit = false;
        bool uncapped = false;
        bool stats = false;
        // Infinity means no time limit, because the clock never reaches it in ShouldClose.
        double seconds = double.PositiveInfinity;
        int? gameScene = null;
        // Starts at 1 because the first argument is the flag that selected the showcase.
        for (int i = 1; i < args.Length; i++)
        {
            // Looks ahead one argument. Options that use the value also advance i, or it would be
            // read next as an option of its own.
            string value = i + 1 < args.Length ? args[i + 1] : string.Empty;
            switch (args[i])
            {
                case "--view":
                    hold = Enum.Parse<ShowcaseView>(value, ignoreCase: true);
                    i++;
                    break;
                case "--items":
                    items = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--shot":
                    int at = value.LastIndexOf('@');
                    shots.Add(new ScreenshotRequest(value[..at], double.Parse(value[(at + 1)..], CultureInfo.InvariantCulture)));
                    i++;
                    break;
                case "--seconds":
                    seconds = double.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--game-scene":
                    gameScene = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--quit":
                    quit = true;
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                case "--stats":
                    stats = true;
                    break;
                default:
                    Console.Error.WriteLine("PerlaStories: unknown showcase option " + args[i]);
                    return 2;
            }
        }

        // A real level instead of the showcase, to check the renderer on the game's own scenes.
        using GameSession? session = gameScene != null ? new GameSession(new GameOptions { StartScene = gameScene, Seed = 1 }) : null;
        // Exactly one of the two is created, and using skips the null one on disposal.
        using var showcase = session == null ? new Engine() : null;
        Engine engine = session?.Engine ?? showcase!;
        if (session == null)
        {
            // Runs only without a game scene, so --items and --view have no effect together with
            // --game-scene.
            engine.LoadScene("RenderShowcase", scene => RenderShowcase.Build(scene, items, hold));
        }

        return GameWindow.Run(engine, new WindowOptions
        {
            Screenshots = shots,
            QuitAfterScreenshots = quit,
            TargetFps = uncapped ? 0 : 60,
            StatsReport = stats ? Console.Out : null,
            ShouldClose = e => e.Time.Now >= seconds,
        });
    }
}
