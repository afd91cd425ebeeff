using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// A coloured, optionally rounded image filling its object's rect: a panel background, an icon, or,
/// when <see cref="Filled"/>, a bar drawn up to its fill amount (sliders, the loading bar).
/// </summary>
public sealed class UiImage : Behaviour
{
    private float fillAmount = 1f;

    /// <summary>Colour, linear RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Corner radius in canvas pixels (before scaling); 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Name of a picture the renderer draws into the rect (such as a face or a coin); null for a plain shape.</summary>
    public string? Icon { get; set; }

    /// <summary>Whether only the part given by <see cref="FillAmount"/> is drawn.</summary>
    public bool Filled { get; set; }

    /// <summary>Edge from which the filled part grows.</summary>
    public FillDirection FillDirection { get; set; }

    /// <summary>
    /// Drawn fraction from 0 to 1; values outside are held at the nearest end, so an overfull bar reads 1
    /// and a test "full" is a test for at least 1.
    /// </summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the canvas rect that is drawn: all of it unless <see cref="Filled"/>.</summary>
    public Rect DrawnRect
    {
        get
        {
            UiRect rect = SceneObject.Get<UiRect>() ?? throw new InvalidOperationException($"'{SceneObject.Name}' has an image but no rect.");
            Rect full = rect.CanvasRect;
            if (!Filled)
            {
                return full;
            }

            float w = full.Width * fillAmount;
            float h = full.Height * fillAmount;
            return FillDirection switch
            {
                FillDirection.RightToLeft => new Rect(full.X + full.Width - w, full.Y, w, full.Height),
                FillDirection.BottomToTop => new Rect(full.X, full.Y + full.Height - h, full.Width, h),
                FillDirection.TopToBottom => new Rect(full.X, full.Y, full.Width, h),
                _ => new Rect(full.X, full.Y, w, full.Height),
            };
        }
    }
}
