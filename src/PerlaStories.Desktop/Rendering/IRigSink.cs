using System.Numerics;

namespace PerlaStories.Desktop.Rendering;

/// <summary>Receives the parts of a character figure as <see cref="CharacterRig"/> builds it.</summary>
internal interface IRigSink
{
    /// <summary>One part: what it is, its unit mesh and look, and its engine local-to-world matrix.</summary>
    void Part(BodyPart part, UnitMesh mesh, Vector4 color, FaceTexture texture, float emission, in Matrix4x4 world);
}
