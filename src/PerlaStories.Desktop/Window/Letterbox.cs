using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// Placement of the fixed-size canvas picture inside a window of any size: the largest uniform scale
/// that fits (<c>min(W/540, H/960)</c>), centred on whole pixels, with bars on the spare sides. Pointer
/// positions map back through the same offset and scale.
/// </summary>
internal readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    /// <summary>The letterbox of the 540×960 canvas in a window of <paramref name="windowWidth"/>×<paramref name="windowHeight"/>.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight) =>
        Fit(windowWidth, windowHeight, new Vector2(UiRect.CanvasWidth, UiRect.CanvasHeight));

    /// <summary>The letterbox of a canvas of <paramref name="canvasSize"/> in a window of the given size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 canvasSize)
    {
        // A minimised window reports 0×0: keep a tiny positive scale so the mapping never divides by 0.
        float scale = MathF.Max(MathF.Min(windowWidth / canvasSize.X, windowHeight / canvasSize.Y), 1e-4f);
        var offset = new Vector2(
            MathF.Floor((windowWidth - (canvasSize.X * scale)) * 0.5f),
            MathF.Floor((windowHeight - (canvasSize.Y * scale)) * 0.5f));
        return new Letterbox(scale, offset, canvasSize);
    }

    /// <summary>Where the canvas picture lands in the window: x, y, width, height in window pixels.</summary>
    public Rect Destination => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    /// <summary>A window point in canvas coordinates (outside the picture it lies outside the canvas).</summary>
    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    /// <summary>A canvas point in window coordinates.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => Offset + (canvas * Scale);

    /// <summary>True when a canvas point lies on the canvas picture (not on a bar).</summary>
    public bool IsOnCanvas(Vector2 canvas) =>
        canvas.X >= 0f && canvas.Y >= 0f && canvas.X < CanvasSize.X && canvas.Y < CanvasSize.Y;
}
