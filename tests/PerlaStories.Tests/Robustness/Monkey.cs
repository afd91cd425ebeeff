using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Robustness;

/// <summary>
/// A random player: presses, drags and keys anywhere, spams the visible buttons and the places of the
/// shop's buttons (in every phase, most of all in the first second of a visit), loses and regains focus.
/// An assisted monkey lets the autopilot play from GO to the end of each game, so it gets to the shops of
/// the later stages. It checks the game's invariants and the arena's phases as it goes and fails with the
/// seed and time of what broke.
/// </summary>
internal sealed class Monkey
{
    private const double FirstSecond = 1.2;
    private static readonly Key[] Keys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.Enter, Key.P, Key.T];
    private static readonly string[] ShopOperations = [nameof(Enviroment2Controller.tapToStart), nameof(Enviroment2Controller.InstatiatePlayer), nameof(Enviroment2Controller.AddGameTime)];

    private readonly GameRandom random;
    private readonly Engine engine;
    private readonly ulong seed;
    private readonly AutopilotPlan? assistPlan;
    private readonly PhaseWatch phases;
    private readonly List<Button> buttons = [];
    private readonly List<BarController> bars = [];
    private readonly List<JoystickPlayerExample> carriers = [];
    private readonly Vector2[] shopPlaces = new Vector2[ShopOperations.Length];
    private Scene? placesOf;
    private Autopilot? autopilot;
    private bool arenaShown;
    private bool replayed;
    private double visitStartedAt = double.NegativeInfinity;
    private int holdFrames;
    private Vector2 pointer;
    private Key? heldKey;
    private int keyFrames;
    private bool focused = true;

    /// <summary>A monkey on <paramref name="engine"/>; with <paramref name="assistPlan"/> the autopilot plays each game from GO on.</summary>
    public Monkey(Engine engine, ulong seed, AutopilotPlan? assistPlan = null)
    {
        this.engine = engine;

        // A stage retried comes back in its shop, the stage money granted while it was played again unseen.
        engine.Events.SceneReplayed += (_, _) => replayed = true;
        this.seed = seed;
        this.assistPlan = assistPlan;
        random = new GameRandom(seed * 7919 + 13);
        phases = new PhaseWatch(engine, Where);
    }

    public int Presses { get; private set; }

    /// <summary>Presses aimed at the places of TAP TO START and the shop's buttons, shown or not.</summary>
    public int ShopPlacePresses { get; private set; }

    /// <summary>Presses in the first second of a visit of the arena.</summary>
    public int FirstSecondPresses { get; private set; }

    public int ScenesLoaded { get; private set; }

    public int PanelsShown { get; private set; }

    public int PickUps { get; private set; }

    /// <summary>Shops seen open, by stage (index 1 to 3).</summary>
    public int[] ShopsByStage => phases.ShopsByStage;

    /// <summary>Plays <paramref name="seconds"/> of game time in 1/60 s frames.</summary>
    public void Play(double seconds)
    {
        engine.Events.SceneLoaded += _ => ScenesLoaded++;
        engine.Events.PanelShown += _ => PanelsShown++;
        double end = engine.Time.Now + seconds;
        long frame = 0;
        while (engine.Time.Now < end)
        {
            Act();
            float dt = 1f / 60f;
            if (random.Range(0, 2000) == 0)
            {
                dt = random.Range(0.2f, 5f);
            }

            engine.Tick(dt);
            if (++frame % 6 == 0)
            {
                CheckInvariants();
            }

            if (engine.Time.TimeScale == 0f && focused)
            {
                throw new InvalidOperationException(Where("the game stands still although it has focus"));
            }
        }
    }

    private void Act()
    {
        WatchVisits();
        InputFeed input = engine.InputFeed;
        if (!focused)
        {
            if (random.Range(0, 90) == 0)
            {
                focused = true;
                engine.SetGameShown(true);
            }

            return;
        }

        if (random.Range(0, 1500) == 0)
        {
            focused = false;
            engine.SetGameShown(false);
            holdFrames = 0;
            heldKey = null;
            return;
        }

        if (Assisted())
        {
            return;
        }

        if (holdFrames > 0)
        {
            holdFrames--;
            pointer += new Vector2(random.Range(-30f, 30f), random.Range(-30f, 30f));
            pointer = Vector2.Clamp(pointer, Vector2.Zero, new Vector2(540f, 960f));
            if (holdFrames == 0)
            {
                input.PointerUp(pointer);
            }
            else if (random.Range(0, 200) == 0)
            {
                input.PointerCancel();
                holdFrames = 0;
            }
            else
            {
                input.PointerMove(pointer);
            }
        }
        else if (random.Range(0, InFirstSecond ? 3 : 8) == 0)
        {
            pointer = PickTarget();
            input.PointerDown(pointer);
            holdFrames = random.Range(0, 3) == 0 ? random.Range(10, 240) : random.Range(1, 4);
            Presses++;
            FirstSecondPresses += InFirstSecond ? 1 : 0;
        }

        if (heldKey is Key key)
        {
            if (--keyFrames <= 0)
            {
                input.KeyUp(key);
                heldKey = null;
            }
        }
        else if (random.Range(0, 40) == 0)
        {
            heldKey = Keys[random.Range(0, Keys.Length)];
            keyFrames = random.Range(5, 120);
            input.KeyDown(heldKey.Value);
        }
    }

    private bool InFirstSecond => arenaShown && engine.Time.Now - visitStartedAt < FirstSecond;

    // The game time of the frame in which the arena was last shown (its reset runs in the same step).
    private void WatchVisits()
    {
        bool shown = GameManager.gameManager is { } manager && manager.IsAlive() && manager.enviroment2.ActiveInHierarchy;
        if (shown && !arenaShown)
        {
            visitStartedAt = replayed ? double.NegativeInfinity : engine.Time.Now;
        }

        replayed = false;
        arenaShown = shown;
    }

    // An assisted monkey hands the controls to the autopilot from GO until it has let go after the end.
    private bool Assisted()
    {
        if (assistPlan == null)
        {
            return false;
        }

        bool inPlay = arenaShown && PhaseWatch.InPlay(engine.ActiveScene.FindFirst<Enviroment2Controller>());
        if (!inPlay && (autopilot == null || !engine.Input.Pointer.Held))
        {
            autopilot = null;
            return false;
        }

        if (autopilot == null)
        {
            // The monkey lets go of what it holds first; the autopilot takes over in the next frame.
            autopilot = new Autopilot(assistPlan);
            if (holdFrames > 0)
            {
                engine.InputFeed.PointerUp(pointer);
                holdFrames = 0;
                return true;
            }
        }

        autopilot.BeforeFrame(engine);
        return true;
    }

    // A quarter of the presses (nearly all in the first second of a visit) go to where TAP TO START and the
    // shop's buttons are, a third to a visible button (purchases, restart, next level), the rest anywhere.
    private Vector2 PickTarget()
    {
        int roll = random.Range(0, 12);
        if (InFirstSecond ? roll < 10 : roll < 3)
        {
            UpdateShopPlaces();
            ShopPlacePresses++;
            return shopPlaces[random.Range(0, 2) == 0 ? 0 : random.Range(1, shopPlaces.Length)];
        }

        if (roll < 7)
        {
            engine.ActiveScene.FindAll(buttons, activeOnly: true);
            if (buttons.Count > 0)
            {
                Button button = buttons[random.Range(0, buttons.Count)];
                return button.Rect.CanvasRect.Center;
            }
        }

        return new Vector2(random.Range(0f, 540f), random.Range(0f, 960f));
    }

    private void UpdateShopPlaces()
    {
        if (ReferenceEquals(placesOf, engine.ActiveScene))
        {
            return;
        }

        placesOf = engine.ActiveScene;
        engine.ActiveScene.FindAll(buttons);
        for (int i = 0; i < ShopOperations.Length; i++)
        {
            // A scene without an arena (the start-up scene) has no shop: its places are the screen's centre.
            Button? bound = buttons.Find(b => b.Operation == ShopOperations[i]);
            shopPlaces[i] = bound?.Rect.CanvasRect.Center ?? new Vector2(270f, 480f);
        }
    }

    private void CheckInvariants()
    {
        Scene scene = engine.ActiveScene;
        scene.FindAll(bars);
        foreach (BarController bar in bars)
        {
            if (bar.currentTransferNumber < 0 || bar.currentTransferNumber > bar.totalNumber || bar.totalNumber > BarController.Capacity)
            {
                throw new InvalidOperationException(Where($"bar {bar.SceneObject.Name} counts {bar.currentTransferNumber}/{bar.totalNumber}"));
            }
        }

        scene.FindAll(carriers);
        int load = 0;
        foreach (JoystickPlayerExample carrier in carriers)
        {
            load += carrier.minCapacity;
            if (carrier.minCapacity < 0 || carrier.minCapacity > JoystickPlayerExample.StoreSize)
            {
                throw new InvalidOperationException(Where($"a carrier holds {carrier.minCapacity}"));
            }
        }

        PickUps = Math.Max(PickUps, load);
        if (scene.FindFirst<Enviroment2Controller>() is { } controller && controller.totalPrice < 0)
        {
            throw new InvalidOperationException(Where($"the money is {controller.totalPrice}"));
        }

        phases.Check(visitStartedAt);
    }

    private string Where(string what) => $"seed {seed}{(assistPlan != null ? " (assisted)" : "")}, t={engine.Time.Now:0.000}, scene {engine.ActiveScene.Name}: {what}";
}
