/*
 * Covers the frame-by-frame placing of labels that float over scene objects and of the short
 * pop-up texts that rise above them. Each test builds a headless scene with a camera looking
 * straight down, adds labels or pop-ups, calls Place and reads the Placed list. Both placement
 * objects keep state between calls, such as fades, waits and lifts, so a test must reuse one
 * instance across its frames. Pop-ups are placed after labels, because they take the labels'
 * result as the areas to avoid.
 */
using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Interface;

public class WorldLabelPlacementTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Every character half the font size wide.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, bool bold, float fontSize) => fontSize * 0.5f;
    }

    [Fact]
    public void LabelsOverEachOther_ShowTheBiggerOne_AndTheOtherComesBackOnlyOnceItsPlaceStaysClear()
    {
        using var host = new HeadlessHost();
        // Size 8 is the zoom at which a label is drawn at its own font size, as the zoom test's
        // second case shows.
        Camera camera = TopDown(host, size: 8f);
        (Transform bar, _) = Label(host, "bar", 30f, Vector3.Zero);
        (Transform carrier, TextLabel carrierText) = Label(host, "carrier", 22f, new Vector3(0.1f, 0f, 0f));
        var layouts = new LabelLayouts(new FixedMetrics());
        var placement = new WorldLabelPlacement();

        placement.Place(host.Scene, camera, layouts, Frame);
        // The objects are 0.1 units apart, so their pills overlap; the larger font, 30 against 22,
        // wins the place.
        Assert.Equal(["bar"], Shown(placement));

        // Apart again: the carrier's label waits for its place to stay clear, then fades in.
        carrier.Position = new Vector3(4f, 0f, 0f);
        // Counts time from the frame on which the labels come apart, adding one step per
        // placement; the limit inside the loop makes a label that stays hidden fail the test
        // instead of hanging it.
        float waited = 0f;
        while (Shown(placement).Count < 2)
        {
            placement.Place(host.Scene, camera, layouts, Frame);
            waited += Frame;
            Assert.True(waited < 1f, "the carrier's label never came back");
        }

        // Roughly 17 to 21 frames at 60 a second.
        Assert.InRange(waited, 0.28f, 0.36f);
        Assert.True(AlphaOf(placement, carrierText) < 0.5f, "it fades in rather than pops");
        // Twelve more frames, 0.2 s, must finish the fade; the exact comparison with 1 afterwards
        // also requires that it stops there.
        for (int i = 0; i < 12; i++)
        {
            placement.Place(host.Scene, camera, layouts, Frame);
        }

        Assert.Equal(1f, AlphaOf(placement, carrierText));
        _ = bar;
    }

    [Fact]
    public void ALabelsText_IsDrawnInsideItsPill_CentredOverItsObject()
    {
        using var host = new HeadlessHost();
        Camera camera = TopDown(host, size: 8f);
        Label(host, "carrier", 22f, Vector3.Zero);
        var placement = new WorldLabelPlacement();

        placement.Place(host.Scene, camera, new LabelLayouts(new FixedMetrics()), Frame);

        PlacedLabel placed = Assert.Single(placement.Placed);
        // Glyph positions are relative to the layout box, so the box's X is added to get canvas
        // positions; the right end also needs the last glyph's advance.
        float left = placed.Box.X + placed.Layout.Glyphs[0].X;
        float right = placed.Box.X + placed.Layout.Glyphs[^1].X + placed.Layout.Glyphs[^1].Advance;
        // The object is at the origin, straight under the camera, and so projects to the middle of
        // the canvas.
        Assert.Equal(UiRect.CanvasWidth * 0.5f, (left + right) * 0.5f, 0.5f);
        Assert.True(left > placed.Pill.X && right < placed.Pill.X + placed.Pill.Width, $"text {left}..{right} in pill {placed.Pill}");
    }

    /// <summary>
    /// The font follows 22 * 8 / size: 13 gives about 13.5 and 16 gives 11. At size 6 that would be
    /// 29.3, but growth is held near 26.5. At size 40 it would be 4.4, too small to show.
    /// </summary>
    [Theory]
    [InlineData(6f, 26.5f, 1f)]
    [InlineData(8f, 22f, 1f)]
    [InlineData(13f, 13.5f, 1f)]
    [InlineData(16f, 11f, 0.5f)]
    [InlineData(40f, 0f, 0f)]
    public void Labels_GrowAndShrinkWithTheZoom_AndFadeOutWhenTooSmallToRead(float size, float fontSize, float alpha)
    {
        using var host = new HeadlessHost();
        Camera camera = TopDown(host, size);
        (_, TextLabel text) = Label(host, "carrier", 22f, Vector3.Zero);
        var placement = new WorldLabelPlacement();

        placement.Place(host.Scene, camera, new LabelLayouts(new FixedMetrics()), Frame);

        if (alpha == 0f)
        {
            // A fully faded label is left out of Placed rather than listed with zero alpha.
            Assert.Empty(placement.Placed);
            return;
        }

        PlacedLabel placed = Assert.Single(placement.Placed);
        Assert.Equal(fontSize, placed.Layout.FontSize, 0.5f);
        Assert.Equal(alpha, placed.Alpha, 0.1f);
        _ = text;
    }

    [Fact]
    public void PlacingACrowdsLabels_AllocatesNothingFrameByFrame()
    {
        using var host = new HeadlessHost();
        Camera camera = TopDown(host, size: 8f);
        var carriers = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            // At 0.3 units apart the neighbours overlap from the start, so hiding is exercised
            // along with placing.
            carriers.Add(Label(host, "carrier " + i, 22f, new Vector3(i * 0.3f, 0f, 0f)).Item1);
        }

        var layouts = new LabelLayouts(new FixedMetrics());
        var placement = new WorldLabelPlacement();

        long bytes = PerlaStories.Tests.Fixtures.Allocations.SteadyBytes(
            frame =>
            {
                // The crowd jostles: labels hide and come back.
                carriers[frame % carriers.Count].Position = new Vector3(MathF.Sin(frame * 0.3f) * 2f, 0f, MathF.Cos(frame * 0.2f));
                // Only positions change; the layouts and the placement object live outside the
                // lambda, so their storage is reused from frame to frame.
                placement.Place(host.Scene, camera, layouts, Frame);
            },
            warmupFrames: 60,
            windowFrames: 200);

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void APopUpOverALabel_RisesPastIt_AndKeepsItsLiftOnceTheLabelHasGone()
    {
        using var host = new HeadlessHost();
        Camera camera = TopDown(host, size: 8f);
        (Transform carrier, _) = Label(host, "carrier", 22f, Vector3.Zero);
        FloatingTextService service = PopUps(host);
        var labels = new WorldLabelPlacement();
        var popUps = new PopUpPlacement();
        var layouts = new LabelLayouts(new FixedMetrics());
        // The order matters: the pop-up is shown, the scene steps, the labels are placed, and only
        // then the pop-ups, which read that frame's pills.
        service.Show("+1", FloatingTextService.DefaultStyle, carrier);
        host.Step();

        labels.Place(host.Scene, camera, layouts, Frame);
        popUps.Place(host.Scene, camera, layouts.Metrics, labels.Placed);
        Rect pill = Assert.Single(labels.Placed).Pill;
        Rect lifted = Assert.Single(popUps.Placed).Area;
        // With y growing downwards, the pop-up's bottom edge must end exactly Gap above the pill's
        // top.
        Assert.Equal(pill.Y - PopUpPlacement.Gap, lifted.Y + lifted.Height, 0.01f);
        Assert.Equal(pill.Center.X, lifted.Center.X, 0.01f);

        // The carrier walks on: the pop-up stays where it went rather than dropping back.
        carrier.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        labels.Place(host.Scene, camera, layouts, Frame);
        popUps.Place(host.Scene, camera, layouts.Metrics, labels.Placed);
        // No pill lies beneath the pop-up now, so an equal height shows that the lift is
        // remembered and not worked out afresh.
        Assert.Equal(lifted.Center.Y, Assert.Single(popUps.Placed).Area.Center.Y, 0.01f);
    }

    [Fact]
    public void OfTwoPopUpsOverEachOther_OnlyTheNewerIsDrawn_AndAPopUpTheServiceReusesShowsAgain()
    {
        using var host = new HeadlessHost();
        Camera camera = TopDown(host, size: 8f);
        FloatingTextService service = PopUps(host);
        // With room for two, the third Show has to reuse an existing pop-up object.
        service.Capacity = 2;
        Transform spot = host.Scene.CreateObject("spot").Transform;
        Transform far = host.Scene.CreateObject("far").Transform;
        far.Position = new Vector3(5f, 0f, 0f);
        var popUps = new PopUpPlacement();
        var metrics = new FixedMetrics();

        service.Show("+1", FloatingTextService.DefaultStyle, spot);
        // The pause gives the two pop-ups different ages, which decides which of them is drawn.
        host.RunFor(0.1);
        service.Show("+1", FloatingTextService.DefaultStyle, spot);
        host.Step();
        // An empty label list leaves the pop-ups to compete only with each other.
        popUps.Place(host.Scene, camera, metrics, []);
        FloatingTextPopup newer = service.Popups[1];
        Assert.Same(newer, Assert.Single(popUps.Placed).Popup);

        // A third recycles the older (covered) one, far from the other: both are drawn.
        service.Show("+1", FloatingTextService.DefaultStyle, far);
        host.Step();
        popUps.Place(host.Scene, camera, metrics, []);
        // The reused object was covered in its earlier life; that must not keep it hidden when it
        // is shown anew elsewhere.
        Assert.Equal(2, popUps.Placed.Count);
    }

    private static List<string> Shown(WorldLabelPlacement placement) => [.. placement.Placed.Select(p => p.Label.SceneObject.Name)];

    /// <summary>
    /// Throws unless the label is placed exactly once, so call it only when the label is known to
    /// be showing.
    /// </summary>
    private static float AlphaOf(WorldLabelPlacement placement, TextLabel label) => placement.Placed.Single(p => p.Label.Label == label).Alpha;

    private static FloatingTextService PopUps(HeadlessHost host)
    {
        // One step runs after the service joins the scene and before a test uses it.
        FloatingTextService service = host.Scene.CreateObject("PopUps").Add(new FloatingTextService());
        host.Step();
        return service;
    }

    private static Camera TopDown(HeadlessHost host, float size)
    {
        SceneObject eye = host.Scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 30f, 0f);
        // Pitched 90 degrees down, so moves along X and Z become moves on the canvas. The
        // projection is orthographic: the height of 30 does not affect scale, only the size does.
        eye.Transform.Rotation = Rotations.FromEuler(90f, 0f, 0f);
        return eye.Add(new Camera { Orthographic = true, OrthographicSize = size });
    }

    private static (Transform, TextLabel) Label(HeadlessHost host, string name, float fontSize, Vector3 at)
    {
        SceneObject holder = host.Scene.CreateObject(name);
        holder.Transform.Position = at;
        holder.Add(new WorldLabel { BackgroundColor = Vector4.One });
        TextLabel label = holder.Add(new TextLabel { FontSize = fontSize, Bold = true });
        // The same three characters everywhere, so labels differ in width only through their font
        // size.
        label.Text = "0/6";
        return (holder.Transform, label);
    }
}
