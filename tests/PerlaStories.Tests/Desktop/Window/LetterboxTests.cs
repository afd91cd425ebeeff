/*
 * Checks the transform that fits the 540×960 canvas into a window of another shape. Letterbox.Fit
 * yields a scale and an offset, and the same box then maps points both ways between window and
 * canvas. Points on the bars still map, but to places outside the canvas, which IsOnCanvas tells
 * apart.
 */
using System.Numerics;
using PerlaStories.Desktop.Window;

namespace PerlaStories.Tests.Desktop.Window;

public class LetterboxTests
{
    /// <summary>
    /// At 1920×1080 the height limits the scale: 1080 / 960 = 1.125. The picture is then 607.5
    /// wide, which leaves 656.25 on each side, and the offset is the whole pixel 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(1920, 1080, 1.125f, 656f, 0f)]
    [InlineData(540, 1200, 1f, 0f, 120f)]
    [InlineData(270, 960, 0.5f, 0f, 240f)]
    public void Fit_UsesTheLargestScaleThatFits_AndCentresThePicture(int width, int height, float scale, float x, float y)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(x, y), box.Offset);
        Assert.True(box.Destination.Width <= width && box.Destination.Height <= height);
    }

    [Fact]
    public void PointerPositions_MapBackThroughTheSameTransform()
    {
        var box = Letterbox.Fit(1920, 1080);

        Vector2 canvas = box.WindowToCanvas(new Vector2(656f + 270f * 1.125f, 480f * 1.125f));

        Assert.Equal(270f, canvas.X, 3);
        Assert.Equal(480f, canvas.Y, 3);
        Assert.Equal(new Vector2(100f, 200f), box.WindowToCanvas(box.CanvasToWindow(new Vector2(100f, 200f))));
    }

    [Fact]
    public void PointsOnTheBars_AreOffTheCanvas()
    {
        var box = Letterbox.Fit(1920, 1080);

        // The left bar is 656 wide, so x = 100 maps to about -494 on the canvas.
        Assert.False(box.IsOnCanvas(box.WindowToCanvas(new Vector2(100f, 500f))));
        Assert.True(box.IsOnCanvas(box.WindowToCanvas(new Vector2(960f, 540f))));
    }

    [Fact]
    public void AMinimisedWindow_StillMapsWithoutDividingByZero()
    {
        var box = Letterbox.Fit(0, 0);

        Vector2 canvas = box.WindowToCanvas(Vector2.Zero);

        Assert.True(float.IsFinite(canvas.X) && float.IsFinite(canvas.Y));
    }
}
