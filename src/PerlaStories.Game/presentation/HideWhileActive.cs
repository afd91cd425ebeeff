using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>Hides a label while another object is shown, e.g. the story's title over the arena as it fades in.</summary>
public sealed class HideWhileActive : Behaviour
{
    /// <summary>The label hidden.</summary>
    public TextLabel label = null!;
    /// <summary>The object whose showing hides it.</summary>
    public SceneObject other = null!;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(label);
        wiring.Require(other);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool wanted = !other.ActiveInHierarchy;
        if (label.Enabled != wanted)
        {
            label.Enabled = wanted;
        }
    }
}
