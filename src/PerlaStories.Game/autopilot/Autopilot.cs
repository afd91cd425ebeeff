using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.autopilot;

/// <summary>
/// A bot that plays through the same input a person uses: it presses buttons at their places on the
/// screen and drags the on-screen joystick. It reads the game to decide what to do, and never changes
/// the game's fields. Call <see cref="BeforeFrame"/> before every engine frame.
/// </summary>
public sealed class Autopilot
{
    private const float ShopDelay = 1.4f;
    private const int MaxCarriers = 5;
    private static readonly Vector2 StickHome = new(270f, 720f);

    private readonly AutopilotPlan plan;
    private readonly List<Button> buttons = [];
    private readonly List<AnimationScript> items = [];
    private readonly List<JoystickPlayerExample> carriers = [];
    private readonly List<BarController> bars = [];

    private Enviroment2Controller? visit;
    private Enviroment2Controller? firstVisitSeen;
    private double visitSecondFrameAt = double.NaN;
    private int visitFrames;
    private double shopOpenedAt = double.NaN;
    private bool tapped;
    private int waitFrames;
    private bool clickHeld;
    private Vector2 clickAt;
    private bool stickHeld;
    private bool delivering;
    private AnimationScript? chasing;
    private double chasingSince;
    private int lastLoad;
    private double lastPickUpAt;
    private readonly HashSet<AnimationScript> passedOver = [];

    /// <summary>A bot that follows <paramref name="plan"/>.</summary>
    public Autopilot(AutopilotPlan plan) => this.plan = plan;

    /// <summary>Number of buttons pressed so far.</summary>
    public int Presses { get; private set; }

    /// <summary>What the bot is doing, for overlays and tests.</summary>
    public string Activity { get; private set; } = "waiting";

    /// <summary>Reads the scene and feeds the input of the coming frame.</summary>
    public void BeforeFrame(Engine engine)
    {
        InputFeed input = engine.InputFeed;

        // A press the engine no longer holds was cancelled (the window lost the focus): press again when needed.
        if (stickHeld && !engine.Input.Pointer.Held)
        {
            stickHeld = false;
        }

        if (clickHeld)
        {
            input.PointerUp(clickAt);
            clickHeld = false;
            waitFrames = 3;
            return;
        }

        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }

        Scene scene = engine.ActiveScene;
        Enviroment2Controller? controller = scene.FindFirst<Enviroment2Controller>();
        if (controller == null)
        {
            ReleaseStick(input);
            visit = null;
            Activity = "watching the story";
            return;
        }

        if (!ReferenceEquals(controller, visit) || (!controller.isGameStart && tapped && controller.iteamPanel.ActiveSelf))
        {
            // A new visit of the arena (or the same arena shown again for the next stage).
            visit = controller;
            visitFrames = 0;
            passedOver.Clear();
            lastLoad = 0;
            lastPickUpAt = engine.Time.Now;
            shopOpenedAt = double.NaN;
            tapped = false;
            delivering = false;
            chasing = null;
        }

        if (++visitFrames == 2)
        {
            visitSecondFrameAt = engine.Time.Now;
        }

        if (!controller.isGameStart)
        {
            ReleaseStick(input);
            Shop(engine, controller);
            return;
        }

        if (controller.isGameFinish)
        {
            ReleaseStick(input);
            Activity = "game over";
            return;
        }

        Play(engine, controller);
    }

    private PlanWord CurrentWord => plan.ForStage(GameManager.gameManager.IsAlive() ? GameManager.gameManager!.levelNumber : 1);

    private void Shop(Engine engine, Enviroment2Controller controller)
    {
        if (tapped || !controller.iteamPanel.ActiveInHierarchy)
        {
            Activity = "counting down";
            return;
        }

        if (double.IsNaN(shopOpenedAt))
        {
            // On a level's first visit the bot counts its wait from the frame after it first saw the
            // arena, on later visits from the shop's opening: the timing its recorded traces follow.
            bool first = !ReferenceEquals(firstVisitSeen, controller);
            firstVisitSeen = controller;
            shopOpenedAt = first ? visitSecondFrameAt : engine.Time.Now;
        }

        // The stage's money arrives when the arena camera's opening zoom ends.
        if (engine.Time.Now - shopOpenedAt < ShopDelay)
        {
            Activity = "waiting for the shop";
            return;
        }

        Scene scene = engine.ActiveScene;
        if (CurrentWord != PlanWord.Timeout)
        {
            if (controller.CanAddCarrier && controller.instatiateNumber < MaxCarriers && controller.peopleStratPrice <= controller.totalPrice)
            {
                Activity = "buying a carrier";
                Press(engine, FindButton(scene, nameof(Enviroment2Controller.InstatiatePlayer)));
                return;
            }

            if (controller.timeStartPrice < controller.totalPrice)
            {
                Activity = "buying time";
                Press(engine, FindButton(scene, nameof(Enviroment2Controller.AddGameTime)));
                return;
            }
        }

        Activity = "tapping to start";
        tapped = Press(engine, FindButton(scene, nameof(Enviroment2Controller.tapToStart)));
    }

    private void Play(Engine engine, Enviroment2Controller controller)
    {
        InputFeed input = engine.InputFeed;
        PlanWord word = CurrentWord;
        PubbetController? puppet = PubbetController.pubbetController;
        if (word == PlanWord.Timeout || !puppet.IsAlive())
        {
            ReleaseStick(input);
            Activity = "letting the clock run out";
            return;
        }

        Scene scene = engine.ActiveScene;
        string wantedTag = word == PlanWord.Happy ? "1" : "2";
        BarController? bar = FindBar(scene, word == PlanWord.Happy ? "APoint" : "BPoint");
        if (bar == null)
        {
            ReleaseStick(input);
            return;
        }

        scene.FindAll(carriers, activeOnly: true);
        int load = 0;
        int wantedCarried = 0;
        foreach (JoystickPlayerExample carrier in carriers)
        {
            load += carrier.minCapacity;
            for (int i = 0; i < carrier.minCapacity && i < carrier.attachedEmoji.Length; i++)
            {
                if (carrier.attachedEmoji[i] is { } item && item.Tag == wantedTag)
                {
                    wantedCarried++;
                }
            }
        }

        int counted = word == PlanWord.Happy ? bar.HappyNummber : bar.HangryNumber;
        int needed = Math.Max(1, (int)MathF.Ceiling(GameManager.gameManager!.MaxLimited) - counted);
        int capacity = Math.Max(1, carriers.Count * 6);
        float timeLeft = scene.FindFirst<GameTimer>()?.timeRemaining ?? 0f;
        Vector3 puppetAt = puppet!.Transform.Position;
        Vector3 barAt = bar.Transform.Position;
        float toBar = Distance2D(puppetAt, barAt);
        float walkBack = (toBar / MathF.Max(1f, puppet.playerSpeed)) + 1.5f;

        if (load != lastLoad)
        {
            if (load > lastLoad)
            {
                lastPickUpAt = engine.Time.Now;
            }

            lastLoad = load;
        }

        // Home when enough is carried, the crowd is nearly full, pick-ups have dried up, or time is short.
        bool stale = engine.Time.Now - lastPickUpAt > 4.0;
        if (!delivering && load > 0 && (wantedCarried >= needed || load * 4 >= capacity * 3 || stale || timeLeft < walkBack + (0.25f * load)))
        {
            delivering = true;
        }

        if (delivering)
        {
            bool inside = ReferenceEquals(puppet.currentBar, bar.SceneObject) && (word == PlanWord.Happy ? puppet.isHappy : puppet.isHangry);
            if (inside && toBar < 1.6f)
            {
                ReleaseStick(input);
                Activity = "unloading";
                if (load == 0)
                {
                    delivering = false;
                    lastPickUpAt = engine.Time.Now;
                    passedOver.Clear();
                }

                return;
            }

            Activity = "walking to the bar";
            Steer(input, barAt - puppetAt);
            return;
        }

        AnimationScript? target = ChooseItem(engine, scene, wantedTag, puppetAt);
        if (target == null)
        {
            ReleaseStick(input);
            Activity = "looking for emojis";
            return;
        }

        Activity = "collecting";
        Steer(input, target.Transform.Position - puppetAt);
    }

    private AnimationScript? ChooseItem(Engine engine, Scene scene, string tag, Vector3 from)
    {
        // An item the puppet stands on that no carrier takes (they are full, or behind) is passed over.
        if (chasing != null && (Distance2D(from, chasing.Transform.Position) < 0.6f || engine.Time.Now - chasingSince > 3.0))
        {
            passedOver.Add(chasing);
            chasing = null;
        }

        bool keep = chasing != null && chasing.IsAlive() && chasing.isAnimated && chasing.Transform.Parent == null;
        if (keep)
        {
            return chasing;
        }

        scene.FindAll(items, activeOnly: true);
        AnimationScript? best = null;
        float bestDistance = float.MaxValue;
        foreach (AnimationScript item in items)
        {
            if (!item.isAnimated || item.SceneObject.Tag != tag || item.Transform.Parent != null || passedOver.Contains(item))
            {
                continue;
            }

            float distance = Distance2D(from, item.Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = item;
            }
        }

        chasing = best;
        chasingSince = engine.Time.Now;
        return best;
    }

    private void Steer(InputFeed input, Vector3 toward)
    {
        var flat = new Vector2(toward.X, toward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            ReleaseStick(input);
            return;
        }

        flat = Vector2.Normalize(flat);
        if (!stickHeld)
        {
            input.PointerDown(StickHome);
            stickHeld = true;
            return;
        }

        // Stick right walks toward +z and stick up toward −x: the screen offset is (z, x) of the direction.
        input.PointerMove(StickHome + (new Vector2(flat.Y, flat.X) * 80f));
    }

    private void ReleaseStick(InputFeed input)
    {
        if (stickHeld)
        {
            input.PointerUp(StickHome);
            stickHeld = false;
        }
    }

    private bool Press(Engine engine, Button? button)
    {
        if (button == null)
        {
            return false;
        }

        clickAt = button.Rect.CanvasRect.Center;
        engine.InputFeed.PointerDown(clickAt);
        clickHeld = true;
        Presses++;
        return true;
    }

    private Button? FindButton(Scene scene, string operation)
    {
        scene.FindAll(buttons, activeOnly: true);
        foreach (Button button in buttons)
        {
            if (button.Operation == operation && button.CanTakePress)
            {
                return button;
            }
        }

        return null;
    }

    private BarController? FindBar(Scene scene, string tag)
    {
        scene.FindAll(bars, activeOnly: true);
        foreach (BarController bar in bars)
        {
            if (bar.SceneObject.Tag == tag)
            {
                return bar;
            }
        }

        return null;
    }

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
