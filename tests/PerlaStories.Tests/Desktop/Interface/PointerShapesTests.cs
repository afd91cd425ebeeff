/*
 * Pins down the geometry of speech-bubble tails and off-screen arrows that PointerShapes computes.
 * The tail tests pass one fixed bubble and a head position, or none, to TailToward and check the
 * returned triangle: which edge its base sits on, where its tip goes and which way it winds. The
 * arrow test gives ArrowAt a target and checks both whether an arrow is wanted and where its badge
 * lands. Coordinates are canvas pixels with y growing downwards.
 */
using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Interface;

public class PointerShapesTests
{
    /// <summary>
    /// Spans x 35 to 505 and y 200 to 380; the expected edges below follow from these.
    /// </summary>
    private static readonly Rect Bubble = new(35f, 200f, 470f, 180f);

    public static TheoryData<float, float> HeadsBelow => new()
    {
        { 400f, 560f },
        { 90f, 620f },
        { 270f, 480f },
    };

    [Theory]
    [MemberData(nameof(HeadsBelow))]
    public void ATailToAHeadBelowTheBubble_LeavesTheBottomEdgeAboveTheHeadAndPointsAtIt(float x, float y)
    {
        var head = new Vector2(x, y);

        (Vector2 left, Vector2 tip, Vector2 right) = PointerShapes.TailToward(Bubble, 18f, head);

        Vector2 baseMiddle = (left + right) * 0.5f;
        // The base is tucked 2 px inside the edge, so its middle is at 200 + 180 - 2 = 378.
        Assert.Equal(Bubble.Y + Bubble.Height - 2f, baseMiddle.Y, 0.5f);
        Assert.InRange(baseMiddle.X, Bubble.X + 18f, Bubble.X + Bubble.Width - 18f);
        Assert.True(tip.Y > baseMiddle.Y + 15f, "the tail hangs below the bubble");
        Vector2 along = Vector2.Normalize(tip - baseMiddle);
        Vector2 wanted = Vector2.Normalize(head - baseMiddle);
        Assert.True(Vector2.Dot(along, wanted) > 0.9f, $"the tail points at the head ({along} against {wanted})");
        // A negative cross product fixes the order left, tip, right; swapping two corners flips
        // the sign.
        Assert.True(Cross(left, tip, right) < 0f, "wound the way raylib fills");
    }

    [Fact]
    public void ATailToAHeadBesideTheBubble_LeavesTheNearSide()
    {
        (Vector2 left, Vector2 tip, Vector2 right) = PointerShapes.TailToward(Bubble, 18f, new Vector2(520f, 300f));

        Assert.Equal(Bubble.X + Bubble.Width - 2f, ((left + right) * 0.5f).X, 0.5f);
        Assert.True(tip.X > Bubble.X + Bubble.Width);
    }

    [Fact]
    public void WithoutASpeaker_TheTailHangsStraightDownFromTheLeftThird()
    {
        (Vector2 left, Vector2 tip, Vector2 right) = PointerShapes.TailToward(Bubble, 18f, null);

        Assert.Equal(((left + right) * 0.5f).X, tip.X, 0.5f);
        // 35 + 470 * 0.3 = 176.
        Assert.Equal(Bubble.X + (Bubble.Width * 0.3f), tip.X, 0.5f);
    }

    [Fact]
    public void AnArrow_ShowsOnlyWhileNoPartOfTheTargetIsOnTheCanvas_WhereTheLineToItLeavesTheBounds()
    {
        var bounds = new Rect(28f, 150f, 484f, 780f);

        // With an extent of 80 the target reaches back to 600 - 80 = 520 and still counts as
        // visible; at 700 it reaches only 620, so the arrow appears.
        Assert.False(PointerShapes.ArrowAt(bounds, new Vector2(600f, 540f), 80f, out _, out _), "partly on the canvas");
        Assert.True(PointerShapes.ArrowAt(bounds, new Vector2(700f, 540f), 80f, out Vector2 badge, out Vector2 direction));

        // Straight right of the bounds' middle (270, 540): on the right edge, a little inside, pointing right.
        Assert.Equal(bounds.X + bounds.Width - 12f, badge.X, 0.5f);
        Assert.Equal(540f, badge.Y, 0.5f);
        Assert.Equal(1f, direction.X, 0.01f);

        Assert.True(PointerShapes.ArrowAt(bounds, new Vector2(270f + 300f, 540f + 1500f), 0f, out badge, out _));
        // The badge sits 12 px back along the line. For the direction (300, 1500) the vertical
        // share of that is 1500 / 1530, about 0.98.
        Assert.Equal(bounds.Y + bounds.Height, badge.Y + (12f * 0.98f), 1f);
        // From the middle to the bottom edge is 390 px, so the line leaves at 270 + 78 = 348; the
        // 3 px tolerance covers the sideways part of the inset.
        Assert.Equal(270f + (390f * 300f / 1500f), badge.X, 3f);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
}
