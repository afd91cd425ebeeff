using PerlaStories.Desktop.Menu;
using PerlaStories.Desktop.Settings;
using PerlaStories.Game;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Desktop;

/// <summary>
/// One run of the game: the engine with the game's scenes, the first scene loaded, the trace and the
/// autopilot attached, the pause menu laid over the game, the input recorded when asked, or a recorded
/// run played back instead of live input. The headless run and the window both drive it frame by frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly EngineTrace? trace;
    private readonly Action<Panel> onPanelShown;
    private readonly InputRecorder? recorder;
    private string? recordFile;

    /// <summary>Sets up a run as <paramref name="options"/> say; trace lines go to <paramref name="traceOutput"/>.</summary>
    public GameSession(GameOptions options, Action<string>? traceOutput = null)
        : this(options, null, traceOutput)
    {
    }

    /// <summary>
    /// Sets up a run that plays <paramref name="replay"/> back (its seed and first scene, its input), or,
    /// when it is null, a run as <paramref name="options"/> say. The menu's sliders change
    /// <paramref name="settings"/>, or settings kept in memory when it is null.
    /// </summary>
    public GameSession(GameOptions options, Replay? replay, Action<string>? traceOutput = null, SettingsStore? settings = null)
        : this(options, replay, null, traceOutput, settings)
    {
    }

    /// <summary>As <see cref="GameSession(GameOptions, Replay?, Action{string}?, SettingsStore?)"/>, the levels playing with <paramref name="progress"/> (null: <see cref="OpenProgress"/>'s, outside a window).</summary>
    public GameSession(GameOptions options, Replay? replay, ProgressStore? progress, Action<string>? traceOutput = null, SettingsStore? settings = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ulong seed = replay?.Header.Seed ?? options.Seed ?? (ulong)Environment.TickCount64;
        int firstScene = replay?.Header.FirstScene ?? options.StartScene ?? GameScenes.Startup;
        Progress = progress ?? OpenProgress(options, replay, window: false);
        uint progressAtStart = Progress.Progress.Bits;
        Engine = new Engine(new EngineOptions { Seed = seed, Catalog = GameScenes.CreateCatalog(Progress.Progress) });
        onPanelShown = panel => PanelShown = panel.TraceName;
        Engine.Events.PanelShown += onPanelShown;
        if (options.Trace)
        {
            trace = new EngineTrace(Engine, traceOutput ?? Console.WriteLine);
        }

        if (replay != null)
        {
            Player = new ReplayPlayer(replay, Engine);
            ReplayHost = replay.Header.Host;
        }
        else
        {
            Autopilot = options.Autoplay != null ? new Autopilot(options.Autoplay, options.AutoplayProfile, seed) : null;
        }

        if (options.RecordFile != null)
        {
            var header = new ReplayHeader(GameInfo.Version, seed, firstScene, options.Headless ? ReplayHost.Headless : ReplayHost.Window, progressAtStart);
            recorder = StartRecording(options.RecordFile, header);
        }

        Menu = new PauseMenu(settings ?? SettingsStore.InMemory(), new LevelActions(Engine));
        Engine.InputLayer = Menu;
        Engine.Scenes.LoadScene(firstScene);
    }

    /// <summary>The player's progress the levels read and change, and where it is kept.</summary>
    public ProgressStore Progress { get; }

    // The file is written as each frame starts, unbuffered, so a write that fails fails in its own frame;
    // a recording that cannot go on says so at once, and the game goes on.
    private InputRecorder? StartRecording(string path, ReplayHeader header)
    {
        string shown = "'" + CommandLine.Shorten(path) + "'";
        FileStream file;
        try
        {
            // Looked at again as it opens (the command line looked first): a pipe would wait for a reader,
            // and a device is never the game's to write.
            if (FileKinds.NotAFile(Path.GetFullPath(path)) is { } refusal)
            {
                Console.Error.WriteLine($"PerlaStories: --record: cannot record into {shown}: {refusal}; the game goes on without recording");
                return null;
            }

            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"PerlaStories: --record: cannot record into {shown}: {FileCheck.Reason(e, path)}; the game goes on without recording");
            return null;
        }

        recordFile = path;
        return InputRecorder.Start(Engine, file, header, (frames, kept, message) => Console.Error.WriteLine(
            frames == 0 && !kept
                ? $"PerlaStories: --record: cannot record into {shown}: {FileCheck.WithoutPath(message, path)}; the game goes on without recording"
                : $"PerlaStories: --record: the recording stopped after frame {frames}: {FileCheck.WithoutPath(message, path)}; the game goes on, "
                    + (kept ? "and the recording plays back up to there" : "and the file ends there without its end mark")));
    }

    /// <summary>The engine being run.</summary>
    public Engine Engine { get; }

    /// <summary>The pause menu over the game.</summary>
    public PauseMenu Menu { get; }

    /// <summary>The autopilot, when one plays.</summary>
    public Autopilot? Autopilot { get; }

    /// <summary>The recorded run being played back, or null.</summary>
    public ReplayPlayer? Player { get; }

    /// <summary>Where the run being played back was recorded (when <see cref="Player"/> is set).</summary>
    public ReplayHost ReplayHost { get; }

    /// <summary>True while the run is being recorded (a --record file was given and could be opened).</summary>
    internal bool Recording => recorder != null;

    /// <summary>The last outcome panel shown ("level_failed", "level_completed"), or null.</summary>
    public string? PanelShown { get; private set; }

    /// <summary>Runs one frame: the autopilot's input, then the engine.</summary>
    public void Frame(float realSeconds)
    {
        Autopilot?.BeforeFrame(Engine);
        Engine.Tick(realSeconds);
    }

    /// <summary>
    /// The progress a run plays with: a recorded run's own, kept nowhere; otherwise the file beside the
    /// settings, kept only while a person plays in the <paramref name="window"/> (not the autopilot). The
    /// window reads the progress beside its settings, the default ones or those of --settings; any other run
    /// (headless, the contact sheet) reads it only beside --settings, and is a new player without.
    /// </summary>
    public static ProgressStore OpenProgress(GameOptions options, Replay? replay, bool window)
    {
        ArgumentNullException.ThrowIfNull(options);
        Action<string> note = line => Console.Error.WriteLine("PerlaStories: " + line);
        if (replay != null)
        {
            return ProgressStore.Open(null, note, keep: false, PlayerProgress.FromBits(replay.Header.Progress));
        }

        string? settings = options.SettingsFile ?? (window ? SettingsStore.DefaultPath(Environment.GetEnvironmentVariable) : null);
        return ProgressStore.Open(ProgressStore.PathBeside(settings), note, keep: window && options.Autoplay == null);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (recorder != null)
        {
            recorder.Dispose();

            // A file the recording could put nothing into is not left behind.
            if (!recorder.Replayable && recordFile != null && FileKinds.Of(recordFile) == FileKind.File && new FileInfo(recordFile).Length == 0)
            {
                File.Delete(recordFile);
            }
        }

        trace?.Dispose();
        Engine.Events.PanelShown -= onPanelShown;
        Engine.Dispose();
    }
}
