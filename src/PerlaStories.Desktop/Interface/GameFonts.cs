using System.Globalization;
using System.Text;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// The game's own fonts, shipped beside the executable in <c>fonts/</c> with their licence: Quicksand
/// Medium for plain text and Quicksand Bold for bold, rounded and friendly and easy to read at small
/// sizes. Nothing is taken from the system, so the text looks the same on every machine. The
/// characters the game draws are a fixed set; before the window opens the game checks that both fonts
/// have every one of them.
/// </summary>
internal static class GameFonts
{
    /// <summary>The folder, beside the executable, that holds the fonts.</summary>
    public const string FolderName = "fonts";

    /// <summary>The font of plain text.</summary>
    public const string RegularFile = "Quicksand-Medium.ttf";

    /// <summary>The font of bold text.</summary>
    public const string BoldFile = "Quicksand-Bold.ttf";

    /// <summary>Characters beyond printable ASCII that the game's texts may use.</summary>
    public const string ExtraCharacters = "’‘“”…–—•·é";

    /// <summary>The fonts' folder beside the running executable.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The font files by weight: plain, then bold.</summary>
    public static IReadOnlyList<string> Files { get; } = [RegularFile, BoldFile];

    /// <summary>Every character the game draws: printable ASCII and <see cref="ExtraCharacters"/>.</summary>
    public static int[] Codepoints()
    {
        var points = new List<int>(95 + ExtraCharacters.Length);
        for (int c = 32; c < 127; c++)
        {
            points.Add(c);
        }

        foreach (char c in ExtraCharacters)
        {
            points.Add(c);
        }

        return [.. points];
    }

    /// <summary>True when the game can draw <paramref name="c"/>.</summary>
    public static bool IsDrawn(char c) => (c >= ' ' && c < (char)127) || ExtraCharacters.Contains(c, StringComparison.Ordinal);

    /// <summary>
    /// Null when both fonts in <paramref name="folder"/> can be read and have every character the game
    /// draws; otherwise one line that names the file and what is wrong.
    /// </summary>
    public static string? Problem(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        int[] codepoints = Codepoints();
        foreach (string name in Files)
        {
            string path = Path.Combine(folder, name);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"PerlaStories: the game's font {path} cannot be read ({e.Message.TrimEnd('.')}); reinstall the game";
            }

            TrueTypeCmap? map = TrueTypeCmap.TryRead(bytes, out string error);
            if (map == null)
            {
                return $"PerlaStories: the game's font {path} cannot be used: {error}; reinstall the game";
            }

            string missing = Missing(map, codepoints);
            if (missing.Length > 0)
            {
                return $"PerlaStories: the game's font {path} lacks characters the game draws: {missing}";
            }
        }

        return null;
    }

    /// <summary>The characters of <paramref name="codepoints"/> that <paramref name="map"/> lacks, as "U+2019 ’" items.</summary>
    public static string Missing(TrueTypeCmap map, IEnumerable<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(codepoints);
        var missing = new StringBuilder();
        foreach (int c in codepoints)
        {
            if (!map.Has(c))
            {
                missing.Append(missing.Length > 0 ? ", " : string.Empty)
                    .Append("U+").Append(c.ToString("X4", CultureInfo.InvariantCulture)).Append(' ').Append(char.ConvertFromUtf32(c));
            }
        }

        return missing.ToString();
    }
}
