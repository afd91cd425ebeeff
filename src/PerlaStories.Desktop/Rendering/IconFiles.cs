using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// The icon as the desktops take it: a PNG a size, a Windows <c>.ico</c> and a macOS <c>.icns</c>, each
/// holding PNG pictures of <see cref="IconArt"/>.
/// </summary>
internal static class IconFiles
{
    /// <summary>The file name of the PNG of <paramref name="size"/>.</summary>
    public static string PngName(int size) => $"perlastories-{size}.png";

    /// <summary>The Windows icon's file name.</summary>
    public const string IcoName = "perlastories.ico";

    /// <summary>The macOS icon's file name.</summary>
    public const string IcnsName = "perlastories.icns";

    // Windows shows 16 to 256; macOS takes its own size codes (the 1024 one is the 512 at twice the density).
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    private static readonly (string Code, int Size)[] IcnsSizes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>
    /// Writes every icon file into <paramref name="folder"/> (made when missing) and returns their names.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out byte[]? png))
            {
                png = Encode(IconArt.Paint(size), size, size);
                pngs[size] = png;
            }

            return png;
        }

        var written = new List<string>();
        foreach (int size in IconArt.Sizes)
        {
            Write(folder, PngName(size), Png(size));
            written.Add(PngName(size));
        }

        Write(folder, IcoName, Ico(Array.ConvertAll(IcoSizes, size => (size, Png(size)))));
        written.Add(IcoName);
        Write(folder, IcnsName, Icns(Array.ConvertAll(IcnsSizes, entry => (entry.Code, Png(entry.Size)))));
        written.Add(IcnsName);
        return written;
    }

    // Each file whole or not at all, and only ever over a file: a device, pipe or socket planted under
    // an icon's name in the folder is left alone and stops the writing with its reason.
    private static void Write(string folder, string name, byte[] bytes)
    {
        if (!SafeFile.TryReplace(Path.Combine(folder, name), stream => stream.Write(bytes), out string error))
        {
            throw new IOException($"{name}: {error}");
        }
    }

    /// <summary>A PNG of straight-alpha RGBA8 pixels.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        var raw = new byte[(width * 4 + 1) * height];
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 (none) before each row.
            Buffer.BlockCopy(rgba, y * width * 4, raw, (y * ((width * 4) + 1)) + 1, width * 4);
        }

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon of PNG pictures (a 256 one is written with size 0, as the format says).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        using var ico = new MemoryStream();
        using var writer = new BinaryWriter(ico);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)pictures.Count);
        int offset = 6 + (16 * pictures.Count);
        foreach ((int size, byte[] png) in pictures)
        {
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }

        foreach ((_, byte[] png) in pictures)
        {
            writer.Write(png);
        }

        writer.Flush();
        return ico.ToArray();
    }

    /// <summary>A macOS icon of PNG pictures, each under its size code.</summary>
    public static byte[] Icns(IReadOnlyList<(string Code, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        int length = 8;
        foreach ((_, byte[] png) in pictures)
        {
            length += 8 + png.Length;
        }

        var icns = new byte[length];
        Encoding.ASCII.GetBytes("icns", icns);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), length);
        int at = 8;
        foreach ((string code, byte[] png) in pictures)
        {
            Encoding.ASCII.GetBytes(code, icns.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(icns, at + 8);
            at += 8 + png.Length;
        }

        return icns;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }

    private static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return crc;
    }
}
