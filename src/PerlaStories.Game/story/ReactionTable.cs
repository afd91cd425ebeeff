using PerlaStories.Game.flow;

namespace PerlaStories.Game.story;

/// <summary>
/// A story's reactions as rows: for a stage and the outcome of its game, where the story goes and the
/// story's own step that plays it; and for a stage, a step that comes first whatever the outcome. The
/// steps are the story's named operations (static lambdas: the table holds no story).
/// </summary>
/// <typeparam name="TStory">The story script the steps run on.</typeparam>
internal sealed class ReactionTable<TStory> : IStoryOutline
    where TStory : class
{
    private readonly List<Row> rows = [];
    private readonly List<(int Stage, Action<TStory> Step)> stageSteps = [];

    /// <inheritdoc />
    public int StageCount { get; private set; }

    /// <summary>Adds the reaction to <paramref name="outcome"/> of stage <paramref name="stage"/>.</summary>
    public ReactionTable<TStory> On(int stage, StageOutcome outcome, StoryEnd end, Action<TStory> play)
    {
        rows.Add(new Row(stage, outcome, end, play));
        StageCount = Math.Max(StageCount, stage);
        return this;
    }

    /// <summary>Adds a step that stage <paramref name="stage"/>'s reaction begins with, whatever the outcome.</summary>
    public ReactionTable<TStory> First(int stage, Action<TStory> step)
    {
        stageSteps.Add((stage, step));
        return this;
    }

    /// <inheritdoc />
    public StoryEnd EndOf(int stage, StageOutcome outcome)
    {
        if (outcome != StageOutcome.TimeOut)
        {
            foreach (Row row in rows)
            {
                if (row.Stage == stage && row.Outcome == outcome)
                {
                    return row.End;
                }
            }
        }

        return StoryEnd.LevelFailed;
    }

    /// <summary>Plays the reaction of stage <paramref name="stage"/> to <paramref name="outcome"/> on <paramref name="story"/>; an outcome with no row plays only the stage's first step.</summary>
    public void Play(TStory story, int stage, StageOutcome outcome)
    {
        foreach ((int at, Action<TStory> step) in stageSteps)
        {
            if (at == stage)
            {
                step(story);
            }
        }

        foreach (Row row in rows)
        {
            if (row.Stage == stage && row.Outcome == outcome)
            {
                row.Play(story);
            }
        }
    }

    private sealed record Row(int Stage, StageOutcome Outcome, StoryEnd End, Action<TStory> Play);
}
