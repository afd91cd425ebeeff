using PerlaStories.Game.arena;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>What a purchase button buys, for its look.</summary>
public enum PurchaseKind
{
    /// <summary>One more carrier.</summary>
    Carrier,

    /// <summary>More playing time.</summary>
    Time,
}

/// <summary>
/// Shows on a purchase button whether the purchase would be accepted now: normal when affordable,
/// refused when the money is short, disabled when no more can ever be bought in this level.
/// </summary>
public sealed class PurchaseButtonLook : Behaviour
{
    public PurchaseKind kind;

    protected override void Update()
    {
        Button? button = SceneObject.Get<Button>();
        Enviroment2Controller? controller = Scene.FindFirst<Enviroment2Controller>();
        if (button == null || controller == null)
        {
            return;
        }

        button.Look = kind switch
        {
            PurchaseKind.Carrier when !controller.CanAddCarrier => ButtonLook.Disabled,
            PurchaseKind.Carrier when controller.peopleStratPrice > controller.totalPrice => ButtonLook.Refused,
            PurchaseKind.Time when controller.timeStartPrice >= controller.totalPrice => ButtonLook.Refused,
            _ => ButtonLook.Normal,
        };
    }
}
