using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Robustness;

/// <summary>
/// The arena's phases as a player sees them, checked from the outside: the shop only once the stage
/// money is granted and never in the countdown or play, the stick only in play, a puppet that stands
/// still outside play, nothing collected and no last seconds shown before GO, a clock that only goes
/// down in play, and one outcome per stage: at most one game-finished event a level, no return to the
/// story after a time-out, no stage going on under an outcome panel.
/// </summary>
internal sealed class PhaseWatch
{
    private readonly Engine engine;
    private readonly Func<string, string> where;
    private Scene? scene;
    private int finishedBefore;
    private int stageAtPanel;
    private bool arenaWasShown;
    private bool shopCounted;
    private PubbetController? puppet;
    private Vector3 puppetAt;
    private bool puppetWasStill;
    private float clockWas;
    private bool wasInPlay;

    public PhaseWatch(Engine engine, Func<string, string> where)
    {
        this.engine = engine;
        this.where = where;
    }

    /// <summary>Shops seen open, by stage (index 1 to 3).</summary>
    public int[] ShopsByStage { get; } = new int[4];

    /// <summary>Checks made while the arena was shown.</summary>
    public int ArenaChecks { get; private set; }

    /// <summary>True while the arena is shown and its game is between GO and its end.</summary>
    public static bool InPlay(Enviroment2Controller? controller) => controller is { isGameStart: true, isGameFinish: false };

    /// <summary>Checks the scene as it is now; <paramref name="visitStartedAt"/> is the game time at which the arena was last shown.</summary>
    public void Check(double visitStartedAt)
    {
        if (!ReferenceEquals(scene, engine.ActiveScene))
        {
            scene = engine.ActiveScene;
            finishedBefore = engine.Analytics.GameFinishedCount;
            stageAtPanel = -1;
            arenaWasShown = false;
            puppet = null;
        }

        GameManager? manager = GameManager.gameManager;
        if (!manager.IsAlive())
        {
            return;
        }

        CheckLevel(manager!);
        if (!manager!.enviroment2.ActiveInHierarchy)
        {
            arenaWasShown = false;
            return;
        }

        ArenaChecks++;
        bool newVisit = !arenaWasShown;
        arenaWasShown = true;
        Enviroment2Controller controller = scene.FindFirst<Enviroment2Controller>()!;
        GameTimer clock = scene.FindFirst<GameTimer>()!;
        bool counting = controller.IsInvoking("startTiming");
        bool inPlay = InPlay(controller);
        bool shopShown = controller.iteamPanel.ActiveInHierarchy;

        if (newVisit)
        {
            shopCounted = false;
        }

        if (shopShown && !shopCounted)
        {
            shopCounted = true;
            ShopsByStage[Math.Clamp(manager.levelNumber, 0, 3)]++;
        }

        Fail(shopShown && engine.Time.Now < visitStartedAt + 0.999, "the shop opened before the stage money was granted");
        Fail(shopShown && (counting || controller.isGameStart), "the shop is shown during the countdown or play");
        Fail(controller.JoyStic.ActiveInHierarchy != inPlay, $"the stick is {(inPlay ? "hidden in play" : "shown outside play")}");
        Fail(!controller.isGameStart && (controller.happyNumber != 0 || controller.hangryNumber != 0 || Filled(controller.APointSlider1) || Filled(controller.BPointSlider2)),
            "emojis were collected or unloaded before GO");
        Fail(!controller.isGameStart && clock.countDownText.Text.Length > 0, $"the last seconds show \"{clock.countDownText.Text}\" before GO");
        Fail(manager.isReturn && !clock.timerIsRunning, "the game went back to the story after the clock ran out");

        PubbetController? current = PubbetController.pubbetController;
        if (current.IsAlive())
        {
            Vector3 at = current!.Transform.Position;
            Fail(!newVisit && puppetWasStill && !inPlay && ReferenceEquals(current, puppet) && Vector3.Distance(at, puppetAt) > 1e-4f,
                $"the puppet walked outside play, from {puppetAt} to {at}");
            puppet = current;
            puppetAt = at;
            puppetWasStill = !inPlay;
        }

        Fail(!newVisit && inPlay && wasInPlay && clock.timeRemaining > clockWas + 1e-4f, $"the clock went up in play, from {clockWas} to {clock.timeRemaining}");
        clockWas = clock.timeRemaining;
        wasInPlay = inPlay;
    }

    private void CheckLevel(GameManager manager)
    {
        int finished = engine.Analytics.GameFinishedCount - finishedBefore;
        Fail(finished > 1, $"{finished} game-finished events in one level");
        Fail(manager.isPass && manager.isFail, "isPass and isFail are both set");
        bool panel = manager.levelFailPanel.ActiveSelf || manager.levelCompletedPanel.ActiveSelf;
        if (panel && stageAtPanel < 0)
        {
            stageAtPanel = manager.levelNumber;
        }

        Fail(stageAtPanel >= 0 && manager.levelNumber != stageAtPanel, $"stage {manager.levelNumber} plays under the outcome panel of stage {stageAtPanel}");
    }

    private void Fail(bool broken, string what)
    {
        if (broken)
        {
            throw new InvalidOperationException(where(what));
        }
    }

    private static bool Filled(SceneObject slider) => slider.Get<UiImage>()!.FillAmount > 0f;
}
