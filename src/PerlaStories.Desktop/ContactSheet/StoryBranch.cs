using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;

namespace PerlaStories.Desktop.ContactSheet;

/// <summary>One way through a level: the level and the autopilot's plan that leads down it.</summary>
internal sealed record StoryBranch(string Level, int Scene, string Plan)
{
    /// <summary>
    /// Every branch of every level of the catalogue: each outcome of each stage the story can reach, the
    /// time-outs included. A plan ends where its branch ends the level.
    /// </summary>
    public static IReadOnlyList<StoryBranch> All { get; } =
        [.. GameScenes.Levels.SelectMany(level => level.Branches.Select(plan => new StoryBranch(level.Name, level.BuildIndex, plan.ToString())))];

    /// <summary>File name of the branch's sheet, e.g. "office-happy-angry.png".</summary>
    public string FileName => Level + "-" + Plan.Replace(',', '-') + ".png";

    /// <summary>The run's options for <paramref name="seed"/>.</summary>
    public GameOptions Options(ulong seed)
    {
        if (!AutopilotPlan.TryParse(Plan, out AutopilotPlan? plan, out string error))
        {
            throw new InvalidOperationException($"branch plan '{Plan}': {error}");
        }

        return new GameOptions { StartScene = Scene, Seed = seed, Autoplay = plan };
    }

    public override string ToString() => Level + " " + Plan;
}
