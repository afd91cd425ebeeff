/*
 * Builds one string from top to bottom in a single StringBuilder and returns it, leaving the
 * printing to the caller. Compose writes the headings and picks a lead for each entry; Row writes
 * that lead, wraps the description beside it and ends the line. The controls and exit codes come
 * from the tables here, while the usage, options and settings path are passed in. Nothing is kept
 * between calls.
 */
using System.Text;
using PerlaStories.Game;

namespace PerlaStories.Desktop;

/// <summary>
/// The help the game prints for <c>--help</c>: how to start it, every option with what it does, the
/// controls in brief, where the settings live and what the exit codes mean.
/// </summary>
internal static class HelpText
{
    /// <summary>The widest line the help writes.</summary>
    public const int Width = 100;

    /// <summary>The controls, one line a kind of input.</summary>
    public static readonly (string Input, string Does)[] Controls =
    [
        ("Mouse or touch", "press a button and release on it; in the arena, drag in the lower part of the screen to steer the puppet, release to stand still (the carriers unload in a bar); held in the story, it runs at 3x."),
        ("Keys", "WASD or the arrows steer; Space or Enter: TAP TO START and a panel's main button, held in the story it runs at 3x; E retry the stage; R restart, N next level, P people, T time; M mute, - and + the volume; F11 or Alt+Enter fullscreen; F3 frame statistics; Escape the pause menu (resume, restart, retry the stage, sound, fullscreen, quit)."),
        ("Gamepad", "the left stick or the d-pad steers; A acts as Space, B as E, X as P or R, Y as T or N; Start opens the pause menu, B closes it."),
    ];

    /// <summary>What each exit code means.</summary>
    public static readonly (int Code, string Means)[] ExitCodes =
    [
        (0, "the window was closed (or left through the menu, or --max-seconds passed), a headless run reached a level's panel, or --help, --version or --icons did their work."),
        (1, "a headless run gave up at --max-seconds before a panel, or a screenshot or contact sheet could not be written."),
        (2, "a bad option or value, a file that cannot be written, a recording that cannot be replayed, no usable display, or the game's fonts missing."),
    ];

    /// <summary>The whole help: <paramref name="usage"/>, then <paramref name="options"/> and the rest.</summary>
    public static string Compose(string usage, IReadOnlyList<CommandOption> options, string? settingsFile)
    {
        var text = new StringBuilder();
        // The usage goes in unwrapped and must end with its own newline, or the blank line before
        // the options heading is lost.
        text.Append(GameInfo.Name).Append(' ').Append(GameInfo.Version)
            .Append(": a story game of emojis and reactions, played in a portrait window.\n\nUsage:\n").Append(usage);

        // The longest option sets one column for all descriptions, so it has to be known before
        // the first row is written. With a longest option of 24 characters, each lead is 2 + 24 +
        // 2 = 28 wide.
        int column = 0;
        foreach (CommandOption option in options)
        {
            column = Math.Max(column, option.Shown.Length);
        }

        text.Append("\nOptions:\n");
        foreach (CommandOption option in options)
        {
            Row(text, "  " + option.Shown.PadRight(column + 2), option.Description);
        }

        text.Append("\nControls:\n");
        foreach ((string input, string does) in Controls)
        {
            Row(text, "  ", input + ": " + does);
        }

        text.Append("\nSettings:\n");
        // The path is wrapped like any other text, so one with spaces can be split across lines.
        Row(text, "  ", settingsFile == null
            ? "no configuration folder (HOME is not set): the settings last until the game closes; --settings FILE names a file."
            : settingsFile + " (volumes, mute, the window's place); --settings FILE uses another file.");

        text.Append("\nExit codes:\n");
        foreach ((int code, string means) in ExitCodes)
        {
            // One-digit codes give leads of equal width, which lines up their meanings.
            Row(text, "  " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "  ", means);
        }

        return text.ToString();
    }

    // The description wrapped at the width, its later lines under its first.
    private static void Row(StringBuilder text, string lead, string description)
    {
        // A lead of 28 leaves 72 characters for text. The floor of 30 keeps a very long lead from
        // squeezing the text to nothing, at the price of lines wider than Width once the lead
        // passes 70.
        int room = Math.Max(30, Width - lead.Length);
        string indent = new(' ', lead.Length);
        text.Append(lead);
        int lineLength = 0;
        foreach (string word in description.Split(' '))
        {
            // The 1 is the joining space: with room for 72 and 66 used, a word of 5 still fits and
            // one of 6 moves down. A word longer than the room is never cut, and the test for a
            // non-empty line keeps it from leaving a blank line above it.
            if (lineLength > 0 && lineLength + 1 + word.Length > room)
            {
                text.Append('\n').Append(indent);
                // Only text after the lead or indent is counted, since room already excludes that
                // width.
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                text.Append(' ');
                lineLength++;
            }

            text.Append(word);
            lineLength += word.Length;
        }

        text.Append('\n');
    }
}
