/*
 * Checks how command-line arguments turn into GameOptions or a one-line error, and that the help
 * text and the readme describe the same options. Parsing touches the disk: it makes output folders
 * and checks whether paths can be written, so several tests work in temporary folders and remove
 * them. Calls without a catalogue use the game's own levels; passing a SceneCatalog changes which
 * levels --scene accepts and the help shows.
 */
using PerlaStories.Desktop;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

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
        // Kept apart from the value itself, so that a limit the player typed can be told from a
        // default.
        Assert.True(options.MaxSecondsGiven);
        Assert.Equal([PlanWord.Happy, PlanWord.Angry, PlanWord.Timeout], options.Autoplay!.Words);
        // Stage 5 lies past the end of a three-word plan, and the last word goes on applying.
        Assert.Equal(PlanWord.Timeout, options.Autoplay.ForStage(5));
        // No profile was named on this command line, so this is the default that comes with a
        // plan.
        Assert.Equal(AutopilotProfile.Perfect, options.AutoplayProfile);
        Assert.True(CommandLine.TryParse(["--autoplay", "happy", "--autoplay-profile", "clumsy"], out GameOptions clumsy, out error), error);
        Assert.Equal(AutopilotProfile.Clumsy, clumsy.AutoplayProfile);
    }

    [Fact]
    public void The_plan_list_is_asked_for_on_its_own()
    {
        Assert.True(CommandLine.TryParse(["--list-plans"], out GameOptions options, out string error), error);
        Assert.True(options.PlanListRequested);
        Assert.Contains("--list-plans", CommandLine.Help(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_options_the_game_starts_at_the_start_up_scene_with_a_person_playing()
    {
        Assert.True(CommandLine.TryParse([], out GameOptions options, out _));

        // Null stands for "not given" in the options below, which leaves the choice of scene, seed
        // and player to whoever starts the game.
        Assert.False(options.Headless);
        Assert.Null(options.StartScene);
        Assert.Null(options.Autoplay);
        Assert.Null(options.Seed);

        // A window runs until it is closed unless --max-seconds says when.
        Assert.False(options.MaxSecondsGiven);
        Assert.True(CommandLine.TryParse(["--scene", "office", "--max-seconds", "30"], out GameOptions timed, out string error), error);
        Assert.True(timed.MaxSecondsGiven);
        Assert.Equal(30, timed.MaxSeconds);
    }

    /// <summary>
    /// The rows cover unknown options, missing or empty values, numbers out of range, options that
    /// need or exclude one another, and repeats. The paths under /etc/passwd fail because a regular
    /// file stands where a folder would have to be.
    /// </summary>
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
    [InlineData("--screenshot", "", "--at", "1")]
    [InlineData("--screenshot", "shot.jpg", "--at", "1")]
    [InlineData("--screenshot", "/etc/passwd/shot.png", "--at", "1")]
    [InlineData("--record", "")]
    [InlineData("--record", "/etc/passwd/run.rec")]
    [InlineData("--replay", "")]
    [InlineData("--replay", "run.rec", "--seed", "3")]
    [InlineData("--replay", "run.rec", "--autoplay", "happy")]
    [InlineData("--replay", "run.rec", "--scene", "office")]
    [InlineData("--replay", "run.rec", "--max-seconds", "9")]
    [InlineData("--replay", "run.rec", "--record", "again.rec")]
    [InlineData("--version", "--seed", "1")]
    [InlineData("--contact-sheet", "sheets", "--headless")]
    [InlineData("--contact-sheet", "sheets", "--scene", "office")]
    [InlineData("--contact-sheet", "sheets", "--autoplay", "happy")]
    [InlineData("--contact-sheet", "sheets", "--screenshot", "a.png", "--at", "1")]
    [InlineData("--frames", "frames")]
    [InlineData("--frames", "frames", "--scene", "office")]
    [InlineData("--frames", "frames", "--scene", "office", "--autoplay", "happy", "--headless")]
    [InlineData("--frames", "frames", "--scene", "office", "--autoplay", "happy", "--contact-sheet", "sheets")]
    [InlineData("--frames", "frames", "--scene", "office", "--autoplay", "happy", "--from", "5", "--to", "4")]
    [InlineData("--frames", "frames", "--scene", "office", "--autoplay", "happy", "--from", "-1")]
    [InlineData("--frames", "", "--scene", "office", "--autoplay", "happy")]
    [InlineData("--from", "3")]
    [InlineData("--to", "3")]
    [InlineData("--seed", "1", "--seed", "2")]
    [InlineData("--seed")]
    [InlineData("--autoplay", "happy", "--autoplay-profile", "sloppy")]
    [InlineData("--autoplay-profile", "clumsy")]
    [InlineData("--trace=yes")]
    [InlineData("--settings", "--trace")]
    [InlineData("--icons", "icons", "--seed", "1")]
    [InlineData("--icons", "")]
    public void A_bad_option_or_value_is_refused_with_one_line_that_names_it(params string[] args)
    {
        bool ok = CommandLine.TryParse(args, out _, out string error);

        Assert.False(ok);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // The error is meant to be printed as a single line, so a line break taken over from a
        // value would break it.
        Assert.DoesNotContain('\n', error);
        // At least one option must appear in the error as it was typed. Where two options clash,
        // naming either is enough; for "--trace=yes" the whole argument has to be quoted.
        Assert.Contains(args, a => a.StartsWith("--", StringComparison.Ordinal) && error.Contains(a, StringComparison.Ordinal));
    }

    /// <summary>
    /// With neither end given the span runs from 0 to infinity. Equal ends are allowed and mean a
    /// single moment, while an end before the start is refused in the test above.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.0, double.PositiveInfinity)]
    [InlineData("37.5", "38.8", 37.5, 38.8)]
    [InlineData("12", "12", 12.0, 12.0)]
    public void Frames_take_one_branch_and_a_span_of_game_time(string? from, string? to, double first, double last)
    {
        // The folder is made as the command line is read, so it lies in a temporary one.
        string parent = Directory.CreateTempSubdirectory("perla-cli-").FullName;
        string frames = Path.Combine(parent, "frames");
        var args = new List<string> { "--frames", frames, "--scene", "dating", "--autoplay", "happy,happy", "--seed", "3" };
        // A null row leaves the option off the command line altogether, which is not the same as
        // passing it an empty value.
        if (from != null)
        {
            args.AddRange(["--from", from]);
        }

        if (to != null)
        {
            args.AddRange(["--to", to]);
        }

        bool read = CommandLine.TryParse([.. args], out GameOptions options, out string error);
        // Removed before the assertions, so that a failed one leaves no folder behind; what
        // follows compares option values and does not need the disk.
        Directory.Delete(parent, recursive: true);
        Assert.True(read, error);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(first, options.FramesFrom);
        Assert.Equal(last, options.FramesTo);
        Assert.Equal(GameScenes.Dating, options.StartScene);
        Assert.Equal(3UL, options.Seed);
    }

    [Theory]
    [InlineData("--contact-sheet", "SHEETS", "--seed", "4")]
    [InlineData("--contact-sheet", "SHEETS", "--scene", "office", "--autoplay", "happy,angry")]
    public void A_contact_sheet_takes_a_seed_and_one_branch_at_most(params string[] args)
    {
        // The folder is made as the command line is read, so it lies in a temporary one.
        string parent = Directory.CreateTempSubdirectory("perla-cli-").FullName;
        string sheets = Path.Combine(parent, "sheets");
        // Here the folder must still exist while the assertions run, so the clean-up waits in a
        // finally block instead of coming first.
        try
        {
            // Attribute arguments must be constants, so the rows carry the word SHEETS and the
            // real temporary path is put in here.
            Assert.True(CommandLine.TryParse([.. args.Select(a => a == "SHEETS" ? sheets : a)], out GameOptions options, out string error), error);
            Assert.Equal(sheets, options.ContactSheet);
            // Reading the command line has already made the folder, before any sheet is drawn.
            Assert.True(Directory.Exists(sheets));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void A_file_the_game_would_write_or_read_is_refused_when_it_is_a_pipe_a_socket_or_a_folder()
    {
        // Where the system cannot make pipes and sockets there is nothing to check, and the test
        // passes without asserting.
        if (!SpecialFiles.Supported)
        {
            return;
        }

        using var files = new SpecialFiles();
        string pipe = files.Pipe();
        string socket = files.Socket();
        // A link is judged by what it points to, yet the error must show the link's path, because
        // that is what the player typed.
        string link = files.Link("link.png", pipe);
        // A regular file serves the opposite case: an option that wants a folder is given
        // something that is not one.
        string file = files.Regular("file", "x");
        (string[] Args, string Expected)[] cases =
        [
            (["--settings", pipe], $"--settings: '{pipe}' is a named pipe, not a file"),
            (["--settings", socket], $"--settings: '{socket}' is a socket, not a file"),
            (["--settings", files.Folder], $"--settings: '{files.Folder}' is a folder, not a file"),
            (["--record", socket], $"--record: '{socket}' is a socket, not a file"),
            (["--screenshot", link, "--at", "1"], $"--screenshot: '{link}' is a named pipe, not a file"),
            (["--contact-sheet", file], $"--contact-sheet: '{file}' is a file, not a folder"),
            (["--contact-sheet", pipe], $"--contact-sheet: '{pipe}' is a named pipe, not a folder"),
            (["--contact-sheet", ""], "--contact-sheet: give the path of a folder"),
            (["--version", "--foo"], "--foo: not an option (--help lists them)"),
        ];

        foreach ((string[] args, string expected) in cases)
        {
            // The joined arguments are the failure message, so a case that is wrongly accepted can
            // be told from the others in the table.
            Assert.False(CommandLine.TryParse(args, out _, out string error), string.Join(' ', args));
            Assert.Equal(expected, error);
        }

        Assert.Equal(FileKind.Pipe, FileKinds.Of(pipe));
        // Exactly the four entries made above remain, so the refused command lines neither added a
        // file nor removed one.
        Assert.Equal(["file", "link.png", "pipe", "socket"], files.Names());
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--scene")]
    [InlineData("--seed")]
    [InlineData(null)]
    public void A_long_value_is_cut_short_in_its_error(string? option)
    {
        // Breaks two limits at once: the value is far too long to echo, and it holds a line break
        // that would split the error in two.
        string value = "happy," + new string('x', 100_000) + "\nsecond line";
        // Without an option the value stands alone as an unknown argument, which must be shortened
        // in the same way as an option's value.
        string[] args = option == null ? [value] : [option, value];

        Assert.False(CommandLine.TryParse(args, out _, out string error));

        Assert.True(error.Length < 300, error);
        // The shortened value is followed by a note ending in this word, so the reader can see
        // that something was cut.
        Assert.Contains("characters)", error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void An_unwritable_screenshot_is_refused_with_the_system_s_reason_and_a_writable_one_is_left_as_it_was()
    {
        Assert.False(CommandLine.TryParse(["--screenshot", "/etc/passwd/shot.png", "--at", "1"], out _, out string error));
        // The reason names the part of the path that is at fault, /etc/passwd, and not just the
        // whole path.
        Assert.Equal("--screenshot: cannot write '/etc/passwd/shot.png': '/etc/passwd' is a file, not a folder", error);

        // Two levels of folder that do not exist yet, so accepting the path means making both.
        string folder = Path.Combine(Path.GetTempPath(), "perla-cli-" + Guid.NewGuid().ToString("N"), "shots");
        string shot = Path.Combine(folder, "story.png");
        Assert.True(CommandLine.TryParse(["--screenshot", shot, "--at", "1"], out _, out error), error);
        // Testing that the file can be written must not leave an empty picture in its place.
        Assert.False(File.Exists(shot));
        // Deletes the outer of the two new folders. Directory.Delete throws when the folder is
        // missing, so this line also proves that parsing made it.
        Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
    }

    [Fact]
    public void Version_stands_alone_and_asks_only_for_the_version()
    {
        Assert.True(CommandLine.TryParse(["--version"], out GameOptions options, out string error), error);
        Assert.True(options.VersionRequested);
        Assert.False(options.Headless);
    }

    [Fact]
    public void Record_and_replay_name_their_files()
    {
        string record = Path.Combine(Path.GetTempPath(), "perla-" + Guid.NewGuid().ToString("N") + ".rec");
        Assert.True(CommandLine.TryParse(["--headless", "--autoplay", "happy", "--record", record], out GameOptions options, out string error), error);
        Assert.Equal(record, options.RecordFile);
        // As with screenshots, the path is checked while parsing but no file is left there.
        Assert.False(File.Exists(record));

        // The recording is not created by this test, so its name is accepted without the file
        // being read. Unlike a seed, a plan or a scene, --trace may go with a replay.
        Assert.True(CommandLine.TryParse(["--replay", "run.rec", "--trace"], out options, out error), error);
        Assert.Equal("run.rec", options.ReplayFile);
    }

    [Fact]
    public void Screenshots_pair_each_file_with_its_time()
    {
        Assert.True(CommandLine.TryParse(["--screenshot", "a.png", "--at", "1", "--screenshot", "b.png", "--at", "2.5", "--quit"], out GameOptions options, out string error), error);

        // Pairs are formed by order on the command line: each --at belongs to the --screenshot
        // before it.
        Assert.Equal([("a.png", 1.0), ("b.png", 2.5)], options.Screenshots);
        Assert.True(options.QuitAfterScreenshot);
    }

    [Fact]
    public void A_settings_file_can_be_named()
    {
        Assert.True(CommandLine.TryParse(["--settings", "/tmp/perla/settings.json"], out GameOptions options, out string error), error);
        Assert.Equal("/tmp/perla/settings.json", options.SettingsFile);

        Assert.True(CommandLine.TryParse([], out options, out _));
        // Null means that no file was named, so the choice of a settings file is left to the
        // caller.
        Assert.Null(options.SettingsFile);
    }

    [Fact]
    public void The_levels_offered_are_the_catalogues()
    {
        // Adds a third level to the game's own, to show that the accepted names come from the
        // catalogue and not from a fixed list.
        SceneCatalog catalog = GameScenes.CreateCatalog().AddLevel(3, "park", _ => { });

        // "Park" finds the level named "park", so case does not matter in a level's name.
        Assert.True(CommandLine.TryParse(["--scene", "Park"], catalog, out GameOptions options, out string error), error);
        Assert.Equal(3, options.StartScene);
        Assert.False(CommandLine.TryParse(["--scene", "startup"], catalog, out _, out error));
        Assert.Equal("--scene: 'startup' is not a level: use dating, office or park", error);
        // The overload without a catalogue knows only the game's own levels, so the same name is
        // refused and the suggestion gets shorter.
        Assert.False(CommandLine.TryParse(["--scene", "park"], out _, out error));
        Assert.Equal("--scene: 'park' is not a level: use dating or office", error);
        // The help is built from the same catalogue as the parser, so the new level shows up in
        // its usage lines as well.
        Assert.Contains("[--scene dating|office|park] [--seed N]", CommandLine.Help(catalog, null), StringComparison.Ordinal);
        Assert.Contains("[--scene dating|office|park --autoplay PLAN]", CommandLine.Help(catalog, null), StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_may_follow_its_option_after_an_equals_sign_and_may_itself_hold_one()
    {
        // The split falls on the first equals sign: "--settings=/tmp/a=b/settings.json" gives the
        // option --settings and the value /tmp/a=b/settings.json.
        Assert.True(CommandLine.TryParse(["--seed=12", "--settings=/tmp/a=b/settings.json", "--screenshot=a.png", "--at=2"], out GameOptions options, out string error), error);

        Assert.Equal(12UL, options.Seed);
        Assert.Equal("/tmp/a=b/settings.json", options.SettingsFile);
        Assert.Equal([("a.png", 2.0)], options.Screenshots);
    }

    [Fact]
    public void Icons_stand_alone_and_name_their_folder()
    {
        Assert.True(CommandLine.TryParse(["--icons", "art"], out GameOptions options, out string error), error);

        Assert.Equal("art", options.IconFolder);
        // Writing the icons does not switch on headless mode by itself.
        Assert.False(options.Headless);
    }

    [Fact]
    public void Help_shows_every_option_with_its_description_the_controls_the_settings_file_and_the_exit_codes()
    {
        SceneCatalog catalog = GameScenes.CreateCatalog();

        string help = CommandLine.Help(catalog, "/home/perla/.config/PerlaStories/settings.json");
        // Help breaks long descriptions over several lines. Joining the trimmed lines with single
        // spaces restores each description as one run of text that can be searched.
        string unwrapped = string.Join(' ', help.Split('\n').Select(line => line.Trim()));

        foreach (CommandOption option in CommandLine.Options(catalog))
        {
            // The two spaces before and the one after tie the match to an entry in the option
            // list, so a longer option that starts the same way does not count.
            Assert.Contains("  " + option.Shown + " ", help, StringComparison.Ordinal);
            Assert.Contains(option.Description, unwrapped, StringComparison.Ordinal);
        }

        Assert.Contains("Space or Enter: TAP TO START", unwrapped, StringComparison.Ordinal);
        Assert.Contains("/home/perla/.config/PerlaStories/settings.json (volumes", help, StringComparison.Ordinal);
        // A null path stands for a system without a place for settings, and the help says so
        // instead of showing an empty path.
        Assert.Contains("no configuration folder", CommandLine.Help(catalog, null), StringComparison.Ordinal);
        foreach (int code in new[] { 0, 1, 2 })
        {
            // The leading line break ties the digit to the start of a line, where the exit codes
            // are listed; a digit inside a sentence does not match.
            Assert.Contains($"\n  {code}  ", help, StringComparison.Ordinal);
        }

        // The failing line is passed as the message, which shows which text outgrew the 100
        // columns.
        Assert.All(help.Split('\n'), line => Assert.True(line.Length <= 100, line));
        Assert.DoesNotContain('\r', help);
    }

    [Fact]
    public void The_readme_s_option_table_says_what_help_says()
    {
        // | `--seed N` | Seed of the shared random generator ... |
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in File.ReadLines(RepositoryFiles.PathOf("README.md")))
        {
            if (line.StartsWith("| `--", StringComparison.Ordinal))
            {
                // A bar inside a cell is written \| (the levels of --scene, the two profiles).
                string[] cells = line.Replace("\\|", "\u0001", StringComparison.Ordinal).Split('|', StringSplitOptions.TrimEntries);
                // The row starts with a bar, so cells[0] is empty, cells[1] holds the option in
                // backquotes and cells[2] its description. Escaped bars passed through the split
                // as the character U+0001 and become plain bars again here, after the cells are
                // apart.
                rows[cells[1].Trim('`').Replace('\u0001', '|')] = cells[2].Replace('\u0001', '|');
            }
        }

        // ToDictionary throws on a repeated key, so two options shown the same way would fail
        // here, before the comparison.
        var expected = CommandLine.Options(GameScenes.CreateCatalog()).ToDictionary(o => o.Shown, o => o.Description, StringComparer.Ordinal);
        // Both sides are sorted by option, so the order of the readme's rows does not matter, but
        // a missing row, an extra row or a description that differs by one character fails.
        Assert.Equal(expected.OrderBy(e => e.Key, StringComparer.Ordinal), rows.OrderBy(e => e.Key, StringComparer.Ordinal));
    }
}
