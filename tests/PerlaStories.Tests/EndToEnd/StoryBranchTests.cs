/*
 * Plays both levels with autopilot plans and checks how each ends, from the trace, the analytics
 * events and the scene's objects. A plan holds one word for each stage, naming the bar to fill or
 * a timeout, and UntilPanel runs the game until an outcome panel shows. Branches lists the endings
 * as data for one shared test; the remaining tests look at what a single ending or stage change
 * leaves in the scene, so they read it while the run is still alive.
 */
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Tests.EndToEnd;

/// <summary>Every branch of both stories, played by the autopilot on the real scenes to its panel.</summary>
public class StoryBranchTests
{
    /// <summary>
    /// Each row holds the level, the plan, the expected panel, whether the level counts as
    /// completed, and texts that must appear in the trace. The outcome depends on the story, not on
    /// the word alone: in Dating the second stage is won with "angry" and lost with "happy".
    /// </summary>
    public static TheoryData<int, string, string, bool, string[]> Branches => new()
    {
        { GameScenes.Dating, "angry", "level_failed", false, ["text _DailugeText \"" + DatingScene.Stage1[0] + "\""] },
        { GameScenes.Dating, "happy,happy", "level_failed", false, [Dialogue(DatingScene.Stage2[0]), Dialogue(DatingData.Dumb), Dialogue(DatingData.BreakingUp)] },
        { GameScenes.Dating, "happy,angry", "level_completed", true, [Dialogue(DatingScene.Stage2[1]), Dialogue(DatingScene.Stage2[3])] },
        { GameScenes.Office, "angry", "level_failed", false, [Dialogue(OfficeData.Quit), "log \"Chane Layer  is Calll 1\""] },
        { GameScenes.Office, "happy,angry", "level_failed", false, [Dialogue(OfficeData.AfterStage1), Dialogue(OfficeData.UglyCar), Dialogue(OfficeData.Fired), "log \"Chane Layer  is Calll 2\""] },
        { GameScenes.Office, "happy,happy,happy", "level_completed", true, [Dialogue(OfficeData.AfterStage2), Dialogue(OfficeData.WillImprove), Dialogue(OfficeData.Ride), "log \"Chane Layer  is Calll 3\""] },
        { GameScenes.Office, "happy,happy,angry", "level_failed", false, [Dialogue(OfficeData.TryingBest), Dialogue(OfficeData.AnotherChance), "log \"Chane Layer  is Calll 3\""] },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void Each_branch_ends_in_its_panel_with_one_game_finished_event(int scene, string plan, string panel, bool completed, string[] seen)
    {
        using GameRun run = GameRun.Start(scene, plan).UntilPanel();

        Assert.Equal(panel, run.Session.PanelShown);
        // Single both rejects a second event for the same ending and hands back the one to
        // inspect.
        var finished = Assert.Single(run.Finished);
        Assert.Equal(completed, finished.Completed);
        Assert.Equal(completed ? 100f : 70f, finished.Score);
        foreach (string line in seen)
        {
            Assert.True(run.Saw(line), $"expected the trace to show {line}");
        }

        // No time-out may appear, so a failed row is known to have failed through its bar and
        // story rather than through the clock.
        Assert.Equal(0, run.Count("log \"Time has run out!\""));
        int reactions = run.Trace.Count(l => l.Contains("log \"Chane Layer  is Calll ", StringComparison.Ordinal));
        // Office traces one such line for each stage played, so "happy,angry" splits into 2 words
        // and needs 2 lines; Dating must trace none.
        Assert.Equal(scene == GameScenes.Office ? plan.Split(',').Length : 0, reactions);
    }

    [Theory]
    [InlineData(GameScenes.Dating)]
    [InlineData(GameScenes.Office)]
    public void Letting_the_clock_run_out_fails_the_level_in_the_arena(int scene)
    {
        using GameRun run = GameRun.Start(scene, "timeout").UntilPanel();

        Assert.Equal("level_failed", run.Session.PanelShown);
        var finished = Assert.Single(run.Finished);
        Assert.False(finished.Completed);
        Assert.Equal(1, run.Count("log \"Time has run out!\""));
        Assert.Equal(1, run.Count("text countDownText \"TIME OUT\""));
        Assert.DoesNotContain(run.Trace, l => l.Contains("Chane Layer", StringComparison.Ordinal));
        Assert.True(GameManager.gameManager!.enviroment2.ActiveSelf, "the level fails while the arena is still shown");
        // A time-out settles neither flag: the level ends without passing or failing through a
        // bar, which sets it apart from the branches above.
        Assert.False(GameManager.gameManager.isPass || GameManager.gameManager.isFail);
    }

    [Fact]
    public void The_dating_failure_brings_the_boyfriend_late_with_a_red_flower()
    {
        using GameRun run = GameRun.Start(GameScenes.Dating, "angry").UntilPanel();

        DatingData story = run.Engine.ActiveScene.FindFirst<DatingData>()!;
        Assert.True(story.RedFlower!.ActiveSelf);
        Assert.False(story.newBoyFirend!.ActiveSelf);
    }

    [Fact]
    public void The_dating_happy_end_walks_the_new_boyfriend_off_with_Perla()
    {
        using GameRun run = GameRun.Start(GameScenes.Dating, "happy,angry").UntilPanel();

        GameManager manager = GameManager.gameManager!;
        DatingData story = run.Engine.ActiveScene.FindFirst<DatingData>()!;
        Assert.True(story.newBoyFirend!.ActiveSelf);
        // The walk only has to bring her within 0.6 units of its target, while the camera must
        // stand practically on its own, within 0.01.
        Assert.True(System.Numerics.Vector3.Distance(manager.gMovePosiotn.Position, manager.gCharacter.Transform.Position) < 0.6f);
        Assert.True(System.Numerics.Vector3.Distance(manager.camPosition3.Position, manager.camera1.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Carriers_bought_in_one_stage_come_back_for_the_next()
    {
        using GameRun run = GameRun.Start(GameScenes.Office, "happy,happy,happy");
        // The manager is tested for being alive before its fields are read, since the condition is
        // evaluated on each frame. It also waits for the game to start, because the carriers are
        // counted after the second shop is done.
        run.Until(() => GameManager.gameManager.IsAlive() && GameManager.gameManager!.levelNumber == 2 && run.Engine.ActiveScene.FindFirst<Enviroment2Controller>() is { isGameStart: true }, 200, "the second game to start");
        Enviroment2Controller controller = run.Engine.ActiveScene.FindFirst<Enviroment2Controller>()!;

        Assert.True(controller.instatiateNumber >= 3);
        var carriers = new List<JoystickPlayerExample>();
        run.Engine.ActiveScene.FindAll(carriers, activeOnly: true);
        // Only active carriers are collected, so the controller's number must match those really
        // taking part in the second game.
        Assert.Equal(controller.instatiateNumber, carriers.Count);
    }

    /// <summary>
    /// Builds the trace entry for a dialogue text, quotes included, so a line matches only as a
    /// whole and not as the start of a longer one.
    /// </summary>
    private static string Dialogue(string line) => "text _DailugeText \"" + line + "\"";
}
