using System.Numerics;
using PerlaStories.Desktop;
using PerlaStories.Desktop.Settings;
using PerlaStories.Game.autopilot;
using PerlaStories.Platform;

namespace PerlaStories.Tests.EndToEnd;

/// <summary>A whole run of the real game, headless, with its trace kept for the test to read.</summary>
internal sealed class GameRun : IDisposable
{
    private GameRun(GameOptions options, ProgressStore? progress = null)
    {
        Session = new GameSession(options with { Trace = true }, null, progress, Trace.Add);
    }

    public GameSession Session { get; }

    public Engine Engine => Session.Engine;

    public List<string> Trace { get; } = [];

    /// <summary>Starts the game at <paramref name="scene"/> (null: the start-up scene) with the autopilot on <paramref name="plan"/>.</summary>
    public static GameRun Start(int? scene, string? plan, ulong seed = 7) => new(new GameOptions
    {
        StartScene = scene,
        Seed = seed,
        Autoplay = plan == null ? null : AutopilotPlan.Parse(plan),
    });

    /// <summary>As <see cref="Start(int?, string?, ulong)"/>, the levels playing with <paramref name="progress"/>.</summary>
    public static GameRun Start(int? scene, string? plan, ProgressStore progress, ulong seed = 7) => new(
        new GameOptions
        {
            StartScene = scene,
            Seed = seed,
            Autoplay = plan == null ? null : AutopilotPlan.Parse(plan),
        },
        progress);

    /// <summary>Runs 1/60 s frames until a level's panel is shown.</summary>
    public GameRun UntilPanel(double maxSeconds = 400)
    {
        double limit = Engine.Time.Now + maxSeconds;
        while (Session.PanelShown == null)
        {
            if (Engine.Time.Now > limit)
            {
                throw new TimeoutException($"No level panel within {maxSeconds} s of game time; last trace lines:\n{string.Join("\n", Trace.TakeLast(15))}");
            }

            Session.Frame(1f / 60f);
        }

        return this;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds.</summary>
    public void Until(Func<bool> condition, double maxSeconds, string what)
    {
        double limit = Engine.Time.Now + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.Now > limit)
            {
                throw new TimeoutException($"Waited {maxSeconds} s of game time for {what}.");
            }

            Session.Frame(1f / 60f);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void For(double seconds) => Until(() => false, double.MaxValue, "nothing", seconds);

    /// <summary>Presses and releases the button bound to <paramref name="operation"/>, as a player's tap.</summary>
    public void Tap(string operation)
    {
        var buttons = new List<Button>();
        Engine.ActiveScene.FindAll(buttons, activeOnly: true);
        Button button = buttons.Single(b => b.Operation == operation);
        Vector2 at = button.Rect.CanvasRect.Center;
        Engine.InputFeed.PointerDown(at);
        Session.Frame(1f / 60f);
        Engine.InputFeed.PointerUp(at);
        Session.Frame(1f / 60f);
    }

    /// <summary>Trace lines that end with the given event, e.g. <c>text _DailugeText "I quit"</c>.</summary>
    public int Count(string what) => Trace.Count(line => line.EndsWith(" " + what, StringComparison.Ordinal));

    /// <summary>True when the trace holds the event at least once.</summary>
    public bool Saw(string what) => Count(what) > 0;

    /// <summary>The game-finished events sent.</summary>
    public IReadOnlyList<AnalyticsEvent> Finished => Engine.Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.GameFinished).ToList();

    public void Dispose() => Session.Dispose();

    private void Until(Func<bool> condition, double maxSeconds, string what, double runFor)
    {
        double end = Engine.Time.Now + runFor;
        while (Engine.Time.Now + 1e-6 < end && !condition())
        {
            Session.Frame(1f / 60f);
        }

        _ = maxSeconds;
        _ = what;
    }
}
