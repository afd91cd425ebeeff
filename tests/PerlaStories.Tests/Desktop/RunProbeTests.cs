/*
 * Checks how RunProbe reads its comma-separated words and what its reports print. Parse yields two
 * flags and an optional ArenaRequest, and the report tests hand over a StringWriter to catch the
 * lines. RunArena also takes a reader, whose lines release the blocks one at a time. Measured
 * values differ between runs, so the tests check prefixes, units and number formats instead of
 * exact figures.
 */
using PerlaStories.Desktop;

namespace PerlaStories.Tests.Desktop;

public class RunProbeTests
{
    /// <summary>
    /// Words are trimmed and must match whole: "first-frames" selects nothing, and an unknown word
    /// is passed over without an exception.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("first-frame", true, false)]
    [InlineData("peak-memory", false, true)]
    [InlineData(" first-frame , peak-memory ", true, true)]
    [InlineData("first-frames,memory", false, false)]
    public void The_words_of_the_variable_choose_the_measurements(string? words, bool firstFrame, bool peakMemory)
    {
        RunProbe probe = RunProbe.Parse(words);

        Assert.Equal(firstFrame, probe.FirstFrame);
        Assert.Equal(peakMemory, probe.PeakMemory);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_frame_and_first_picture_lines_start_with_their_prefix_and_a_number(bool picture)
    {
        var output = new StringWriter();
        string prefix = picture ? RunProbe.FirstPicturePrefix : RunProbe.FirstFramePrefix;

        if (picture)
        {
            RunProbe.ReportFirstPicture(output);
        }
        else
        {
            RunProbe.ReportFirstFrame(output);
        }

        string line = output.ToString().TrimEnd();
        Assert.StartsWith(prefix, line, StringComparison.Ordinal);
        Assert.EndsWith(" ms after process start", line, StringComparison.Ordinal);
        // Takes the text between the prefix and the next space, which must be a number of zero or
        // more.
        Assert.True(double.TryParse(line[prefix.Length..].Split(' ')[0], out double ms) && ms >= 0, line);
    }

    [Fact]
    public void The_peak_memory_line_is_printed_only_when_asked_for()
    {
        var silent = new StringWriter();
        var asked = new StringWriter();

        RunProbe.Parse(null).ReportExit(silent);
        RunProbe.Parse("peak-memory").ReportExit(asked);

        Assert.Equal(string.Empty, silent.ToString());
        string[] lines = asked.ToString().TrimEnd().Split('\n');
        // The leading [1-9] demands a peak above zero, whereas the heap figures below may be zero.
        Assert.Matches($"^{RunProbe.PeakMemoryPrefix}[1-9][0-9]* bytes$", lines[0]);
        Assert.Matches($"^{RunProbe.ManagedHeapPrefix}[0-9]+ bytes, [0-9]+ committed$", lines[1]);
    }

    /// <summary>
    /// The form is arena:carriersxitems:warmup:frames with an optional :blocks, so
    /// "arena:5x60:100:2000:18" means 5 carriers, 60 items, 100 warm-up frames, 2000 frames and 18
    /// blocks. Leaving blocks out gives 0, but writing 0 is refused. One bad field drops the whole
    /// request.
    /// </summary>
    [Theory]
    [InlineData("arena:50x2000:600:300", 50, 2000, 600, 300, 0)]
    [InlineData("peak-memory,arena:5x60:0:10", 5, 60, 0, 10, 0)]
    [InlineData("arena:5x60:100:2000:18", 5, 60, 100, 2000, 18)]
    [InlineData("arena:5x60:10", 0, 0, 0, 0, 0)]
    [InlineData("arena:5x60:10:10:0", 0, 0, 0, 0, 0)]
    [InlineData("arena:5x60:10:10:4:1", 0, 0, 0, 0, 0)]
    [InlineData("arena:5x60:10:10:x", 0, 0, 0, 0, 0)]
    [InlineData("arena:5by60:1:1", 0, 0, 0, 0, 0)]
    [InlineData("arena:-5x60:1:1", 0, 0, 0, 0, 0)]
    [InlineData("arena:5000x60:1:1", 0, 0, 0, 0, 0)]
    public void The_arena_word_names_carriers_items_frames_and_blocks(string words, int carriers, int items, int warmup, int frames, int blocks)
    {
        ArenaRequest? arena = RunProbe.Parse(words).Arena;

        // A row with 0 carriers stands for no request at all, so null is expected.
        Assert.Equal(carriers == 0 ? null : new ArenaRequest(carriers, items, warmup, frames, blocks), arena);
    }

    [Theory]
    [InlineData(0, "", 1)]
    [InlineData(3, "go\ngo\ngo\ngo\n", 3)]
    [InlineData(3, "go\n", 1)]
    [InlineData(2, "", 0)]
    public void The_arena_in_blocks_measures_one_block_a_line_of_input(int blocks, string input, int measured)
    {
        var output = new StringWriter();

        RunProbe.RunArena(new ArenaRequest(5, 60, 2, 7, blocks), new StringReader(input), output);

        string[] lines = output.ToString().TrimEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A run in blocks prints its ready line first, hence one line more than the measurements.
        Assert.Equal(blocks == 0 ? measured : measured + 1, lines.Length);
        if (blocks != 0)
        {
            Assert.Equal(RunProbe.ArenaReadyLine, lines[0].TrimEnd());
        }

        foreach (string line in lines.Skip(blocks == 0 ? 0 : 1))
        {
            // The 7 is the requested frame count without the 2 warm-up frames. The optional \r
            // allows for Windows line ends, since the output was split on \n alone.
            Assert.Matches($"^{RunProbe.ArenaPrefix}7 frames, mean [0-9.]+ µs, median [0-9.]+ µs, p99 [0-9.]+ µs, cpu [0-9.]+ µs, [0-9.]+ B per frame\\r?$", line);
        }
    }
}
