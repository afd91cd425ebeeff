namespace PerlaStories.Platform;

/// <summary>
/// Runs an engine without a window on a manual clock: fixed-length frames, as fast as the machine
/// allows. Tests and the headless simulation drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The default frame time: 60 frames per second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>A host for a new engine.</summary>
    public HeadlessHost(EngineOptions? options = null, float frameTime = DefaultFrameTime)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), "A frame lasts a positive time.");
        }

        Engine = new Engine(options);
        FrameTime = frameTime;
    }

    /// <summary>The engine being driven.</summary>
    public Engine Engine { get; }

    /// <summary>The engine's input feed, which tests fill by hand before a frame.</summary>
    public InputFeed Input => Engine.InputFeed;

    /// <summary>Length of one frame in real seconds.</summary>
    public float FrameTime { get; set; }

    /// <summary>Game time in seconds.</summary>
    public double Time => Engine.Time.Now;

    /// <summary>The active scene.</summary>
    public Scene Scene => Engine.ActiveScene;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> (the host's frame time by default).</summary>
    public void Step(float? realSeconds = null) => Engine.Tick(realSeconds ?? FrameTime);

    /// <summary>Runs frames until <paramref name="seconds"/> more of game time have passed (to within one frame).</summary>
    public void RunFor(double seconds)
    {
        double target = Engine.Time.Now + seconds;
        long guard = 0;
        while (Engine.Time.Now + 1e-6 < target)
        {
            if (Engine.Time.IsStill && ++guard > 1_000_000)
            {
                throw new InvalidOperationException("Game time stands still (paused, or time scale 0): RunFor cannot reach its target.");
            }

            Step();
        }
    }

    /// <summary>Runs frames until game time <paramref name="time"/> has been reached.</summary>
    public void RunUntilTime(double time) => RunFor(time - Engine.Time.Now);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/> of game
    /// time; fails with a message naming <paramref name="what"/> when it never does.
    /// </summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what = "the condition")
    {
        ArgumentNullException.ThrowIfNull(condition);
        double limit = Engine.Time.Now + maxSeconds;
        long frames = 0;
        long frameLimit = (long)Math.Ceiling(maxSeconds / FrameTime) + 1000;
        while (!condition())
        {
            if (Engine.Time.Now > limit + 1e-6 || ++frames > frameLimit)
            {
                throw new TimeoutException($"Waited {maxSeconds:0.###} s of game time for {what}; it did not happen (now t={Engine.Time.Now:0.000}).");
            }

            Step();
        }
    }

    /// <summary>Loads a scene of the catalogue at once.</summary>
    public Scene Load(int buildIndex)
    {
        Engine.Scenes.LoadScene(buildIndex);
        Engine.Scenes.ApplyPending();
        return Engine.ActiveScene;
    }

    /// <inheritdoc />
    public void Dispose() => Engine.Dispose();
}
