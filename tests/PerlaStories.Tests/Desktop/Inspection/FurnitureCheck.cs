using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// A wide story shot (the closing cameras widening to show the whole room) shows its characters whole:
/// no set piece (a desk, a table, a bench) stands between the camera and the hips, knees or shins of a
/// character standing (not walking past) whose head is in the picture, so no one reads as a torso
/// standing in the furniture.
/// </summary>
internal sealed class FurnitureCheck
{
    public const string Name = "furniture";

    /// <summary>A shot at least this wide shows whole figures.</summary>
    public const float WideFieldOfView = 45f;

    private static readonly float[] Heights = [0.8f, 0.42f, 0.2f];

    private readonly List<ShapeVisual> shapes = [];

    public void Inspect(Scene scene, Camera? camera, FrameBodies frame, double now, List<Finding> into)
    {
        if (camera == null || camera.Orthographic || camera.FieldOfView < WideFieldOfView || PictureCover.Black(scene) >= ShotCheck.Seen)
        {
            return;
        }

        scene.FindAll(shapes, activeOnly: true);
        Vector3 eye = camera.Transform.Position;
        foreach (CharacterBody body in frame.Bodies)
        {
            if (body.Visual == null || !RenderSpace.TryProject(camera, body.HeadCentre, out Vector2 head, out _)
                || head.X < 0f || head.X > UiRect.CanvasWidth || head.Y < 0f || head.Y > UiRect.CanvasHeight)
            {
                continue;
            }

            // Walking past a chair or behind a bench is only passing by; standing there is what reads wrong.
            AnimationState? state = PoseSolver.StateOf(body.Visual);
            if (state != null && state.HasParameter(CharacterParameters.MoveSpeed) && state.GetFloat(CharacterParameters.MoveSpeed) > 0.05f)
            {
                continue;
            }

            Matrix4x4 root = body.Visual.Transform.LocalToWorld;
            foreach (float height in Heights)
            {
                Vector3 point = Vector3.Transform(new Vector3(0f, height, 0f), root);
                ShapeVisual? blocker = FirstBetween(eye, point);
                if (blocker != null)
                {
                    into.Add(new Finding(Name, now, $"{blocker.SceneObject.Name} hides {FrameBodies.NameOf(body)}'s {(height > 0.6f ? "hips" : height > 0.3f ? "knees" : "shins")} in {camera.SceneObject.Name}'s wide shot"));
                    return;
                }
            }
        }
    }

    private ShapeVisual? FirstBetween(Vector3 from, Vector3 to)
    {
        foreach (ShapeVisual shape in shapes)
        {
            if (!shape.Enabled || shape.Mesh is not (MeshKind.Box or MeshKind.Cylinder) || !Matrix4x4.Invert(shape.Transform.LocalToWorld, out Matrix4x4 toLocal))
            {
                continue;
            }

            Vector3 a = Vector3.Transform(from, toLocal);
            Vector3 b = Vector3.Transform(to, toLocal);
            if (Crosses(shape.Mesh, a, b))
            {
                return shape;
            }
        }

        return null;
    }

    // Whether the segment a..b (in the unit mesh's space) passes through the unit box or cylinder, sampled finely.
    private static bool Crosses(MeshKind mesh, Vector3 a, Vector3 b)
    {
        const int Steps = 64;
        for (int i = 1; i < Steps; i++)
        {
            Vector3 p = Vector3.Lerp(a, b, i / (float)Steps);
            if (MathF.Abs(p.Y) > 0.5f)
            {
                continue;
            }

            bool inside = mesh == MeshKind.Box
                ? MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Z) <= 0.5f
                : (p.X * p.X) + (p.Z * p.Z) <= 0.25f;
            if (inside)
            {
                return true;
            }
        }

        return false;
    }
}
