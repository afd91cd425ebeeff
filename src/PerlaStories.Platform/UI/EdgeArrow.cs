using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// A small arrow at the edge of the canvas pointing to a world object out of view, such as a goal: on an
/// interface object (whose place in the draw order it takes), drawn where the line from the middle of
/// the view to the target leaves the view, only while the target is off-screen.
/// </summary>
public sealed class EdgeArrow : Behaviour
{
    /// <summary>The world object pointed at; no arrow while it is empty or destroyed.</summary>
    public Transform? Target { get; set; }

    /// <summary>Colour of the arrow, linear RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Name of a picture drawn inside the arrow's badge (such as a face), or null.</summary>
    public string? Icon { get; set; }

    /// <summary>The part of the canvas the arrows keep to.</summary>
    public Rect Bounds { get; set; } = new(28f, 150f, UiRect.CanvasWidth - 56f, UiRect.CanvasHeight - 180f);

    /// <summary>Size of the target in world units: no arrow while any of it shows on the canvas.</summary>
    public float Radius { get; set; }
}
