using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>One live pop-up of the <see cref="FloatingTextService"/>, as the renderer reads it. Pooled: do not keep it past the frame.</summary>
public sealed class FloatingTextPopup
{
    internal FloatingTextPopup()
    {
    }

    /// <summary>Text drawn.</summary>
    public string Text { get; internal set; } = string.Empty;

    /// <summary>Current world position.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>Colour before fading (its alpha included).</summary>
    public Vector4 Color { get; internal set; }

    /// <summary>Fade factor, 1 when shown, falling to 0 at the end of its life.</summary>
    public float Alpha { get; internal set; }

    /// <summary>Size factor: a short pop from smaller to full size.</summary>
    public float Scale { get; internal set; }

    /// <summary>Font size in canvas pixels at full scale.</summary>
    public float FontSize { get; internal set; }

    /// <summary>Bold weight.</summary>
    public bool Bold { get; internal set; }

    /// <summary>Outline colour; transparent for none.</summary>
    public Vector4 OutlineColor { get; internal set; }

    /// <summary>Seconds of game time since it was shown.</summary>
    public float Age { get; internal set; }

    internal Vector3 Origin { get; set; }

    internal float Rise { get; set; }

    internal float Duration { get; set; }
}
