/*
 * Draws a FrameCapture repeatedly through raylib, either timed by Run or once for a still image by
 * Picture. Both allocate a 540×960 render texture, fill it through DrawCanvas and unload it before
 * returning. DrawCanvas draws the instanced 3D groups first and then passes each recorded 2D call
 * to Draw, so the 2D calls land on top in their captured order. A raylib window must already be
 * open, and the capture's meshes, textures, shader and fonts must still be loaded.
 */
using System.Diagnostics;
using System.Numerics;
using PerlaStories.Desktop.Rendering;
using Raylib_cs;

namespace PerlaStories.Bench;

/// <summary>
/// A captured frame drawn again and again with bare raylib and nothing else: the same instanced calls
/// with the same meshes, shader and material, the same 2D calls, each text run with one
/// <c>DrawTextEx</c>, into a canvas texture shown in the window as the game shows its own. The cost of
/// drawing the frame and nothing more, to hold the renderer against.
/// </summary>
internal static unsafe class FrameReplay
{
    private static readonly Color BarColor = new(27, 29, 46, 255);

    /// <summary>
    /// Replays <paramref name="capture"/> for <paramref name="frames"/> frames: the wall time of each, and of its
    /// drawing before presenting (as the window measures its own), in ms.
    /// </summary>
    internal static (double[] Frames, double[] Draws) Run(FrameCapture capture, int frames)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(540, 960);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var times = new double[frames];
        var draws = new double[frames];
        long last = Stopwatch.GetTimestamp();
        // Closing the window ends the loop early, and the entries of the frames not reached stay 0
        // in both arrays.
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            long drawStart = Stopwatch.GetTimestamp();
            DrawCanvas(capture, target);
            Raylib.BeginDrawing();
            // The smaller ratio fits the whole canvas in the window and centres it. A 1080×1080
            // window gives min(2, 1.125) = 1.125, so the picture is 607.5 wide and 1080 high, with
            // its left edge at floor(236.25) = 236.
            float scale = MathF.Min(Raylib.GetScreenWidth() / 540f, Raylib.GetScreenHeight() / 960f);
            var area = new Rectangle(MathF.Floor((Raylib.GetScreenWidth() - (540f * scale)) / 2f), MathF.Floor((Raylib.GetScreenHeight() - (960f * scale)) / 2f), 540f * scale, 960f * scale);
            CanvasBlend.Present(target.Texture, area, BarColor);
            // Taken before EndDrawing, which swaps the buffers and may wait for the frame rate;
            // that time counts only in the whole frame's figure below.
            draws[frame] = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            Raylib.EndDrawing();

            long now = Stopwatch.GetTimestamp();
            // Measured from the end of the previous frame, so the intervals join without gaps; the
            // first one starts just before the loop.
            times[frame] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }

        Raylib.UnloadRenderTexture(target);
        return (times, draws);
    }

    /// <summary>The canvas picture the replay draws (flipped upright), for holding against the game's.</summary>
    internal static Image Picture(FrameCapture capture)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(540, 960);
        DrawCanvas(capture, target);
        // Reads the pixels back into main memory, which is why the texture can be unloaded
        // afterwards. The caller owns the returned image and has to unload it.
        Image picture = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL keeps a render texture's rows bottom up, so the image read back is upside down.
        Raylib.ImageFlipVertical(ref picture);
        Raylib.UnloadRenderTexture(target);
        return picture;
    }

    private static void DrawCanvas(FrameCapture capture, RenderTexture2D target)
    {
        // The struct is copied but Maps is a pointer, so the colours and textures set below are
        // written into the capture's own material maps.
        Material material = capture.Material;
        Raylib.BeginTextureMode(target);
        CanvasBlend.Begin();
        Raylib.ClearBackground(capture.Background);
        if (capture.HasCamera)
        {
            Raylib.SetShaderValue(capture.Shader, capture.ViewPosition.Location, capture.ViewPosition.Value, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(capture.Shader, capture.ViewForward.Location, capture.ViewForward.Value, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(capture.Shader, capture.Orthographic.Location, capture.Orthographic.Value, ShaderUniformDataType.Float);
            Raylib.BeginMode3D(capture.Camera);
            bool depthOff = false;
            foreach (CapturedGroup group in capture.Groups)
            {
                // From the first transparent group on, depth writes stay off for the rest of the
                // list, so surfaces behind a transparent one are not hidden by it. This relies on
                // the opaque groups coming first: one after a transparent group would not write
                // its depth either.
                if (group.Transparent && !depthOff)
                {
                    Rlgl.DisableDepthMask();
                    depthOff = true;
                }

                material.Maps[(int)MaterialMapIndex.Albedo].Color = group.Color;
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = group.Texture;
                // The value belongs to the shader, not to the mesh, so it has to be set before
                // each group's draw call.
                Raylib.SetShaderValue(capture.Shader, capture.EmissionLocation, group.Emission, ShaderUniformDataType.Float);
                fixed (Matrix4x4* transforms = group.Transforms)
                {
                    Raylib.DrawMeshInstanced(group.Mesh, material, transforms, group.Transforms.Length);
                }
            }

            // Needed before the next frame: with the depth mask off, clearing would leave the old
            // depth values in place.
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }

        foreach (CanvasCall call in capture.Canvas)
        {
            Draw(call);
        }

        CanvasBlend.End();
        Raylib.EndTextureMode();
    }

    private static void Draw(in CanvasCall call)
    {
        // X, Y, Z, W and Count change meaning with the kind. X is the roundness of a rounded
        // rectangle, the radius of a circle or polygon, the inner radius of a ring and the size of
        // a text.
        switch (call.Kind)
        {
            case CanvasCallKind.Rectangle:
                Raylib.DrawRectangleRec(call.Area, call.Color);
                break;
            case CanvasCallKind.RoundedRectangle:
                Raylib.DrawRectangleRounded(call.Area, call.X, call.Count, call.Color);
                break;
            case CanvasCallKind.Triangle:
                Raylib.DrawTriangle(call.A, call.B, call.C, call.Color);
                break;
            case CanvasCallKind.Circle:
                Raylib.DrawCircleV(call.A, call.X, call.Color);
                break;
            case CanvasCallKind.Ring:
                Raylib.DrawRing(call.A, call.X, call.Y, call.Z, call.W, call.Count, call.Color);
                break;
            case CanvasCallKind.Polygon:
                Raylib.DrawPoly(call.A, call.Count, call.X, call.Y, call.Color);
                break;
            case CanvasCallKind.Ellipse:
                // raylib takes an ellipse's centre in whole pixels, so the cast drops the
                // fraction: 10.9 becomes 10.
                Raylib.DrawEllipse((int)call.A.X, (int)call.A.Y, call.X, call.Y, call.Color);
                break;
            case CanvasCallKind.Texture:
                Raylib.DrawTexturePro(call.Texture, call.Source, call.Area, Vector2.Zero, 0f, call.Color);
                break;
            case CanvasCallKind.Text:
                // DrawTextEx reads up to a zero byte, so the captured bytes must end with one;
                // fixed keeps the array in place during the call.
                fixed (byte* text = call.Text)
                {
                    Raylib.DrawTextEx(call.Font, (sbyte*)text, call.A, call.X, 0f, call.Color);
                }

                break;
        }
    }
}
