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

    [Fact]
    public void The_first_frame_line_starts_with_its_prefix_and_a_number()
    {
        var output = new StringWriter();

        RunProbe.ReportFirstFrame(output);

        string line = output.ToString().TrimEnd();
        Assert.StartsWith(RunProbe.FirstFramePrefix, line, StringComparison.Ordinal);
        Assert.EndsWith(" ms after process start", line, StringComparison.Ordinal);
        Assert.True(double.TryParse(line[RunProbe.FirstFramePrefix.Length..].Split(' ')[0], out double ms) && ms >= 0, line);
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
