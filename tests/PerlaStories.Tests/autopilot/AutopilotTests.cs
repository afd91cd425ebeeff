/*
 * Plays office games through a GameSession with the autopilot on the plan "happy", in frames of a
 * sixtieth of a second. RunUntil carries both tests: it plays frames until a condition holds and
 * fails once the allowed game time has passed. The first test hides the game while the stick is
 * held and expects the level to be won all the same. The second plays the same eight seeds with
 * two profiles through FirstGame and compares the results.
 */
using System.Numerics;
using PerlaStories.Desktop;
using PerlaStories.Game.arena;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.autopilot;

public class AutopilotTests
{
    [Fact]
    public void A_stick_press_cancelled_by_a_focus_loss_is_pressed_again_and_the_level_is_won()
    {
        using var session = new GameSession(new GameOptions { StartScene = GameScenes.Office, Seed = 3, Autoplay = AutopilotPlan.Parse("happy") });
        Engine engine = session.Engine;
        RunUntil(session, () => engine.ActiveScene.FindFirst<Enviroment2Controller>() is { isGameStart: true, isGameFinish: false } && engine.Input.Pointer.Held,
            60, "the autopilot holding the stick in arena play");

        // The window loses the focus, as it tells the game: the engine cancels the press.
        engine.SetGameShown(false);
        // Half a second is played while the game is hidden: the pointer must still be free
        // afterwards, so the autopilot may not press again before the game is shown.
        for (int i = 0; i < 30; i++)
        {
            session.Frame(1f / 60f);
        }

        Assert.False(engine.Input.Pointer.Held);
        engine.SetGameShown(true);
        // Taken before the new press, so the half unit of distance asked for below has to come
        // from walking after the interruption.
        Vector3 before = PubbetController.pubbetController!.Transform.Position;
        RunUntil(session, () => engine.Input.Pointer.Held, 1, "the autopilot pressing the stick again");
        RunUntil(session, () => Vector3.Distance(before, PubbetController.pubbetController!.Transform.Position) > 0.5f, 3, "the puppet walking again");

        RunUntil(session, () => session.PanelShown != null, 600, "the end of the level");
        Assert.Equal("level_completed", session.PanelShown);
    }

    [Fact]
    public void The_clumsy_profile_wins_later_and_brings_more_wrong_emojis_than_the_perfect_one_and_plays_the_same_game_for_a_seed()
    {
        var perfect = new List<(float Left, int Wrong, int Chases)>();
        var clumsy = new List<(float Left, int Wrong, int Chases)>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            perfect.Add(FirstGame(seed, AutopilotProfile.Perfect));
            clumsy.Add(FirstGame(seed, AutopilotProfile.Clumsy));
        }

        // The list starts with seed 1, so index 2 holds seed 3. The replay must match the whole
        // tuple, including the exact time left.
        Assert.Equal(clumsy[2], FirstGame(3, AutopilotProfile.Clumsy));
        Assert.All(perfect.Concat(clumsy), game => Assert.True(game.Left > 0f, "every first game is won"));
        // Medians keep one unusually quick or slow seed from deciding the comparison; the gap must
        // be more than a second.
        Assert.True(Median(clumsy.Select(g => g.Left)) < Median(perfect.Select(g => g.Left)) - 1f,
            $"time left, clumsy {string.Join(" ", clumsy.Select(g => g.Left.ToString("0.0")))}, perfect {string.Join(" ", perfect.Select(g => g.Left.ToString("0.0")))}");
        Assert.True(clumsy.Sum(g => g.Wrong) > perfect.Sum(g => g.Wrong), $"wrong emojis brought, clumsy {clumsy.Sum(g => g.Wrong)}, perfect {perfect.Sum(g => g.Wrong)}");
        Assert.Equal(0, perfect.Sum(g => g.Chases));
        Assert.InRange(clumsy.Sum(g => g.Chases), 1, 30);
    }

    // The office's first game with the plan happy: time left when bar A fills, angry emojis unloaded into bar A, and
    // how often the bot headed for an angry one.
    private static (float Left, int Wrong, int Chases) FirstGame(ulong seed, AutopilotProfile profile)
    {
        using var session = new GameSession(new GameOptions { StartScene = GameScenes.Office, Seed = seed, Autoplay = AutopilotPlan.Parse("happy"), AutoplayProfile = profile });
        Engine engine = session.Engine;
        RunUntil(session, () => engine.ActiveScene.FindFirst<Enviroment2Controller>() is { isGameFinish: true }, 120, "the end of the first game");
        // The session is still alive here, so the bars can be read as the game left them. Single
        // throws unless exactly one active bar carries the happy tag.
        var bars = new List<BarController>();
        engine.ActiveScene.FindAll(bars, activeOnly: true);
        return (engine.ActiveScene.FindFirst<GameTimer>()!.timeRemaining, bars.Single(b => b.SceneObject.Tag == ItemKinds.Happy.BarTag).HangryNumber, session.Autopilot!.WrongChases);
    }

    private static float Median(IEnumerable<float> values)
    {
        // With an even count this takes the upper of the two middle values: index 4 of the eight
        // games. An empty sequence would throw.
        float[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    private static void RunUntil(GameSession session, Func<bool> condition, double maxSeconds, string what)
    {
        // The limit is in game time, so a slow machine does not cause a failure. A condition that
        // already holds plays no frame at all.
        double limit = session.Engine.Time.Now + maxSeconds;
        while (!condition())
        {
            Assert.True(session.Engine.Time.Now <= limit, $"waited {maxSeconds} s of game time for {what}");
            session.Frame(1f / 60f);
        }
    }
}
