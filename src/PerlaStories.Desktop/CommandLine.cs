using System.CommandLine;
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
public static class CommandLine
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

        if (i < value.Length)
        {
            shown.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return shown.ToString();
    }

    private static bool TryRead(string[] args, SceneCatalog catalog, out GameOptions options, out string error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as possible, until a level's panel is shown." };
        var autoplay = new Option<string?>("--autoplay") { Description = "Let the autopilot play: one word per stage, happy, angry or timeout (e.g. happy,angry).", HelpName = "PLAN" };
        var profile = new Option<string?>("--autoplay-profile") { Description = "How well the autopilot plays: perfect (the default) or clumsy (late, unsteady, now and then the wrong emoji, like a new player).", HelpName = "perfect|clumsy" };
        var scene = new Option<string?>("--scene") { Description = "Start at a level instead of the start-up scene.", HelpName = LevelNames(catalog, "|", "|") };
        var seed = new Option<string?>("--seed") { Description = "Seed of the shared random generator.", HelpName = "N" };
        var maxSeconds = new Option<string?>("--max-seconds") { Description = "Game seconds after which a headless run gives up (exit code 1).", HelpName = "S" };
        var trace = new Option<bool>("--trace") { Description = "Print one line per event with its game time." };
        var screenshot = new Option<string[]>("--screenshot") { Description = "Write a PNG of the 540x960 canvas (may be given several times, each with its --at).", HelpName = "FILE", Arity = ArgumentArity.ZeroOrMore };
        var at = new Option<string[]>("--at") { Description = "Game time of the screenshot.", HelpName = "SECONDS", Arity = ArgumentArity.ZeroOrMore };
        var quit = new Option<bool>("--quit") { Description = "Quit after the screenshot." };
        var frameStats = new Option<bool>("--frame-stats") { Description = "When the window closes, print frame times, draw times and allocations of the frames of arena play." };
        var settings = new Option<string?>("--settings") { Description = "Keep the settings (volumes, mute, window) in this file instead of the user's configuration folder.", HelpName = "FILE" };
        var record = new Option<string?>("--record") { Description = "Write the run's input (pointer, keys, focus, frame times) to this file as it is played.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded run back instead of reading the mouse and keys.", HelpName = "FILE" };
        var contactSheet = new Option<string?>("--contact-sheet") { Description = "Play every story branch and write one PNG a branch into DIR: the canvas at each beat, captioned.", HelpName = "DIR" };

        var root = new RootCommand("PerlaStories: a story game of emojis and reactions.")
        {
            headless, autoplay, profile, scene, seed, maxSeconds, trace, screenshot, at, quit, frameStats, settings, record, replay, contactSheet,
        };

        options = new GameOptions();
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return false;
        }

        foreach (Option option in root.Options)
        {
            if (option is VersionOption && result.GetResult(option) != null)
            {
                // The parser forgives anything else beside --version; the game does not.
                if (result.UnmatchedTokens.Count > 0)
                {
                    error = $"Unrecognized command or argument '{result.UnmatchedTokens[0]}'.";
                    return false;
                }

                options = new GameOptions { VersionRequested = true };
                error = string.Empty;
                return true;
            }
        }

        AutopilotPlan? plan = null;
        string? planText = result.GetValue(autoplay);
        if (planText != null && !AutopilotPlan.TryParse(planText, out plan, out error))
        {
            error = "--autoplay: " + error;
            return false;
        }

        AutopilotProfile autoplayProfile = AutopilotProfile.Perfect;
        string? profileText = result.GetValue(profile);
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

            if (plan == null)
            {
                error = "--autoplay-profile needs --autoplay PLAN";
                return false;
            }
        }

        int? startScene = null;
        string? sceneText = result.GetValue(scene);
        if (sceneText != null)
        {
            string wanted = sceneText.ToLowerInvariant();
            foreach (SceneCatalog.Entry level in catalog.Levels)
            {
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
        string? seedText = result.GetValue(seed);
        if (seedText != null)
        {
            if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong parsedSeed))
            {
                error = $"--seed: '{seedText}' is not a whole number of 0 or more";
                return false;
            }

            seedValue = parsedSeed;
        }

        double max = 900;
        string? maxText = result.GetValue(maxSeconds);
        if (!TryPositive(maxText, "--max-seconds", ref max, out error))
        {
            return false;
        }

        string[] shots = result.GetValue(screenshot) ?? [];
        string[] times = result.GetValue(at) ?? [];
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

        if (result.GetValue(quit) && screenshots.Count == 0)
        {
            error = "--quit needs --screenshot FILE";
            return false;
        }

        if (screenshots.Count > 0 && result.GetValue(headless))
        {
            error = "--screenshot needs the window: leave out --headless (under a server without a display, use xvfb-run)";
            return false;
        }

        string? settingsFile = result.GetValue(settings);
        if (settingsFile != null && string.IsNullOrWhiteSpace(settingsFile))
        {
            error = "--settings: give the path of a file";
            return false;
        }

        if (settingsFile != null && FileKinds.Of(settingsFile) is not (FileKind.File or FileKind.Missing) and FileKind kind)
        {
            error = $"--settings: '{Shorten(settingsFile)}' is {FileKinds.Named(kind)}, not a file";
            return false;
        }

        string? recordFile = result.GetValue(record);
        string? replayFile = result.GetValue(replay);
        if (!CheckReplayOptions(recordFile, replayFile, planText, sceneText, seedText, maxText, out error))
        {
            return false;
        }

        string? sheetFolder = result.GetValue(contactSheet);
        if (sheetFolder != null && (result.GetValue(headless) || screenshots.Count > 0 || recordFile != null || replayFile != null || (plan == null) != (startScene == null)))
        {
            error = "--contact-sheet plays the branches itself in a hidden window: give it --seed, and --scene with --autoplay for one branch only (under a server without a display, use xvfb-run)";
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

        options = new GameOptions
        {
            Headless = result.GetValue(headless),
            Autoplay = plan,
            AutoplayProfile = autoplayProfile,
            StartScene = startScene,
            Seed = seedValue,
            MaxSeconds = max,
            Trace = result.GetValue(trace),
            Screenshots = screenshots,
            QuitAfterScreenshot = result.GetValue(quit),
            FrameStats = result.GetValue(frameStats),
            SettingsFile = settingsFile,
            RecordFile = recordFile,
            ReplayFile = replayFile,
            ContactSheet = sheetFolder,
        };
        error = string.Empty;
        return true;
    }

    /// <summary>The help text, with the levels of the game's catalogue.</summary>
    public static string Help() => Help(GameScenes.CreateCatalog());

    /// <summary>The help text, offering the levels of <paramref name="catalog"/>.</summary>
    internal static string Help(SceneCatalog catalog)
    {
        string levels = LevelNames(catalog, "|", "|");
        return $"PerlaStories [--headless] [--autoplay PLAN [--autoplay-profile perfect|clumsy]] [--scene {levels}] [--seed N]\n"
            + "            [--max-seconds S] [--trace] [--screenshot FILE --at SECONDS]... [--quit] [--frame-stats]\n"
            + "            [--settings FILE] [--record FILE | --replay FILE] [--version]\n"
            + $"PerlaStories --contact-sheet DIR [--seed N] [--scene {levels} --autoplay PLAN]\n"
            + "  PLAN: one word per stage, happy, angry or timeout, e.g. happy,angry\n";
    }

    private static bool CheckReplayOptions(string? recordFile, string? replayFile, string? plan, string? scene, string? seed, string? maxSeconds, out string error)
    {
        error = string.Empty;
        if (recordFile != null && string.IsNullOrWhiteSpace(recordFile))
        {
            error = "--record: give the path of a file";
            return false;
        }

        if (replayFile == null)
        {
            return true;
        }

        if (string.IsNullOrWhiteSpace(replayFile))
        {
            error = "--replay: give the path of a recorded run";
        }
        else if (recordFile != null)
        {
            error = "--record and --replay cannot be used together: a replay gives the same input as its recording";
        }
        else if (plan != null || scene != null || seed != null)
        {
            string named = plan != null ? "--autoplay" : scene != null ? "--scene" : "--seed";
            error = $"--replay: leave out {named}: the recording holds the seed, the first scene and all the input";
        }
        else if (maxSeconds != null)
        {
            error = "--replay: leave out --max-seconds: a replay runs as long as its recording";
        }

        return error.Length == 0;
    }

    // The levels' names in play order: "dating|office", or "dating, office or park".
    private static string LevelNames(SceneCatalog catalog, string separator, string lastSeparator)
    {
        var names = new StringBuilder();
        IReadOnlyList<SceneCatalog.Entry> levels = catalog.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            names.Append(i == 0 ? string.Empty : i == levels.Count - 1 ? lastSeparator : separator).Append(levels[i].Name);
        }

        return names.ToString();
    }

    private static bool TryPositive(string? text, string option, ref double value, out string error, bool allowZero = false)
    {
        error = string.Empty;
        if (text == null)
        {
            return true;
        }

        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) || !double.IsFinite(parsed)
            || parsed < 0 || (!allowZero && parsed == 0))
        {
            error = $"{option}: '{text}' is not a {(allowZero ? "number of 0 or more" : "positive number")} of seconds";
            return false;
        }

        value = parsed;
        return true;
    }

    /// <summary>
    /// The error on one line, with every long value of <paramref name="args"/> that it echoes cut short
    /// (the parser's own messages quote what they were given).
    /// </summary>
    private static string Capped(string error, string[] args)
    {
        if (error.Length == 0)
        {
            return error;
        }

        foreach (string arg in args)
        {
            if (arg.Length > MaxShownValue && error.Contains(arg, StringComparison.Ordinal))
            {
                error = error.Replace(arg, Shorten(arg), StringComparison.Ordinal);
            }
        }

        // A long piece of a value (one word of a plan) is cut between its quotes.
        var shown = new StringBuilder(error.Length);
        int start = 0;
        while (start < error.Length)
        {
            int open = error.IndexOf('\'', start);
            int close = open < 0 ? -1 : error.IndexOf('\'', open + 1);
            if (close < 0)
            {
                shown.Append(error, start, error.Length - start);
                break;
            }

            shown.Append(error, start, open + 1 - start);
            string quoted = error[(open + 1)..close];
            shown.Append(quoted.Length > MaxShownValue * 2 ? Shorten(quoted) : quoted).Append('\'');
            start = close + 1;
        }

        return Shorten(shown.ToString(), max: 400);
    }
}
