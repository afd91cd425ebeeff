using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// On the level-failed card: offers RETRY STAGE, in the face's place, each time the card shows while a
/// stage past the first has begun; otherwise the face shows as before.
/// </summary>
public sealed class RetryStageOffer : Behaviour
{
    /// <summary>The RETRY STAGE button.</summary>
    public SceneObject retry = null!;

    /// <summary>The card's face, which the button stands in for.</summary>
    public SceneObject face = null!;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(retry);
        wiring.Require(face);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        bool offered = GameManager.Shared.CanRetryStage;
        retry.SetActive(offered);
        face.SetActive(!offered);
    }
}
