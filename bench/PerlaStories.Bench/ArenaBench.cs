using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// One arena frame in steady play on the real office level: the puppet walking circles with the
/// joystick and a loaded crowd of carriers following it through the emoji items (update, fixed
/// steps, navigation, triggers, tweens and sequences), for 5, 20 and 50 carriers and 60, 200 and
/// 1,000 items.
/// </summary>
public static class ArenaBench
{
    private static readonly Vector2 StickHome = new(270f, 720f);

    public static void Run(ResultTable table)
    {
        foreach (int carriers in new[] { 5, 20, 50 })
        {
            foreach (int items in new[] { 60, 200, 1000 })
            {
                Measure(table, carriers, items);
            }
        }
    }

    private static void Measure(ResultTable table, int carrierCount, int itemCount)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 9, Catalog = GameScenes.CreateCatalog() });
        host.Load(GameScenes.Office);
        host.RunUntil(() => host.Scene.FindFirst<Enviroment2Controller>() is { iteamPanel.ActiveSelf: true } c && c.totalPrice == 600, 40, "the office shop");
        Scene scene = host.Scene;
        Enviroment2Controller controller = scene.FindFirst<Enviroment2Controller>()!;
        ProbsGenerate spawner = scene.FindFirst<ProbsGenerate>()!;

        // The crowd and the items, set up directly: this measures the frame, not the shopping.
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

        // Loaded carriers (the store full of nothing) take no more items, so play stays steady:
        // they follow, touch items and are refused, as a full crowd walking home does.
        scene.FindAll(crowd);
        foreach (JoystickPlayerExample carrier in crowd)
        {
            carrier.minCapacity = 6;
        }

        long frame = 0;
        host.Input.PointerDown(StickHome);
        void Step()
        {
            float angle = frame++ * 0.02f;
            host.Input.PointerMove(StickHome + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 80f));
            host.Step();
        }

        FrameStats stats = FrameStats.Measure(Step, warmup: 6000, frames: 6000);
        string name = $"arena frame: {carrierCount} carriers, {itemCount} items";
        table.Add(name, "mean / p99", $"{stats.MeanMicros:0} / {stats.Percentile(99):0} µs", carrierCount == 50 && itemCount == 1000 ? "< 1000 µs" : "");
        table.Add(name, "allocated per frame", $"{stats.BytesPerFrame:0.##} B", "0 B");
        _ = GameManager.gameManager;
    }
}
