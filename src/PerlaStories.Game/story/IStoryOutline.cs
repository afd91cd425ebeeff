using PerlaStories.Game.flow;

namespace PerlaStories.Game.story;

/// <summary>
/// The shape of a story as data: how many stages it has and where each outcome of each stage takes it.
/// The catalogue derives a level's plans and branches from it.
/// </summary>
public interface IStoryOutline
{
    /// <summary>Number of stages.</summary>
    int StageCount { get; }

    /// <summary>Where <paramref name="outcome"/> of stage <paramref name="stage"/> takes the story; a time-out always fails the level.</summary>
    StoryEnd EndOf(int stage, StageOutcome outcome);
}
