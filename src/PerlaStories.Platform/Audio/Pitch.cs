using System.Globalization;

namespace PerlaStories.Platform;

/// <summary>Note names and frequencies: "C4" is middle C (MIDI 60), "A4" 440 Hz; sharps "#", flats "b".</summary>
public static class Pitch
{
    private static readonly int[] LetterSteps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    /// <summary>Frequency in hertz of MIDI note <paramref name="note"/> (may be fractional).</summary>
    public static float Hz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Frequency in hertz of a note name such as "F#5".</summary>
    public static float Hz(string name) => Hz(Parse(name));

    /// <summary>The MIDI number of a note name such as "Bb3".</summary>
    public static int Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length < 2 || char.ToUpperInvariant(name[0]) is < 'A' or > 'G')
        {
            throw new FormatException($"'{name}' is not a note name like C4 or F#5.");
        }

        int step = LetterSteps[char.ToUpperInvariant(name[0]) - 'A'];
        int at = 1;
        if (name[at] == '#')
        {
            step++;
            at++;
        }
        else if (name[at] == 'b')
        {
            step--;
            at++;
        }

        if (!int.TryParse(name.AsSpan(at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9)
        {
            throw new FormatException($"'{name}' has no octave number from -1 to 9.");
        }

        return ((octave + 1) * 12) + step;
    }
}
