using System.Numerics;
using PerlaStories.Game.visuals;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// Builds a character figure from a few unit meshes in a pose: capsule torso (or a dress), sphere head
/// with a painted face, cylinder arms and legs, hands, shoes, hair, tie, and the puppet's ring. About
/// 1.8 units tall at build 1, feet on the origin, facing +z; big head and short limbs for a toy look
/// that reads on a small screen.
/// </summary>
internal static class CharacterRig
{
    private const float DegToRad = MathF.PI / 180f;
    private const float HipY = 0.8f;
    private const float LegLength = 0.76f;
    private const float ShoulderY = 1.4f;
    private const float ArmLength = 0.56f;
    private const float HeadY = 1.56f;
    private const float HeadSize = 0.48f;

    private static readonly Vector4 ShoeColor = new(0.176f, 0.188f, 0.278f, 1f);
    private static readonly Vector4 FlushColor = new(0.93f, 0.32f, 0.3f, 1f);

    /// <summary>Adds the figure of <paramref name="visual"/> in <paramref name="pose"/> at <paramref name="root"/> (engine local-to-world).</summary>
    public static void Add(DrawList list, CharacterVisual visual, in CharacterPose pose, in Matrix4x4 root)
    {
        ArgumentNullException.ThrowIfNull(list);
        var sink = new DrawListSink(list);
        Build(ref sink, visual, pose, root);
    }

    /// <summary>
    /// Hands every part of the figure of <paramref name="visual"/> in <paramref name="pose"/> at
    /// <paramref name="root"/> to <paramref name="sink"/>: what it is, its mesh, look and world matrix.
    /// </summary>
    public static void Build<TSink>(ref TSink sink, CharacterVisual visual, in CharacterPose pose, in Matrix4x4 root)
        where TSink : struct, IRigSink
    {
        ArgumentNullException.ThrowIfNull(visual);
        Matrix4x4 figure = Matrix4x4.CreateScale(visual.Build) * root;
        // The flush moves in eighths, so a pulsing face reuses a few colour groups.
        float flush = MathF.Round(Math.Clamp(pose.Flush, 0f, 1f) * 8f) / 8f;
        Vector4 skin = Vector4.Lerp(visual.Skin, FlushColor, flush * 0.6f);
        bool simple = visual.Simple;

        if (visual.Ring.W > 0f)
        {
            sink.Part(BodyPart.Ring, UnitMesh.Ring, visual.Ring, FaceTexture.None, 0.6f, Matrix4x4.CreateScale(1.35f, 1f, 1.35f) * Matrix4x4.CreateTranslation(0f, 0.03f, 0f) * figure);
        }

        // Legs hang from the hips and are not lifted by a lean.
        Matrix4x4 lifted = Matrix4x4.CreateTranslation(pose.HipShift, pose.Lift, 0f) * figure;
        Vector4 legColor = visual.Dress ? visual.Skin : visual.Bottom;
        Leg(ref sink, -0.11f, pose.LeftLegSwing, legColor, lifted);
        Leg(ref sink, 0.11f, pose.RightLegSwing, legColor, lifted);

        // The upper body turns about the hips.
        Matrix4x4 upper = Matrix4x4.CreateTranslation(0f, -HipY, 0f)
            * Matrix4x4.CreateRotationZ(-pose.Sway * DegToRad)
            * Matrix4x4.CreateRotationX(pose.Lean * DegToRad)
            * Matrix4x4.CreateTranslation(0f, HipY, 0f)
            * lifted;

        float torsoHeight = 0.7f * (1f + pose.Breath);
        sink.Part(BodyPart.Torso, UnitMesh.Capsule, visual.Top, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.46f, torsoHeight * 0.5f, 0.34f) * Matrix4x4.CreateTranslation(0f, HipY + 0.36f, 0f) * upper);
        if (visual.Dress)
        {
            sink.Part(BodyPart.Dress, UnitMesh.Frustum, visual.Top, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.78f, 0.62f, 0.66f) * Matrix4x4.CreateTranslation(0f, 0.78f, 0f) * upper);
        }
        else if (!simple)
        {
            // A belt line: the trousers' colour reaching up to the waist.
            sink.Part(BodyPart.Belt, UnitMesh.Cylinder, visual.Bottom, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.44f, 0.16f, 0.32f) * Matrix4x4.CreateTranslation(0f, HipY + 0.04f, 0f) * upper);
        }

        if (visual.Tie.W > 0f)
        {
            // On the chest, the knot at the collar well below the chin, so no camera sees it over the face.
            sink.Part(BodyPart.Tie, UnitMesh.Box, visual.Tie, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.08f, 0.28f, 0.04f) * Matrix4x4.CreateTranslation(0f, 1.09f, 0.17f) * upper);
            sink.Part(BodyPart.Tie, UnitMesh.Box, visual.Tie, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.1f, 0.06f, 0.05f) * Matrix4x4.CreateTranslation(0f, 1.26f, 0.16f) * upper);
        }

        Vector4 sleeve = visual.Top;
        Arm(ref sink, -0.3f, pose.LeftArmSwing, -pose.LeftArmSpread, sleeve, simple ? sleeve : skin, simple, upper);
        Arm(ref sink, 0.3f, pose.RightArmSwing, pose.RightArmSpread, sleeve, simple ? sleeve : skin, simple, upper);

        Matrix4x4 head = Matrix4x4.CreateRotationY(pose.HeadTurn * DegToRad)
            * Matrix4x4.CreateRotationX(pose.HeadTilt * DegToRad)
            * Matrix4x4.CreateTranslation(0f, HeadY, 0f)
            * upper;
        if (simple)
        {
            sink.Part(BodyPart.Head, UnitMesh.Sphere, Vector4.Lerp(visual.Top, Vector4.One, 0.25f) with { W = visual.Top.W }, FaceTexture.None, 0f, Matrix4x4.CreateScale(HeadSize * 0.95f) * head);
            return;
        }

        FaceTexture face = pose.Mood switch
        {
            Mood.Happy => FaceTexture.CharacterHappy,
            Mood.Angry => FaceTexture.CharacterAngry,
            _ => FaceTexture.CharacterNeutral,
        };
        sink.Part(BodyPart.Head, UnitMesh.FaceSphere, skin, face, 0f, Matrix4x4.CreateScale(HeadSize) * head);
        Hair(ref sink, visual, head);
    }

    /// <summary>Centre of the head of <paramref name="visual"/> standing as its object is placed (engine world space).</summary>
    public static Vector3 HeadCentre(CharacterVisual visual)
    {
        ArgumentNullException.ThrowIfNull(visual);
        return Vector3.Transform(new Vector3(0f, HeadY * visual.Build, 0f), visual.Transform.LocalToWorld);
    }

    private static void Leg<TSink>(ref TSink sink, float x, float swing, Vector4 color, in Matrix4x4 parent)
        where TSink : struct, IRigSink
    {
        Matrix4x4 joint = Matrix4x4.CreateRotationX(swing * DegToRad) * Matrix4x4.CreateTranslation(x, HipY, 0f) * parent;
        sink.Part(BodyPart.Leg, UnitMesh.Cylinder, color, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.17f, LegLength, 0.17f) * Matrix4x4.CreateTranslation(0f, -LegLength * 0.5f, 0f) * joint);
        sink.Part(BodyPart.Shoe, UnitMesh.Box, ShoeColor, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.18f, 0.09f, 0.28f) * Matrix4x4.CreateTranslation(0f, -LegLength + 0.045f, 0.05f) * joint);
    }

    private static void Arm<TSink>(ref TSink sink, float x, float swing, float spreadAboutZ, Vector4 sleeve, Vector4 hand, bool simple, in Matrix4x4 parent)
        where TSink : struct, IRigSink
    {
        Matrix4x4 joint = Matrix4x4.CreateRotationZ(spreadAboutZ * DegToRad)
            * Matrix4x4.CreateRotationX(swing * DegToRad)
            * Matrix4x4.CreateTranslation(x, ShoulderY, 0f)
            * parent;
        sink.Part(BodyPart.Arm, UnitMesh.Capsule, sleeve, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.13f, ArmLength * 0.5f, 0.13f) * Matrix4x4.CreateTranslation(0f, -ArmLength * 0.5f, 0f) * joint);
        if (!simple)
        {
            sink.Part(BodyPart.Hand, UnitMesh.Sphere, hand, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.15f) * Matrix4x4.CreateTranslation(0f, -ArmLength - 0.02f, 0f) * joint);
        }
    }

    private static void Hair<TSink>(ref TSink sink, CharacterVisual visual, in Matrix4x4 head)
        where TSink : struct, IRigSink
    {
        Vector4 hair = visual.Hair;
        switch (visual.HairStyle)
        {
            case HairStyle.Short:
                sink.Part(BodyPart.Hair, UnitMesh.Sphere, hair, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.52f, 0.34f, 0.53f) * Matrix4x4.CreateTranslation(0f, 0.1f, -0.035f) * head);
                break;
            case HairStyle.Long:
                sink.Part(BodyPart.Hair, UnitMesh.Sphere, hair, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.53f, 0.36f, 0.54f) * Matrix4x4.CreateTranslation(0f, 0.1f, -0.03f) * head);
                sink.Part(BodyPart.Hair, UnitMesh.Capsule, hair, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.5f, 0.24f, 0.22f) * Matrix4x4.CreateTranslation(0f, -0.1f, -0.14f) * head);
                break;
            case HairStyle.Bun:
                sink.Part(BodyPart.Hair, UnitMesh.Sphere, hair, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.52f, 0.34f, 0.53f) * Matrix4x4.CreateTranslation(0f, 0.1f, -0.035f) * head);
                sink.Part(BodyPart.Hair, UnitMesh.Sphere, hair, FaceTexture.None, 0f, Matrix4x4.CreateScale(0.22f) * Matrix4x4.CreateTranslation(0f, 0.3f, -0.1f) * head);
                break;
        }
    }
}

/// <summary>The renderer's sink: every part goes into the frame's draw list.</summary>
internal readonly struct DrawListSink(DrawList list) : IRigSink
{
    public void Part(BodyPart part, UnitMesh mesh, Vector4 color, FaceTexture texture, float emission, in Matrix4x4 world) =>
        list.Add(mesh, color, texture, emission, world);
}
