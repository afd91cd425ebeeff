using System.CommandLine;
using System.Globalization;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;

namespace PerlaStories.Desktop;

/// <summary>The command line: options, their checks and their one-line errors.</summary>
public static class CommandLine
{
    /// <summary>Reads <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong in one line.</summary>
    public static bool TryParse(string[] args, out GameOptions options, out string error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as possible, until a level's panel is shown." };
        var autoplay = new Option<string?>("--autoplay") { Description = "Let the autopilot play: one word per stage, happy, angry or timeout (e.g. happy,angry).", HelpName = "PLAN" };
        var scene = new Option<string?>("--scene") { Description = "Start at a level instead of the start-up scene.", HelpName = "dating|office" };
        var seed = new Option<string?>("--seed") { Description = "Seed of the shared random generator.", HelpName = "N" };
        var maxSeconds = new Option<string?>("--max-seconds") { Description = "Game seconds after which a headless run gives up (exit code 1).", HelpName = "S" };
        var trace = new Option<bool>("--trace") { Description = "Print one line per event with its game time." };
        var screenshot = new Option<string[]>("--screenshot") { Description = "Write a PNG of the 540x960 canvas (may be given several times, each with its --at).", HelpName = "FILE", Arity = ArgumentArity.ZeroOrMore };
        var at = new Option<string[]>("--at") { Description = "Game time of the screenshot.", HelpName = "SECONDS", Arity = ArgumentArity.ZeroOrMore };
        var quit = new Option<bool>("--quit") { Description = "Quit after the screenshot." };
        var frameStats = new Option<bool>("--frame-stats") { Description = "When the window closes, print frame times, draw times and allocations of the frames of arena play." };
        var settings = new Option<string?>("--settings") { Description = "Keep the settings (volumes, mute, window) in this file instead of the user's configuration folder.", HelpName = "FILE" };
        var contactSheet = new Option<string?>("--contact-sheet") { Description = "Play every story branch and write one PNG a branch into DIR: the canvas at each beat, captioned.", HelpName = "DIR" };

        var root = new RootCommand("PerlaStories: a story game of emojis and reactions.")
        {
            headless, autoplay, scene, seed, maxSeconds, trace, screenshot, at, quit, frameStats, settings, contactSheet,
        };

        options = new GameOptions();
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return false;
        }

        AutopilotPlan? plan = null;
        string? planText = result.GetValue(autoplay);
        if (planText != null && !AutopilotPlan.TryParse(planText, out plan, out error))
        {
            error = "--autoplay: " + error;
            return false;
        }

        int? startScene = null;
        string? sceneText = result.GetValue(scene);
        if (sceneText != null)
        {
            switch (sceneText.ToLowerInvariant())
            {
                case GameScenes.DatingName:
                    startScene = GameScenes.Dating;
                    break;
                case GameScenes.OfficeName:
                    startScene = GameScenes.Office;
                    break;
                default:
                    error = $"--scene: '{sceneText}' is not a level: use dating or office";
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
        if (!TryPositive(result.GetValue(maxSeconds), "--max-seconds", ref max, out error))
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

        string? sheetFolder = result.GetValue(contactSheet);
        if (sheetFolder != null && (result.GetValue(headless) || screenshots.Count > 0 || (plan == null) != (startScene == null)))
        {
            error = "--contact-sheet plays the branches itself in a hidden window: give it --seed, and --scene with --autoplay for one branch only (under a server without a display, use xvfb-run)";
            return false;
        }

        options = new GameOptions
        {
            Headless = result.GetValue(headless),
            Autoplay = plan,
            StartScene = startScene,
            Seed = seedValue,
            MaxSeconds = max,
            Trace = result.GetValue(trace),
            Screenshots = screenshots,
            QuitAfterScreenshot = result.GetValue(quit),
            FrameStats = result.GetValue(frameStats),
            SettingsFile = settingsFile,
            ContactSheet = sheetFolder,
        };
        error = string.Empty;
        return true;
    }

    /// <summary>The help text.</summary>
    public static bool IsHelpRequest(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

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
}
