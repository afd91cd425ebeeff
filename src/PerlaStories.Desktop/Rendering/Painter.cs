using System.Numerics;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// A small anti-aliased painter for the generated textures (faces, icons): ellipses, thick poly-lines
/// and convex polygons, covered by their distance to each pixel and blended over in premultiplied alpha.
/// </summary>
internal sealed class Painter
{
    private readonly float[] rgba;

    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A filled ellipse centred at (<paramref name="cx"/>, <paramref name="cy"/>) pixels.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Vector4 color)
    {
        float r = MathF.Min(rx, ry);
        Cover(cx - rx - 1f, cy - ry - 1f, cx + rx + 1f, cy + ry + 1f, color, (x, y) =>
        {
            float dx = (x - cx) / rx;
            float dy = (y - cy) / ry;
            return (MathF.Sqrt((dx * dx) + (dy * dy)) - 1f) * r;
        });
    }

    /// <summary>A ring between two radii.</summary>
    public void Ring(float cx, float cy, float innerRadius, float outerRadius, Vector4 color)
    {
        Cover(cx - outerRadius - 1f, cy - outerRadius - 1f, cx + outerRadius + 1f, cy + outerRadius + 1f, color, (x, y) =>
        {
            float d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
            return MathF.Max(d - outerRadius, innerRadius - d);
        });
    }

    /// <summary>A poly-line of round-capped strokes of half-width <paramref name="radius"/>.</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float radius, Vector4 color)
    {
        Vector2 min = points[0];
        Vector2 max = points[0];
        foreach (Vector2 p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Vector2[] copy = points.ToArray();
        Cover(min.X - radius - 1f, min.Y - radius - 1f, max.X + radius + 1f, max.Y + radius + 1f, color, (x, y) =>
        {
            var p = new Vector2(x, y);
            float best = float.MaxValue;
            for (int i = 0; i + 1 < copy.Length; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, copy[i], copy[i + 1]));
            }

            return best - radius;
        });
    }

    /// <summary>A filled convex polygon (points in either order).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector4 color)
    {
        Vector2[] copy = points.ToArray();
        float area = 0f;
        Vector2 min = copy[0];
        Vector2 max = copy[0];
        for (int i = 0; i < copy.Length; i++)
        {
            Vector2 a = copy[i];
            Vector2 b = copy[(i + 1) % copy.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, a);
        }

        float sign = area >= 0f ? 1f : -1f;
        Cover(min.X - 1f, min.Y - 1f, max.X + 1f, max.Y + 1f, color, (x, y) =>
        {
            var p = new Vector2(x, y);
            float inside = float.MinValue;
            for (int i = 0; i < copy.Length; i++)
            {
                Vector2 a = copy[i];
                Vector2 edge = copy[(i + 1) % copy.Length] - a;
                var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X) * sign);
                inside = MathF.Max(inside, Vector2.Dot(p - a, normal));
            }

            return inside;
        });
    }

    /// <summary>
    /// The pixels as RGBA8. Premultiplied for textures blended by the shader; otherwise straight alpha
    /// with fully clear pixels carrying <paramref name="clearColor"/>, so filtering at edges fades toward it.
    /// </summary>
    public byte[] ToBytes(bool premultiplied, Vector3 clearColor = default)
    {
        var bytes = new byte[Width * Height * 4];
        WriteBytes(bytes, premultiplied, clearColor);
        return bytes;
    }

    /// <summary>Clears the picture, to paint another of the same size with the same memory.</summary>
    public void Clear() => Array.Clear(rgba);

    /// <summary>As <see cref="ToBytes"/>, into the start of <paramref name="bytes"/>.</summary>
    public void WriteBytes(Span<byte> bytes, bool premultiplied, Vector3 clearColor = default)
    {
        for (int i = 0; i < Width * Height; i++)
        {
            float a = rgba[(i * 4) + 3];
            for (int c = 0; c < 3; c++)
            {
                float v = rgba[(i * 4) + c];
                if (!premultiplied)
                {
                    v = a > 1e-4f ? v / a : clearColor[c];
                }

                bytes[(i * 4) + c] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            }

            bytes[(i * 4) + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
        }

    }

    private void Cover(float x0, float y0, float x1, float y1, Vector4 color, Func<float, float, float> distance)
    {
        int left = Math.Max(0, (int)MathF.Floor(x0));
        int top = Math.Max(0, (int)MathF.Floor(y0));
        int right = Math.Min(Width - 1, (int)MathF.Ceiling(x1));
        int bottom = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                float coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                float a = color.W * coverage;
                int i = ((y * Width) + x) * 4;
                rgba[i] = (color.X * a) + (rgba[i] * (1f - a));
                rgba[i + 1] = (color.Y * a) + (rgba[i + 1] * (1f - a));
                rgba[i + 2] = (color.Z * a) + (rgba[i + 2] * (1f - a));
                rgba[i + 3] = a + (rgba[i + 3] * (1f - a));
            }
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
