using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Navigation;

public sealed class WalkableAreaTests
{
    [Theory]
    // Two rectangles side by side with a step between them: (0..4, 0..2) and (4..6, 0..6).
    [InlineData(2f, 1f, 0f, 2f, 1f)]
    [InlineData(2f, 3f, 0f, 2f, 2f)]
    [InlineData(3.5f, 5f, 0f, 4f, 5f)]
    [InlineData(8f, 7f, 0f, 6f, 6f)]
    [InlineData(4f, 1f, 0f, 4f, 1f)]
    // A disc obstacle of radius 1 at (5, 4): pushed out by the disc and the walker's clearance.
    [InlineData(5f, 3.5f, 0f, 5f, 3.5f)]
    [InlineData(5f, 3.5f, 0.5f, 5f, 2.5f)]
    // Against the east rim the nearest free place is where the grown disc meets the rim.
    [InlineData(5.5f, 3.9f, 0.25f, 6f, 3.25f)]
    public void ClosestPoint_IsTheNearestWalkablePlace(float x, float z, float clearance, float expectedX, float expectedZ)
    {
        WalkableArea area = new WalkableArea()
            .AddRectangle(0f, 0f, 4f, 2f)
            .AddRectangle(4f, 0f, 6f, 6f);
        if (clearance > 0f)
        {
            area.AddDiscObstacle(5f, 4f, 1f);
        }

        Vector3 found = area.ClosestPoint(new Vector3(x, 7.5f, z), clearance);

        Assert.Equal(expectedX, found.X, 0.001f);
        Assert.Equal(7.5f, found.Y);
        Assert.Equal(expectedZ, found.Z, 0.001f);
        Assert.True(area.Contains(found, clearance * 0.99f), $"{found} should be walkable");
    }

    [Fact]
    public void AreaWithoutRegions_IsTheWholeFloorExceptItsObstacles()
    {
        WalkableArea area = new WalkableArea().AddBoxObstacle(-1f, -1f, 1f, 1f);

        Assert.True(area.Contains(new Vector3(1000f, 0f, -1000f)));
        Assert.False(area.Contains(new Vector3(0.5f, 0f, 0f)));
        Assert.Equal(new Vector3(1.3f, 0f, 0.2f), area.ClosestPoint(new Vector3(0.8f, 0f, 0.2f), 0.3f));
    }

    [Fact]
    public void AConcavePolygon_IsRefused()
    {
        var area = new WalkableArea();
        Assert.Throws<ArgumentException>(() => area.AddConvexPolygon([new(0f, 0f), new(4f, 0f), new(1f, 1f), new(0f, 4f)]));
        Assert.Equal(0, area.RegionCount);
    }
}
