using System.Numerics;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// The 3D pass: clears to the visible camera's background, sets the camera, and draws every group of
/// the frame's <see cref="DrawList"/> with one instanced call through the lit shader — opaque groups
/// first, see-through ones after them without depth writes. Its meshes and shader are made for the first
/// frame with a camera (or by <see cref="Load"/> once the first frame is out): the loading screen has none.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly TextureSet textures;
    private GpuMeshes? meshes;
    private LitShader? shader;
    private Material material;

    public WorldRenderer(TextureSet textures)
    {
        this.textures = textures;
    }

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Vertices of the instances drawn in the last frame (what the vertex stage works through).</summary>
    public int Vertices { get; private set; }

    /// <summary>The raylib camera of the last frame, for projecting labels.</summary>
    public Camera3D LastCamera { get; private set; }

    /// <summary>True when the last frame had a camera to draw with.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>Where this frame's calls are recorded, or null (almost always).</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Draws the list as <paramref name="camera"/> sees it (into the current render target).</summary>
    public void Draw(Camera? camera, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        DrawCalls = 0;
        Instances = 0;
        Vertices = 0;
        HasCamera = camera != null;
        if (camera != null || Capture != null)
        {
            Load();
        }

        if (camera == null)
        {
            var empty = new Color(45, 48, 71, 255);
            Raylib.ClearBackground(empty);
            Capture?.World(empty, null, material, shader!.Shader, shader.EmissionLocation, default, default, default);
            return;
        }

        Color background = ToColor(camera.Background);
        Raylib.ClearBackground(background);
        Camera3D view = RenderSpace.ToRender(camera);
        LastCamera = view;
        Vector3 forward = Vector3.Normalize(view.Target - view.Position);
        shader!.SetView(view.Position, forward, camera.Orthographic);
        Capture?.World(background, view, material, shader.Shader, shader.EmissionLocation, (shader.ViewPositionLocation, view.Position),
            (shader.ViewForwardLocation, forward), (shader.OrthographicLocation, camera.Orthographic ? 1f : 0f));

        Raylib.BeginMode3D(view);
        DrawPass(list, transparent: false);
        Rlgl.DisableDepthMask();
        DrawPass(list, transparent: true);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>Makes the meshes and the shader, if not made yet.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(meshes), nameof(shader))]
    public void Load()
    {
        if (meshes != null && shader != null)
        {
            return;
        }

        meshes = new GpuMeshes();
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public void Dispose()
    {
        if (shader == null || meshes == null)
        {
            return;
        }

        // The material's shader belongs to the shader wrapper; only the maps array is the material's own.
        Raylib.MemFree(material.Maps);
        shader.Dispose();
        meshes.Dispose();
    }

    private void DrawPass(DrawList list, bool transparent)
    {
        Load();
        IReadOnlyList<DrawGroup> groups = list.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            DrawGroup group = groups[i];
            if (group.Count == 0 || group.Key.IsTransparent != transparent)
            {
                continue;
            }

            DrawKey key = group.Key;
            Color color = ToColor(key.ColorVector);
            Texture2D texture = textures[key.Texture];
            float emission = key.Emission / 255f;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            shader.SetEmission(emission);
            fixed (Matrix4x4* transforms = group.Transforms)
            {
                Raylib.DrawMeshInstanced(meshes[key.Mesh], material, transforms, group.Count);
            }

            Capture?.Group(meshes[key.Mesh], color, texture, emission, transparent, group.Transforms.AsSpan(0, group.Count));

            DrawCalls++;
            Instances += group.Count;
            Vertices += group.Count * meshes[key.Mesh].VertexCount;
        }
    }

    /// <summary>A 0..1 RGBA colour as raylib's bytes.</summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));
}
