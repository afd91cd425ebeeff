using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// No hand or arm of one story character passes through another character's body, and none is drawn
/// across another character's face in the visible camera's picture; nor across its own mouth and chin,
/// and no tie rises over its wearer's face.
/// </summary>
internal sealed class LimbCheck
{
    public const string Name = "limbs";

    /// <summary>How far two volumes may sink into each other before it shows (world units).</summary>
    public const float Tolerance = 0.015f;

    /// <summary>A limb more than this far in front of a face (world units along the view) reads as in front of it, not through it.</summary>
    public const float NearFace = 2.5f;

    public void Inspect(Camera? camera, FrameBodies frame, double now, List<Finding> into)
    {
        IReadOnlyList<CharacterBody> bodies = frame.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (camera != null && !camera.Orthographic)
            {
                OwnFace(camera, bodies[i], now, into);
            }

            for (int j = 0; j < bodies.Count; j++)
            {
                if (i != j)
                {
                    Through(bodies[i], bodies[j], now, into);
                    if (camera != null && !camera.Orthographic)
                    {
                        AcrossFace(camera, bodies[i], bodies[j], now, into);
                    }
                }
            }
        }
    }

    private static void Through(CharacterBody mover, CharacterBody other, double now, List<Finding> into)
    {
        (Vector3 c1, float r1) = mover.Bounds;
        (Vector3 c2, float r2) = other.Bounds;
        if (Vector3.Distance(c1, c2) > r1 + r2)
        {
            return;
        }

        foreach (BodyVolume limb in mover.Volumes)
        {
            if (!limb.IsArm)
            {
                continue;
            }

            foreach (BodyVolume part in other.Volumes)
            {
                float depth = limb.Radius + part.Radius - BodyGeometry.SegmentDistance(limb.A, limb.B, part.A, part.B);
                if (depth > Tolerance)
                {
                    into.Add(new Finding(Name, now, $"{FrameBodies.NameOf(mover)}'s {limb.Part} passes through {FrameBodies.NameOf(other)}'s {part.Part} ({depth:0.00} deep)"));
                    return;
                }
            }
        }
    }

    private static void AcrossFace(Camera camera, CharacterBody mover, CharacterBody other, double now, List<Finding> into)
    {
        if (other.HeadRadius <= 0f || !RenderSpace.TryProject(camera, other.HeadCentre, out Vector2 face, out float faceDepth)
            || face.X < 0f || face.X > UiRect.CanvasWidth || face.Y < 0f || face.Y > UiRect.CanvasHeight)
        {
            return;
        }

        float facePixels = other.HeadRadius * RenderSpace.PixelsPerUnit(camera, faceDepth);
        if (facePixels < 6f)
        {
            return;
        }

        foreach (BodyVolume limb in mover.Volumes)
        {
            if (!limb.IsArm || !RenderSpace.TryProject(camera, limb.A, out Vector2 a, out float depthA) || !RenderSpace.TryProject(camera, limb.B, out Vector2 b, out float depthB))
            {
                continue;
            }

            // Only a limb in front of the face hides it, and only one near the face reads as passing through it:
            // a figure far behind an arm is simply behind it.
            float limbDepth = MathF.Min(depthA, depthB);
            if (limbDepth > faceDepth - other.HeadRadius || limbDepth < faceDepth - NearFace)
            {
                continue;
            }

            float limbPixels = limb.Radius * RenderSpace.PixelsPerUnit(camera, MathF.Min(depthA, depthB));
            if (BodyGeometry.PointSegmentDistance(face, a, b) < (facePixels * 0.7f) + limbPixels)
            {
                into.Add(new Finding(Name, now, $"{FrameBodies.NameOf(mover)}'s {limb.Part} is across {FrameBodies.NameOf(other)}'s face in {camera.SceneObject.Name}'s picture ({faceDepth - limbDepth:0.0} in front of it)"));
                return;
            }
        }
    }

    // The character's own hands and forearms in front of its mouth and chin, and its tie over its face.
    private static void OwnFace(Camera camera, CharacterBody body, double now, List<Finding> into)
    {
        float radius = body.HeadRadius;
        if (radius <= 0f || !RenderSpace.TryProject(camera, body.HeadCentre, out Vector2 face, out float faceDepth))
        {
            return;
        }

        float perUnit = RenderSpace.PixelsPerUnit(camera, faceDepth);
        float facePixels = radius * perUnit;
        if (facePixels < 20f || face.X < 0f || face.X > UiRect.CanvasWidth || face.Y < 0f || face.Y > UiRect.CanvasHeight
            || !RenderSpace.TryProject(camera, body.HeadCentre - new Vector3(0f, radius * 0.45f, 0f), out Vector2 mouth, out _))
        {
            return;
        }

        foreach (BodyVolume limb in body.Volumes)
        {
            if (!limb.IsArm)
            {
                continue;
            }

            // The outer half of an arm (A is its hand end) and the hand.
            for (int k = 0; k <= 4; k++)
            {
                Vector3 point = Vector3.Lerp(limb.A, limb.B, k / 8f);
                if (RenderSpace.TryProject(camera, point, out Vector2 at, out float depth) && depth < faceDepth - (radius * 0.5f)
                    && Vector2.Distance(at, mouth) < (facePixels * 0.55f) + (limb.Radius * RenderSpace.PixelsPerUnit(camera, depth)))
                {
                    into.Add(new Finding(Name, now, $"{FrameBodies.NameOf(body)}'s {limb.Part} is across its own mouth in {camera.SceneObject.Name}'s picture"));
                    return;
                }
            }
        }

        foreach (BodyVolume tie in body.Ties)
        {
            foreach (Vector3 end in (ReadOnlySpan<Vector3>)[tie.A, tie.B])
            {
                if (!RenderSpace.TryProject(camera, end, out Vector2 at, out float depth))
                {
                    continue;
                }

                // Over the face where the head's disc is, and nearer than the head's surface there.
                float across = Vector2.Distance(at, face) / perUnit;
                if (across < radius * 0.95f && depth < faceDepth - MathF.Sqrt((radius * radius) - (across * across)))
                {
                    into.Add(new Finding(Name, now, $"{FrameBodies.NameOf(body)}'s tie rises over its face in {camera.SceneObject.Name}'s picture"));
                    return;
                }
            }
        }
    }
}
