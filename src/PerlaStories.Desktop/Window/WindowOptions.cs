using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Window;

/// <summary>A picture of the canvas to save when game time reaches <see cref="At"/>.</summary>
public sealed record ScreenshotRequest(string Path, double At);

/// <summary>How <see cref="GameWindow.Run"/> opens and runs the window.</summary>
public sealed class WindowOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "PerlaStories";

    /// <summary>Initial window width in pixels (portrait 540×960 by default; the window can be resized).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Initial window height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Frame rate cap; 0 runs uncapped (for measuring).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Screenshots to take, each once, when game time reaches its time.</summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>Close the window once every screenshot has been saved.</summary>
    public bool QuitAfterScreenshots { get; init; }

    /// <summary>
    /// Called every frame after the window's own input has been fed and before <see cref="Engine.Tick"/>:
    /// the place for an autopilot to add its input.
    /// </summary>
    public Action<Engine>? BeforeFrame { get; init; }

    /// <summary>Called once the window's launch frame (its first, in the launch colour) is on the screen.</summary>
    public Action? LaunchFrameShown { get; init; }

    /// <summary>Called after every drawn frame; returning true closes the window (exit code 0).</summary>
    public Func<Engine, bool>? ShouldClose { get; init; }

    /// <summary>Asked before every frame: true closes the window as its close button would (a signal asked the game to end).</summary>
    public Func<bool>? QuitRequested { get; init; }

    /// <summary>Start with the statistics overlay shown (F3 toggles it).</summary>
    public bool ShowStats { get; init; }

    /// <summary>Whether the window's mouse, touch, keys and gamepad reach the game (off while the autopilot plays).</summary>
    public bool FeedWindowInput { get; init; } = true;

    /// <summary>
    /// Whether the window's keys and gamepad reach the game even with <see cref="FeedWindowInput"/> off: while
    /// the autopilot plays, a person watching can still pause it, hurry its story, retry a stage or quit;
    /// the mouse stays the autopilot's. Off while a recorded run plays back.
    /// </summary>
    public bool FeedWindowKeys { get; init; }

    /// <summary>Whether the window's focus and minimising reach the game (off while a recorded run plays back).</summary>
    public bool FeedWindowFocus { get; init; } = true;

    /// <summary>
    /// Called just before each <see cref="Engine.Tick"/> with the measured frame time; returns the time the
    /// frame is given instead (a replay's recorded one). Null keeps the measured time.
    /// </summary>
    public Func<float, float>? FrameTime { get; init; }

    /// <summary>The settings that remember the window's place and fullscreen state, or null to keep none.</summary>
    public Settings.SettingsStore? Settings { get; init; }

    /// <summary>The pause menu laid over the game, drawn and obeyed by the window (its Quit closes it), or null.</summary>
    public Menu.PauseMenu? Menu { get; init; }

    /// <summary>
    /// Opens a window with no remembered place at the largest portrait size that fits the monitor's work
    /// area (<see cref="WindowSize"/>) instead of <see cref="Width"/>×<see cref="Height"/>.
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>Game time at which the window closes by itself (exit code 0), or null to run until it is closed.</summary>
    public double? CloseAtGameTime { get; init; }

    /// <summary>Which frames count in the statistics (all when null), e.g. only those of arena play.</summary>
    public Func<Engine, bool>? RecordFrame { get; init; }

    /// <summary>Where to print frame statistics when the window closes, or null for none.</summary>
    public TextWriter? StatsReport { get; init; }

    /// <summary>
    /// Called once the renderer is made, before the first frame: lets a bench or a check read the canvas
    /// picture or ask the renderer to capture a frame from its per-frame callbacks.
    /// </summary>
    internal Action<SceneRenderer>? RendererReady { get; init; }

    /// <summary>The game's sound, its speaker button and keys, or null for a silent window.</summary>
    internal Audio.GameAudio? Audio { get; init; }
}
