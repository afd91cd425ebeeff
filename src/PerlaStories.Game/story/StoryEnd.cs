namespace PerlaStories.Game.story;

/// <summary>Where a stage's reaction takes the story.</summary>
public enum StoryEnd
{
    /// <summary>On to the next stage's dialogue.</summary>
    NextStage,

    /// <summary>The level-failed panel.</summary>
    LevelFailed,

    /// <summary>The level-completed panel.</summary>
    LevelCompleted,
}
