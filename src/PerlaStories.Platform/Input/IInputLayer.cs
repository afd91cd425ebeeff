namespace PerlaStories.Platform;

/// <summary>
/// A layer a host lays over the game, such as a pause menu: it sees each frame's input snapshot before
/// the game's interface does and may keep it from the game. Because it reads the engine's own input, a
/// recorded run plays it back as it was played.
/// </summary>
public interface IInputLayer
{
    /// <summary>
    /// Reads this frame's input (<see cref="Engine.Input"/>); true when the layer keeps it, so the game's
    /// buttons and joysticks see none of it this frame. The frame the layer starts keeping the input, the
    /// game lets go of any press its interface held.
    /// </summary>
    bool TakeInput(Engine engine);
}
