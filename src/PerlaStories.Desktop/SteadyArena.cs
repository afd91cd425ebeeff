using System.Numerics;
using PerlaStories.Game;
using PerlaStories.Game.arena;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Desktop;

/// <summary>
/// Steady arena play on the real office level, for measuring a frame: a crowd of loaded carriers
/// follows the puppet, steered in circles by the joystick, through many emoji items (update, fixed
/// steps, navigation, triggers, tweens and sequences). The carriers are full, so they touch items and
/// are refused, as a full crowd walking home does, the arena never empties and its clock has an hour on it:
/// every frame costs the same. Set up directly (no shopping); the bench and the game's own probe use it.
/// </summary>
internal sealed class SteadyArena : IDisposable
{
    private static readonly Vector2 StickHome = new(270f, 720f);
    private readonly HeadlessHost host;
    private long frame;

    private SteadyArena(HeadlessHost host) => this.host = host;

    /// <summary>The engine the arena plays in.</summary>
    public Engine Engine => host.Engine;

    /// <summary>Frames run since the game started.</summary>
    public long Frames => frame;

    /// <summary>The office arena in play with <paramref name="carrierCount"/> carriers and <paramref name="itemCount"/> items.</summary>
    public static SteadyArena Start(int carrierCount, int itemCount)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 9, Catalog = GameScenes.CreateCatalog() });
        host.Load(GameScenes.Office);
        host.RunUntil(() => host.Scene.FindFirst<Enviroment2Controller>() is { iteamPanel.ActiveSelf: true } c && c.totalPrice == 600, 40, "the office shop");
        Scene scene = host.Scene;
        Enviroment2Controller controller = scene.FindFirst<Enviroment2Controller>()!;
        ProbsGenerate spawner = scene.FindFirst<ProbsGenerate>()!;

        var random = new GameRandom(4);
        Vector3 start = PubbetController.pubbetController!.Transform.Position;
        var crowd = new List<JoystickPlayerExample>();
        scene.FindAll(crowd);
        for (int i = crowd.Count; i < carrierCount; i++)
        {
            scene.Instantiate(controller.sticCharacter, start + new Vector3(random.Range(1f, 4f), 0f, random.Range(-3f, 3f)));
        }

        var lying = new List<AnimationScript>();
        scene.FindAll(lying, activeOnly: true);
        for (int i = lying.Count; i < itemCount; i++)
        {
            if (i % 2 == 0)
            {
                spawner.Happyemojis();
            }
            else
            {
                spawner.HangryEmoji();
            }
        }

        controller.tapToStart();
        host.RunUntil(() => controller.isGameStart, 5, "GO");

        // An hour on the clock: however long it is measured, the arena stays in play.
        // Its texts are made now, as a game's own are when its length is set.
        scene.FindFirst<GameTimer>()!.timeRemaining = 3600f;
        ClockText.Prepare(3600f);
        scene.FindAll(crowd);
        foreach (JoystickPlayerExample carrier in crowd)
        {
            carrier.minCapacity = 6;
        }

        var arena = new SteadyArena(host);
        host.Input.PointerDown(StickHome);
        return arena;
    }

    /// <summary>Turns the stick on along its circle: call before each frame (a window's too).</summary>
    public void BeforeFrame(Engine engine)
    {
        float angle = frame++ * 0.02f;
        engine.InputFeed.PointerMove(StickHome + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 80f));
    }

    /// <summary>One headless frame of 1/60 s.</summary>
    public void Step()
    {
        BeforeFrame(host.Engine);
        host.Step();
    }

    public void Dispose() => host.Dispose();
}
