namespace PerlaStories.Platform;

/// <summary>Where a recorded run was played.</summary>
public enum ReplayHost
{
    /// <summary>Without a window, in fixed frames, until a level's panel or a time limit.</summary>
    Headless,

    /// <summary>In the desktop window, until it was closed.</summary>
    Window,
}

/// <summary>
/// What a recorded run starts from besides its input: the game's version that recorded it, the seed
/// of the shared random generator, the first scene, where it was played, and what the game had kept
/// of the player's progress when it began (the game's own bits), so the run plays back as it was seen.
/// </summary>
public sealed record ReplayHeader(string GameVersion, ulong Seed, int FirstScene, ReplayHost Host, uint Progress = 0)
{
    /// <summary>Version of the file layout; a file of another layout is refused.</summary>
    public const int FormatVersion = 2;
}
