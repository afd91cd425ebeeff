using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Robustness;

/// <summary>
/// A random player: presses, drags and keys anywhere, spams the visible buttons, loses and regains
/// focus. It checks the game's invariants as it goes and fails with the seed and time of what broke.
/// </summary>
internal sealed class Monkey
{
    private static readonly Key[] Keys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.Enter];

    private readonly GameRandom random;
    private readonly Engine engine;
    private readonly ulong seed;
    private readonly List<Button> buttons = [];
    private readonly List<BarController> bars = [];
    private readonly List<JoystickPlayerExample> carriers = [];
    private int holdFrames;
    private Vector2 pointer;
    private Key? heldKey;
    private int keyFrames;
    private bool focused = true;

    public Monkey(Engine engine, ulong seed)
    {
        this.engine = engine;
        this.seed = seed;
        random = new GameRandom(seed * 7919 + 13);
    }

    public int Presses { get; private set; }

    public int ScenesLoaded { get; private set; }

    public int PanelsShown { get; private set; }

    public int PickUps { get; private set; }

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
        InputFeed input = engine.InputFeed;
        if (!focused)
        {
            if (random.Range(0, 90) == 0)
            {
                focused = true;
                input.SetFocus(true);
                engine.Social.SetGameShown(true);
            }

            return;
        }

        if (random.Range(0, 1500) == 0)
        {
            focused = false;
            input.SetFocus(false);
            engine.Social.SetGameShown(false);
            holdFrames = 0;
            heldKey = null;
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
        else if (random.Range(0, 8) == 0)
        {
            pointer = PickTarget();
            input.PointerDown(pointer);
            holdFrames = random.Range(0, 3) == 0 ? random.Range(10, 240) : random.Range(1, 4);
            Presses++;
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

    // Half the presses go to a visible button (purchases, tap to start, restart, next level), the rest anywhere.
    private Vector2 PickTarget()
    {
        if (random.Range(0, 2) == 0)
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

        if (GameManager.gameManager is { } manager && manager.IsAlive() && manager.isPass && manager.isFail)
        {
            throw new InvalidOperationException(Where("isPass and isFail are both set"));
        }

    }

    private string Where(string what) => $"seed {seed}, t={engine.Time.Now:0.000}, scene {engine.ActiveScene.Name}: {what}";
}
