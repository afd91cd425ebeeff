using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Holding Space, Enter, the left mouse button (a press that did not begin on a button) or the pad's A
/// while the story plays hurries it on at three times the speed: the game clock itself, so the typing,
/// the camera and the waits all run faster and nothing is skipped. A small mark shows it. Never while
/// the arena is shown (its shop, countdown and play) nor under an outcome panel. A hold that goes on
/// through a pause (the menu open, the window away) hurries nothing until it is let go, so the key that
/// closed the menu does not start it. Decided after each frame for the next, from that frame's input, so
/// a recorded run replays it exactly.
/// </summary>
public sealed class StoryFastForward : Behaviour
{
    /// <summary>How many times faster the story runs while held.</summary>
    public const float Speed = 3f;

    /// <summary>The "▶▶" mark shown while the story is hurried.</summary>
    public SceneObject mark = null!;

    // A hold that was down while the game was paused, until it is let go.
    private bool heldThroughPause;

    /// <summary>True while the story is being hurried on.</summary>
    public bool IsOn { get; private set; }

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring) => wiring.Require(mark);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool held = Held();
        heldThroughPause = held && (heldThroughPause || Time.Paused || Time.PausedAtFrameStart);
        bool on = held && !heldThroughPause && StoryPlays();
        if (on == IsOn)
        {
            return;
        }

        IsOn = on;
        Time.SpeedUp = on ? Speed : 1f;
        mark.SetActive(on);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        IsOn = false;
        Time.SpeedUp = 1f;
    }

    // The story set shown with the level under way: neither the arena nor a panel.
    private static bool StoryPlays() =>
        GameManager.gameManager is { } manager && manager.levelNumber >= 1 && !manager.enviroment2.ActiveSelf
        && !manager.levelFailPanel.ActiveSelf && !manager.levelCompletedPanel.ActiveSelf;

    private bool Held()
    {
        InputState input = Input;
        return input.KeyHeld(Key.Space) || input.KeyHeld(Key.Enter) || input.KeyHeld(Key.PadSouth)
            || (input.Pointer.Held && Scene.Ui.PressedButton == null);
    }
}
