using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Desktop;

/// <summary>
/// One run of the game: the engine with the game's scenes, the first scene loaded, the trace and the
/// autopilot attached. The headless run and the window both drive it frame by frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly EngineTrace? trace;

    /// <summary>Sets up a run as <paramref name="options"/> say; trace lines go to <paramref name="traceOutput"/>.</summary>
    public GameSession(GameOptions options, Action<string>? traceOutput = null)
    {
        ulong seed = options.Seed ?? (ulong)Environment.TickCount64;
        Engine = new Engine(new EngineOptions { Seed = seed, Catalog = GameScenes.CreateCatalog() });
        Engine.Events.Note += OnNote;
        if (options.Trace)
        {
            trace = new EngineTrace(Engine, traceOutput ?? Console.WriteLine);
        }

        Autopilot = options.Autoplay != null ? new Autopilot(options.Autoplay, options.AutoplayProfile, seed) : null;
        Engine.Scenes.LoadScene(options.StartScene ?? GameScenes.Startup);
    }

    /// <summary>The engine being run.</summary>
    public Engine Engine { get; }

    /// <summary>The autopilot, when one plays.</summary>
    public Autopilot? Autopilot { get; }

    /// <summary>The last outcome panel shown ("level_failed", "level_completed"), or null.</summary>
    public string? PanelShown { get; private set; }

    /// <summary>Runs one frame: the autopilot's input, then the engine.</summary>
    public void Frame(float realSeconds)
    {
        Autopilot?.BeforeFrame(Engine);
        Engine.Tick(realSeconds);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        trace?.Dispose();
        Engine.Events.Note -= OnNote;
        Engine.Dispose();
    }

    private void OnNote(string note)
    {
        if (note.StartsWith("panel ", StringComparison.Ordinal))
        {
            PanelShown = note["panel ".Length..];
        }
    }
}
