using System.Numerics;

namespace PerlaStories.Desktop.Rendering;

/// <summary>What one instanced draw call shares: the mesh, colour (RGBA8), texture and self-lit amount.</summary>
internal readonly record struct DrawKey(UnitMesh Mesh, uint Color, FaceTexture Texture, byte Emission)
{
    /// <summary>True when the colour is see-through: drawn after the opaque groups, without depth writes.</summary>
    public bool IsTransparent => (Color & 0xFFu) < 255u;

    /// <summary>Packs a 0..1 RGBA colour as RGBA8 (red in the high byte).</summary>
    public static uint Pack(Vector4 color)
    {
        static uint Channel(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (Channel(color.X) << 24) | (Channel(color.Y) << 16) | (Channel(color.Z) << 8) | Channel(color.W);
    }

    /// <summary>The colour as 0..1 RGBA.</summary>
    public Vector4 ColorVector => new(((Color >> 24) & 0xFF) / 255f, ((Color >> 16) & 0xFF) / 255f, ((Color >> 8) & 0xFF) / 255f, (Color & 0xFF) / 255f);
}

/// <summary>The instances of one <see cref="DrawKey"/> this frame, as raylib instance transforms.</summary>
internal sealed class DrawGroup
{
    private Matrix4x4[] transforms = new Matrix4x4[16];

    public DrawGroup(DrawKey key) => Key = key;

    public DrawKey Key { get; }

    public int Count { get; private set; }

    /// <summary>The transform buffer; the first <see cref="Count"/> entries are this frame's.</summary>
    public Matrix4x4[] Transforms => transforms;

    public void Add(in Matrix4x4 instance)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, transforms.Length * 2);
        }

        transforms[Count++] = instance;
    }

    public void Clear() => Count = 0;
}

/// <summary>
/// The world pass of one frame, grouped for instanced drawing: one group per mesh, colour, texture and
/// emission, in the order each was first used. Groups and their buffers stay between frames, so a
/// steady scene adds nothing to the heap.
/// </summary>
internal sealed class DrawList
{
    private readonly Dictionary<DrawKey, DrawGroup> byKey = [];
    private readonly List<DrawGroup> groups = [];

    /// <summary>Every group ever used; those with <see cref="DrawGroup.Count"/> 0 are idle this frame.</summary>
    public IReadOnlyList<DrawGroup> Groups => groups;

    /// <summary>Instances added since the last <see cref="Clear"/>.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Groups with at least one instance: the instanced draw calls of the frame.</summary>
    public int ActiveGroupCount
    {
        get
        {
            int active = 0;
            for (int i = 0; i < groups.Count; i++)
            {
                if (groups[i].Count > 0)
                {
                    active++;
                }
            }

            return active;
        }
    }

    /// <summary>Empties every group for a new frame.</summary>
    public void Clear()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].Clear();
        }

        InstanceCount = 0;
        OutOfViewCount = 0;
    }

    /// <summary>What the frame's camera sees, when set: instances wholly outside it are left out.</summary>
    public ViewVolume? View { get; set; }

    /// <summary>Instances left out of the list as outside the view since it was cleared.</summary>
    public int OutOfViewCount { get; private set; }

    /// <summary>Adds an instance at an engine local-to-world matrix; fully transparent ones are dropped, and those out of <see cref="View"/>.</summary>
    public void Add(UnitMesh mesh, Vector4 color, FaceTexture texture, float emission, in Matrix4x4 localToWorld)
    {
        if (color.W <= 0.004f)
        {
            return;
        }

        if (View is { } view && !view.MayShow(mesh, localToWorld))
        {
            OutOfViewCount++;
            return;
        }

        // Emission in 32 steps: a pulsing glow then reuses a handful of groups instead of making new ones.
        var key = new DrawKey(mesh, DrawKey.Pack(color), texture, (byte)(Math.Clamp((int)MathF.Round(emission * 32f), 0, 32) * 255 / 32));
        if (!byKey.TryGetValue(key, out DrawGroup? group))
        {
            group = new DrawGroup(key);
            byKey.Add(key, group);
            groups.Add(group);
        }

        group.Add(RenderSpace.ToInstance(localToWorld));
        InstanceCount++;
    }
}
