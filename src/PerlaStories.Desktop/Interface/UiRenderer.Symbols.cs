/*
 * Builds each symbol from flat triangles and rounded rectangles instead of textures. Draw passes
 * an enabled symbol and its button-adjusted area to DrawSymbol, which picks a routine by kind. The
 * hand goes through RoundedRect and the other two signs through Triangle; both helpers draw,
 * record to Capture and count in Primitives, so the routines here do none of that themselves.
 * Layers are painted back to front, so the order of calls decides what stays visible.
 */
using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Interface;

// The signs drawn from shapes: the fast-forward mark, the lesson's hand and its arrow.
internal sealed partial class UiRenderer
{
    private static readonly Vector4 SymbolShadow = new(0.1f, 0.08f, 0.15f, 0.25f);
    private static readonly Vector4 SymbolOutline = new(0.176f, 0.188f, 0.278f, 1f);

    private void DrawSymbol(UiSymbol symbol, Rect area)
    {
        // An area under one pixel in either direction is skipped, for instance while its object is
        // still growing from nothing.
        if (area.Width < 1f || area.Height < 1f)
        {
            return;
        }

        switch (symbol.Kind)
        {
            case SymbolKind.FastForward:
                DrawFastForward(area, symbol.Color);
                break;
            case SymbolKind.Hand:
                DrawHand(area, symbol.Color);
                break;
            case SymbolKind.Arrow:
                DrawArrow(area, symbol.Color, symbol.Direction);
                break;
        }
    }

    private void DrawFastForward(Rect area, Vector4 color)
    {
        Color c = WorldRenderer.ToColor(color);
        float half = area.Width * 0.5f;
        for (int i = 0; i < 2; i++)
        {
            // Each triangle fills one half of the area and points right. With X 10 and width 40
            // the left edges are at 10 and 30, the tips at 30 and 50.
            float left = area.X + (i * half);
            Triangle(new Vector2(left, area.Y), new Vector2(left, area.Y + area.Height), new Vector2(left + half, area.Y + (area.Height * 0.5f)), c);
        }
    }

    // A pointing hand: the index finger up with its tip at the rect's top centre, the palm below with the
    // thumb to the left; dark-edged and shadowed so it reads over the light mat and the emojis alike.
    private void DrawHand(Rect area, Vector4 color)
    {
        float w = area.Width;
        float h = area.Height;
        float cx = area.X + (w * 0.5f);
        // The parts overlap so that they read as one hand: the finger reaches down to 0.6 of the
        // height while the palm starts at 0.42, and the thumb runs under the palm's left side.
        var finger = new Rect(cx - (w * 0.12f), area.Y, w * 0.24f, h * 0.6f);
        var palm = new Rect(cx - (w * 0.3f), area.Y + (h * 0.42f), w * 0.62f, h * 0.58f);
        var thumb = new Rect(area.X + (w * 0.04f), area.Y + (h * 0.5f), w * 0.3f, h * 0.24f);
        // The outline keeps at least 1.5 pixels, which applies to hands narrower than about 43
        // pixels.
        float edge = MathF.Max(1.5f, w * 0.035f);
        var shadow = new Vector2(w * 0.06f, h * 0.05f);
        // Shadow, grown outline, then fill: the fill covers all of the outline but its edge. All
        // parts of a layer go down before the next, or outlines would show where the parts meet.
        HandShapes(finger, palm, thumb, shadow, 0f, w, SymbolShadow);
        HandShapes(finger, palm, thumb, Vector2.Zero, edge, w, SymbolOutline);
        HandShapes(finger, palm, thumb, Vector2.Zero, 0f, w, color);
    }

    /// <summary>
    /// The corner radii grow with the rectangles, which keeps the outline equally wide round the
    /// corners.
    /// </summary>
    private void HandShapes(Rect finger, Rect palm, Rect thumb, Vector2 offset, float grow, float width, Vector4 color)
    {
        RoundedRect(Moved(thumb, offset, grow), (thumb.Height * 0.5f) + grow, color);
        RoundedRect(Moved(finger, offset, grow), (finger.Width * 0.5f) + grow, color);
        RoundedRect(Moved(palm, offset, grow), (width * 0.2f) + grow, color);
    }

    // An arrow along the direction, its tip at the rect's edge that way, white-edged so a bar's own colour
    // reads over the bar.
    private void DrawArrow(Rect area, Vector4 color, Vector2 direction)
    {
        Vector2 centre = area.Center;
        // Half the area's extent along a unit direction: half the width for a horizontal arrow,
        // half the height for a vertical one.
        float reach = (MathF.Abs(direction.X) * area.Width * 0.5f) + (MathF.Abs(direction.Y) * area.Height * 0.5f);
        float thick = MathF.Min(area.Width, area.Height);
        Vector2 tip = centre + (direction * reach);
        Vector2 tail = centre - (direction * reach);
        var across = new Vector2(-direction.Y, direction.X);
        // The head stops at the centre at the latest. A horizontal arrow in 100 by 40 has reach 50
        // and a head of 32.
        float headLength = MathF.Min(reach, thick * 0.8f);
        Vector2 baseCentre = tip - (direction * headLength);
        float headHalf = thick * 0.5f;
        // The white arrow goes first and is 3 pixels larger all round; the shaft gets 6 because
        // ArrowShape halves its width.
        ArrowShape(tail, baseCentre, tip, across, headHalf + 3f, (thick * 0.36f) + 6f, WorldRenderer.ToColor(Vector4.One), direction * 3f);
        ArrowShape(tail, baseCentre, tip, across, headHalf, thick * 0.36f, WorldRenderer.ToColor(color), Vector2.Zero);
    }

    private void ArrowShape(Vector2 tail, Vector2 baseCentre, Vector2 tip, Vector2 across, float headHalf, float shaft, Color color, Vector2 stretch)
    {
        // The shaft: a band from the tail into the head, as two triangles.
        Vector2 shaftEnd = baseCentre + ((tip - baseCentre) * 0.25f);
        Vector2 side = across * (shaft * 0.5f);
        Vector2 start = tail - stretch;
        Triangle(start + side, shaftEnd + side, shaftEnd - side, color);
        Triangle(start + side, shaftEnd - side, start - side, color);
        (Vector2 a, Vector2 b, Vector2 c) = PointerShapes.Wound(baseCentre + (across * headHalf) - stretch, tip + stretch, baseCentre - (across * headHalf) - stretch);
        Triangle(a, b, c, color);
    }

    /// <summary>
    /// Raylib culls triangles wound the wrong way, so the corners go through PointerShapes.Wound,
    /// and Capture records them in the order drawn.
    /// </summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        (a, b, c) = PointerShapes.Wound(a, b, c);
        Raylib.DrawTriangle(a, b, c, color);
        Capture?.Call(new CanvasCall(CanvasCallKind.Triangle, color, A: a, B: b, C: c));
        Primitives++;
    }

    /// <summary>
    /// Grows on every side about the same centre: X 10 and width 20 with grow 2 become 8 and 24.
    /// </summary>
    private static Rect Moved(Rect r, Vector2 offset, float grow) => new(r.X + offset.X - grow, r.Y + offset.Y - grow, r.Width + (grow * 2f), r.Height + (grow * 2f));
}
