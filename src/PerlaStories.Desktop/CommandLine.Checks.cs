/*
 * Holds the checks TryRead makes on options that depend on one another, and the helpers around
 * them. Each check returns true with an empty error, or false with one message. They work on the
 * option texts, where null means the option was not given; TryPositive turns such a text into
 * seconds and changes the caller's number only on success. Capped comes last: TryParse hands it
 * the finished error to trim.
 */
using System.Globalization;
using System.Text;

namespace PerlaStories.Desktop;

// The checks of option values that span several options, and the small readers they share.
public static partial class CommandLine
{
    /// <summary>
    /// The texts are tested for presence, not value, so --max-seconds 900 beside --replay is
    /// refused although 900 is also the default.
    /// </summary>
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

    private static bool CheckFrameOptions(string? folder, string? fromText, string? toText, ref double from, ref double to, out string error)
    {
        error = string.Empty;
        if (folder == null)
        {
            if (fromText != null || toText != null)
            {
                error = $"{(fromText != null ? "--from" : "--to")} needs --frames DIR";
                return false;
            }

            return true;
        }

        if (string.IsNullOrWhiteSpace(folder))
        {
            error = "--frames: give the path of a folder";
            return false;
        }

        // The order of the || matters: TryPositive clears the error on entry, so a second call
        // after a failed first one would wipe its message.
        if (!TryPositive(fromText, "--from", ref from, out error, allowZero: true) || !TryPositive(toText, "--to", ref to, out error, allowZero: true))
        {
            return false;
        }

        // With the caller's defaults of 0 and infinity this holds only when --to was given, so the
        // message can use toText without a null check. Equal times pass, for a single moment.
        if (to < from)
        {
            error = $"--to ({toText}) comes before --from ({fromText ?? "0"})";
            return false;
        }

        return true;
    }

    private static bool TryPositive(string? text, string option, ref double value, out string error, bool allowZero = false)
    {
        error = string.Empty;
        if (text == null)
        {
            return true;
        }

        // "NaN" and "Infinity" parse as doubles, and NaN would slip past the comparisons with 0,
        // hence IsFinite. 1e3 gives 1000; 1,5 is refused because the style allows no group
        // separators.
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
            // Twice the limit spares what the loop above has already shortened: about 60
            // characters plus the note of its length stay below 120.
            shown.Append(quoted.Length > MaxShownValue * 2 ? Shorten(quoted) : quoted).Append('\'');
            start = close + 1;
        }

        // This last pass escapes control characters still left in short values, which keeps the
        // error on one line, and bounds a message that is long as a whole.
        return Shorten(shown.ToString(), max: 400);
    }
}
