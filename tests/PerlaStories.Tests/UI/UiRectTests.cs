/*
 * Checks how a UiRect's CanvasRect follows from its anchor, pivot, position and size, and from the
 * rects and scales above it. The headless canvas is 540 by 960 with y growing downward. Most
 * expected values can be worked out by hand, and no frame has to run before CanvasRect is read.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.UI;

public class UiRectTests
{
    /// <summary>
    /// The left edge is anchor × canvas width + position − pivot × width, and the top works the
    /// same way with heights. The title gives 0.5 × 540 + 0 − 0.5 × 200 = 170 and 0 + 90 − 0.5 × 40
    /// = 70.
    /// </summary>
    [Theory]
    // anchor x, y, pivot x, y, position x, y, size w, h -> expected x, y
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 0f, 90f, 200f, 40f, 170f, 70f)] // a title centred at y 90
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f)] // top left corner
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 430f, 900f)] // bottom right with a margin
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 540f, 960f, 0f, 0f)] // full screen
    public void RootRect_IsPlacedByAnchorPivotAndOffsetOnTheCanvas(
        float anchorX, float anchorY, float pivotX, float pivotY, float posX, float posY, float width, float height, float expectedX, float expectedY)
    {
        using var host = new HeadlessHost();
        UiRect rect = host.Scene.CreateObject("r").Add(new UiRect
        {
            Anchor = new Vector2(anchorX, anchorY),
            Pivot = new Vector2(pivotX, pivotY),
            Position = new Vector2(posX, posY),
            Size = new Vector2(width, height),
        });

        Assert.Equal(new Rect(expectedX, expectedY, width, height), rect.CanvasRect);
    }

    [Fact]
    public void ChildRect_IsAnchoredInItsParentsRect()
    {
        using var host = new HeadlessHost();
        UiRect card = UiFixture.AddRect(host.Scene, "card", 50, 290, 440, 380);
        UiRect button = host.Scene.CreateObject("restart", card.SceneObject).Add(new UiRect
        {
            Anchor = new Vector2(0f, 1f),
            Pivot = new Vector2(0f, 1f),
            Position = new Vector2(30, -20),
            Size = new Vector2(180, 72),
        });

        // Anchored at the card's bottom left: x is 50 + 30 = 80, and y is 290 + 380 − 20 − 72 =
        // 578.
        Assert.Equal(new Rect(80, 578, 180, 72), button.CanvasRect);
    }

    [Fact]
    public void ParentScale_ShrinksItAndItsChildrenAboutItsPivot()
    {
        using var host = new HeadlessHost();
        // Pivot is left unset and the expected numbers rely on its default, the centre.
        UiRect bubble = host.Scene.CreateObject("bubble").Add(new UiRect
        {
            Anchor = new Vector2(0.5f, 0f),
            Position = new Vector2(0, 290),
            Size = new Vector2(470, 180),
        });
        UiRect text = UiFixture.AddRect(host.Scene, "text", 24, 24, 422, 132, bubble.SceneObject);
        bubble.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // The bubble's pivot (270, 290) stays put; everything halves toward it.
        Assert.Equal(new Rect(152.5f, 245f, 235f, 90f), bubble.CanvasRect);
        // The text's offset of 24 halves as well: 152.5 + 12 = 164.5 and 245 + 12 = 257.
        Assert.Equal(new Rect(164.5f, 257f, 211f, 66f), text.CanvasRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), text.CanvasScale);
    }

    [Fact]
    public void ScaleZero_CollapsesTheRectAndItsChildren_SoTheyTakeNoPress()
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        UiRect panel = UiFixture.AddRect(host.Scene, "panel", 50, 290, 440, 380);
        Button button = UiFixture.AddButton(host.Scene, "next", 20, 20, 180, 72, counter, panel.SceneObject);
        panel.Transform.LocalScale = Vector3.Zero;

        Assert.Equal(0f, button.Rect.CanvasRect.Width);
        Assert.Equal(0f, button.Rect.CanvasRect.Height);
        // Panel and button have both shrunk to the panel's top-left pivot, so the tap lands
        // exactly on that point, the one place where an empty rect might still count as hit.
        UiFixture.Tap(host, button.Rect.CanvasRect.Center);
        Assert.Equal(0, counter.Hits);
    }

    [Fact]
    public void PlainObjectBetweenRects_PassesItsScaleOn()
    {
        using var host = new HeadlessHost();
        UiRect outer = UiFixture.AddRect(host.Scene, "outer", 0, 0, 540, 960);
        // This object has no UiRect of its own, so its scale reaches the inner rect only if the
        // walk up the parents also takes in plain transforms.
        SceneObject group = host.Scene.CreateObject("group", outer.SceneObject);
        group.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        UiRect inner = UiFixture.AddRect(host.Scene, "inner", 100, 100, 50, 50, group);

        Assert.Equal(Vector2.Zero, inner.CanvasRect.Size);
    }
}
