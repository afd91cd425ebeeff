using System.Numerics;
using System.Text;
using PerlaStories.Desktop.Interface;
using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// Everything the renderer asked raylib to draw in one frame of the canvas, in order: the 3D pass (camera,
/// shader settings and every instanced group with its transforms) and the 2D calls after it (shapes,
/// images and text runs with their fonts). Filled once, on request (<see cref="SceneRenderer.Capture"/>),
/// so a bench can draw the same frame again with bare raylib calls and compare the costs. The resources
/// it names (meshes, material, shader, textures, fonts) stay the renderer's.
/// </summary>
internal sealed class FrameCapture
{
    private readonly List<CapturedGroup> groups = [];
    private readonly List<CanvasCall> canvas = [];

    /// <summary>True once a whole frame has been recorded.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True when the frame had a camera (otherwise the 3D pass only cleared).</summary>
    public bool HasCamera { get; private set; }

    /// <summary>The colour the canvas was cleared to.</summary>
    public Color Background { get; private set; }

    /// <summary>The raylib camera of the 3D pass.</summary>
    public Camera3D Camera { get; private set; }

    /// <summary>The material every group was drawn with (its albedo map changes per group).</summary>
    public Material Material { get; private set; }

    /// <summary>The lit shader.</summary>
    public Shader Shader { get; private set; }

    /// <summary>Location of the shader's self-lit amount.</summary>
    public int EmissionLocation { get; private set; }

    /// <summary>Location and value of the viewer's position (raylib's world).</summary>
    public (int Location, Vector3 Value) ViewPosition { get; private set; }

    /// <summary>Location and value of the viewer's forward direction.</summary>
    public (int Location, Vector3 Value) ViewForward { get; private set; }

    /// <summary>Location and value (1 or 0) of the orthographic switch.</summary>
    public (int Location, float Value) Orthographic { get; private set; }

    /// <summary>The instanced draw calls, in the order they were made (opaque ones first).</summary>
    public IReadOnlyList<CapturedGroup> Groups => groups;

    /// <summary>The 2D calls made after the 3D pass, in order.</summary>
    public IReadOnlyList<CanvasCall> Canvas => canvas;

    /// <summary>Total instances in <see cref="Groups"/>.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Glyphs the text runs draw (spaces left out).</summary>
    public int GlyphCount { get; private set; }

    /// <summary>Starts a new recording.</summary>
    public void Begin()
    {
        groups.Clear();
        canvas.Clear();
        InstanceCount = 0;
        GlyphCount = 0;
        HasCamera = false;
        IsComplete = false;
    }

    /// <summary>Ends the recording.</summary>
    public void End() => IsComplete = true;

    /// <summary>The 3D pass's clear colour and, when there was a camera, its camera and shader settings.</summary>
    public void World(Color background, Camera3D? camera, Material material, Shader shader, int emissionLocation,
        (int Location, Vector3 Value) viewPosition, (int Location, Vector3 Value) viewForward, (int Location, float Value) orthographic)
    {
        Background = background;
        HasCamera = camera.HasValue;
        Camera = camera ?? default;
        Material = material;
        Shader = shader;
        EmissionLocation = emissionLocation;
        ViewPosition = viewPosition;
        ViewForward = viewForward;
        Orthographic = orthographic;
    }

    /// <summary>One instanced draw call.</summary>
    public void Group(in Mesh mesh, Color color, Texture2D texture, float emission, bool transparent, ReadOnlySpan<Matrix4x4> transforms)
    {
        groups.Add(new CapturedGroup(mesh, color, texture, emission, transparent, transforms.ToArray()));
        InstanceCount += transforms.Length;
    }

    /// <summary>A 2D call other than text.</summary>
    public void Call(in CanvasCall call) => canvas.Add(call);

    /// <summary>
    /// A run of laid-out glyphs drawn with one font, size and colour from <paramref name="position"/>
    /// (the first glyph's top-left corner): recorded as the text <c>DrawTextEx</c> draws the same way.
    /// </summary>
    public void Text(Font font, ReadOnlySpan<LaidGlyph> glyphs, float size, Vector2 position, Color color)
    {
        var text = new StringBuilder(glyphs.Length);
        int ink = 0;
        foreach (LaidGlyph glyph in glyphs)
        {
            if (glyph.Codepoint < ' ')
            {
                continue;
            }

            text.Append(char.ConvertFromUtf32(glyph.Codepoint));
            ink += glyph.IsInk ? 1 : 0;
        }

        if (ink == 0)
        {
            return;
        }

        byte[] utf8 = Encoding.UTF8.GetBytes(text.Append('\0').ToString());
        canvas.Add(new CanvasCall(CanvasCallKind.Text, color, A: position, X: size, Font: font, Text: utf8));
        GlyphCount += ink;
    }
}
