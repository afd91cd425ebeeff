using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Shows the carrier price, e.g. "$150".</summary>
public sealed class PPriceBar : Behaviour
{
    private ValueLabel label;

    // Written as the label appears too, so the shop's first frame already shows the value.
    /// <inheritdoc />
    protected override void OnEnable() => Write();

    /// <inheritdoc />
    protected override void Update() => Write();

    private void Write()
    {
        if (Scene.FindFirst<Enviroment2Controller>() is { } controller)
        {
            label.Write(SceneObject.Require<TextLabel>(), controller.peopleStratPrice, "$", "");
        }
    }
}
