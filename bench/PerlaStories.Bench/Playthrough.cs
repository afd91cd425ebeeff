using PerlaStories.Desktop;
using PerlaStories.Game.arena;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;

namespace PerlaStories.Bench;

/// <summary>How one stage's game ended, with the playing time left at its end.</summary>
public readonly record struct StageEnd(int Stage, PlanWord Outcome, float TimeLeft, float Length);

/// <summary>One headless autopilot playthrough of a level, with the end of every stage's game.</summary>
public sealed class Playthrough
{
    private Playthrough(string level, AutopilotPlan plan, ulong seed, List<StageEnd> stages, string? panel)
    {
        Level = level;
        Plan = plan;
        Seed = seed;
        Stages = stages;
        Panel = panel;
    }

    public string Level { get; }

    public AutopilotPlan Plan { get; }

    public ulong Seed { get; }

    public IReadOnlyList<StageEnd> Stages { get; }

    /// <summary>The outcome panel the level ended with, or null if it never did.</summary>
    public string? Panel { get; }

    /// <summary>Every stage played ended as the plan meant it to, and the level ended.</summary>
    public bool AsIntended
    {
        get
        {
            if (Panel == null || Stages.Count == 0)
            {
                return false;
            }

            foreach (StageEnd stage in Stages)
            {
                if (stage.Outcome != Plan.ForStage(stage.Stage))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Plays <paramref name="level"/> ("dating" or "office") with <paramref name="plan"/> from <paramref name="seed"/> to its panel.</summary>
    public static Playthrough Play(string level, AutopilotPlan plan, ulong seed, AutopilotProfile profile, double maxSeconds = 900)
    {
        int scene = level == GameScenes.DatingName ? GameScenes.Dating : GameScenes.Office;
        using var session = new GameSession(new GameOptions { StartScene = scene, Seed = seed, Autoplay = plan, AutoplayProfile = profile });
        var stages = new List<StageEnd>();
        bool recorded = false;
        while (session.PanelShown == null && session.Engine.Time.Now < maxSeconds)
        {
            session.Frame(1f / 60f);
            Enviroment2Controller? controller = session.Engine.ActiveScene.FindFirst<Enviroment2Controller>();
            if (controller == null || !controller.isGameStart)
            {
                recorded = false;
                continue;
            }

            if (!controller.isGameFinish || recorded)
            {
                continue;
            }

            recorded = true;
            GameManager manager = GameManager.gameManager!;
            PlanWord outcome = manager.isFail ? PlanWord.Angry : manager.isPass ? PlanWord.Happy : PlanWord.Timeout;
            GameTimer clock = session.Engine.ActiveScene.FindFirst<GameTimer>()!;
            stages.Add(new StageEnd(manager.levelNumber, outcome, MathF.Max(0f, clock.timeRemaining), controller.gametimer));
        }

        return new Playthrough(level, plan, seed, stages, session.PanelShown);
    }

    /// <summary>Every plan of every level of the catalogue: each word for each stage (9 for dating, 27 for office).</summary>
    public static IEnumerable<(string Level, string Plan)> AllPlans() =>
        GameScenes.Levels.SelectMany(level => level.Plans.Select(plan => (level.Name, plan.ToString())));
}
