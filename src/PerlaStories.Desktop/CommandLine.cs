/*
 * Turns the argument array into a GameOptions or a one-line error, and builds the help text from
 * the same table of options. TryParse calls TryRead, which has ParsedArguments split the arguments
 * by that table and then checks the values one after another; the first failure ends the read.
 * Requests that replace a normal run (version, plan list, icons) return early, ahead of the checks
 * on play options. Whatever error comes back passes through Capped, which uses Shorten, so the
 * checks can quote what was typed. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Desktop;

/// <summary>
/// The command line: options, their checks and their one-line errors. Everything that can be checked
/// before the game starts is checked here, files to write included, so a run never fails late on a
/// value it was given at the start. Values echoed in an error are cut short and kept on one line.
/// </summary>
public static partial class CommandLine
{
    /// <summary>Characters of a value shown in an error before it is cut short.</summary>
    public const int MaxShownValue = 60;

    /// <summary>Reads <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong in one line.</summary>
    public static bool TryParse(string[] args, out GameOptions options, out string error) =>
        TryParse(args, GameScenes.CreateCatalog(), out options, out error);

    /// <summary>As <see cref="TryParse(string[], out GameOptions, out string)"/>, offering the levels of <paramref name="catalog"/>.</summary>
    internal static bool TryParse(string[] args, SceneCatalog catalog, out GameOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(catalog);
        bool ok = TryRead(args, catalog, out options, out error);
        // Done here once for all the messages, so a check in TryRead may quote a raw value without
        // cutting it. After a successful read the error is empty and stays so.
        error = Capped(error, args);
        return ok;
    }

    /// <summary>True when the command line asks for the help text.</summary>
    public static bool IsHelpRequest(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    /// <summary>
    /// <paramref name="value"/> as an error line shows it: control characters escaped, and past
    /// <paramref name="max"/> characters cut short with its length said.
    /// </summary>
    public static string Shorten(string value, int max = MaxShownValue)
    {
        ArgumentNullException.ThrowIfNull(value);
        var shown = new StringBuilder(Math.Min(value.Length, max) + 24);
        int i = 0;
        for (; i < value.Length && shown.Length < max; i++)
        {
            char c = value[i];
            if (char.IsControl(c))
            {
                shown.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) });
            }
            else
            {
                shown.Append(c);
            }
        }

        // Characters are left over only when the limit stopped the loop. 60 plain letters are
        // shown whole; 61 give the first 60 and "… (61 characters)", the length being that of the
        // value before escaping.
        if (i < value.Length)
        {
            shown.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return shown.ToString();
    }

    /// <summary>Every option of the game, in the order the help lists them, offering the levels of <paramref name="catalog"/>.</summary>
    public static IReadOnlyList<CommandOption> Options(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // The parser and the help both read this table, but an entry has no effect on a run until
        // TryRead asks for it by the same name. Switches have null as their value name and are
        // read with Has; the entries marked Repeats are read with Values. Defaults quoted in the
        // texts, such as 900 seconds, are set separately in TryRead, so change both together.
        return
        [
            new("--headless", null, "Run without a window in fixed 1/60 s frames, as fast as the machine allows, until a level's panel is shown (exit code 0) or --max-seconds have passed (exit code 1)."),
            new("--autoplay", "PLAN", "Let the autopilot play: one word per stage, happy (fill bar A), angry (fill bar B) or timeout (let the clock run out), e.g. happy,angry; later stages repeat the last word, and a stage begun again by RETRY STAGE takes the word after the last one used."),
            new("--autoplay-profile", "perfect|clumsy", "How well the autopilot plays: perfect (the default) or clumsy (late, unsteady, now and then the wrong emoji, like a new player)."),
            new("--scene", LevelNames(catalog, "|", "|"), "Start at a level instead of the start-up scene."),
            new("--seed", "N", "Seed of the shared random generator (a new seed every run otherwise)."),
            new("--max-seconds", "S", "Game seconds after which a headless run gives up (900 by default), or after which the window closes (exit code 0)."),
            new("--trace", null, "Print one line per event with its game time: log lines, analytics and social calls, panels, scene loads, sound cues and label texts."),
            new("--screenshot", "FILE", "Write a PNG of the 540x960 canvas at the game time of its --at; may be given several times.", Repeats: true),
            new("--at", "SECONDS", "Game time of the --screenshot before it.", Repeats: true),
            new("--quit", null, "Close the window after the last screenshot."),
            new("--frame-stats", null, "When the window closes, print frame times, draw times and allocations of the frames of arena play."),
            new("--settings", "FILE", "Keep the settings (volumes, mute, window) in this file instead of the user's configuration folder."),
            new("--record", "FILE", "Write the run's input (pointer, keys, gamepad, focus, frame times) to this file as it is played."),
            new("--replay", "FILE", "Play a recorded run back (headless or in the window) instead of reading the mouse and keys."),
            new("--contact-sheet", "DIR", "Play every story branch (or the one of --scene and --autoplay) in a hidden window and write one PNG a branch into DIR: the canvas at each beat, captioned."),
            new("--frames", "DIR", "Play one branch (--scene and --autoplay) in a hidden window and write every frame from --from to --to into DIR as numbered PNGs, with an index of game times and events."),
            new("--from", "S", "Game time of the first frame --frames writes (0 by default)."),
            new("--to", "S", "Game time of the last frame --frames writes (the panel by default)."),
            new("--icons", "DIR", "Paint the game's icon into DIR: a PNG of each size from 16 to 512 px, the Windows .ico and the macOS .icns."),
            new("--list-plans", null, "Print every autopilot plan of every level (LEVEL PLAN, one a line: each word for each stage) and exit; other options are left aside."),
            new("--version", null, "Print the game's name and version."),
            new("--help", null, "Print this help."),
        ];
    }

    /// <summary>
    /// The order of the checks decides which mistake is reported when there are several. The
    /// options start as plain defaults and are replaced only just before a return of true, so a
    /// failed read never hands back a half-filled set.
    /// </summary>
    private static bool TryRead(string[] args, SceneCatalog catalog, out GameOptions options, out string error)
    {
        options = new GameOptions();
        if (!ParsedArguments.TryRead(args, Options(catalog), out ParsedArguments result, out error))
        {
            return false;
        }

        if (result.Has("--version"))
        {
            // The count takes in --version itself, so anything above 1 means another option came
            // with it.
            if (result.Count > 1)
            {
                error = "--version stands alone: give it no other option";
                return false;
            }

            options = new GameOptions { VersionRequested = true };
            return true;
        }

        // Scripts that play every plan ask for the list with the command they will play with.
        if (result.Has("--list-plans"))
        {
            // The parser has already run, so arguments it refuses still fail here, but values are
            // not looked at: --list-plans --seed abc prints the list. Together with --version it
            // never gets this far, as that check comes first.
            options = new GameOptions { PlanListRequested = true };
            return true;
        }

        string? iconFolder = result.Value("--icons");
        if (iconFolder != null)
        {
            if (result.Count > 1 || string.IsNullOrWhiteSpace(iconFolder))
            {
                error = "--icons DIR stands alone: give it a folder and no other option";
                return false;
            }

            // The folder can be tested at once, unlike those of the other options below, because
            // --icons allows no further option whose mistake should be reported first.
            if (!FileCheck.CanWriteInto("--icons", iconFolder, out error))
            {
                return false;
            }

            options = new GameOptions { IconFolder = iconFolder };
            return true;
        }

        AutopilotPlan? plan = null;
        string? planText = result.Value("--autoplay");
        // Without --autoplay the && skips the parse and plan stays null, which the checks below
        // take to mean that no autopilot was asked for. The plan parser does not name the option
        // in its message, so the name is put in front.
        if (planText != null && !AutopilotPlan.TryParse(planText, out plan, out error))
        {
            error = "--autoplay: " + error;
            return false;
        }

        AutopilotProfile autoplayProfile = AutopilotProfile.Perfect;
        string? profileText = result.Value("--autoplay-profile");
        if (profileText != null)
        {
            switch (profileText.ToLowerInvariant())
            {
                case "perfect":
                    break;
                case "clumsy":
                    autoplayProfile = AutopilotProfile.Clumsy;
                    break;
                default:
                    error = $"--autoplay-profile: '{profileText}' is not a profile: use perfect or clumsy";
                    return false;
            }

            // Tested after the name of the profile, so a misspelt profile is reported before a
            // missing plan. An explicit perfect is refused without a plan too, although it is the
            // default.
            if (plan == null)
            {
                error = "--autoplay-profile needs --autoplay PLAN";
                return false;
            }
        }

        int? startScene = null;
        string? sceneText = result.Value("--scene");
        if (sceneText != null)
        {
            string wanted = sceneText.ToLowerInvariant();
            foreach (SceneCatalog.Entry level in catalog.Levels)
            {
                // Only the typed text is lowered, so Office finds a level named office, but a
                // level whose own name held a capital could never be chosen. The result is
                // nullable so that a build index of 0 stays distinct from no --scene.
                if (level.Name == wanted)
                {
                    startScene = level.BuildIndex;
                }
            }

            if (startScene == null)
            {
                error = $"--scene: '{sceneText}' is not a level: use {LevelNames(catalog, ", ", " or ")}";
                return false;
            }
        }

        ulong? seedValue = null;
        string? seedText = result.Value("--seed");
        if (seedText != null)
        {
            // NumberStyles.None takes digits alone: +5, -1 and " 5" fail, and so does a number
            // beyond 18446744073709551615, the largest ulong. 0 is a valid seed, which is why an
            // absent one is null and not 0.
            if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong parsedSeed))
            {
                error = $"--seed: '{seedText}' is not a whole number of 0 or more";
                return false;
            }

            seedValue = parsedSeed;
        }

        double max = 900;
        string? maxText = result.Value("--max-seconds");
        // Leaves 900 in place when the option is absent. Zero is refused here, unlike for --at,
        // --from and --to, since a run of no length could play nothing.
        if (!TryPositive(maxText, "--max-seconds", ref max, out error))
        {
            return false;
        }

        string[] shots = result.Values("--screenshot");
        string[] times = result.Values("--at");
        // Files and times are paired by index below, so the lists must be equally long. With
        // --screenshot a.png --at 2 --screenshot b.png --at 5 the pairs are a.png at 2 and b.png
        // at 5; leaving out either time fails here, before times[i] could run past its end.
        if (shots.Length != times.Length)
        {
            error = "give each --screenshot FILE its own --at SECONDS";
            return false;
        }

        var screenshots = new List<(string File, double At)>();
        for (int i = 0; i < shots.Length; i++)
        {
            double shotAt = 0;
            if (!TryPositive(times[i], "--at", ref shotAt, out error, allowZero: true))
            {
                return false;
            }

            screenshots.Add((shots[i], shotAt));
        }

        if (result.Has("--quit") && screenshots.Count == 0)
        {
            error = "--quit needs --screenshot FILE";
            return false;
        }

        if (screenshots.Count > 0 && result.Has("--headless"))
        {
            error = "--screenshot needs the window: leave out --headless (under a server without a display, use xvfb-run)";
            return false;
        }

        string? settingsFile = result.Value("--settings");
        if (settingsFile != null && string.IsNullOrWhiteSpace(settingsFile))
        {
            error = "--settings: give the path of a file";
            return false;
        }

        // The pattern reads as "neither a file nor missing", and binds the kind for the message. A
        // missing path passes because the settings file need not exist yet; a folder, for one,
        // does not.
        if (settingsFile != null && FileKinds.Of(settingsFile) is not (FileKind.File or FileKind.Missing) and FileKind kind)
        {
            error = $"--settings: '{Shorten(settingsFile)}' is {FileKinds.Named(kind)}, not a file";
            return false;
        }

        string? recordFile = result.Value("--record");
        string? replayFile = result.Value("--replay");
        // Passes the texts and not the parsed values, because max already holds 900 and could not
        // show whether --max-seconds was given.
        if (!CheckReplayOptions(recordFile, replayFile, planText, sceneText, seedText, maxText, out error))
        {
            return false;
        }

        string? sheetFolder = result.Value("--contact-sheet");
        // The last test is true when just one of plan and scene is given. Neither means every
        // branch and both mean one branch; --scene office alone makes the two sides true and
        // false, which differ, and is refused.
        if (sheetFolder != null && (result.Has("--headless") || screenshots.Count > 0 || recordFile != null || replayFile != null || (plan == null) != (startScene == null)))
        {
            error = "--contact-sheet plays the branches itself in a hidden window: give it --seed, and --scene with --autoplay for one branch only (under a server without a display, use xvfb-run)";
            return false;
        }

        string? framesFolder = result.Value("--frames");
        double framesFrom = 0;
        // Infinity stands for no end given: it is never below a finite --from, so the order check
        // passes.
        double framesTo = double.PositiveInfinity;
        if (!CheckFrameOptions(framesFolder, result.Value("--from"), result.Value("--to"), ref framesFrom, ref framesTo, out error))
        {
            return false;
        }

        // Stricter than the contact sheet: both the scene and the plan are required, as there is
        // no form that plays all branches. The clash of --frames with --contact-sheet is caught
        // here alone.
        if (framesFolder != null && (result.Has("--headless") || screenshots.Count > 0 || recordFile != null || replayFile != null || sheetFolder != null || plan == null || startScene == null))
        {
            error = "--frames plays one branch itself in a hidden window: give it --scene and --autoplay (and --seed), without --headless, --screenshot, --record, --replay or --contact-sheet";
            return false;
        }

        // The files the run will write, last: every other mistake is reported without touching the disk.
        foreach ((string file, _) in screenshots)
        {
            if (!FileCheck.CanWrite("--screenshot", file, ".png", out error))
            {
                return false;
            }
        }

        if (recordFile != null && !FileCheck.CanWrite("--record", recordFile, null, out error))
        {
            return false;
        }

        if (sheetFolder != null && !FileCheck.CanWriteInto("--contact-sheet", sheetFolder, out error))
        {
            return false;
        }

        if (framesFolder != null && !FileCheck.CanWriteInto("--frames", framesFolder, out error))
        {
            return false;
        }

        // Reached only when every check has passed. MaxSecondsGiven is carried beside MaxSeconds
        // because a typed 900 and the default 900 are otherwise the same number.
        options = new GameOptions
        {
            Headless = result.Has("--headless"),
            Autoplay = plan,
            AutoplayProfile = autoplayProfile,
            StartScene = startScene,
            Seed = seedValue,
            MaxSeconds = max,
            MaxSecondsGiven = maxText != null,
            Trace = result.Has("--trace"),
            Screenshots = screenshots,
            QuitAfterScreenshot = result.Has("--quit"),
            FrameStats = result.Has("--frame-stats"),
            SettingsFile = settingsFile,
            RecordFile = recordFile,
            ReplayFile = replayFile,
            ContactSheet = sheetFolder,
            Frames = framesFolder,
            FramesFrom = framesFrom,
            FramesTo = framesTo,
        };
        // The calls above share this out parameter, so it is cleared to keep the rule that success
        // comes with an empty error.
        error = string.Empty;
        return true;
    }

    /// <summary>The help text, with the levels of the game's catalogue and this system's settings file.</summary>
    public static string Help() => Help(GameScenes.CreateCatalog(), Settings.SettingsStore.DefaultPath(Environment.GetEnvironmentVariable));

    /// <summary>The help text, offering the levels of <paramref name="catalog"/>; <paramref name="settingsFile"/> is null without a configuration folder.</summary>
    internal static string Help(SceneCatalog catalog, string? settingsFile)
    {
        string levels = LevelNames(catalog, "|", "|");
        // These lines are written by hand, apart from the level names, so a new option has to be
        // added here as well as to the table in Options.
        string usage = $"  PerlaStories [--headless] [--autoplay PLAN [--autoplay-profile perfect|clumsy]]\n"
            + $"               [--scene {levels}] [--seed N] [--max-seconds S] [--trace]\n"
            + "               [--screenshot FILE --at SECONDS]... [--quit] [--frame-stats]\n"
            + "               [--settings FILE] [--record FILE | --replay FILE]\n"
            + $"  PerlaStories --contact-sheet DIR [--seed N] [--scene {levels} --autoplay PLAN]\n"
            + $"  PerlaStories --frames DIR --scene {levels} --autoplay PLAN [--seed N] [--from S] [--to S]\n"
            + "  PerlaStories --icons DIR | --list-plans | --version | --help\n";
        return HelpText.Compose(usage, Options(catalog), settingsFile);
    }

    // The levels' names in play order: "dating|office", or "dating, office or park".
    private static string LevelNames(SceneCatalog catalog, string separator, string lastSeparator)
    {
        var names = new StringBuilder();
        IReadOnlyList<SceneCatalog.Entry> levels = catalog.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            // The first place is tested before the last, so a single level gets no separator at
            // all. With ", " and " or ", two levels give "dating or office"; with three, the
            // middle one takes the comma. An empty catalogue gives an empty string.
            names.Append(i == 0 ? string.Empty : i == levels.Count - 1 ? lastSeparator : separator).Append(levels[i].Name);
        }

        return names.ToString();
    }

}
