using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// The full-screen fade: each time its object is shown the image darkens to black, then clears again,
/// so the switch between the story set and the arena happens under black.
/// </summary>
public sealed class FadeOnShow : Behaviour
{
    /// <summary>Seconds the image takes to darken.</summary>
    public float fadeIn = 0.2f;
    /// <summary>Seconds it takes to clear again.</summary>
    public float fadeOut = 0.3f;
    private double shownAt;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        shownAt = Engine.Time.Now;
        Apply(0f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float t = (float)(Engine.Time.Now - shownAt);
        float alpha = t < fadeIn ? t / fadeIn : 1f - Math.Clamp((t - fadeIn) / fadeOut, 0f, 1f);
        Apply(alpha);
    }

    private void Apply(float alpha)
    {
        UiImage? image = SceneObject.Get<UiImage>();
        if (image != null)
        {
            Vector4 color = image.Color;
            image.Color = new Vector4(color.X, color.Y, color.Z, alpha);
        }
    }
}
