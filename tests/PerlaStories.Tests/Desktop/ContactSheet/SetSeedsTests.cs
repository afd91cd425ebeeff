/*
 * Checks that SetSeeds.Runs plans one run for each set a branch can show, with a seed that does
 * show it, by comparing the plan with what SetSeeds.Peek reports.
 */
using PerlaStories.Desktop.ContactSheet;

namespace PerlaStories.Tests.Desktop.ContactSheet;

public class SetSeedsTests
{
    [Fact]
    public void TheSheets_PictureEverySetOfEveryBranch_EachWithASeedThatShowsIt()
    {
        IReadOnlyList<BranchRun> runs = SetSeeds.Runs(StoryBranch.All, 1);

        foreach (StoryBranch branch in StoryBranch.All)
        {
            (_, IReadOnlyList<string> sets) = SetSeeds.Peek(branch, 1);
            List<string?> pictured = runs.Where(r => r.Branch == branch).Select(r => r.Set).Order().ToList();
            // A branch without sets still needs one run, with a null Set, so an empty list from
            // Peek is matched with [null]. Sorting both sides leaves the order of runs free, but a
            // set pictured twice fails.
            Assert.Equal(sets.Count == 0 ? [null] : sets.Cast<string?>().Order().ToList(), pictured);
            Assert.Equal(1UL, runs.First(r => r.Branch == branch).Seed);
        }

        foreach (BranchRun run in runs.Where(r => r.Set != null))
        {
            Assert.Equal(run.Set, SetSeeds.Peek(run.Branch, run.Seed).Shown);
        }

        // The office draws between its desk room and its meeting room; the dating park is one set.
        Assert.Contains(runs, r => r.Branch.Level == "office" && r.Set == "officeEnv");
        Assert.Contains(runs, r => r.Branch.Level == "office" && r.Set == "brainEnv");
        Assert.Equal(runs.Count, runs.Select(r => r.FileName).Distinct().Count());
    }
}
