/*
 * Collects rows of ready-formatted text and lays them out only when ToString is called, since a
 * column's width depends on its longest cell.
 */
using System.Text;

namespace Velmarch.Bench;

/// <summary>A plain text table with right-aligned columns, for figures a person compares by eye.</summary>
internal sealed class BenchTable
{
    private readonly string[] headers;
    private readonly List<string[]> rows = new();

    public BenchTable(params string[] headers)
    {
        this.headers = headers;
    }

    /// <summary>
    /// The array is kept, not copied. Its length must match the headers, because ToString indexes
    /// every row by header column.
    /// </summary>
    public void AddRow(params string[] cells)
    {
        if (cells.Length != headers.Length)
        {
            throw new ArgumentException($"A row needs {headers.Length} cells.", nameof(cells));
        }
        rows.Add(cells);
    }

    public override string ToString()
    {
        var widths = new int[headers.Length];
        for (var c = 0; c < headers.Length; c++)
        {
            // Starts from the header, so a table without rows still prints: "setup" gives 5, and a
            // "queued" cell widens it to 6.
            widths[c] = headers[c].Length;
            foreach (var row in rows)
            {
                widths[c] = Math.Max(widths[c], row[c].Length);
            }
        }
        var text = new StringBuilder();
        AppendLine(text, headers, widths);
        for (var c = 0; c < headers.Length; c++)
        {
            // Repeats the two-space gap of AppendLine to keep the dashes under their columns.
            text.Append(c == 0 ? "" : "  ").Append('-', widths[c]);
        }
        text.AppendLine();
        foreach (var row in rows)
        {
            AppendLine(text, row, widths);
        }
        return text.ToString();
    }

    private static void AppendLine(StringBuilder text, string[] cells, int[] widths)
    {
        for (var c = 0; c < cells.Length; c++)
        {
            text.Append(c == 0 ? "" : "  ").Append(cells[c].PadLeft(widths[c]));
        }
        text.AppendLine();
    }
}
