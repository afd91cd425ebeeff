/*
 * Writes through StandardStreams.Over into memory and compares the exact bytes; they are read
 * without a flush, so the writer must pass text on at once.
 */
using System.Text;
using PerlaStories.Desktop;

namespace PerlaStories.Tests.Desktop;

public class StandardStreamsTests
{
    [Fact]
    public void Lines_are_utf8_without_a_byte_order_mark_and_end_in_a_line_feed()
    {
        using var bytes = new MemoryStream();
        TextWriter writer = StandardStreams.Over(bytes);

        writer.WriteLine("t=1.000 text _DailugeText \"Perla you’re fired.\"");
        writer.Write("é");
        writer.WriteLine();

        // The bytes E2 80 99 are the curly apostrophe in UTF-8, and both line ends are a lone line
        // feed on every platform.
        byte[] expected = [.. Encoding.UTF8.GetBytes("t=1.000 text _DailugeText \"Perla you"), 0xE2, 0x80, 0x99, .. Encoding.UTF8.GetBytes("re fired.\"\n"), 0xC3, 0xA9, (byte)'\n'];
        Assert.Equal(expected, bytes.ToArray());
    }
}
