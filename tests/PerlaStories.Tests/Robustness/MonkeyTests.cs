/*
 * Runs many seeded monkeys in parallel, each on its own engine, and separately reloads one level
 * over and over to look for leaks. A monkey throws when an invariant breaks; the test collects
 * these failures and adds up what the other sessions reached. The totals are then held against
 * minimum counts, so that random play which hardly touched the game cannot pass. The reload test
 * compares live objects at the same moment after each restart.
 */
using System.Collections.Concurrent;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;
using Xunit.Abstractions;

namespace PerlaStories.Tests.Robustness;

/// <summary>Random play on the real scenes: no exception, the game's invariants and the arena's phases hold, nothing leaks.</summary>
public class MonkeyTests(ITestOutputHelper output)
{
    private const int Sessions = 200;
    private const double SessionSeconds = 600;

    [Fact]
    public void Two_hundred_random_sessions_of_ten_game_minutes_break_nothing()
    {
        // Sessions add to this from several threads. Catching each failure lets the remaining
        // sessions finish, and the seed in the text is enough to replay one.
        var failures = new ConcurrentBag<string>();
        long presses = 0;
        long loads = 0;
        long panels = 0;
        long loaded = 0;
        long shopPlacePresses = 0;
        long firstSecondPresses = 0;
        // Indexed by stage number, 1 to 3; index 0 stays unused.
        var shops = new long[4];
        Parallel.For(0, Sessions, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, index =>
        {
            ulong seed = (ulong)index + 1;
            try
            {
                using var engine = new Engine(new EngineOptions { Seed = seed, Catalog = GameScenes.CreateCatalog() });
                // Scene and assistance vary independently over four indexes: 0 is Dating alone, 1
                // Office alone, 2 Dating assisted, 3 Office assisted.
                engine.Scenes.LoadScene(index % 2 == 0 ? GameScenes.Dating : GameScenes.Office);
                // Every other pair of sessions the autopilot plays each game from GO, so the later stages' shops come up too.
                var monkey = new Monkey(engine, seed, index % 4 >= 2 ? AutopilotPlan.Parse("happy") : null);
                monkey.Play(SessionSeconds);
                // Reached only when Play returns normally, so a failed session adds nothing to the
                // totals. Interlocked keeps concurrent additions from being lost.
                Interlocked.Add(ref shopPlacePresses, monkey.ShopPlacePresses);
                Interlocked.Add(ref firstSecondPresses, monkey.FirstSecondPresses);
                for (int stage = 1; stage <= 3; stage++)
                {
                    Interlocked.Add(ref shops[stage], monkey.ShopsByStage[stage]);
                }

                Interlocked.Add(ref presses, monkey.Presses);
                Interlocked.Add(ref loads, monkey.ScenesLoaded);
                Interlocked.Add(ref panels, monkey.PanelsShown);
                // PickUps is the highest load seen, not a running count, so it is reduced to 1 or
                // 0 to count sessions.
                Interlocked.Add(ref loaded, monkey.PickUps > 0 ? 1 : 0);
            }
            catch (Exception failure)
            {
                failures.Add($"seed {seed}: {failure}");
            }
        });

        output.WriteLine($"presses {presses} (at the shop's places {shopPlacePresses}, in a visit's first second {firstSecondPresses}), scene loads {loads}, panels {panels}, sessions with pick-ups {loaded}, shops by stage {shops[1]}/{shops[2]}/{shops[3]}");
        // Checked before the totals, since failed sessions would lower those and hide the real
        // cause. Three failures at most are printed.
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.Take(3)));
        // The random play reaches every part of the game: shops, arenas, panels and reloads.
        Assert.True(presses > Sessions * 500, $"the monkey pressed only {presses} times");
        Assert.True(loads > Sessions, $"the monkey reached only {loads} scene loads");
        Assert.True(panels > Sessions, $"the monkey saw only {panels} outcome panels");
        Assert.True(loaded > Sessions / 4, $"carriers picked up emojis in only {loaded} sessions");
        Assert.True(shopPlacePresses > Sessions * 100, $"only {shopPlacePresses} presses at the shop's places");
        Assert.True(firstSecondPresses > Sessions * 5, $"only {firstSecondPresses} presses in the first second of a visit");
        // With 200 sessions this asks for more than 50 second-stage and 20 third-stage shops; the
        // first stage is only reported.
        Assert.True(shops[2] > Sessions / 4 && shops[3] > Sessions / 10, $"shops seen by stage: {shops[1]}, {shops[2]}, {shops[3]}");
    }

    [Fact]
    public void Fifty_reloads_of_a_level_leave_no_more_live_objects_than_the_first()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3, Catalog = GameScenes.CreateCatalog() });
        host.Load(GameScenes.Office);
        host.RunFor(2);
        // The baseline is taken two seconds into the level, and each reload below is measured
        // after a step and the same two seconds.
        int first = host.Scene.LiveObjectCount;
        for (int i = 0; i < 50; i++)
        {
            GameManager.gameManager!.RestartLevel();
            host.Step();
            host.RunFor(2);
            Assert.Equal(first, host.Scene.LiveObjectCount);
        }

        // Calls left behind by replaced scenes would pile up: one per reload would already make
        // 50.
        Assert.InRange(host.Engine.DelayedCalls.PendingCount, 0, 10);
    }
}
