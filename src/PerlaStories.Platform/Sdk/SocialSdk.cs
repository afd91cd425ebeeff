namespace PerlaStories.Platform;

/// <summary>
/// The social network's SDK, kept local: it records every call and never touches the network. Its
/// initialisation completes a moment after it is asked for (successfully unless
/// <see cref="FailInitialization"/> is set); once initialised it stays so for the life of the engine.
/// The engine hands it the host's reports of the game hidden or shown (<see cref="Engine.SetGameShown"/>).
/// </summary>
public sealed class SocialSdk
{
    private Action? pendingInitCallback;
    private Action<bool>? hideCallback;
    private double initRemaining = -1;

    /// <summary>Real seconds the initialisation takes.</summary>
    public float InitializationDelay { get; set; } = 0.25f;

    /// <summary>Makes the next initialisation fail (for tests).</summary>
    public bool FailInitialization { get; set; }

    /// <summary>True once the initialisation has succeeded.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Number of app activations signalled.</summary>
    public int AppActivations { get; private set; }

    /// <summary>Number of initialisations asked for.</summary>
    public int InitRequests { get; private set; }

    /// <summary>Sees the host's reports of the game shown or hidden (a recording of the run), or null.</summary>
    internal IInputTap? Tap { get; set; }

    /// <summary>Every call, as the trace prints it ("init", "activate_app", "init_done ok").</summary>
    public event Action<string>? Called;

    /// <summary>True while the engine plays frames no one sees: calls are not reported.</summary>
    internal bool Muted { get; set; }

    /// <summary>Starts the initialisation; <paramref name="onInitComplete"/> runs once when it ends, successful or not.</summary>
    public void Init(Action onInitComplete, Action<bool>? onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        InitRequests++;
        pendingInitCallback = onInitComplete;
        hideCallback = onHideUnity;
        initRemaining = InitializationDelay;
        Report("init");
    }

    /// <summary>Signals an app activation to the social network.</summary>
    public void ActivateApp()
    {
        AppActivations++;
        Report("activate_app");
    }

    /// <summary>The game was hidden (false) or shown again (true): hands it to the hide/show callback.</summary>
    public void SetGameShown(bool shown)
    {
        Tap?.Shown(shown);
        Report(shown ? "game_shown" : "game_hidden");
        hideCallback?.Invoke(shown);
    }

    internal void Advance(float realSeconds)
    {
        if (pendingInitCallback == null)
        {
            return;
        }

        initRemaining -= realSeconds;
        if (initRemaining > 0)
        {
            return;
        }

        Action callback = pendingInitCallback;
        pendingInitCallback = null;
        IsInitialized = IsInitialized || !FailInitialization;
        Report(IsInitialized ? "init_done ok" : "init_done failed");
        callback();
    }

    private void Report(string call)
    {
        if (!Muted)
        {
            Called?.Invoke(call);
        }
    }
}
