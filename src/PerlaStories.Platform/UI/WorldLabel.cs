using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// A label over a 3D object, such as a carrier's count over its head: the <see cref="TextLabel"/> on the
/// same object, which the renderer draws after the 3D pass where <see cref="WorldPosition"/> projects,
/// at its font size in canvas pixels.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    /// <summary>Object the label floats over; the label's own object when empty or destroyed.</summary>
    public Transform? Anchor { get; set; }

    /// <summary>World offset from the anchor's position.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Colour of a backing pill behind the text; transparent for none.</summary>
    public Vector4 BackgroundColor { get; set; }

    /// <summary>Point in the world over which the label is drawn.</summary>
    public Vector3 WorldPosition => (Anchor.IsAlive() ? Anchor! : Transform).Position + Offset;

    /// <summary>The label shown, or null when the object carries none.</summary>
    public TextLabel? Label => SceneObject.Get<TextLabel>();
}
