/*
 * Plays one seeded office level by autopilot to its outcome panel and disturbs it twice on the
 * way: first with a single five-second frame, later with a minute in which the game is not shown.
 * Both disturbances wait for a score threshold, so they land during play. After each loop pass
 * that is still in play, the test checks that the puppet and carriers are within the arena and
 * that no item was lost or duplicated. The level must then end as completed, with one finish
 * event.
 */
using System.Numerics;
using PerlaStories.Desktop;
using PerlaStories.Game.arena;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Robustness;

/// <summary>Long hitches and a stopped clock in the middle of play leave the game consistent.</summary>
public class HostileFramesTests
{
    [Fact]
    public void A_five_second_hitch_and_a_minute_hidden_mid_play_change_nothing_but_the_clock()
    {
        using var session = new GameSession(new GameOptions { StartScene = GameScenes.Office, Seed = 11, Autoplay = AutopilotPlan.Parse("happy,happy,happy") });
        Engine engine = session.Engine;
        var carriers = new List<JoystickPlayerExample>();
        var items = new List<AnimationScript>();
        bool hitched = false;
        bool hidden = false;
        int generated = 0;
        while (session.PanelShown == null)
        {
            // Bounds the loop by game time, so a level that stalls while its clock runs fails here
            // instead of looping on.
            Assert.True(engine.Time.Now < 600, "the level should end within ten minutes of game time");
            Enviroment2Controller? controller = engine.ActiveScene.FindFirst<Enviroment2Controller>();
            bool playing = controller is { isGameStart: true, isGameFinish: false };
            if (playing && !hitched && controller!.happyNumber >= 2)
            {
                // A five-second stall of the host: the engine takes at most 0.1 s of it.
                hitched = true;
                double before = engine.Time.Now;
                session.Frame(5f);
                Assert.InRange(engine.Time.Now - before, 0.0, GameTime.MaxFrameTime + 1e-6);
            }
            else if (playing && hitched && !hidden && controller!.happyNumber >= 4)
            {
                // A minute hidden (the window minimised): game time stands still.
                hidden = true;
                engine.SetGameShown(false);
                double frozenAt = engine.Time.Now;
                Vector3 puppetAt = PubbetController.pubbetController!.Transform.Position;
                // 3600 frames of 1/60 s make the 60 hidden seconds. Clock and puppet position are
                // then compared exactly, with no tolerance.
                for (int i = 0; i < 3600; i++)
                {
                    session.Frame(1f / 60f);
                }

                Assert.Equal(frozenAt, engine.Time.Now);
                Assert.Equal(puppetAt, PubbetController.pubbetController!.Transform.Position);
                engine.SetGameShown(true);
            }
            else
            {
                session.Frame(1f / 60f);
            }

            // The controller was fetched before the frame ran, and that frame may have destroyed
            // it or ended its game, so its state is read again here.
            if (controller != null && controller.IsAlive() && controller.isGameStart && !controller.isGameFinish)
            {
                generated = engine.ActiveScene.FindFirst<ProbsGenerate>()!.generateNumber;
                AssertInsideArena(PubbetController.pubbetController!.Transform.Position, "the puppet");
                engine.ActiveScene.FindAll(carriers, activeOnly: true);
                int inFlight = 0;
                foreach (JoystickPlayerExample carrier in carriers)
                {
                    AssertInsideArena(carrier.Transform.Position, "a carrier");
                    inFlight += carrier.PickUpsInFlight;
                }

                engine.ActiveScene.FindAll(items, activeOnly: true);
                int lying = items.Count(i => i.isAnimated);
                // Each generated number stands for two items, lying or being carried through a
                // pick-up: with generateNumber at 6, 9 lying and 3 in flight add up to 12.
                Assert.Equal(2 * generated, lying + inFlight);
            }
        }

        // Without this, a level that ended before either threshold was reached would pass
        // untested.
        Assert.True(hitched && hidden, "the hitch and the hidden minute should both have happened during play");
        Assert.Equal("level_completed", session.PanelShown);
        Assert.Equal(1, engine.Analytics.GameFinishedCount);
    }

    private static void AssertInsideArena(Vector3 position, string what)
    {
        // The bounds are exclusive and cover X and Z only; height is not checked. A NaN coordinate
        // fails too, as its comparisons are false.
        Assert.True(position.X is > ArenaLayout.MinX and < ArenaLayout.MaxX && position.Z is > ArenaLayout.MinZ and < ArenaLayout.MaxZ,
            $"{what} left the arena: {position}");
    }
}
