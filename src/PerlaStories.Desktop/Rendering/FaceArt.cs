/*
 * Paints the eyes, brows, mouths and cheeks of a face into a painter the caller owns. Paint wraps
 * the centre and scale in a Map and picks one routine by the FaceTexture value; that routine
 * passes its face coordinates through the Map, so the same numbers serve any size. Each routine
 * mirrors its paired features by looping over a side of −1 and 1. Later shapes go over earlier
 * ones, so the order of calls is part of the drawing.
 */
using System.Numerics;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// The faces, drawn in face coordinates (−1..1 across the front, y down) mapped onto a painter by a
/// centre and a scale. The happy and the angry emoji differ in shape, not only in colour: round eyes
/// and an open smile against slanted brows and a frown.
/// </summary>
internal static class FaceArt
{
    public static readonly Vector4 Ink = new(0.176f, 0.188f, 0.278f, 1f);
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Blush = new(1f, 0.45f, 0.5f, 0.35f);
    private static readonly Vector4 Tongue = new(0.93f, 0.36f, 0.42f, 1f);

    /// <summary>Paints the features of <paramref name="face"/> (not the face's own colour).</summary>
    public static void Paint(Painter painter, FaceTexture face, Vector2 centre, float scale)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var map = new Map(centre, scale);
        // There is no default case: None, or a value outside the enum, paints nothing and raises
        // no error.
        switch (face)
        {
            case FaceTexture.EmojiHappy:
                EmojiHappy(painter, map);
                break;
            case FaceTexture.EmojiAngry:
                EmojiAngry(painter, map);
                break;
            case FaceTexture.CharacterNeutral:
                CharacterNeutral(painter, map);
                break;
            case FaceTexture.CharacterHappy:
                CharacterHappy(painter, map);
                break;
            case FaceTexture.CharacterAngry:
                CharacterAngry(painter, map);
                break;
        }
    }

    private static void EmojiHappy(Painter p, Map m)
    {
        // The step of 2 skips 0, so the body runs once for the left (−1) and once for the right
        // (1).
        for (int side = -1; side <= 1; side += 2)
        {
            m.Ellipse(p, side * 0.3f, -0.2f, 0.095f, 0.15f, Ink);
            // The −0.03 is applied after the mirroring, so both highlights sit left of their
            // pupils, at x −0.33 and 0.27, as if lit from one side.
            m.Ellipse(p, (side * 0.3f) - 0.03f, -0.27f, 0.035f, 0.045f, White);
            m.Ellipse(p, side * 0.55f, 0.1f, 0.11f, 0.07f, Blush);
        }

        // An open D-shaped smile with a tongue.
        Span<Vector2> mouth = stackalloc Vector2[13];
        for (int i = 0; i < mouth.Length; i++)
        {
            // Dividing by Length − 1 makes the angle reach π at the last point. Point 0 is (−0.42,
            // 0.1), point 6 is (0, 0.46) and point 12 is (0.42, 0.1); the polygon's closing edge
            // gives the flat top.
            float a = MathF.PI * i / (mouth.Length - 1);
            mouth[i] = m.Point(-MathF.Cos(a) * 0.42f, 0.1f + (MathF.Sin(a) * 0.36f));
        }

        p.Polygon(mouth, Ink);
        m.Ellipse(p, 0f, 0.36f, 0.17f, 0.08f, Tongue);
    }

    private static void EmojiAngry(Painter p, Map m)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            // Brows slant down toward the nose.
            Span<Vector2> brow = [m.Point(side * 0.56f, -0.44f), m.Point(side * 0.12f, -0.24f)];
            // The points are already mapped but the stroke thickness is not, so it is scaled here.
            p.Stroke(brow, 0.065f * m.Scale, Ink);
            m.Ellipse(p, side * 0.28f, -0.1f, 0.075f, 0.09f, Ink);
        }

        Span<Vector2> frown = stackalloc Vector2[9];
        for (int i = 0; i < frown.Length; i++)
        {
            float a = MathF.PI * i / (frown.Length - 1);
            // Subtracting the sine lifts the middle, since y points down: the ends lie at 0.44 and
            // point 4 at 0.28.
            frown[i] = m.Point(-MathF.Cos(a) * 0.3f, 0.44f - (MathF.Sin(a) * 0.16f));
        }

        p.Stroke(frown, 0.06f * m.Scale, Ink);
    }

    private static void CharacterNeutral(Painter p, Map m)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            m.Ellipse(p, side * 0.26f, -0.04f, 0.07f, 0.085f, Ink);
            m.Ellipse(p, (side * 0.26f) - 0.02f, -0.08f, 0.025f, 0.025f, White);
            Span<Vector2> brow = [m.Point(side * 0.36f, -0.22f), m.Point(side * 0.26f, -0.26f), m.Point(side * 0.16f, -0.23f)];
            p.Stroke(brow, 0.022f * m.Scale, Ink);
            m.Ellipse(p, side * 0.42f, 0.14f, 0.08f, 0.05f, Blush);
        }

        Span<Vector2> smile = [m.Point(-0.14f, 0.22f), m.Point(0f, 0.27f), m.Point(0.14f, 0.22f)];
        p.Stroke(smile, 0.028f * m.Scale, Ink);
    }

    private static void CharacterHappy(Painter p, Map m)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            // Eyes closed in a smile: upward arcs.
            Span<Vector2> eye = [m.Point((side * 0.26f) - 0.1f, -0.02f), m.Point(side * 0.26f, -0.12f), m.Point((side * 0.26f) + 0.1f, -0.02f)];
            p.Stroke(eye, 0.035f * m.Scale, Ink);
            // The copy changes only the alpha, from 0.35 to 0.55, for a stronger blush; the shared
            // colour stays as it is.
            m.Ellipse(p, side * 0.42f, 0.12f, 0.09f, 0.06f, Blush with { W = 0.55f });
        }

        Span<Vector2> mouth = stackalloc Vector2[11];
        for (int i = 0; i < mouth.Length; i++)
        {
            float a = MathF.PI * i / (mouth.Length - 1);
            // The mouth runs from y 0.15 at the corners to 0.37 at point 5, which leaves room for
            // the tongue at 0.26 to 0.36.
            mouth[i] = m.Point(-MathF.Cos(a) * 0.24f, 0.15f + (MathF.Sin(a) * 0.22f));
        }

        p.Polygon(mouth, Ink);
        m.Ellipse(p, 0f, 0.31f, 0.1f, 0.05f, Tongue);
    }

    private static void CharacterAngry(Painter p, Map m)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Span<Vector2> brow = [m.Point(side * 0.42f, -0.28f), m.Point(side * 0.12f, -0.14f)];
            p.Stroke(brow, 0.042f * m.Scale, Ink);
            m.Ellipse(p, side * 0.26f, -0.02f, 0.065f, 0.07f, Ink);
        }

        Span<Vector2> frown = stackalloc Vector2[7];
        for (int i = 0; i < frown.Length; i++)
        {
            float a = MathF.PI * i / (frown.Length - 1);
            // A shallower arc than the emoji's frown: ends at y 0.32, middle at 0.23.
            frown[i] = m.Point(-MathF.Cos(a) * 0.17f, 0.32f - (MathF.Sin(a) * 0.09f));
        }

        p.Stroke(frown, 0.034f * m.Scale, Ink);
    }

    private readonly record struct Map(Vector2 Centre, float Scale)
    {
        /// <summary>
        /// With centre (64, 64) and scale 50, the face point (0.3, −0.2) lands on (79, 54).
        /// </summary>
        public Vector2 Point(float x, float y) => Centre + (new Vector2(x, y) * Scale);

        public void Ellipse(Painter p, float x, float y, float rx, float ry, Vector4 color)
        {
            Vector2 c = Point(x, y);
            p.Ellipse(c.X, c.Y, rx * Scale, ry * Scale, color);
        }
    }
}
