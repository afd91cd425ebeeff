using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// A camera: perspective with a vertical field of view, or orthographic with a size that is half the
/// view height in world units. Among active cameras the one with the highest depth is seen.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag of the cameras that can be the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Whether the camera is orthographic.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Drawing order: the active camera with the highest depth is the one seen.</summary>
    public float Depth { get; set; }

    /// <summary>Near clipping distance.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Far clipping distance.</summary>
    public float Far { get; set; } = 500f;

    /// <summary>Colour the view is cleared to (linear RGBA 0..1).</summary>
    public Vector4 Background { get; set; } = new(0.5f, 0.7f, 0.9f, 1f);
}
