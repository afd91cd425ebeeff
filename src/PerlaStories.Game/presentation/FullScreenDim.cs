using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// The dim behind a panel that grows in: it always covers the whole canvas, whatever the panel's own scale
/// (it undoes the scale of the rects above it, about its centre, which is the panel's), and darkens as the
/// panel grows instead of growing with it.
/// </summary>
public sealed class FullScreenDim : Behaviour
{
    /// <summary>The dim's opacity once the panel is at full size.</summary>
    public float alpha = 0.5f;

    /// <inheritdoc />
    protected override void Awake() => Follow();

    /// <inheritdoc />
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        UiRect? parent = SceneObject.Get<UiRect>()?.ParentRect;
        UiImage? image = SceneObject.Get<UiImage>();
        if (parent == null || image == null)
        {
            return;
        }

        Vector2 scale = parent.CanvasScale;
        float grown = Math.Clamp(MathF.Min(scale.X, scale.Y), 0f, 1f);
        if (scale.X > 1e-4f && scale.Y > 1e-4f)
        {
            Transform.LocalScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f);
        }

        Vector4 color = image.Color;
        float wanted = alpha * grown;
        if (color.W != wanted)
        {
            image.Color = color with { W = wanted };
        }
    }
}
