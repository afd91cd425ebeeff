using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// One rounded volume of a character figure in engine world space: a capsule round the segment from
/// <see cref="A"/> to <see cref="B"/> (a sphere when they meet).
/// </summary>
internal readonly record struct BodyVolume(BodyPart Part, Vector3 A, Vector3 B, float Radius)
{
    /// <summary>Whether this is a hand or an arm.</summary>
    public bool IsArm => Part is BodyPart.Arm or BodyPart.Hand;

    /// <summary>Whether this is a limb: a hand, an arm or a leg.</summary>
    public bool IsLimb => Part is BodyPart.Arm or BodyPart.Hand or BodyPart.Leg;
}

/// <summary>
/// The figure of a character as rounded volumes, built from the very parts the renderer draws (so a
/// check sees the pose the player sees): head, torso, dress, arms, hands and legs. Shoes, tie, belt,
/// hair and the puppet's ring are left out: they sit on or inside the other volumes.
/// </summary>
internal sealed class CharacterBody
{
    private readonly List<BodyVolume> volumes = [];
    private readonly List<BodyVolume> ties = [];

    /// <summary>The character, when built from one.</summary>
    public CharacterVisual? Visual { get; private set; }

    /// <summary>The volumes of the figure.</summary>
    public IReadOnlyList<BodyVolume> Volumes => volumes;

    /// <summary>The tie's pieces (none without a tie): worn on the chest, so not part of <see cref="Volumes"/>.</summary>
    public IReadOnlyList<BodyVolume> Ties => ties;

    /// <summary>Centre of the head.</summary>
    public Vector3 HeadCentre { get; private set; }

    /// <summary>Radius of the head.</summary>
    public float HeadRadius { get; private set; }

    /// <summary>Centre and radius of a sphere round the whole figure.</summary>
    public (Vector3 Centre, float Radius) Bounds
    {
        get
        {
            if (volumes.Count == 0)
            {
                return (Vector3.Zero, 0f);
            }

            Vector3 min = new(float.MaxValue);
            Vector3 max = new(float.MinValue);
            foreach (BodyVolume v in volumes)
            {
                min = Vector3.Min(min, Vector3.Min(v.A, v.B) - new Vector3(v.Radius));
                max = Vector3.Max(max, Vector3.Max(v.A, v.B) + new Vector3(v.Radius));
            }

            return ((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
        }
    }

    /// <summary>Builds the figure of <paramref name="visual"/> in <paramref name="pose"/> at <paramref name="root"/> (engine local-to-world).</summary>
    public void Build(CharacterVisual visual, in CharacterPose pose, in Matrix4x4 root)
    {
        ArgumentNullException.ThrowIfNull(visual);
        volumes.Clear();
        ties.Clear();
        Visual = visual;
        var sink = new Sink(this);
        CharacterRig.Build(ref sink, visual, pose, root);
    }

    /// <summary>Builds the figure of <paramref name="visual"/> as the renderer poses it at game time <paramref name="now"/>.</summary>
    public void Build(CharacterVisual visual, double now)
    {
        ArgumentNullException.ThrowIfNull(visual);
        CharacterPose pose = PoseSolver.Solve(PoseSolver.StateOf(visual), now);
        Build(visual, pose, visual.Transform.LocalToWorld);
    }

    private void Add(BodyPart part, UnitMesh mesh, in Matrix4x4 world)
    {
        Vector3 centre = world.Translation;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        switch (mesh)
        {
            case UnitMesh.Sphere or UnitMesh.FaceSphere:
                float radius = (sx + sy + sz) / 6f;
                volumes.Add(new BodyVolume(part, centre, centre, radius));
                if (part == BodyPart.Head)
                {
                    HeadCentre = centre;
                    HeadRadius = radius;
                }

                break;
            case UnitMesh.Capsule or UnitMesh.Cylinder:
                // Both run from −0.5 to 0.5 along y (the capsule's caps reach past that by its radius).
                volumes.Add(new BodyVolume(part, Vector3.Transform(new Vector3(0f, -0.5f, 0f), world), Vector3.Transform(new Vector3(0f, 0.5f, 0f), world), (sx + sz) / 4f));
                break;
            case UnitMesh.Frustum:
                // A dress: a cone from a wide hem to the waist, held as a capsule of its middle width.
                volumes.Add(new BodyVolume(part, Vector3.Transform(new Vector3(0f, -0.3f, 0f), world), Vector3.Transform(new Vector3(0f, 0.5f, 0f), world), (sx + sz) / 4f * 0.78f));
                break;
        }
    }

    private readonly struct Sink(CharacterBody body) : IRigSink
    {
        public void Part(BodyPart part, UnitMesh mesh, Vector4 color, FaceTexture texture, float emission, in Matrix4x4 world)
        {
            if (part is BodyPart.Head or BodyPart.Torso or BodyPart.Dress or BodyPart.Arm or BodyPart.Hand or BodyPart.Leg)
            {
                body.Add(part, mesh, world);
            }
            else if (part == BodyPart.Tie)
            {
                // A box: the segment through its middle from bottom to top, as thick as it is wide.
                float width = new Vector3(world.M11, world.M12, world.M13).Length();
                body.ties.Add(new BodyVolume(part, Vector3.Transform(new Vector3(0f, -0.5f, 0f), world), Vector3.Transform(new Vector3(0f, 0.5f, 0f), world), width / 2f));
            }
        }
    }
}
