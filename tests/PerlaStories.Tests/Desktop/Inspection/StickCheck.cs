/*
 * Looks up the joysticks and the arena controller afresh each frame and adds a finding for a drawn
 * stick whenever the arena is not in play, so a stick left on repeats its finding frame after
 * frame.
 */
using PerlaStories.Desktop.Interface;
using PerlaStories.Game.arena;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>The on-screen stick is drawn only while the collection game is being played: after "GO" and before its end.</summary>
internal sealed class StickCheck
{
    public const string Name = "stick";

    private readonly List<Joystick> sticks = [];

    public void Inspect(Scene scene, double now, List<Finding> into)
    {
        scene.FindAll(sticks, activeOnly: true);
        Enviroment2Controller? arena = scene.FindFirst<Enviroment2Controller>();
        // A null arena fails this pattern too, so a stick drawn in a scene without one is
        // reported.
        bool playing = arena is { isGameStart: true, isGameFinish: false };
        for (int i = 0; i < sticks.Count; i++)
        {
            Joystick stick = sticks[i];
            UiRect? rect = stick.SceneObject.Get<UiRect>();
            if (rect != null && UiRenderer.IsDrawn(rect) && UiRenderer.DrawsStick(stick) && !playing)
            {
                // The end is tested before the start, so an arena with both flags set reads as
                // ended.
                string when = arena == null ? "in the story" : arena.isGameFinish ? "after the game has ended" : "before the game has started";
                into.Add(new Finding(Name, now, $"the stick {stick.SceneObject.Name} is drawn {when}"));
            }
        }
    }
}
