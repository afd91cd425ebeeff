using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>An axis-aligned rectangle in canvas coordinates (y grows downward).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>Top-left corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>Bottom-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>A rectangle from its top-left corner and size.</summary>
    public static Rect FromMinSize(Vector2 min, Vector2 size) => new(min.X, min.Y, size.X, size.Y);

    /// <summary>
    /// True when <paramref name="point"/> lies inside: left and top edges included, right and bottom
    /// excluded, so neighbouring rectangles never both claim a point and an empty one claims none.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
