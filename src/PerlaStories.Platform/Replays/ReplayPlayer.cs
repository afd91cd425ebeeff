namespace PerlaStories.Platform;

/// <summary>
/// Feeds a recorded run back into an engine frame by frame: before each frame the inputs recorded
/// before it, in their order, then the frame with its recorded real time. An engine started from the
/// replay's seed and first scene then plays exactly as the recorded run did.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay replay;
    private readonly Engine engine;
    private int next;
    private int at;

    /// <summary>A player of <paramref name="replay"/> into <paramref name="engine"/>.</summary>
    public ReplayPlayer(Replay replay, Engine engine)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(engine);
        this.replay = replay;
        this.engine = engine;
        at = replay.FirstFrame;
    }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => next;

    /// <summary>True when every recorded frame has been played.</summary>
    public bool IsDone => next >= replay.FrameCount;

    /// <summary>Plays the next frame; false when there was none left.</summary>
    public bool Step()
    {
        if (IsDone)
        {
            return false;
        }

        engine.Tick(FeedNext());
        return true;
    }

    /// <summary>
    /// Gives the engine the inputs that come before the next frame and returns that frame's real time,
    /// for a host that runs the frame itself (the window); 0 once the replay is done.
    /// </summary>
    public float FeedNext()
    {
        if (IsDone)
        {
            return 0f;
        }

        Replay.FrameRecord frame = replay.FrameAt(at);
        while (frame.NextInput(out Replay.RecordedInput input))
        {
            if (input.Code == ReplayFormat.ShownCode)
            {
                engine.ShowGame(input.Flag);
            }
            else
            {
                engine.InputFeed.Add(new InputEvent(ReplayFormat.KindOf(input.Code), input.Position, input.Key, input.Flag));
            }
        }

        at = frame.End;
        next++;
        return frame.Seconds;
    }
}
