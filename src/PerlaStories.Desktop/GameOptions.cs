using PerlaStories.Game.autopilot;

namespace PerlaStories.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    /// <summary>Run without a window, as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>The autopilot's plan, or null for a person at the controls.</summary>
    public AutopilotPlan? Autoplay { get; init; }

    /// <summary>How well the autopilot plays.</summary>
    public AutopilotProfile AutoplayProfile { get; init; }

    /// <summary>Build index of the level to start at, or null for the start-up scene.</summary>
    public int? StartScene { get; init; }

    /// <summary>Seed of the shared random generator, or null for a new one each run.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Game seconds after which a headless run gives up, or after which the window closes when given.</summary>
    public double MaxSeconds { get; init; } = 900;

    /// <summary>True when the command line gave --max-seconds (a window then closes at that game time).</summary>
    public bool MaxSecondsGiven { get; init; }

    /// <summary>Print one line per event.</summary>
    public bool Trace { get; init; }

    /// <summary>Screenshots of the canvas to write: a file and the game time of each.</summary>
    public IReadOnlyList<(string File, double At)> Screenshots { get; init; } = [];

    /// <summary>Print the window's frame statistics of arena play when the window closes.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Folder to write the contact sheets of every story branch into, or null.</summary>
    public string? ContactSheet { get; init; }

    /// <summary>Folder to write every frame of a run between <see cref="FramesFrom"/> and <see cref="FramesTo"/> into, or null.</summary>
    public string? Frames { get; init; }

    /// <summary>Game time of the first frame written with <see cref="Frames"/>.</summary>
    public double FramesFrom { get; init; }

    /// <summary>Game time after which no more frames are written with <see cref="Frames"/>.</summary>
    public double FramesTo { get; init; } = double.PositiveInfinity;

    /// <summary>Quit after the last screenshot.</summary>
    public bool QuitAfterScreenshot { get; init; }

    /// <summary>The settings file to use instead of the one in the user's configuration folder, or null.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>The file to record the run's input into, or null.</summary>
    public string? RecordFile { get; init; }

    /// <summary>The recorded run to play back, or null.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Folder to paint the game's icon files into (then quit), or null.</summary>
    public string? IconFolder { get; init; }

    /// <summary>Only print the game's version.</summary>
    public bool VersionRequested { get; init; }

    /// <summary>True when the command line asks for the list of every level's plans.</summary>
    public bool PlanListRequested { get; init; }
}
