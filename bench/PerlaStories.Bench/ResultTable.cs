/*
 * Collects rows in memory until Print, which goes over them twice: once to find the widest cell of
 * each column, header included, and once to write the lines padded to those widths.
 */
namespace PerlaStories.Bench;

/// <summary>Rows of figures printed as one aligned table.</summary>
public sealed class ResultTable
{
    private readonly List<string[]> rows = [];

    public void Add(string benchmark, string measure, string value, string target = "")
        => rows.Add([benchmark, measure, value, target]);

    public void Print(TextWriter output)
    {
        string[] header = ["benchmark", "measure", "value", "target"];
        int[] widths = new int[header.Length];
        foreach (string[] row in rows.Prepend(header))
        {
            for (int i = 0; i < row.Length; i++)
            {
                widths[i] = Math.Max(widths[i], row[i].Length);
            }
        }

        void Line(string[] row) => output.WriteLine("| " + string.Join(" | ", row.Select((cell, i) => cell.PadRight(widths[i]))) + " |");
        Line(header);
        // Each dash run is two longer than its column because cells are written with a space on
        // either side: a width of 5 gives 7 dashes.
        output.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (string[] row in rows)
        {
            Line(row);
        }
    }
}
