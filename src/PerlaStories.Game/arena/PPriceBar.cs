using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Shows the carrier price, e.g. "$150".</summary>
public sealed class PPriceBar : Behaviour
{
    private ValueLabel label;

    protected override void Update() =>
        label.Write(SceneObject.Get<TextLabel>()!, Scene.FindFirst<Enviroment2Controller>()!.peopleStratPrice, "$", "");
}
