using PerlaStories.Desktop.Audio;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Settings;
using PerlaStories.Desktop.Window;
using PerlaStories.Game;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Runs the game; exit code 2 for a bad command line or when the game cannot start.</summary>
    public static int Main(string[] args)
    {
        StandardStreams.Use();
        if (CommandLine.IsHelpRequest(args))
        {
            Console.Write(CommandLine.Help());
            return 0;
        }

        if (!CommandLine.TryParse(args, out GameOptions options, out string error))
        {
            Console.Error.WriteLine("PerlaStories: " + error);
            return 2;
        }

        if (options.VersionRequested)
        {
            Console.WriteLine($"{GameInfo.Name} {GameInfo.Version}");
            return 0;
        }

        if (options.PlanListRequested)
        {
            foreach (LevelRow level in GameScenes.Levels)
            {
                foreach (AutopilotPlan plan in level.Plans)
                {
                    Console.WriteLine(level.Name + " " + plan);
                }
            }

            return 0;
        }

        if (options.IconFolder != null)
        {
            return WriteIcons(options.IconFolder);
        }

        // From here on a signal ends the game as its close button does (see QuitSignals).
        using QuitSignals signals = QuitSignals.Listen();
        int exitCode = Run(options, signals);
        return signals.Requested ? signals.ExitCode : exitCode;
    }

    private static int Run(GameOptions options, QuitSignals signals)
    {
        Replay? replay = null;
        if (options.ReplayFile != null && !TryLoadReplay(options.ReplayFile, out replay, out string error))
        {
            Console.Error.WriteLine($"PerlaStories: --replay: cannot play '{CommandLine.Shorten(options.ReplayFile)}': {error}");
            return 2;
        }

        if (options.ContactSheet != null)
        {
            return ContactSheet.ContactSheetRun.Run(options, Console.Out, () => signals.Requested);
        }

        if (options.Frames != null)
        {
            return ContactSheet.FramesRun.Run(options, Console.Out);
        }

        RunProbe probe = RunProbe.FromEnvironment();
        if (probe.Arena != null && options.Headless)
        {
            RunProbe.RunArena(probe.Arena, Console.In, Console.Out);
            return 0;
        }

        int exitCode = options.Headless ? HeadlessRun.Run(options, replay, Console.Out, probe.FirstFrame, () => signals.Requested, probe.FrameTimes ? new FrameWatch() : null) : RunWindow(options, replay, probe, () => signals.Requested);
        probe.ReportExit(Console.Out);
        return exitCode;
    }

    /// <summary>Reads and checks a recorded run; on failure <paramref name="error"/> says why in one line.</summary>
    internal static bool TryLoadReplay(string path, out Replay? replay, out string error)
    {
        replay = null;
        byte[]? bytes = FileCheck.TryReadAll(path, Replay.MaxFileBytes, out error);
        if (bytes == null || !Replay.TryRead(bytes, GameInfo.Version, out replay, out error))
        {
            return false;
        }

        // A whole, well-made file can still name a scene this game does not have.
        int scene = replay!.Header.FirstScene;
        if (!Game.scenes.GameScenes.CreateCatalog().TryGet(scene, out _))
        {
            replay = null;
            error = $"it is corrupt: it starts at scene {scene.ToString(System.Globalization.CultureInfo.InvariantCulture)}, which this game does not have";
            return false;
        }

        return true;
    }

    private static int WriteIcons(string folder)
    {
        try
        {
            foreach (string file in Rendering.IconFiles.WriteAll(folder))
            {
                Console.WriteLine(Path.Combine(folder, file));
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PerlaStories: --icons: cannot write into '{CommandLine.Shorten(folder)}': {e.Message}");
            return 2;
        }
    }

    private static bool IsArenaPlay(Engine engine) =>
        engine.ActiveScene.FindFirst<Game.arena.Enviroment2Controller>() is { isGameStart: true, isGameFinish: false };

    private static bool ReportFirstPicture(Engine engine)
    {
        RunProbe.ReportFirstPicture(Console.Out);
        return true;
    }

    private static int RunWindow(GameOptions options, Replay? replay, RunProbe probe, Func<bool> quitRequested)
    {
        // Both checks come before anything native opens: without a display the window library would
        // take the process down, and without the game's fonts its texts would not draw.
        string? problem = DisplayCheck.Problem() ?? GameFonts.Problem(GameFonts.Folder);
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.NoDisplayExitCode;
        }

        // One store for the window's place, the sound and the menu's sliders, so none overwrites another's settings.
        Action<string> note = line => Console.Error.WriteLine("PerlaStories: " + line);
        SettingsStore settings = SettingsStore.Open(options.SettingsFile, note);
        using var session = new GameSession(options, replay, GameSession.OpenProgress(options, replay, window: true), null, settings);
        using var audio = new GameAudio(session.Engine, settings, note);
        var shots = new List<ScreenshotRequest>();
        foreach ((string file, double at) in options.Screenshots)
        {
            shots.Add(new ScreenshotRequest(file, at));
        }

        Game.autopilot.Autopilot? autopilot = session.Autopilot;
        ReplayPlayer? player = session.Player;
        return GameWindow.Run(session.Engine, new WindowOptions
        {
            Screenshots = shots,
            QuitAfterScreenshots = options.QuitAfterScreenshot,
            BeforeFrame = autopilot == null ? null : autopilot.BeforeFrame,
            FeedWindowInput = autopilot == null && player == null,
            FeedWindowKeys = player == null,
            FeedWindowFocus = player == null,
            FrameTime = player == null ? null : _ => player.FeedNext(),
            StatsReport = options.FrameStats ? Console.Out : null,
            Audio = audio,
            RecordFrame = options.FrameStats ? IsArenaPlay : null,
            Settings = settings,
            QuitRequested = quitRequested,
            Menu = session.Menu,
            FitToMonitor = true,
            CloseAtGameTime = options.MaxSecondsGiven ? options.MaxSeconds : null,

            // The launch frame is the window's first; the frames after it draw the scene. ShouldClose is
            // called after every drawn frame of the scene: the first call comes once its first picture is on
            // the screen; a replay closes the window when its last frame is drawn.
            LaunchFrameShown = probe.FirstFrame ? () => RunProbe.ReportFirstFrame(Console.Out) : null,
            ShouldClose = probe.FirstFrame ? ReportFirstPicture : player == null ? null : _ => player.IsDone,
        });
    }
}
