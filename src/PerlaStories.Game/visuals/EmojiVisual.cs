using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.visuals;

/// <summary>A round emoji face: a sphere of diameter 1 at its object's transform with the face painted on its +z side.</summary>
public sealed class EmojiVisual : Behaviour
{
    /// <summary>Which face.</summary>
    public FaceKind Face { get; set; }

    /// <summary>Colour of the face.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Draw the face always turned toward the camera (signs) instead of with the object's rotation.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>With <see cref="FaceCamera"/>: the face turns in the picture as the object turns about the vertical, so a spin stays visible.</summary>
    public bool RollWithHeading { get; set; }
}
