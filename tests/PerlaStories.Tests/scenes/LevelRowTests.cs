/*
 * Checks the level rows and the catalogue built from them. Plans lists every combination of
 * outcomes, while Branches lists only the courses a story can take, cutting each one off at the
 * outcome that ends the level. The tests cover the two real levels, a small made-up outline, and
 * the loading of each catalogued level with a shared progress object.
 */
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Game.story;

namespace PerlaStories.Tests.scenes;

public class LevelRowTests
{
    [Theory]
    [InlineData(GameScenes.DatingName, 2)]
    [InlineData(GameScenes.OfficeName, 3)]
    public void Every_plan_is_each_word_for_each_stage_once(string level, int stages)
    {
        LevelRow row = GameScenes.Levels.Single(l => l.Name == level);
        Assert.Equal(stages, row.StageCount);

        var plans = row.Plans.Select(p => p.ToString()).ToList();

        // Each stage has three possible words, so two stages give 3 × 3 = 9 different plans and
        // three give 27.
        Assert.Equal((int)Math.Pow(3, stages), plans.Distinct().Count());
        Assert.All(row.Plans, p => Assert.Equal(stages, p.Words.Count));
        Assert.Equal(string.Join(",", Enumerable.Repeat("happy", stages)), plans[0]);
    }

    /// <summary>
    /// Only happy leads on to the next stage here, so each stage but the last adds two finished
    /// branches and the last adds three: 2 + 3 = 5 for two stages, 2 + 2 + 3 = 7 for three.
    /// </summary>
    public static TheoryData<string, string[]> StoryBranches => new()
    {
        { GameScenes.DatingName, ["happy,happy", "happy,angry", "happy,timeout", "angry", "timeout"] },
        { GameScenes.OfficeName, ["happy,happy,happy", "happy,happy,angry", "happy,happy,timeout", "happy,angry", "happy,timeout", "angry", "timeout"] },
    };

    [Theory]
    [MemberData(nameof(StoryBranches))]
    public void The_branches_follow_each_outcome_until_it_ends_the_level(string level, string[] branches)
    {
        LevelRow row = GameScenes.Levels.Single(l => l.Name == level);
        // Compares the sequences, so the order of the branches counts as well.
        Assert.Equal(branches, row.Branches.Select(p => p.ToString()));
    }

    [Fact]
    public void A_stage_whose_every_outcome_ends_the_level_ends_every_branch_there()
    {
        // Stage 1: happy goes on, angry completes the level; stage 2 is reached by happy only.
        var outline = new ReactionTable<object>()
            .On(1, StageOutcome.Happy, StoryEnd.NextStage, static _ => { })
            .On(1, StageOutcome.Angry, StoryEnd.LevelCompleted, static _ => { })
            .On(2, StageOutcome.Happy, StoryEnd.LevelCompleted, static _ => { });
        var row = new LevelRow(7, "test", LevelTuning.Dating, outline, static (_, _) => { });

        Assert.Equal(["happy,happy", "happy,angry", "happy,timeout", "angry", "timeout"], row.Branches.Select(p => p.ToString()));
        // Neither outcome was entered in the outline above: a missing entry reads as a failed
        // level, which is why timeout also ends a branch.
        Assert.Equal(StoryEnd.LevelFailed, outline.EndOf(2, StageOutcome.Angry));
        Assert.Equal(StoryEnd.LevelFailed, outline.EndOf(1, StageOutcome.TimeOut));
    }

    [Fact]
    public void The_catalogue_holds_the_levels_in_their_order_with_their_scenes_and_the_players_progress()
    {
        var progress = new PlayerProgress();
        Platform.SceneCatalog catalog = GameScenes.CreateCatalog(progress);
        Assert.Equal(GameScenes.Levels.Select(l => (l.BuildIndex, l.Name)), catalog.Levels.Select(e => (e.BuildIndex, e.Name)));
        // Each level gets its own host but the same catalogue, so all managers must hold the very
        // progress object passed in, not an equal copy.
        foreach (Platform.SceneCatalog.Entry entry in catalog.Levels)
        {
            using var host = new Platform.HeadlessHost(new Platform.EngineOptions { Catalog = catalog });
            host.Load(entry.BuildIndex);
            GameManager manager = host.Scene.Require<GameManager>();
            Assert.Equal(entry.LevelNumber, manager.currentLevelNumber);
            Assert.Same(progress, manager.Progress);
        }
    }
}
