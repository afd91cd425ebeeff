/*
 * Polls the controller's totalPrice each frame into this object's label.
 */
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Shows the money.</summary>
public sealed class ScoreText : Behaviour
{
    /// <summary>
    /// Not readonly, or Write would update a copy and forget the last number.
    /// </summary>
    private ValueLabel label;

    protected override void Update() =>
        label.Write(SceneObject.Get<TextLabel>()!, Scene.FindFirst<Enviroment2Controller>()!.totalPrice, "", "");
}
