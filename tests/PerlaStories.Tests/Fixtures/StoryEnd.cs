namespace PerlaStories.Tests.Fixtures;

/// <summary>How a story's outcome ends: the next stage's dialogue, or one of the game manager's two end calls.</summary>
public enum StoryEnd
{
    NextStage,
    LevelFail,
    LevelComplete,
}
