using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>The look and motion of the pop-ups of one named style.</summary>
public sealed class FloatingTextStyle
{
    /// <summary>Text colour, linear RGBA 0..1.</summary>
    public Vector4 Color { get; init; } = Vector4.One;

    /// <summary>Font size in canvas pixels at full scale.</summary>
    public float FontSize { get; init; } = 36f;

    /// <summary>Bold weight.</summary>
    public bool Bold { get; init; } = true;

    /// <summary>Outline colour; transparent for none.</summary>
    public Vector4 OutlineColor { get; init; } = new(0.176f, 0.188f, 0.278f, 1f);

    /// <summary>Text shown instead of the text given to the service, or null to show the given text.</summary>
    public string? DisplayText { get; init; }

    /// <summary>World units the pop-up rises over its life.</summary>
    public float Rise { get; init; } = 1.5f;

    /// <summary>Life in seconds of game time, over which it fades out.</summary>
    public float Duration { get; init; } = 0.8f;
}
