using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// The visible camera of a story shot: its near plane must not lie inside (or touch) a character, and
/// its picture must not be a close-up of arms and legs — as when a zoom ends on raised fists instead of
/// a face. The picture is sampled with a grid of rays against the characters' volumes.
/// </summary>
internal sealed class CameraCheck
{
    public const string Name = "camera";

    /// <summary>Share of the picture that may be covered by limbs before the shot reads as "all arms".</summary>
    public const float MaxLimbShare = 0.25f;

    private const int Columns = 9;
    private const int Rows = 16;

    /// <summary>Share of the last inspected picture covered by limbs (0 when not sampled).</summary>
    public float LastLimbShare { get; private set; }

    public void Inspect(Camera? camera, FrameBodies frame, double now, List<Finding> into)
    {
        LastLimbShare = 0f;
        if (camera == null || camera.Orthographic || frame.Bodies.Count == 0)
        {
            return;
        }

        Transform eye = camera.Transform;
        Vector3 position = eye.Position;
        Quaternion rotation = eye.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        const float aspect = UiRect.CanvasWidth / UiRect.CanvasHeight;
        float nearHalf = camera.Near * tan * MathF.Sqrt(1f + (aspect * aspect));

        bool large = false;
        foreach (CharacterBody body in frame.Bodies)
        {
            foreach (BodyVolume v in body.Volumes)
            {
                float gap = BodyGeometry.PointSegmentDistance(position, v.A, v.B) - v.Radius - nearHalf - camera.Near;
                if (gap < 0.02f)
                {
                    into.Add(new Finding(Name, now, $"the near plane of {camera.SceneObject.Name} is inside {FrameBodies.NameOf(body)}'s {v.Part}"));
                    return;
                }
            }

            (Vector3 centre, float radius) = body.Bounds;
            float depth = Vector3.Dot(centre - position, forward);
            if (depth > 0f && radius * RenderSpace.PixelsPerUnit(camera, depth) > UiRect.CanvasHeight * 0.35f)
            {
                large = true;
            }
        }

        if (!large)
        {
            return;
        }

        int limbs = 0;
        for (int row = 0; row < Rows; row++)
        {
            float y = 1f - (((row + 0.5f) / Rows) * 2f);
            for (int column = 0; column < Columns; column++)
            {
                float x = (((column + 0.5f) / Columns) * 2f) - 1f;
                Vector3 ray = Vector3.Normalize(forward + (right * (x * tan * aspect)) + (up * (y * tan)));
                if (NearestHit(frame, position, ray, out BodyVolume hit) && hit.IsLimb)
                {
                    limbs++;
                }
            }
        }

        LastLimbShare = (float)limbs / (Rows * Columns);
        if (LastLimbShare > MaxLimbShare)
        {
            into.Add(new Finding(Name, now, $"{camera.SceneObject.Name} shows a close-up of arms and legs ({LastLimbShare:P0} of the picture)"));
        }
    }

    private static bool NearestHit(FrameBodies frame, Vector3 origin, Vector3 ray, out BodyVolume hit)
    {
        hit = default;
        float best = float.MaxValue;
        foreach (CharacterBody body in frame.Bodies)
        {
            foreach (BodyVolume v in body.Volumes)
            {
                if (BodyGeometry.RayHits(origin, ray, v.A, v.B, v.Radius, out float along) && along < best)
                {
                    best = along;
                    hit = v;
                }
            }
        }

        return best < float.MaxValue;
    }
}
