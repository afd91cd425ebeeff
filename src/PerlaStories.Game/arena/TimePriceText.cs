/*
 * Polls the controller's timeStartPrice each frame into this object's label.
 */
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Shows the time price, e.g. "$250".</summary>
public sealed class TimePriceText : Behaviour
{
    private ValueLabel label;

    /// <summary>
    /// While the price stays 250, Write returns early, so "$250" is built once.
    /// </summary>
    protected override void Update() =>
        label.Write(SceneObject.Get<TextLabel>()!, Scene.FindFirst<Enviroment2Controller>()!.timeStartPrice, "$", "");
}
