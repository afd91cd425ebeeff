using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// A full-screen black drawn just over the fade image, which takes the fade's black over when the fade is
/// hidden before it has cleared (the return from the arena hides it right after the switch, while the story
/// camera is still zoomed in to a sliver of the set): it holds the black until the picture is another
/// camera's and that camera frames a shot, then clears as the fade would have.
/// </summary>
public sealed class FadeHold : Behaviour
{
    /// <summary>A perspective camera narrower than this shows a sliver of the set, not a shot.</summary>
    public const float FramedFieldOfView = 18f;

    /// <summary>The longest the black is held, whatever the picture (seconds).</summary>
    public const float MaxHold = 1.5f;

    /// <summary>Seconds the held black takes to clear.</summary>
    public float fadeOut = 0.3f;

    private Camera? leaving;
    private bool holding;
    private double heldSince;
    private double clearingFrom = double.NaN;
    private float heldAlpha;

    /// <summary>True while the hold darkens the picture.</summary>
    public bool IsHolding => holding;

    /// <summary>
    /// Whether the picture of <paramref name="visible"/> can be shown after a fade over
    /// <paramref name="leaving"/>'s: another camera's, framing a shot (or black held <see cref="MaxHold"/> already).
    /// </summary>
    public static bool ShowsAnother(Camera? visible, Camera? leaving, float heldFor) =>
        heldFor >= MaxHold || (visible != null && !ReferenceEquals(visible, leaving) && (visible.Orthographic || visible.FieldOfView >= FramedFieldOfView));

    /// <summary>Holds the black at <paramref name="alpha"/>, shown over <paramref name="camera"/>'s picture, until the next shot is framed.</summary>
    public void TakeOver(float alpha, Camera? camera)
    {
        leaving = camera;
        holding = true;
        heldSince = Engine.Time.Now;
        clearingFrom = double.NaN;
        heldAlpha = alpha;
        Apply(alpha);
    }

    /// <summary>Lets go at once (the fade is shown again and draws its own black).</summary>
    public void Release()
    {
        holding = false;
        Apply(0f);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!holding)
        {
            return;
        }

        double now = Engine.Time.Now;
        if (double.IsNaN(clearingFrom) && ShowsAnother(Scene.VisibleCamera, leaving, (float)(now - heldSince)))
        {
            clearingFrom = now;
        }

        float alpha = double.IsNaN(clearingFrom) ? heldAlpha : heldAlpha * (1f - Math.Clamp((float)(now - clearingFrom) / fadeOut, 0f, 1f));
        holding = alpha > 0f;
        Apply(alpha);
    }

    private void Apply(float alpha)
    {
        UiImage? image = SceneObject.Get<UiImage>();
        if (image != null && image.Color.W != alpha)
        {
            Vector4 color = image.Color;
            image.Color = new Vector4(color.X, color.Y, color.Z, alpha);
        }
    }
}
