using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Game.scenes;

/// <summary>
/// One level of the catalogue: its build index and name, its numbers, its story's outline (stages and
/// where each outcome leads) and the code that builds its scene. The autopilot's plans and the story's
/// branches are derived from it, so the tools that play every plan or every branch never list them.
/// </summary>
public sealed record LevelRow(int BuildIndex, string Name, LevelTuning Tuning, IStoryOutline Outline, Action<Scene, PlayerProgress> Build)
{
    private static readonly PlanWord[] Words = [PlanWord.Happy, PlanWord.Angry, PlanWord.Timeout];

    /// <summary>Number of stages of the level's story.</summary>
    public int StageCount => Outline.StageCount;

    /// <summary>Every plan: each word for each stage (3 to the power of the stages), in word order, happy first.</summary>
    public IReadOnlyList<AutopilotPlan> Plans
    {
        get
        {
            var plans = new List<AutopilotPlan>();
            AddEvery(new PlanWord[StageCount], 0, plans);
            return plans;
        }
    }

    /// <summary>
    /// Every branch of the story: each outcome of each stage the story can reach, the time-outs included.
    /// A branch's plan ends at the stage whose outcome ends the level.
    /// </summary>
    public IReadOnlyList<AutopilotPlan> Branches
    {
        get
        {
            var branches = new List<AutopilotPlan>();
            AddBranches([], branches);
            return branches;
        }
    }

    private void AddEvery(PlanWord[] words, int stage, List<AutopilotPlan> plans)
    {
        if (stage == words.Length)
        {
            plans.Add(AutopilotPlan.Of(words));
            return;
        }

        foreach (PlanWord word in Words)
        {
            words[stage] = word;
            AddEvery(words, stage + 1, plans);
        }
    }

    private void AddBranches(List<PlanWord> taken, List<AutopilotPlan> branches)
    {
        int stage = taken.Count + 1;
        foreach (PlanWord word in Words)
        {
            taken.Add(word);
            StoryEnd end = Outline.EndOf(stage, AutopilotPlan.OutcomeOf(word));
            if (end == StoryEnd.NextStage && stage < StageCount)
            {
                AddBranches(taken, branches);
            }
            else
            {
                branches.Add(AutopilotPlan.Of(taken));
            }

            taken.RemoveAt(taken.Count - 1);
        }
    }
}
