namespace PerlaStories.Platform;

/// <summary>Settings of an engine instance.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the shared random generator.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The game's scenes; empty for fixtures.</summary>
    public SceneCatalog Catalog { get; init; } = new();
}

/// <summary>
/// One running game: clock, random generator, log, deferred work, tweens and the active scene.
/// <see cref="Tick"/> runs one frame in the order written on <see cref="Behaviour"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? currentOnThread;

    private float fixedAccumulator;
    private bool disposed;
    private bool inFrame;
    private IInputTap? mutedInputTap;
    private IInputTap? mutedSocialTap;
    private bool inputKept;

    /// <summary>An engine with an empty live scene; load a scene from the catalogue to begin.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();

        // One engine per thread: an engine left behind by earlier work on this thread is shut down,
        // so class-wide references into its scene read as empty.
        currentOnThread?.Dispose();
        currentOnThread = this;

        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Log = new GameLog(Time);
        Events = new EngineEvents();
        DelayedCalls = new DelayedCalls(Time);
        Sequences = new Sequences(Time);
        Tweens = new Tweens(Time);
        InputFeed = new InputFeed();
        Input = new InputState();
        Rerun = new SceneRerun(this);
        InputFeed.Log = Rerun;
        Scenes = new SceneLoader(this, options.Catalog);
        Social = new SocialSdk();
        Analytics = new AnalyticsSdk();
        Sound = new SoundCues();
        ActiveScene = new Scene(this, "Empty", -1);
        ActiveScene.GoLive();
    }

    /// <summary>The clock.</summary>
    public GameTime Time { get; }

    /// <summary>The shared random generator.</summary>
    public GameRandom Random { get; }

    /// <summary>The game log.</summary>
    public GameLog Log { get; }

    /// <summary>Notifications for observers such as the trace.</summary>
    public EngineEvents Events { get; }

    /// <summary>Delayed and repeating calls by name.</summary>
    public DelayedCalls DelayedCalls { get; }

    /// <summary>Timed sequences.</summary>
    public Sequences Sequences { get; }

    /// <summary>The tweening service.</summary>
    public Tweens Tweens { get; }

    /// <summary>Raw input events from the host, read into <see cref="Input"/> once per frame.</summary>
    public InputFeed InputFeed { get; }

    /// <summary>This frame's input snapshot: pointer, keys, focus.</summary>
    public InputState Input { get; }

    /// <summary>Scene loading by build index or name.</summary>
    public SceneLoader Scenes { get; }

    /// <summary>The social network's SDK (local).</summary>
    public SocialSdk Social { get; }

    /// <summary>The publisher's analytics SDK (local).</summary>
    public AnalyticsSdk Analytics { get; }

    /// <summary>The sound cues the game raises, for a front end to play.</summary>
    public SoundCues Sound { get; }

    /// <summary>The active scene's input since its load, to play the scene again up to a moment of its own.</summary>
    public SceneRerun Rerun { get; }

    /// <summary>The scene being played.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>A layer over the game that sees the input first (a pause menu), or null.</summary>
    public IInputLayer? InputLayer { get; set; }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Tick(float realSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        InputFeed.Tap?.Frame(realSeconds);

        // 0. A scene played again, unseen, up to the moment asked for; then this frame goes on from there.
        Rerun.BeforeFrame();
        Rerun.Frame(realSeconds);
        RunFrame(realSeconds, null);
    }

    // One frame's steps; a scene played again builds its scene in place of the pending load of its first frame.
    internal void RunFrame(float realSeconds, SceneRerun? buildAgain)
    {
        inFrame = true;
        Time.BeginFrame(realSeconds);

        // 1. A pending scene load replaces the whole scene.
        if (buildAgain != null)
        {
            buildAgain.BuildAgain();
        }
        else
        {
            Scenes.ApplyPending();
        }

        // 2. First-frame steps.
        ActiveScene.RunStarts();

        // 3. Fixed steps from the accumulated scaled time (at most MaxFrameTime worth per frame):
        // behaviours first, so agents walk toward this step's destinations and the trigger pass sees
        // where everything ended up.
        fixedAccumulator += Time.FrameDeltaTime;
        while (fixedAccumulator + 1e-7f >= GameTime.FixedStep)
        {
            fixedAccumulator -= GameTime.FixedStep;
            Time.EnterFixedStep();
            ActiveScene.RunFixedUpdate();
            ActiveScene.Navigation.Step(GameTime.FixedStep);
            ActiveScene.Triggers.Step();
            Time.LeaveFixedStep();
        }

        if (fixedAccumulator < 0f)
        {
            fixedAccumulator = 0f;
        }

        Time.FixedAlpha = Math.Clamp(fixedAccumulator / GameTime.FixedStep, 0f, 1f);

        // 4. Input snapshot, the interface (buttons, joysticks) unless a layer over the game keeps the
        // input, then frame updates.
        Input.Capture(InputFeed);
        RouteInput();
        ActiveScene.RunUpdate();

        // 5-7. Deferred work: SDK callbacks and delayed calls, sequences, tweens.
        Social.Advance(Time.UnscaledDeltaTime);
        DelayedCalls.Run();
        Sequences.Run();
        Tweens.Update();

        // 8. After-frame updates.
        ActiveScene.RunLateUpdate();

        // 9. Destruction at the end of the frame.
        ActiveScene.FlushDestroyed();
        inFrame = false;
    }

    /// <summary>
    /// The host shows the game again (true) or hides it (false: the window lost focus or was minimised):
    /// the focus reaches the input, game time stands still while the game is hidden, and the social SDK
    /// gets its hide/show call. Takes effect from the next frame.
    /// </summary>
    public void SetGameShown(bool shown)
    {
        InputFeed.SetFocus(shown);
        ShowGame(shown);
    }

    /// <summary>
    /// The player paused the game (true: a pause menu is open) or let it go on: game time stands still
    /// while paused, as while the game is hidden, and input keeps reaching the host. Takes effect from the
    /// next frame.
    /// </summary>
    public void SetPausedByPlayer(bool paused)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Rerun.PausedByPlayer(paused);
        Time.PausedByPlayer = paused;
    }

    /// <summary>Replaces the active scene at once with one made by <paramref name="build"/> (for fixtures and hosts).</summary>
    public Scene LoadScene(string name, Action<Scene> build) => ReplaceScene(name, -1, build);

    // The pause and the SDK's call, without the focus: a replay feeds the recorded focus as input of its own.
    internal void ShowGame(bool shown)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Rerun.Shown(shown);
        Time.Hidden = !shown;
        Social.SetGameShown(shown);
    }

    /// <summary>Shuts the engine down: the scene is unloaded, pending work dropped.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        ActiveScene.Unload();
        DelayedCalls.Clear();
        Sequences.Clear();
        Tweens.Clear();
        if (currentOnThread == this)
        {
            currentOnThread = null;
        }
    }

    // Nothing the game raises is seen or heard while muted, and no recording sees the input fed then.
    internal void Mute(bool muted)
    {
        Events.Muted = muted;
        Log.Muted = muted;
        Sound.Muted = muted;
        Analytics.Muted = muted;
        Social.Muted = muted;
        if (muted)
        {
            mutedInputTap = InputFeed.Tap;
            mutedSocialTap = Social.Tap;
            InputFeed.Tap = null;
            Social.Tap = null;
        }
        else
        {
            InputFeed.Tap = mutedInputTap;
            Social.Tap = mutedSocialTap;
            mutedInputTap = null;
            mutedSocialTap = null;
        }
    }

    // True while a layer over the game keeps the input from the game's interface.
    internal bool InputKept
    {
        get => inputKept;
        set => inputKept = value;
    }

    // A scene played again sees the layer keep the input on the frames it kept it then, and the layer
    // itself sees none of those frames: what it did then (a slider moved, a menu opened) is not done twice.
    private void RouteInput()
    {
        bool kept = Rerun.IsReplaying ? Rerun.LayerKept() : InputLayer != null && InputLayer.TakeInput(this);
        Rerun.Routed(kept);
        if (!kept)
        {
            ActiveScene.Ui.Route(Input);
        }
        else if (!inputKept)
        {
            ActiveScene.Ui.LetGo();
        }

        inputKept = kept;
    }

    internal Scene ReplaceScene(string name, int buildIndex, Action<Scene> build)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Rerun.BeforeUnload();
        ActiveScene.Unload();
        DelayedCalls.Clear();
        Sequences.Clear();
        Tweens.Clear();
        fixedAccumulator = 0f;
        Rerun.BeforeBuild(name, buildIndex, build, inFrame);

        var scene = new Scene(this, name, buildIndex);
        ActiveScene = scene;
        using (scene.BeginBuild())
        {
            build(scene);
        }

        scene.GoLive();
        Events.RaiseSceneLoaded(scene);
        return scene;
    }
}
