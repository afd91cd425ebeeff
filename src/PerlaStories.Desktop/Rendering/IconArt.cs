using System.Numerics;
using PerlaStories.Game;
using PerlaStories.Game.visuals;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// The game's icon: Perla's smiling face, with her long hair and the shoulders of her dress, on a rounded
/// tile of the launch colour. Painted with the face textures' painter and features, at any size, so the
/// window's icon and the packages' icon files are the same picture.
/// </summary>
internal static class IconArt
{
    /// <summary>The square sizes, in pixels, that the packages ship.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Vector4 Rim = new(0.176f, 0.188f, 0.278f, 0.22f);

    /// <summary>The icon at <paramref name="size"/>×<paramref name="size"/>, as straight-alpha RGBA8.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        CharacterVisual perla = GameInfo.Heroine();
        float s = size;

        // The tile, a little inside the square as icon themes expect, and the portrait cut to it.
        float margin = MathF.Max(0.5f, s * 0.04f);
        var tile = new Painter(size, size);
        RoundedSquare(tile, margin, s - margin, s * 0.2f, Vector4.One);

        var portrait = new Painter(size, size);
        RoundedSquare(portrait, margin, s - margin, s * 0.2f, GameInfo.LaunchColor);
        Vector4 hair = perla.Hair;
        Vector4 skin = perla.Skin;
        Vector4 dress = perla.Top;

        // Long hair behind the head, falling to the shoulders.
        portrait.Ellipse(s * 0.5f, s * 0.47f, s * 0.33f, s * 0.34f, hair);
        Span<Vector2> fall = [new(s * 0.17f, s * 0.47f), new(s * 0.83f, s * 0.47f), new(s * 0.86f, s), new(s * 0.14f, s)];
        portrait.Polygon(fall, hair);

        // The dress's shoulders and the neck.
        portrait.Ellipse(s * 0.5f, s * 1.06f, s * 0.42f, s * 0.26f, dress);
        Span<Vector2> neck = [new(s * 0.44f, s * 0.66f), new(s * 0.56f, s * 0.66f), new(s * 0.56f, s * 0.84f), new(s * 0.44f, s * 0.84f)];
        portrait.Polygon(neck, skin);
        portrait.Ellipse(s * 0.5f, s * 0.82f, s * 0.1f, s * 0.05f, skin);

        // The face, its features the characters' own, and a fringe swept to one side above the eyes.
        float face = s * 0.245f;
        var centre = new Vector2(s * 0.5f, s * 0.5f);
        portrait.Ellipse(centre.X, centre.Y, face, face * 1.06f, skin);
        FaceArt.Paint(portrait, FaceTexture.CharacterHappy, centre + new Vector2(0f, face * 0.14f), face * 1.2f);
        Span<Vector2> fringe =
        [
            new(s * 0.255f, s * 0.47f), new(s * 0.262f, s * 0.36f), new(s * 0.31f, s * 0.27f), new(s * 0.42f, s * 0.22f),
            new(s * 0.58f, s * 0.22f), new(s * 0.69f, s * 0.27f), new(s * 0.738f, s * 0.34f), new(s * 0.745f, s * 0.37f),
        ];
        portrait.Polygon(fringe, hair);

        // A faint rim keeps the pale tile apart from a pale panel or dock.
        RoundedSquareRim(portrait, margin, s - margin, s * 0.2f, MathF.Max(1f, s * 0.012f), Rim);

        return CutTo(portrait.ToBytes(premultiplied: true), tile.ToBytes(premultiplied: true));
    }

    // The portrait (premultiplied) kept only inside the tile's coverage, then in straight alpha.
    private static byte[] CutTo(byte[] portrait, byte[] mask)
    {
        var bytes = new byte[portrait.Length];
        for (int i = 0; i < portrait.Length; i += 4)
        {
            float keep = mask[i + 3] / 255f;
            float a = portrait[i + 3] * keep;
            bytes[i + 3] = (byte)MathF.Round(a);
            for (int c = 0; c < 3; c++)
            {
                bytes[i + c] = a < 0.5f ? (byte)0 : (byte)Math.Clamp((int)MathF.Round(portrait[i + c] * keep * 255f / a), 0, 255);
            }
        }

        return bytes;
    }

    private static void RoundedSquare(Painter p, float from, float to, float radius, Vector4 color)
    {
        Span<Vector2> across = [new(from, from + radius), new(to, from + radius), new(to, to - radius), new(from, to - radius)];
        Span<Vector2> down = [new(from + radius, from), new(to - radius, from), new(to - radius, to), new(from + radius, to)];
        p.Polygon(across, color);
        p.Polygon(down, color);
        foreach (float y in (ReadOnlySpan<float>)[from + radius, to - radius])
        {
            foreach (float x in (ReadOnlySpan<float>)[from + radius, to - radius])
            {
                p.Ellipse(x, y, radius, radius, color);
            }
        }
    }

    private static void RoundedSquareRim(Painter p, float from, float to, float radius, float width, Vector4 color)
    {
        float inset = width * 0.5f;
        float a = from + inset;
        float b = to - inset;
        float r = radius - inset;
        Span<Vector2> outline = stackalloc Vector2[(4 * 9) + 1];
        int n = 0;
        ReadOnlySpan<Vector2> corners = [new(b - r, a + r), new(b - r, b - r), new(a + r, b - r), new(a + r, a + r)];
        for (int corner = 0; corner < 4; corner++)
        {
            for (int step = 0; step < 9; step++)
            {
                float angle = (MathF.PI * 0.5f * (corner - 1)) + (MathF.PI * 0.5f * step / 8f);
                outline[n++] = corners[corner] + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
            }
        }

        outline[n] = outline[0];
        p.Stroke(outline, inset, color);
    }
}
