using System.Buffers.Binary;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// Which characters a TrueType or OpenType font draws, read from its character map (the Unicode
/// subtables of format 4 and 12), without the font library: the game checks its fonts before any
/// window or native code is opened. A character counts as present when it maps to a glyph other than
/// the missing-glyph box.
/// </summary>
internal sealed class TrueTypeCmap
{
    private readonly byte[] font;
    private readonly int subtable;
    private readonly int format;

    private TrueTypeCmap(byte[] font, int subtable, int format)
    {
        this.font = font;
        this.subtable = subtable;
        this.format = format;
    }

    /// <summary>Reads the character map of the font in <paramref name="bytes"/>; null with a reason when it has none to read.</summary>
    public static TrueTypeCmap? TryRead(byte[] bytes, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        error = string.Empty;
        try
        {
            int tables = U16(bytes, 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + (i * 16);
                if (bytes.AsSpan(record, 4).SequenceEqual("cmap"u8))
                {
                    cmap = checked((int)U32(bytes, record + 8));
                    break;
                }
            }

            if (cmap < 0)
            {
                error = "it has no character map";
                return null;
            }

            // The fullest Unicode subtable wins: format 12 covers every plane, format 4 the first.
            int best = -1;
            int bestFormat = 0;
            int encodings = U16(bytes, cmap + 2);
            for (int i = 0; i < encodings; i++)
            {
                int record = cmap + 4 + (i * 8);
                int platform = U16(bytes, record);
                int encoding = U16(bytes, record + 2);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                int offset = cmap + checked((int)U32(bytes, record + 4));
                int subtableFormat = U16(bytes, offset);
                if (unicode && (subtableFormat == 12 || (subtableFormat == 4 && bestFormat != 12)))
                {
                    best = offset;
                    bestFormat = subtableFormat;
                }
            }

            if (best < 0)
            {
                error = "it has no Unicode character map";
                return null;
            }

            return new TrueTypeCmap(bytes, best, bestFormat);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            error = "it is not a readable TrueType font";
            return null;
        }
    }

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint)
    {
        try
        {
            return format == 12 ? HasInGroups(codepoint) : HasInSegments(codepoint);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return false;
        }
    }

    private bool HasInGroups(int codepoint)
    {
        uint groups = U32(font, subtable + 12);
        for (uint i = 0; i < groups; i++)
        {
            int group = subtable + 16 + checked((int)(i * 12));
            uint first = U32(font, group);
            uint last = U32(font, group + 4);
            if ((uint)codepoint >= first && (uint)codepoint <= last)
            {
                return U32(font, group + 8) + ((uint)codepoint - first) != 0;
            }
        }

        return false;
    }

    private bool HasInSegments(int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return false;
        }

        int segments = U16(font, subtable + 6) / 2;
        int ends = subtable + 14;
        int starts = ends + (segments * 2) + 2;
        int deltas = starts + (segments * 2);
        int rangeOffsets = deltas + (segments * 2);
        for (int i = 0; i < segments; i++)
        {
            if (U16(font, ends + (i * 2)) < codepoint)
            {
                continue;
            }

            int start = U16(font, starts + (i * 2));
            if (start > codepoint)
            {
                return false;
            }

            int delta = U16(font, deltas + (i * 2));
            int rangeOffsetAt = rangeOffsets + (i * 2);
            int rangeOffset = U16(font, rangeOffsetAt);
            if (rangeOffset == 0)
            {
                return ((codepoint + delta) & 0xFFFF) != 0;
            }

            int glyph = U16(font, rangeOffsetAt + rangeOffset + ((codepoint - start) * 2));
            return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
        }

        return false;
    }

    private static int U16(byte[] bytes, int at) => BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at, 2));

    private static uint U32(byte[] bytes, int at) => BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at, 4));
}
