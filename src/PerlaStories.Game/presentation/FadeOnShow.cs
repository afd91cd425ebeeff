using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// The full-screen fade: each time its object is shown the image darkens to black, stays black while the
/// picture behind it is still the one it was shown over, and clears once the switch between the story set
/// and the arena has happened and the new camera frames a shot; so the switch happens under black and what
/// was left never shows again. Hidden while still dark, it hands the black to <see cref="hold"/>.
/// </summary>
public sealed class FadeOnShow : Behaviour
{
    /// <summary>Seconds the image takes to darken.</summary>
    public float fadeIn = 0.2f;
    /// <summary>Seconds it takes to clear again.</summary>
    public float fadeOut = 0.3f;

    /// <summary>Keeps the black on when the fade is hidden before it has cleared.</summary>
    public FadeHold? hold;

    private double shownAt;
    private double clearingFrom = double.NaN;
    private Camera? shownOver;
    private float alpha;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        shownAt = Engine.Time.Now;
        clearingFrom = double.NaN;
        shownOver = Scene.VisibleCamera;
        hold?.Release();
        Apply(0f);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (alpha > 0.01f)
        {
            hold?.TakeOver(alpha, shownOver);
        }

        alpha = 0f;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        double now = Engine.Time.Now;
        float t = (float)(now - shownAt);
        if (double.IsNaN(clearingFrom) && t >= fadeIn && FadeHold.ShowsAnother(Scene.VisibleCamera, shownOver, t - fadeIn))
        {
            clearingFrom = now;
        }

        Apply(double.IsNaN(clearingFrom)
            ? Math.Clamp(t / fadeIn, 0f, 1f)
            : 1f - Math.Clamp((float)(now - clearingFrom) / fadeOut, 0f, 1f));
    }

    private void Apply(float value)
    {
        alpha = value;
        UiImage? image = SceneObject.Get<UiImage>();
        if (image != null)
        {
            Vector4 color = image.Color;
            image.Color = new Vector4(color.X, color.Y, color.Z, value);
        }
    }
}
