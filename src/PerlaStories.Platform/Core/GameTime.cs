namespace PerlaStories.Platform;

/// <summary>
/// The engine clock: scaled game time advanced once per frame, the frame's time step, the fixed step
/// and the global time scale.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of a fixed step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most scaled time one frame may advance, so a hitch never makes the game jump.</summary>
    public const float MaxFrameTime = 0.1f;

    private float timeScale = 1f;
    private float speedUp = 1f;

    /// <summary>Time step of the current callback: the frame time, or <see cref="FixedStep"/> inside a fixed step.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Scaled, clamped time of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real time of the current frame as the host reported it.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since the engine started (scaled).</summary>
    public double Now { get; private set; }

    /// <summary>Game time in seconds as a 32-bit float.</summary>
    public float Time => (float)Now;

    /// <summary>Real time in seconds since the engine started, as the host reported it.</summary>
    public double RealNow { get; internal set; }

    /// <summary>Number of frames run so far; the current frame's number during a frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// How far the frame has gone into the next fixed step, 0 to 1: what a renderer interpolates by to
    /// draw things moved in fixed steps smoothly at any frame rate.
    /// </summary>
    public float FixedAlpha { get; internal set; }

    /// <summary>True while fixed steps run.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>
    /// True while game time stands still whatever the time scale: the host hides the game
    /// (<see cref="Hidden"/>) or the player paused it (<see cref="PausedByPlayer"/>). Input and interface keep working.
    /// </summary>
    public bool Paused => Hidden || PausedByPlayer;

    /// <summary>True while the host hides the game: the window lost focus or was minimised.</summary>
    public bool Hidden { get; internal set; }

    /// <summary>True while the player has paused the game (a pause menu is open).</summary>
    public bool PausedByPlayer { get; internal set; }

    /// <summary>True when the game was paused as the current frame began, so the frame took no game time.</summary>
    public bool PausedAtFrameStart { get; private set; }

    /// <summary>True while game time stands still: the game is paused or the time scale is 0.</summary>
    public bool IsStill => Paused || timeScale == 0f;

    /// <summary>Global time scale: 1 normal, 0 stands game time still. Input and interface keep working.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale is a finite number of at least 0.");
            }

            timeScale = value;
        }
    }

    /// <summary>
    /// How many times faster than the time scale the game runs by its own choice (1 normal; a story
    /// hurried on by the player runs at 3): game time and everything timed by it, not a skip.
    /// </summary>
    public float SpeedUp
    {
        get => speedUp;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The speed-up is a finite number above 0.");
            }

            speedUp = value;
        }
    }

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            realSeconds = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        PausedAtFrameStart = Paused;
        RealNow += realSeconds;
        FrameDeltaTime = Paused ? 0f : MathF.Min(realSeconds * timeScale * speedUp, MaxFrameTime);
        DeltaTime = FrameDeltaTime;
        Now += FrameDeltaTime;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedStep;
    }

    internal void LeaveFixedStep()
    {
        InFixedStep = false;
        DeltaTime = FrameDeltaTime;
    }
}
