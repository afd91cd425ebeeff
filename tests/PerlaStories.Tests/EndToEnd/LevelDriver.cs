using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.EndToEnd;

/// <summary>
/// A real level played by hand, headless on 1/60 s frames: presses at the places of the arena's buttons,
/// keys, and bars filled on cue (as carriers would fill them) to reach a later stage or an outcome at a
/// chosen moment. Records outcome panels, game-finished events and scene loads.
/// </summary>
internal sealed class LevelDriver : IDisposable
{
    private readonly List<Button> buttons = [];

    public LevelDriver(int level, ulong seed = 5)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = seed, Catalog = GameScenes.CreateCatalog() });
        Host.Engine.Events.PanelShown += panel => Panels.Add(panel.TraceName);
        Host.Engine.Events.SceneLoaded += _ => ScenesLoaded++;
        Host.Load(level);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public double Time => Host.Time;

    public GameManager Manager => GameManager.gameManager!;

    /// <summary>The arena's controller, also while the arena is hidden.</summary>
    public Enviroment2Controller Controller => Find<Enviroment2Controller>();

    public GameTimer Clock => Find<GameTimer>();

    public PubbetController Puppet => Find<PubbetController>();

    public bool ArenaShown => Manager.enviroment2.ActiveInHierarchy;

    public bool ShopShown => Controller.iteamPanel.ActiveInHierarchy;

    public bool StickShown => Controller.JoyStic.ActiveInHierarchy;

    public List<string> Panels { get; } = [];

    public int ScenesLoaded { get; private set; }

    public int GameFinishedEvents => Host.Engine.Analytics.Events.Count(e => e.Kind == AnalyticsEventKind.GameFinished);

    /// <summary>Runs until the arena of stage <paramref name="stage"/> is shown; returns that time.</summary>
    public double UntilVisit(int stage, double maxSeconds = 60)
    {
        Host.RunUntil(() => ArenaShown && Manager.levelNumber == stage, maxSeconds, $"the arena of stage {stage}");
        return Time;
    }

    /// <summary>Runs until the reset's zoom has ended and the stage money is granted.</summary>
    public void UntilShopOpen() => Host.RunUntil(() => ShopShown && Controller.totalPrice == 600, 3, "the shop with the stage money");

    /// <summary>Taps the arena's TAP TO START where it is on screen and waits for GO.</summary>
    public void StartGame()
    {
        TapAt(ButtonPlace(nameof(Enviroment2Controller.tapToStart)));
        Host.RunUntil(() => Controller.isGameStart, 4, "the countdown's GO");
    }

    /// <summary>Where the button bound to <paramref name="operation"/> is on screen, shown or not.</summary>
    public Vector2 ButtonPlace(string operation)
    {
        Scene.FindAll(buttons);
        return buttons.First(b => b.Operation == operation).Rect.CanvasRect.Center;
    }

    /// <summary>A press and a release at <paramref name="at"/>, one frame apart.</summary>
    public void TapAt(Vector2 at)
    {
        Host.Input.PointerDown(at);
        Host.Step();
        Host.Input.PointerUp(at);
        Host.Step();
    }

    /// <summary>Gives the bar of <paramref name="kind"/> what it lacks of the goal, as an unload would, in this frame.</summary>
    public void FillBar(ItemKind kind)
    {
        var bars = new List<BarController>();
        Scene.FindAll(bars, activeOnly: true);
        BarController bar = bars.First(b => b.SceneObject.Tag == kind.BarTag);
        Prefab template = Scene.FindFirst<ProbsGenerate>()!.TemplateOf(kind);
        while (!GameManager.Shared.Flow.IsFull(kind))
        {
            SceneObject item = Scene.Instantiate(template, bar.Transform.Position + new Vector3(0f, 0.5f, 0f));
            item.Get<AnimationScript>()!.isAnimated = false;
            bar.AddEmojis(item);
        }
    }

    /// <summary>Plays the current stage to a full bar A right after GO, and waits for the next stage's arena.</summary>
    public void PassStage(int stage)
    {
        UntilShopOpen();
        StartGame();
        FillBar(ItemKinds.Happy);
        UntilVisit(stage + 1);
    }

    public void Dispose() => Host.Dispose();

    private T Find<T>()
        where T : Behaviour
    {
        var found = new List<T>();
        Scene.FindAll(found);
        return found[0];
    }
}
