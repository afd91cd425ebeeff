using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>A simple sign the renderer draws from shapes in its object's rect.</summary>
public enum SymbolKind
{
    /// <summary>Two triangles pointing right: the picture hurried on.</summary>
    FastForward,

    /// <summary>A pointing hand with a soft shadow, its fingertip at the rect's top centre.</summary>
    Hand,

    /// <summary>An arrow along <see cref="UiSymbol.Direction"/>, its tip at the rect's edge that way.</summary>
    Arrow,
}

/// <summary>A sign drawn from shapes filling its object's rect: a fast-forward mark, a pointing hand, an arrow.</summary>
public sealed class UiSymbol : Behaviour
{
    private Vector2 direction = new(0f, 1f);

    /// <summary>Which sign.</summary>
    public SymbolKind Kind { get; set; }

    /// <summary>Colour, linear RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Where an arrow points, as a canvas direction (+y down); kept of unit length.</summary>
    public Vector2 Direction
    {
        get => direction;
        set => direction = value.LengthSquared() > 1e-12f ? Vector2.Normalize(value) : new Vector2(0f, 1f);
    }
}
