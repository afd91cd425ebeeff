using System.Globalization;

namespace PerlaStories.Game;

/// <summary>
/// "mm:ss" texts of a clock, kept once made, so a clock that shows a new second allocates nothing once the
/// game's length has been prepared.
/// </summary>
public static class ClockText
{
    // Up to 100 minutes; longer times are formatted each time.
    private const int MaxSeconds = 100 * 60;

    private static readonly string?[] Texts = new string?[MaxSeconds];

    /// <summary>Makes the texts of every time from 0 up to <paramref name="seconds"/> (and one more second), ahead of play.</summary>
    public static void Prepare(float seconds)
    {
        int last = Math.Min((int)MathF.Ceiling(Math.Max(seconds, 0f)) + 1, MaxSeconds - 1);
        for (int i = 0; i <= last; i++)
        {
            _ = Of(i / 60, i % 60);
        }
    }

    /// <summary>The text of <paramref name="minutes"/>:<paramref name="seconds"/>, both two digits or more.</summary>
    public static string Of(int minutes, int seconds)
    {
        if (minutes < 0 || seconds < 0 || seconds >= 60 || minutes * 60 + seconds >= MaxSeconds)
        {
            return Format(minutes, seconds);
        }

        int index = minutes * 60 + seconds;
        return Texts[index] ??= Format(minutes, seconds);
    }

    private static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}
