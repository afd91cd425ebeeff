namespace PerlaStories.Platform;

/// <summary>
/// The active scene's input since it was loaded, kept frame by frame (every raw input event, every report
/// of the game shown or hidden, each pause by the player, each frame's real time and whether a layer over
/// the game kept its input), so the scene can be built again and played up to
/// a moment of its own, unseen and unheard, within one frame: the same build, the random generator and
/// the input as they stood at the load, and the same input and frame times after it, give the same scene.
/// A stage retried from its start is played this way. Logging allocates nothing per frame once its lists
/// have grown to the scene's length.
/// </summary>
public sealed class SceneRerun
{
    /// <summary>Frames a scene may run before its log stops (over four hours at 60 frames a second): a longer scene cannot be played again.</summary>
    public const int MaxFrames = 1 << 20;

    /// <summary>Most game seconds played past the log's end, without input, to reach the moment asked for.</summary>
    public const float MaxExtraSeconds = 600f;

    private readonly Engine engine;
    private readonly List<float> seconds = new(4096);
    private readonly List<int> firstEntry = new(4096);
    private readonly List<bool> layerKept = new(4096);
    private readonly List<Entry> entries = new(4096);
    private readonly List<Entry> liveEntries = [];
    private readonly List<InputEvent> liveEvents = [];
    private readonly List<InputEvent> feedAtLoad = [];
    private readonly InputState inputAtLoad = new();
    private readonly InputState liveInput = new();

    // Entries from here on arrived after the last frame began: they come before the next frame.
    private int openStart;
    private bool overflowed;
    private Func<Scene, bool>? pending;

    // The load the log starts from.
    private string? sceneName;
    private int sceneIndex;
    private Action<Scene>? sceneBuild;
    private bool loadedInFrame;
    private bool keptAtLoad;
    private (bool Hidden, bool PausedByPlayer, float Scale, float SpeedUp) frameClock = (false, false, 1f, 1f);
    private (bool Hidden, bool PausedByPlayer, float Scale, float SpeedUp) buildClock = (false, false, 1f, 1f);

    // The logged frame being played again.
    private int replayFrame;
    private (ulong, uint, uint, uint, uint) randomAtLoad;

    internal SceneRerun(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Frames of the active scene logged so far (the current one included while it runs).</summary>
    public int FramesLogged => seconds.Count;

    /// <summary>True while the active scene's whole input since its load is kept, so it can be played again.</summary>
    public bool IsAvailable => sceneBuild != null && !overflowed;

    /// <summary>True while frames are played again (nothing is seen or heard then).</summary>
    public bool IsReplaying { get; private set; }

    /// <summary>True while a replay waits for the start of the next frame.</summary>
    public bool IsPending => pending != null;

    /// <summary>
    /// At the start of the next frame, builds the active scene again and plays its logged frames until
    /// <paramref name="reached"/> says, after a frame, that the scene stands where it should; past the
    /// log's end it plays on without input, in frames of 1/60 s, for at most <see cref="MaxExtraSeconds"/>.
    /// The log then ends there, and the next frame goes on from that moment with the host's input.
    /// </summary>
    public void Request(Func<Scene, bool> reached)
    {
        ArgumentNullException.ThrowIfNull(reached);
        if (!IsAvailable)
        {
            throw new InvalidOperationException("The active scene's input is not kept whole: it cannot be played again.");
        }

        pending = reached;
    }

    /// <summary>An input event reached the feed.</summary>
    internal void Input(in InputEvent e)
    {
        if (!IsReplaying)
        {
            entries.Add(new Entry(e, EntryKind.Input, false));
        }
    }

    /// <summary>The host reported the game shown or hidden.</summary>
    internal void Shown(bool shown)
    {
        if (!IsReplaying)
        {
            entries.Add(new Entry(default, EntryKind.Shown, shown));
        }
    }

    /// <summary>The player paused the game or let it go on.</summary>
    internal void PausedByPlayer(bool paused)
    {
        if (!IsReplaying)
        {
            entries.Add(new Entry(default, EntryKind.PausedByPlayer, paused));
        }
    }

    /// <summary>This frame's input went to a layer over the game (<paramref name="kept"/>) or to the game.</summary>
    internal void Routed(bool kept)
    {
        if (!IsReplaying && !overflowed && layerKept.Count > 0)
        {
            layerKept[^1] = kept;
        }
    }

    /// <summary>Replaying: whether the layer over the game kept the input of the frame played again.</summary>
    internal bool LayerKept() => replayFrame < layerKept.Count && layerKept[replayFrame];

    /// <summary>A frame of <paramref name="realSeconds"/> starts.</summary>
    internal void Frame(float realSeconds)
    {
        if (overflowed)
        {
            return;
        }

        if (seconds.Count >= MaxFrames)
        {
            overflowed = true;
            seconds.Clear();
            firstEntry.Clear();
            layerKept.Clear();
            entries.Clear();
            openStart = 0;
            return;
        }

        seconds.Add(realSeconds);
        firstEntry.Add(openStart);
        layerKept.Add(false);
        openStart = entries.Count;
    }

    /// <summary>A scene is about to replace the active one: the clock as this frame began is noted (or, replaying, set back).</summary>
    internal void BeforeUnload()
    {
        if (IsReplaying)
        {
            return;
        }

        GameTime time = engine.Time;
        frameClock = (time.Hidden, time.PausedByPlayer, time.TimeScale, time.SpeedUp);
    }

    /// <summary>
    /// The old scene is gone and the new one is about to be built: the log starts again from here, with the
    /// clock, random generator, input and feed as they stand (a load inside a frame keeps that frame, whose
    /// clock step is already taken). Replaying, they are set back to what they were then.
    /// </summary>
    internal void BeforeBuild(string name, int buildIndex, Action<Scene> build, bool inFrame)
    {
        GameTime time = engine.Time;
        if (IsReplaying)
        {
            (time.Hidden, time.PausedByPlayer, time.TimeScale, time.SpeedUp) = buildClock;
            engine.InputKept = keptAtLoad;
            engine.Random.State = randomAtLoad;
            engine.Input.CopyFrom(inputAtLoad);
            engine.InputFeed.Events.Clear();
            engine.InputFeed.Events.AddRange(feedAtLoad);
            return;
        }

        pending = null;
        overflowed = false;
        sceneName = name;
        sceneIndex = buildIndex;
        sceneBuild = build;
        loadedInFrame = inFrame && seconds.Count > 0;
        buildClock = (time.Hidden, time.PausedByPlayer, time.TimeScale, time.SpeedUp);
        keptAtLoad = engine.InputKept;
        randomAtLoad = engine.Random.State;
        inputAtLoad.CopyFrom(engine.Input);
        feedAtLoad.Clear();
        feedAtLoad.AddRange(engine.InputFeed.Events);

        // What reached the feed before the load is in its copy; what comes after belongs to the next frame.
        int kept = openStart;
        if (loadedInFrame)
        {
            float current = seconds[^1];
            seconds.Clear();
            firstEntry.Clear();
            layerKept.Clear();
            seconds.Add(current);
            firstEntry.Add(0);
            layerKept.Add(false);
        }
        else
        {
            seconds.Clear();
            firstEntry.Clear();
            layerKept.Clear();
        }

        entries.RemoveRange(0, kept);
        openStart = 0;
    }

    /// <summary>Plays a replay asked for, before the frame of the host's input begins.</summary>
    internal void BeforeFrame()
    {
        if (pending is not { } reached)
        {
            return;
        }

        pending = null;
        Scene scene = Play(reached, out int frames);
        engine.Events.RaiseSceneReplayed(scene, frames);
    }

    private Scene Play(Func<Scene, bool> reached, out int frames)
    {
        GameTime time = engine.Time;
        InputFeed feed = engine.InputFeed;

        // The host's side, put back after: its input waiting for this frame, what it holds, focus and pause.
        liveInput.CopyFrom(engine.Input);
        liveEvents.Clear();
        liveEvents.AddRange(feed.Events);
        liveEntries.Clear();
        for (int i = openStart; i < entries.Count; i++)
        {
            liveEntries.Add(entries[i]);
        }

        entries.RemoveRange(openStart, entries.Count - openStart);
        bool liveHidden = time.Hidden;
        bool livePausedByPlayer = time.PausedByPlayer;
        bool liveKept = engine.InputKept;
        float liveScale = time.TimeScale;
        double liveRealNow = time.RealNow;

        IsReplaying = true;
        engine.Mute(true);
        try
        {
            // A load inside a frame took that frame's clock step first, as the frame began.
            (time.Hidden, time.PausedByPlayer, time.TimeScale, time.SpeedUp) = loadedInFrame ? frameClock : buildClock;
            if (!loadedInFrame)
            {
                engine.ReplaceScene(sceneName!, sceneIndex, sceneBuild!);
            }

            int logged = seconds.Count;
            frames = 0;
            bool there = false;
            while (frames < logged && !there)
            {
                replayFrame = frames;
                FeedFrame(frames, feed);
                engine.RunFrame(seconds[frames], frames == 0 && loadedInFrame ? this : null);
                frames++;
                there = reached(engine.ActiveScene);
            }

            // The log ends where the scene now stands.
            int end = frames < logged ? firstEntry[frames] : openStart;
            seconds.RemoveRange(frames, logged - frames);
            firstEntry.RemoveRange(frames, logged - frames);
            layerKept.RemoveRange(frames, logged - frames);
            replayFrame = int.MaxValue;
            entries.RemoveRange(end, entries.Count - end);
            openStart = entries.Count;

            float played = 0f;
            while (!there && played < MaxExtraSeconds)
            {
                Frame(HeadlessHost.DefaultFrameTime);
                engine.RunFrame(HeadlessHost.DefaultFrameTime, null);
                frames++;
                played += HeadlessHost.DefaultFrameTime;
                there = reached(engine.ActiveScene);
            }
        }
        finally
        {
            engine.Input.CopyFrom(liveInput);
            feed.Events.Clear();
            feed.Events.AddRange(liveEvents);
            entries.AddRange(liveEntries);
            time.Hidden = liveHidden;
            time.PausedByPlayer = livePausedByPlayer;
            engine.InputKept = liveKept;
            time.TimeScale = liveScale;
            time.RealNow = liveRealNow;
            IsReplaying = false;
            engine.Mute(false);
        }

        return engine.ActiveScene;
    }

    // The scene of the log, built in place of the frame's pending load (the load the log starts from came there).
    internal void BuildAgain() => engine.ReplaceScene(sceneName!, sceneIndex, sceneBuild!);

    private void FeedFrame(int frame, InputFeed feed)
    {
        int from = firstEntry[frame];
        int to = frame + 1 < firstEntry.Count ? firstEntry[frame + 1] : openStart;
        for (int i = from; i < to; i++)
        {
            Entry entry = entries[i];
            switch (entry.Kind)
            {
                case EntryKind.Shown:
                    engine.ShowGame(entry.Value);
                    break;
                case EntryKind.PausedByPlayer:
                    engine.SetPausedByPlayer(entry.Value);
                    break;
                default:
                    feed.Events.Add(entry.Event);
                    break;
            }
        }
    }

    private enum EntryKind : byte
    {
        Input,
        Shown,
        PausedByPlayer,
    }

    private readonly record struct Entry(InputEvent Event, EntryKind Kind, bool Value);
}
