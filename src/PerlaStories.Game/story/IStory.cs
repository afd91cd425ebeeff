using PerlaStories.Platform;

namespace PerlaStories.Game.story;

/// <summary>
/// What the game manager asks of a level's story script: the level's title, the start of the first stage
/// and the return from the arena. The manager finds the scene's story by this interface, so a new level
/// needs no case of its own in the manager.
/// </summary>
public interface IStory
{
    /// <summary>The level's title, typed in as the level opens.</summary>
    string Title { get; }

    /// <summary>Starts the first stage of the story (called once, when the opening zoom ends).</summary>
    void StatMsg();

    /// <summary>The return from the arena to the story set and the stage's reaction: a timed sequence the game manager runs on itself.</summary>
    IEnumerator<Wait> ChnageEnviroment();
}
