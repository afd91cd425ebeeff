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
        engine.InputFeed.SetFocus(false);
        engine.Social.SetGameShown(false);
        for (int i = 0; i < 30; i++)
        {
            session.Frame(1f / 60f);
        }

        Assert.False(engine.Input.Pointer.Held);
        engine.InputFeed.SetFocus(true);
        engine.Social.SetGameShown(true);
        Vector3 before = PubbetController.pubbetController!.Transform.Position;
        RunUntil(session, () => engine.Input.Pointer.Held, 1, "the autopilot pressing the stick again");
        RunUntil(session, () => Vector3.Distance(before, PubbetController.pubbetController!.Transform.Position) > 0.5f, 3, "the puppet walking again");

        RunUntil(session, () => session.PanelShown != null, 600, "the end of the level");
        Assert.Equal("level_completed", session.PanelShown);
    }

    private static void RunUntil(GameSession session, Func<bool> condition, double maxSeconds, string what)
    {
        double limit = session.Engine.Time.Now + maxSeconds;
        while (!condition())
        {
            Assert.True(session.Engine.Time.Now <= limit, $"waited {maxSeconds} s of game time for {what}");
            session.Frame(1f / 60f);
        }
    }
}
