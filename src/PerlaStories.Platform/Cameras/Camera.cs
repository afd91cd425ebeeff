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

    /// <summary>
    /// Where a world point appears on the 540×960 canvas as this camera sees it, and its distance in front
    /// of the camera along the view. False for a point behind a perspective camera.
    /// </summary>
    public bool TryProject(Vector3 world, out Vector2 canvas, out float depth)
    {
        Transform transform = Transform;
        Quaternion rotation = transform.Rotation;
        Vector3 d = world - transform.Position;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rotation));
        depth = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rotation));
        const float aspect = UiRect.CanvasWidth / UiRect.CanvasHeight;
        float halfHeight;
        if (Orthographic)
        {
            halfHeight = OrthographicSize;
        }
        else
        {
            if (depth <= 0.01f)
            {
                canvas = default;
                return false;
            }

            halfHeight = depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        }

        canvas = new Vector2(
            (1f + (x / (halfHeight * aspect))) * 0.5f * UiRect.CanvasWidth,
            (1f - (y / halfHeight)) * 0.5f * UiRect.CanvasHeight);
        return true;
    }

    /// <summary>Canvas pixels per world unit at <paramref name="depth"/> in front of the camera.</summary>
    public float PixelsPerUnit(float depth)
    {
        float halfHeight = Orthographic ? OrthographicSize : MathF.Max(depth, 0.01f) * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return UiRect.CanvasHeight * 0.5f / MathF.Max(halfHeight, 1e-4f);
    }
}
