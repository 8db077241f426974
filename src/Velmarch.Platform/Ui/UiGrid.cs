/*
 * Lays out the children that take part in cells of one fixed size, overwriting their own sizes. A
 * changed setting marks the layout dirty, and the base class then calls Arrange, which asks
 * ColumnsFor for the column count, counts the children, places them and optionally fits the
 * height.
 */
using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>Children in equal cells, filled left to right and then top to bottom.</summary>
public class UiGrid : UiLayoutGroup
{
    private Vector2 cellSize = new(160f, 160f);
    private int columns;
    private UiChildAlignment alignment;

    public UiGrid(string name = "")
        : base(name)
    {
    }

    public Vector2 CellSize
    {
        get => cellSize;
        set => SetLayoutProperty(ref cellSize, value);
    }

    /// <summary>Cells per row; 0 puts as many as fit the width.</summary>
    public int Columns
    {
        get => columns;
        set => SetLayoutProperty(ref columns, Math.Max(0, value));
    }

    /// <summary>Where the block of columns sits horizontally when it is narrower than the grid.</summary>
    public UiChildAlignment Alignment
    {
        get => alignment;
        set => SetLayoutProperty(ref alignment, value);
    }

    /// <summary>Columns used for the given inner width.</summary>
    public int ColumnsFor(float innerWidth)
    {
        if (columns > 0)
        {
            return columns;
        }
        // The last column needs no gap after it, so one spacing is added to the width: 500 wide
        // with 160 cells and spacing 8 gives 508 / 168, so 3 columns. A step of zero or less can't
        // be divided by and gives one column.
        var step = cellSize.X + Spacing;
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((innerWidth + Spacing) / step));
    }

    protected override void Arrange(UiRect rect)
    {
        var p = Padding;
        var innerWidth = rect.Width - p.Horizontal;
        var cols = ColumnsFor(innerWidth);
        var count = 0;
        for (var i = 0; i < ChildCount; i++)
        {
            if (TakesPart(GetChild(i)))
            {
                count++;
            }
        }
        // Only occupied columns count, so two children in a five-column grid are aligned as a
        // block two cells wide.
        var usedCols = Math.Min(cols, Math.Max(1, count));
        var blockWidth = (usedCols * cellSize.X) + ((usedCols - 1) * Spacing);
        var left = p.Left + AlignOffset(alignment, innerWidth - blockWidth);

        var n = 0;
        for (var i = 0; i < ChildCount; i++)
        {
            var c = GetChild(i);
            if (!TakesPart(c))
            {
                continue;
            }
            var col = n % cols;
            var row = n / cols;
            PlaceChild(c, left + (col * (cellSize.X + Spacing)), p.Top + (row * (cellSize.Y + Spacing)), cellSize.X, cellSize.Y);
            n++;
        }

        if (FitToContent)
        {
            // Rounds up: 7 children in 3 columns give 9 / 3 = 3 rows, and none give 0, leaving
            // just the padding.
            var rows = (count + cols - 1) / cols;
            FitHeight(p.Vertical + (rows * cellSize.Y) + (Math.Max(0, rows - 1) * Spacing));
        }
    }
}
