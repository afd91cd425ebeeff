using PerlaStories.Desktop;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;

namespace PerlaStories.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void A_full_headless_command_line_reads_into_its_options()
    {
        bool ok = CommandLine.TryParse(["--headless", "--scene", "office", "--autoplay", "happy,angry,timeout", "--seed", "7", "--max-seconds", "120.5", "--trace"], out GameOptions options, out string error);

        Assert.True(ok, error);
        Assert.True(options.Headless);
        Assert.True(options.Trace);
        Assert.Equal(GameScenes.Office, options.StartScene);
        Assert.Equal(7UL, options.Seed);
        Assert.Equal(120.5, options.MaxSeconds);
        Assert.Equal([PlanWord.Happy, PlanWord.Angry, PlanWord.Timeout], options.Autoplay!.Words);
        Assert.Equal(PlanWord.Timeout, options.Autoplay.ForStage(5));
    }

    [Fact]
    public void Without_options_the_game_starts_at_the_start_up_scene_with_a_person_playing()
    {
        Assert.True(CommandLine.TryParse([], out GameOptions options, out _));

        Assert.False(options.Headless);
        Assert.Null(options.StartScene);
        Assert.Null(options.Autoplay);
        Assert.Null(options.Seed);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--autoplay", "happy,sad")]
    [InlineData("--autoplay", "")]
    [InlineData("--scene", "park")]
    [InlineData("--seed", "-3")]
    [InlineData("--seed", "seven")]
    [InlineData("--max-seconds", "0")]
    [InlineData("--max-seconds", "abc")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--screenshot", "a.png", "--at", "-1")]
    [InlineData("--headless", "--screenshot", "a.png", "--at", "3")]
    [InlineData("--quit")]
    [InlineData("--settings", "")]
    [InlineData("--settings", "  ")]
    public void A_bad_option_or_value_is_refused_with_one_line_that_names_it(params string[] args)
    {
        bool ok = CommandLine.TryParse(args, out _, out string error);

        Assert.False(ok);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Screenshots_pair_each_file_with_its_time()
    {
        Assert.True(CommandLine.TryParse(["--screenshot", "a.png", "--at", "1", "--screenshot", "b.png", "--at", "2.5", "--quit"], out GameOptions options, out string error), error);

        Assert.Equal([("a.png", 1.0), ("b.png", 2.5)], options.Screenshots);
        Assert.True(options.QuitAfterScreenshot);
    }

    [Fact]
    public void A_settings_file_can_be_named()
    {
        Assert.True(CommandLine.TryParse(["--settings", "/tmp/perla/settings.json"], out GameOptions options, out string error), error);
        Assert.Equal("/tmp/perla/settings.json", options.SettingsFile);

        Assert.True(CommandLine.TryParse([], out options, out _));
        Assert.Null(options.SettingsFile);
    }
}
