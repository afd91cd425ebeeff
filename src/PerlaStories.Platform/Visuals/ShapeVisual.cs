using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>A coloured low-poly shape drawn at its object's world transform.</summary>
public sealed class ShapeVisual : Behaviour
{
    /// <summary>Which unit mesh.</summary>
    public MeshKind Mesh { get; set; } = MeshKind.Box;

    /// <summary>Colour, linear RGBA 0..1; alpha below 1 draws see-through.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Self-lit amount 0..1: 0 takes the light, 1 shows the flat colour (glows, lamps).</summary>
    public float Emission { get; set; }
}
