using PerlaStories.Game.arena;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Shows the on-screen stick and the arrows to the bars only while the collection game is played: from
/// "GO" until the game ends (a player still holding the stick through the closing zoom no longer sees it).
/// </summary>
public sealed class ShowDuringPlay : Behaviour
{
    /// <summary>The collection game whose play decides.</summary>
    public Enviroment2Controller controller = null!;
    /// <summary>The on-screen stick.</summary>
    public Joystick stick = null!;
    /// <summary>The arrows toward the bars.</summary>
    public EdgeArrow[] arrows = [];

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(controller);
        wiring.Require(stick);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool playing = controller.isGameStart && !controller.isGameFinish;
        stick.Visible = playing;
        for (int i = 0; i < arrows.Length; i++)
        {
            if (arrows[i].Enabled != playing)
            {
                arrows[i].Enabled = playing;
            }
        }
    }
}
