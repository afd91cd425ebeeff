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
/// refused when the money is short. A control the controller has disabled (no more carriers can ever be
/// bought in this level) is left as it is.
/// </summary>
public sealed class PurchaseButtonLook : Behaviour
{
    /// <summary>What the button buys.</summary>
    public PurchaseKind kind;

    // Applied as the button appears too, so the shop's first frame already shows what can be bought.
    /// <inheritdoc />
    protected override void OnEnable() => Update();

    /// <inheritdoc />
    protected override void Update()
    {
        Button? button = SceneObject.Get<Button>();
        Enviroment2Controller? controller = Scene.FindFirst<Enviroment2Controller>();
        if (button == null || controller == null)
        {
            return;
        }

        // A control the controller has switched off (no carrier can be placed any more) keeps its disabled look.
        if (!button.Interactable)
        {
            return;
        }

        button.Look = kind switch
        {
            PurchaseKind.Carrier when controller.peopleStratPrice > controller.totalPrice => ButtonLook.Refused,
            PurchaseKind.Time when controller.timeStartPrice >= controller.totalPrice => ButtonLook.Refused,
            _ => ButtonLook.Normal,
        };
    }
}
