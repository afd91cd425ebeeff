using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.autopilot;

/// <summary>
/// A bot that plays through the same input a person uses: it presses buttons at their places on the
/// screen and drags the on-screen joystick. It reads the game to decide what to do, and never changes
/// the game's fields. The clumsy profile plays like a new player: it acts a reaction time late, steers
/// unsteadily and now and then heads for the wrong emoji. Call <see cref="BeforeFrame"/> before every
/// engine frame.
/// </summary>
public sealed partial class Autopilot
{
    // A look at the shop before the first press, after it opens with the stage's money.
    private const float ShopLook = 0.4f;
    private const int MaxCarriers = 5;

    // How far past an emoji the puppet walks, so the carriers trailing it pass over the emoji too.
    private const float LeadThrough = 1.5f;

    // Extra way counted for every emoji of the wrong kind close to the path to an emoji.
    private const float WrongOnTheWay = 2.5f;

    private const float ClumsyLag = 0.3f;
    private const float ClumsyWobble = 22f;
    private const float ClumsyWrongChoice = 0.12f;

    private readonly AutopilotPlan plan;
    private readonly AutopilotHand hand;
    private readonly GameRandom? random;
    private readonly List<Button> buttons = [];
    private readonly List<AnimationScript> items = [];
    private readonly List<JoystickPlayerExample> carriers = [];
    private readonly List<BarController> bars = [];
    private readonly HashSet<AnimationScript> passedOver = [];

    private Enviroment2Controller? visit;
    private Engine? watched;
    private int highestStage;

    // Words taken by stages begun again: a retried stage plays the word after the last one used.
    private int retried;
    private double shopOpenedAt = double.NaN;
    private bool tapped;
    private bool delivering;
    private AnimationScript? chasing;
    private double chasingSince;
    private Vector2 chasingWay;
    private int lastLoad;
    private double lastPickUpAt;
    private Vector3 lastPuppetAt;
    private double lastPuppetTime = double.NaN;
    private Vector3 puppetVelocity;

    /// <summary>A bot that follows <paramref name="plan"/> and plays as well as it can.</summary>
    public Autopilot(AutopilotPlan plan)
        : this(plan, AutopilotProfile.Perfect, 0)
    {
    }

    /// <summary>A bot that follows <paramref name="plan"/> as well as <paramref name="profile"/> plays; <paramref name="seed"/> seeds a clumsy bot's unsteadiness.</summary>
    public Autopilot(AutopilotPlan plan, AutopilotProfile profile, ulong seed)
    {
        this.plan = plan;
        Profile = profile;
        if (profile == AutopilotProfile.Clumsy)
        {
            // Its own generator: the game's shared one draws exactly what it would without the bot.
            random = new GameRandom((seed * 0x9E3779B97F4A7C15UL) ^ 0xC1A5);
            hand = new AutopilotHand(ClumsyLag, ClumsyWobble, random);
        }
        else
        {
            hand = new AutopilotHand(0f, 0f, null);
        }
    }

    /// <summary>How well the bot plays.</summary>
    public AutopilotProfile Profile { get; }

    /// <summary>Number of buttons pressed so far.</summary>
    public int Presses => hand.Presses;

    /// <summary>Times the bot has headed for an emoji of the kind it does not want.</summary>
    public int WrongChases { get; private set; }

    /// <summary>What the bot is doing, for overlays and tests.</summary>
    public string Activity { get; private set; } = "waiting";

    /// <summary>Reads the scene and feeds the input of the coming frame.</summary>
    public void BeforeFrame(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!ReferenceEquals(engine, watched))
        {
            watched = engine;
            engine.Events.SceneReplayed += (_, _) => StageBegunAgain();
        }

        if (GameManager.gameManager.IsAlive())
        {
            highestStage = Math.Max(highestStage, GameManager.gameManager!.levelNumber);
        }

        if (hand.Busy(engine))
        {
            return;
        }

        Scene scene = engine.ActiveScene;
        Enviroment2Controller? controller = scene.FindFirst<Enviroment2Controller>();
        if (controller == null)
        {
            hand.Release(engine);
            visit = null;
            Activity = "watching the story";
            return;
        }

        if (!ReferenceEquals(controller, visit) || (!controller.isGameStart && tapped && controller.iteamPanel.ActiveSelf))
        {
            // A new visit of the arena (or the same arena shown again for the next stage).
            visit = controller;
            passedOver.Clear();
            lastLoad = 0;
            lastPickUpAt = engine.Time.Now;
            shopOpenedAt = double.NaN;
            lastPuppetTime = double.NaN;
            tapped = false;
            delivering = false;
            chasing = null;
        }

        if (!controller.isGameStart)
        {
            hand.Release(engine);
            Shop(engine, controller);
            return;
        }

        if (controller.isGameFinish)
        {
            hand.Release(engine);
            Activity = "game over";
            return;
        }

        Play(engine);
    }

    private PlanWord CurrentWord => plan.ForStage((GameManager.gameManager.IsAlive() ? GameManager.gameManager.levelNumber : 1) + retried);

    // The stages from the one retried up to the highest begun are begun again, each with a word of its own.
    private void StageBegunAgain()
    {
        if (GameManager.gameManager.IsAlive())
        {
            int stage = GameManager.gameManager!.levelNumber;
            retried += highestStage - stage + 1;
            highestStage = stage;
        }
    }

    private void Shop(Engine engine, Enviroment2Controller controller)
    {
        if (tapped || !controller.iteamPanel.ActiveInHierarchy)
        {
            Activity = tapped ? "counting down" : "waiting for the shop";
            return;
        }

        if (double.IsNaN(shopOpenedAt))
        {
            shopOpenedAt = engine.Time.Now;
        }

        if (engine.Time.Now - shopOpenedAt < ShopLook + hand.Lag)
        {
            Activity = "looking at the shop";
            return;
        }

        Scene scene = engine.ActiveScene;
        if (CurrentWord != PlanWord.Timeout)
        {
            if (controller.CanAddCarrier && controller.instatiateNumber < MaxCarriers && controller.peopleStratPrice <= controller.totalPrice)
            {
                Activity = "buying a carrier";
                hand.Press(engine, FindButton(scene, nameof(Enviroment2Controller.InstatiatePlayer)));
                return;
            }

            if (controller.timeStartPrice < controller.totalPrice)
            {
                Activity = "buying time";
                hand.Press(engine, FindButton(scene, nameof(Enviroment2Controller.AddGameTime)));
                return;
            }
        }

        Activity = "tapping to start";
        tapped = hand.Press(engine, FindButton(scene, nameof(Enviroment2Controller.tapToStart)));
    }

    private void Play(Engine engine)
    {
        PlanWord word = CurrentWord;
        PubbetController? puppet = PubbetController.pubbetController;
        if (word == PlanWord.Timeout || !puppet.IsAlive())
        {
            hand.Release(engine);
            Activity = "letting the clock run out";
            return;
        }

        Scene scene = engine.ActiveScene;
        ItemKind wanted = ItemKinds.Deciding(AutopilotPlan.OutcomeOf(word)) ?? ItemKinds.Happy;
        string wantedTag = wanted.Tag;
        BarController? bar = FindBar(scene, wanted.BarTag);
        if (bar == null)
        {
            hand.Release(engine);
            return;
        }

        Vector3 puppetAt = puppet.Transform.Position;
        TrackPuppet(engine.Time.Now, puppetAt);
        scene.FindAll(carriers, activeOnly: true);
        int load = 0;
        int wantedCarried = 0;
        int withRoom = 0;
        Vector3 roomAt = Vector3.Zero;
        foreach (JoystickPlayerExample carrier in carriers)
        {
            load += carrier.minCapacity;
            if (carrier.minCapacity <= 5)
            {
                withRoom++;
                roomAt += carrier.Transform.Position;
            }

            for (int i = 0; i < carrier.minCapacity && i < carrier.attachedEmoji.Length; i++)
            {
                if (carrier.attachedEmoji[i] is { } item && item.Tag == wantedTag)
                {
                    wantedCarried++;
                }
            }
        }

        // The carriers that can still take an emoji are the ones to lead over the next one.
        roomAt = withRoom > 0 ? roomAt / withRoom : puppetAt;
        int counted = bar.CountOf(wanted);
        int needed = Math.Max(1, (int)MathF.Ceiling(GameManager.Shared.MaxLimited) - counted);
        int capacity = Math.Max(1, carriers.Count * 6);
        float timeLeft = scene.FindFirst<GameTimer>()?.timeRemaining ?? 0f;
        Vector3 barAt = bar.Transform.Position;
        float toBar = Distance2D(puppetAt, barAt);
        float walkBack = (toBar / MathF.Max(1f, 0.9f * puppet.playerSpeed)) + 1.5f + hand.Lag;

        if (load != lastLoad)
        {
            if (load > lastLoad)
            {
                lastPickUpAt = engine.Time.Now;
            }

            lastLoad = load;
        }

        // Emojis passed over are tried again when nothing has been picked up for a while; home when enough
        // is carried, no carrier has room (or the crowd is nearly full), pick-ups have long dried up, or time is short.
        double sinceLastPickUp = engine.Time.Now - lastPickUpAt;
        if (sinceLastPickUp > 4.0 && passedOver.Count > 0)
        {
            passedOver.Clear();
        }

        bool stale = sinceLastPickUp > 8.0;
        if (!delivering && load > 0 && (wantedCarried >= needed || withRoom == 0 || load * 4 >= capacity * 3 || stale || timeLeft < walkBack + (0.25f * load)))
        {
            delivering = true;
        }

        if (delivering)
        {
            // Where the puppet will be when the hand acts: a late hand lets go a little early.
            Vector3 willBeAt = puppetAt + (puppetVelocity * hand.Lag);
            bool inside = ReferenceEquals(puppet.currentBar, bar.SceneObject) && puppet.IsInBar(wanted);
            if (inside && Distance2D(willBeAt, barAt) < 1.6f)
            {
                hand.Steer(engine, Vector2.Zero);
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
            hand.Steer(engine, Flat(barAt - puppetAt));
            return;
        }

        AnimationScript? target = ChooseItem(engine, scene, wantedTag, puppetAt, roomAt);
        if (target == null)
        {
            hand.Steer(engine, Vector2.Zero);
            Activity = "looking for emojis";
            return;
        }

        Activity = "collecting";
        Vector2 aim = Flat(target.Transform.Position) + (chasingWay * LeadThrough);
        Vector2 toAim = aim - Flat(puppetAt);
        hand.Steer(engine, toAim.LengthSquared() > 0.25f ? toAim : chasingWay);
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

    private BarController? FindBar(Scene scene, string? tag)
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

}
