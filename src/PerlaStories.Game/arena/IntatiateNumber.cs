using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Shows the number of carriers, e.g. "2 People".</summary>
public sealed class IntatiateNumber : Behaviour
{
    private ValueLabel label;

    protected override void Update() =>
        label.Write(SceneObject.Get<TextLabel>()!, Scene.FindFirst<Enviroment2Controller>()!.instatiateNumber, "", " People");
}
