using System.Globalization;

namespace PerlaStories.Game;

/// <summary>Decimal texts of small whole numbers, made once, so labels written every frame allocate nothing.</summary>
public static class NumberText
{
    private static readonly string[] Small = Build(1024);

    /// <summary>The decimal text of <paramref name="value"/>.</summary>
    public static string Of(int value) =>
        (uint)value < (uint)Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Build(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
