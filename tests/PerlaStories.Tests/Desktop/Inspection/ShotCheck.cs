using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// A story shot that is seen (not under the fade) frames someone: at least one character's head lies
/// wholly inside the picture, and no head is so close that the picture is only a part of one face. The
/// story's closing zoom into a face, which the fade closes over, is left out: while a camera narrows its
/// view, the zoom is the shot. Every frame seen counts, a single one too: a cut that shows a frame of
/// ground before its shot is seen.
/// </summary>
internal sealed class ShotCheck
{
    public const string Name = "shot";

    /// <summary>Black under which the picture is seen.</summary>
    public const float Seen = 0.5f;

    /// <summary>A head's radius past this share of the canvas width reads as a close-up of part of a face.</summary>
    public const float MaxHeadShare = 0.42f;

    private Camera? lastCamera;
    private float lastFieldOfView;

    public void Inspect(Scene scene, Camera? camera, FrameBodies frame, double now, List<Finding> into) => Look(scene, camera, frame, now, into);

    private void Look(Scene scene, Camera? camera, FrameBodies frame, double now, List<Finding> into)
    {
        bool zoomingIn = camera != null && ReferenceEquals(camera, lastCamera) && camera.FieldOfView < lastFieldOfView - 1e-4f;
        lastCamera = camera;
        lastFieldOfView = camera?.FieldOfView ?? 0f;
        if (camera == null || camera.Orthographic || zoomingIn || frame.Bodies.Count == 0 || PictureCover.Black(scene) >= Seen)
        {
            return;
        }

        bool framed = false;
        bool heroine = false;
        SceneObject? perla = Game.flow.GameManager.gameManager.IsAlive() ? Game.flow.GameManager.gameManager!.gCharacter : null;
        foreach (CharacterBody body in frame.Bodies)
        {
            if (body.HeadRadius <= 0f || !RenderSpace.TryProject(camera, body.HeadCentre, out Vector2 head, out float depth))
            {
                continue;
            }

            float radius = body.HeadRadius * RenderSpace.PixelsPerUnit(camera, depth);
            if (radius > UiRect.CanvasWidth * MaxHeadShare)
            {
                into.Add(new Finding(Name, now, $"{camera.SceneObject.Name} shows only a part of {FrameBodies.NameOf(body)}'s face (head {radius:0} px across half)"));
                return;
            }

            if (perla != null && body.Visual != null && Within(body.Visual.SceneObject.Transform, perla.Transform))
            {
                heroine = head.X >= 0f && head.X <= UiRect.CanvasWidth && head.Y >= 0f && head.Y <= UiRect.CanvasHeight;
            }

            framed |= head.X - radius >= 0f && head.X + radius <= UiRect.CanvasWidth && head.Y - radius >= 0f && head.Y + radius <= UiRect.CanvasHeight;
        }

        if (perla != null && !heroine)
        {
            into.Add(new Finding(Name, now, $"{camera.SceneObject.Name} leaves Perla out of the picture"));
        }

        if (!framed)
        {
            into.Add(new Finding(Name, now, $"{camera.SceneObject.Name} frames no one (no head wholly in the picture, field of view {camera.FieldOfView:0.0})"));
        }
    }

    private static bool Within(Transform transform, Transform root)
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, root))
            {
                return true;
            }
        }

        return false;
    }
}
