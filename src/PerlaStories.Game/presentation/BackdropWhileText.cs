using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Shows a label's backdrop image only while the label shows some of its text: the instruction band, and the
/// speech bubble, which is never drawn empty (between two lines, or before a line starts typing).
/// </summary>
public sealed class BackdropWhileText : Behaviour
{
    /// <summary>The label whose text decides.</summary>
    public TextLabel label = null!;
    /// <summary>Opacity of the backdrop while it shows.</summary>
    public float alpha = 0.6f;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring) => wiring.Require(label);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        UiImage? backdrop = SceneObject.Get<UiImage>();
        if (backdrop == null)
        {
            return;
        }

        Vector4 color = backdrop.Color;
        float wanted = label.VisibleCharacters > 0 ? alpha : 0f;
        if (color.W != wanted)
        {
            backdrop.Color = new Vector4(color.X, color.Y, color.Z, wanted);
        }
    }
}
