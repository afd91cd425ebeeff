/*
 * Holds the icon files kept in the repository to the code that paints them. One test decodes each
 * committed PNG and compares its pixels with a fresh painting; another writes the whole set to a
 * temporary folder and compares names and bytes. The Windows and macOS containers are walked entry
 * by entry, and the picture in each entry goes through the same small PNG reader, Decode, which
 * asserts the format as it reads.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Desktop.Rendering;

public class IconFilesTests
{
    private static readonly string CommittedFolder = RepositoryFiles.PathOf("src/PerlaStories.Desktop/assets/icon");

    public static TheoryData<int> Sizes() => [.. IconArt.Sizes];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_committed_icon_is_the_picture_the_game_paints_now(int size)
    {
        (int width, int height, byte[] pixels) = Decode(File.ReadAllBytes(Path.Combine(CommittedFolder, IconFiles.PngName(size))));

        Assert.Equal((size, size), (width, height));
        Assert.True(IconArt.Paint(size).AsSpan().SequenceEqual(pixels), $"the {size} px icon differs from the painted one: paint it again with --icons");
    }

    [Fact]
    public void The_icon_is_a_tile_with_clear_corners_and_perla_s_face_in_the_middle()
    {
        byte[] icon = IconArt.Paint(64);

        // Pixels are four bytes with alpha last, so index 3 is the alpha of the top left pixel and
        // the last byte that of the bottom right.
        Assert.Equal(0, icon[3]);
        Assert.Equal(0, icon[(64 * 64 * 4) - 1]);

        // Her forehead, under the fringe, and the tile's launch colour above her head.
        int forehead = ((29 * 64) + 32) * 4;
        Assert.Equal([0xF1, 0xC2, 0x7D, 0xFF], icon[forehead..(forehead + 4)]);
        int tile = ((5 * 64) + 32) * 4;
        Assert.Equal([0xFF, 0xE8, 0xD6, 0xFF], icon[tile..(tile + 4)]);
    }

    [Fact]
    public void The_windows_and_macos_icons_hold_a_png_of_each_of_their_sizes()
    {
        byte[] ico = File.ReadAllBytes(Path.Combine(CommittedFolder, IconFiles.IcoName));
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The header takes 6 bytes and each directory entry 16. An entry holds the length of
            // its picture at byte 8 and its offset from the start of the file at byte 12.
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + (16 * i), 16);
            // A size of 256 does not fit in one byte, so the format writes it as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(size, Decode(ico[offset..(offset + length)]).Width);
            icoSizes.Add(size);
        }

        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icoSizes);

        byte[] icns = File.ReadAllBytes(Path.Combine(CommittedFolder, IconFiles.IcnsName));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var icnsSizes = new Dictionary<string, int>();
        for (int at = 8; at < icns.Length;)
        {
            // The length of an icns entry is big-endian and counts the entry's own 8-byte header,
            // so the picture runs from at + 8 to at + length, where the next entry starts.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            icnsSizes[Encoding.ASCII.GetString(icns, at, 4)] = Decode(icns[(at + 8)..(at + length)]).Width;
            at += length;
        }

        Assert.Equal(new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 }, icnsSizes);
    }

    [Fact]
    public void Writing_the_icons_into_a_new_folder_gives_the_committed_files()
    {
        // The icon folder lies inside a unique parent, so WriteAll has to create both levels and
        // the clean-up removes the parent.
        string folder = Path.Combine(Path.GetTempPath(), "perla-icons-" + Guid.NewGuid().ToString("N"), "icon");
        try
        {
            IReadOnlyList<string> written = IconFiles.WriteAll(folder);

            // Both lists are sorted because GetFiles does not guarantee an order.
            Assert.Equal(Directory.GetFiles(CommittedFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal), written.Order(StringComparer.Ordinal));
            foreach (string name in written)
            {
                Assert.True(File.ReadAllBytes(Path.Combine(folder, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(CommittedFolder, name))), name);
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    // A PNG as the icon writer makes it: 8-bit RGBA rows without a filter.
    private static (int Width, int Height, byte[] Pixels) Decode(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        int width = 0;
        int height = 0;
        using var data = new MemoryStream();
        // After the 8-byte signature come chunks of length, type, data and checksum. The length
        // counts the data alone, hence the step of 12 + length.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12));
                Assert.Equal([8, 6], png[(at + 16)..(at + 18)]);
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks, so they are joined
                // before inflating.
                data.Write(png, at + 8, length);
            }

            at += 12 + length;
        }

        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        byte[] rows = inflated.ToArray();
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // A row is one filter byte plus width * 4 bytes of pixels, 65 bytes at 16 px. Filter 0
            // means the bytes are the pixels themselves, so they can be copied as they are.
            Assert.Equal(0, rows[y * ((width * 4) + 1)]);
            Buffer.BlockCopy(rows, (y * ((width * 4) + 1)) + 1, pixels, y * width * 4, width * 4);
        }

        return (width, height, pixels);
    }
}
