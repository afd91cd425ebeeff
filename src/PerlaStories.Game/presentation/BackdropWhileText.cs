using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Shows a label's backdrop image only while the label shows some of its text: the instruction band, and the
/// speech bubble, which is never drawn empty (between two lines, or before a line starts typing).
/// </summary>
public sealed class BackdropWhileText : Behaviour
{
    public TextLabel label = null!;
    public float alpha = 0.6f;

    protected override void CheckWiring(Wiring wiring) => wiring.Require(label);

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
