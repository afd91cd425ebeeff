using System.Numerics;
using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>Which raylib 2D function a <see cref="CanvasCall"/> stands for.</summary>
internal enum CanvasCallKind
{
    /// <summary><c>DrawRectangleRec(Area, Color)</c>.</summary>
    Rectangle,

    /// <summary><c>DrawRectangleRounded(Area, X = roundness, Count = segments, Color)</c>.</summary>
    RoundedRectangle,

    /// <summary><c>DrawTriangle(A, B, C, Color)</c>.</summary>
    Triangle,

    /// <summary><c>DrawCircleV(A, X = radius, Color)</c>.</summary>
    Circle,

    /// <summary><c>DrawRing(A, X = inner, Y = outer, Z = start angle, W = end angle, Count = segments, Color)</c>.</summary>
    Ring,

    /// <summary><c>DrawPoly(A, Count = sides, X = radius, Y = rotation, Color)</c>.</summary>
    Polygon,

    /// <summary><c>DrawEllipse((int)A.X, (int)A.Y, X = horizontal radius, Y = vertical radius, Color)</c>.</summary>
    Ellipse,

    /// <summary><c>DrawTexturePro(Texture, Source, Area, origin 0, rotation 0, Color)</c>.</summary>
    Texture,

    /// <summary><c>DrawTextEx(Font, Text, A, X = size, spacing 0, Color)</c>.</summary>
    Text,
}

/// <summary>
/// One 2D call of a captured frame, with the arguments it was made with; which fields count depends on
/// <see cref="Kind"/>. <see cref="Text"/> is UTF-8 ending in a zero byte, ready for raylib.
/// </summary>
internal readonly record struct CanvasCall(
    CanvasCallKind Kind,
    Color Color,
    Rectangle Area = default,
    Vector2 A = default,
    Vector2 B = default,
    Vector2 C = default,
    float X = 0f,
    float Y = 0f,
    float Z = 0f,
    float W = 0f,
    int Count = 0,
    Texture2D Texture = default,
    Rectangle Source = default,
    Font Font = default,
    byte[]? Text = null);
