using PerlaStories.Desktop;

namespace PerlaStories.Tests.Desktop;

public class RunProbeTests
{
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
        Assert.Matches($"^{RunProbe.PeakMemoryPrefix}[1-9][0-9]* bytes$", asked.ToString().TrimEnd());
    }
}
