using System.Collections.Concurrent;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Robustness;

/// <summary>Random play on the real scenes: no exception, the game's invariants hold, nothing leaks.</summary>
public class MonkeyTests
{
    private const int Sessions = 200;
    private const double SessionSeconds = 600;

    [Fact]
    public void Two_hundred_random_sessions_of_ten_game_minutes_break_nothing()
    {
        var failures = new ConcurrentBag<string>();
        long presses = 0;
        long loads = 0;
        long panels = 0;
        long loaded = 0;
        Parallel.For(0, Sessions, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, index =>
        {
            ulong seed = (ulong)index + 1;
            try
            {
                using var engine = new Engine(new EngineOptions { Seed = seed, Catalog = GameScenes.CreateCatalog() });
                engine.Scenes.LoadScene(index % 2 == 0 ? GameScenes.Dating : GameScenes.Office);
                var monkey = new Monkey(engine, seed);
                monkey.Play(SessionSeconds);
                Interlocked.Add(ref presses, monkey.Presses);
                Interlocked.Add(ref loads, monkey.ScenesLoaded);
                Interlocked.Add(ref panels, monkey.PanelsShown);
                Interlocked.Add(ref loaded, monkey.PickUps > 0 ? 1 : 0);
            }
            catch (Exception failure)
            {
                failures.Add($"seed {seed}: {failure}");
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.Take(3)));
        // The random play reaches every part of the game: shops, arenas, panels and reloads.
        Assert.True(presses > Sessions * 500, $"the monkey pressed only {presses} times");
        Assert.True(loads > Sessions, $"the monkey reached only {loads} scene loads");
        Assert.True(panels > Sessions, $"the monkey saw only {panels} outcome panels");
        Assert.True(loaded > Sessions / 4, $"carriers picked up emojis in only {loaded} sessions");
    }

    [Fact]
    public void Fifty_reloads_of_a_level_leave_no_more_live_objects_than_the_first()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3, Catalog = GameScenes.CreateCatalog() });
        host.Load(GameScenes.Office);
        host.RunFor(2);
        int first = host.Scene.LiveObjectCount;
        for (int i = 0; i < 50; i++)
        {
            GameManager.gameManager!.RestartLevel();
            host.Step();
            host.RunFor(2);
            Assert.Equal(first, host.Scene.LiveObjectCount);
        }

        Assert.InRange(host.Engine.DelayedCalls.PendingCount, 0, 10);
    }
}
