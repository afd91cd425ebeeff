using PerlaStories.Desktop;
using PerlaStories.Game.arena;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// The real office level played by the autopilot, run headless at 1/60 s frames up to the arena play
/// of a given stage, so that a window opens straight onto it.
/// </summary>
public static class ArenaPlay
{
    /// <summary>A session of the office level (autopilot <c>happy</c> at every stage) in the arena play of <paramref name="stage"/>.</summary>
    public static GameSession OfficeAt(int stage, ulong seed)
    {
        var session = new GameSession(new GameOptions { StartScene = GameScenes.Office, Seed = seed, Autoplay = AutopilotPlan.Parse("happy") });
        while (!IsPlaying(session.Engine) || GameManager.gameManager!.levelNumber != stage)
        {
            if (session.Engine.Time.Now > 600 || session.PanelShown != null)
            {
                session.Dispose();
                throw new BenchFailedException($"the office level never reached the arena of stage {stage}");
            }

            session.Frame(1f / 60f);
        }

        return session;
    }

    /// <summary>True while the arena's game runs (after GO, before its end).</summary>
    public static bool IsPlaying(Engine engine) =>
        engine.ActiveScene.FindFirst<Enviroment2Controller>() is { isGameStart: true, isGameFinish: false };

    /// <summary>Carriers in the arena now.</summary>
    public static int Carriers(Engine engine)
    {
        var carriers = new List<JoystickPlayerExample>();
        engine.ActiveScene.FindAll(carriers, activeOnly: true);
        return carriers.Count;
    }

    /// <summary>Emoji items in the arena now, lying or carried.</summary>
    public static int Items(Engine engine)
    {
        var items = new List<AnimationScript>();
        engine.ActiveScene.FindAll(items, activeOnly: true);
        return items.Count;
    }

    /// <summary>Emoji items lying in the arena now.</summary>
    public static int LyingItems(Engine engine)
    {
        var items = new List<AnimationScript>();
        engine.ActiveScene.FindAll(items, activeOnly: true);
        return items.Count(i => i.isAnimated);
    }
}
