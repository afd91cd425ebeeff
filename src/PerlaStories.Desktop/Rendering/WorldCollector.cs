using System.Numerics;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// Walks the scene's visuals once a frame and fills the <see cref="DrawList"/>: shapes, emoji faces
/// (with a dark outline shell on the angry ones, and turned to the camera when asked), posed characters
/// and world-space particle bursts. Canvas bursts belong to the interface and are skipped.
/// </summary>
internal sealed class WorldCollector
{
    private readonly List<ShapeVisual> shapes = [];
    private readonly List<EmojiVisual> emojis = [];
    private readonly List<CharacterVisual> characters = [];
    private readonly List<ParticleBurst> bursts = [];

    /// <summary>Fills <paramref name="list"/> (cleared first) with what <paramref name="camera"/> should draw.</summary>
    public void Collect(Scene scene, Camera? camera, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        double now = scene.Engine.Time.Now;

        // Things moved in fixed steps are drawn between their last two steps' positions.
        float alpha = scene.Engine.Time.FixedAlpha;

        scene.FindAll(shapes, activeOnly: true);
        for (int i = 0; i < shapes.Count; i++)
        {
            ShapeVisual shape = shapes[i];
            if (shape.Enabled && IsVisibleScale(shape.Transform))
            {
                list.Add(UnitMeshes.For(shape.Mesh), shape.Color, FaceTexture.None, shape.Emission, Smoothed(shape.Transform.LocalToWorld, shape.Transform, alpha));
            }
        }

        scene.FindAll(emojis, activeOnly: true);
        Quaternion towardCamera = camera != null ? Rotations.LookRotation(-camera.Transform.Forward, camera.Transform.Up) : Quaternion.Identity;
        for (int i = 0; i < emojis.Count; i++)
        {
            EmojiVisual emoji = emojis[i];
            if (emoji.Enabled && IsVisibleScale(emoji.Transform))
            {
                AddEmoji(list, emoji, camera != null && emoji.FaceCamera, towardCamera, FixedStepSmoothing.OffsetFor(emoji.Transform, alpha), camera is { Orthographic: true });
            }
        }

        scene.FindAll(characters, activeOnly: true);
        for (int i = 0; i < characters.Count; i++)
        {
            CharacterVisual character = characters[i];
            if (character.Enabled && IsVisibleScale(character.Transform))
            {
                CharacterPose pose = PoseSolver.Solve(PoseSolver.StateOf(character), now);
                CharacterRig.Add(list, character, pose, Smoothed(character.Transform.LocalToWorld, character.Transform, alpha));
            }
        }

        scene.FindAll(bursts, activeOnly: true);
        for (int i = 0; i < bursts.Count; i++)
        {
            ParticleBurst burst = bursts[i];
            if (burst.Enabled && burst.SceneObject.Get<UiRect>() == null && burst.IsPlaying)
            {
                AddBurst(list, burst, FixedStepSmoothing.OffsetFor(burst.Transform, alpha));
            }
        }
    }

    /// <summary>Adds one emoji face: the face sphere, and for an angry face a darker shell just behind its edge.</summary>
    /// <remarks>
    /// Turned to a camera without perspective (<paramref name="orthographic"/>), only the face's front half
    /// and the outline's back half can be seen: they are drawn alone.
    /// </remarks>
    public static void AddEmoji(DrawList list, EmojiVisual emoji, bool faceCamera, Quaternion towardCamera, Vector3 offset = default, bool orthographic = false)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(emoji);
        Transform transform = emoji.Transform;
        Matrix4x4 world;
        if (faceCamera)
        {
            Quaternion facing = towardCamera;
            if (emoji.RollWithHeading)
            {
                // The object's heading about the vertical becomes a turn of the face in the picture.
                Vector3 forward = transform.Forward;
                facing *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(forward.X, forward.Z));
            }

            world = Matrix4x4.CreateScale(transform.LossyScale) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(transform.Position + offset);
        }
        else
        {
            world = transform.LocalToWorld * Matrix4x4.CreateTranslation(offset);
        }
        bool angry = emoji.Face == FaceKind.Angry;
        bool half = faceCamera && orthographic;
        list.Add(half ? UnitMesh.FaceHemisphere : UnitMesh.FaceSphere, emoji.Color, angry ? FaceTexture.EmojiAngry : FaceTexture.EmojiHappy, 0.08f, world);
        if (angry)
        {
            Vector4 rim = new(emoji.Color.X * 0.45f, emoji.Color.Y * 0.3f, emoji.Color.Z * 0.35f, emoji.Color.W);
            list.Add(half ? UnitMesh.OutlineHemisphere : UnitMesh.OutlineSphere, rim, FaceTexture.None, 1f, Matrix4x4.CreateScale(1.1f) * world);
        }
    }

    private static Matrix4x4 Smoothed(Matrix4x4 world, Transform transform, float alpha)
    {
        Vector3 offset = FixedStepSmoothing.OffsetFor(transform, alpha);
        return offset == Vector3.Zero ? world : world * Matrix4x4.CreateTranslation(offset);
    }

    private static void AddBurst(DrawList list, ParticleBurst burst, Vector3 smoothing)
    {
        Vector3 centre = burst.Transform.Position + smoothing;
        float spread = burst.Spread;
        float age = burst.Age;
        Vector4 color = ParticleMath.ColorOf(burst);
        UnitMesh mesh = burst.Kind switch
        {
            BurstKind.Coins => UnitMesh.Cylinder,
            BurstKind.Sparkle => UnitMesh.Box,
            _ => UnitMesh.Sphere,
        };
        float emission = burst.Kind == BurstKind.Sparkle ? 0.7f : 0.25f;
        int count = Math.Clamp(burst.Count, 0, 256);
        for (int i = 0; i < count; i++)
        {
            if (!ParticleMath.Particle(burst.Kind, i, burst.Plays, age, burst.Duration, out Vector3 offset, out float size, out float spin))
            {
                continue;
            }

            float s = size * spread;
            Matrix4x4 scale = burst.Kind == BurstKind.Coins ? Matrix4x4.CreateScale(s, s * 0.18f, s) * Matrix4x4.CreateRotationX(MathF.PI * 0.5f) : Matrix4x4.CreateScale(s);
            list.Add(mesh, color, FaceTexture.None, emission, scale * Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateTranslation(centre + (offset * spread)));
        }
    }

    private static bool IsVisibleScale(Transform transform)
    {
        Vector3 s = transform.LossyScale;
        return MathF.Abs(s.X) > 1e-5f && MathF.Abs(s.Y) > 1e-5f && MathF.Abs(s.Z) > 1e-5f;
    }
}
