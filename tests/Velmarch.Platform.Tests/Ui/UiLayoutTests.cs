/*
 * Tests the layout arithmetic of UiSystem: the scale between window pixels and root units,
 * anchored and stretched elements, columns, rows and grids, and the order and clipping of the draw
 * list. Elements are added under the root and their Rect is read straight after a change, with no
 * layout call between, so it must be current whenever it is asked for. Rectangles are in root
 * units with y growing downwards; multiplying by Scale gives window pixels.
 */
using System.Numerics;
using Velmarch.Platform.Ui;

namespace Velmarch.Platform.Tests.Ui;

public sealed class UiLayoutTests
{
    [Theory]
    [InlineData(1920f, 1080f, 1f, 1920f, 1080f)]
    [InlineData(1280f, 720f, 2f / 3f, 1920f, 1080f)]
    [InlineData(2560f, 1080f, 1f, 2560f, 1080f)] // wider: the root grows sideways
    [InlineData(1280f, 1024f, 2f / 3f, 1920f, 1536f)] // taller: the root grows downwards
    public void RootKeepsTheReferenceScaleAndGrowsInTheFreeDirection(float w, float h, float scale, float rootW, float rootH)
    {
        var ui = new UiSystem();
        ui.SetScreenSize(w, h);

        // The scale is the smaller of width / 1920 and height / 1080, and the root is the window
        // divided by it. For 1280x1024 that is min(0.667, 0.948) = 0.667, with a root 1024 / 0.667
        // = 1536 high.
        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(rootW, ui.RootRect.Width, 2);
        Assert.Equal(rootH, ui.RootRect.Height, 2);
    }

    [Theory]
    [InlineData(1280f, 720f, 1.25f, 0.8f, 1600f, 900f)] // capped: the layout area stays 1600x900
    [InlineData(2560f, 1440f, 1.5f, 1.6f, 1600f, 900f)]
    [InlineData(2560f, 1440f, 1.1f, 4f / 3f * 1.1f, 2560f / (4f / 3f * 1.1f), 1440f / (4f / 3f * 1.1f))]
    [InlineData(1920f, 1080f, 0.75f, 0.75f, 2560f, 1440f)] // smaller controls, more room
    public void TheInterfaceSizeScalesControlsButKeepsALayoutAreaThePanelsFit(float w, float h, float user, float scale, float rootW, float rootH)
    {
        var ui = new UiSystem();
        ui.SetScreenSize(w, h);
        ui.UserScale = user;

        // The user's size multiplies the base scale unless the root would become smaller than
        // 1600x900. At 1280x720, 0.667 x 1.25 = 0.833 would leave 1536x864, so the scale is held
        // at 0.8. At 2560x1440 a size of 1.1 gives 1.467 and a root of about 1745x982, which needs
        // no cap.
        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(rootW, ui.RootRect.Width, 1);
        Assert.Equal(rootH, ui.RootRect.Height, 1);
    }

    [Fact]
    public void AnchoredElementsStickToTheirEdgesAtBothAspects()
    {
        var ui = new UiSystem();
        var topRight = ui.Root.AddChild(new UiImage());
        // The offset applies to the element's own top right corner: its right edge lies at 1920 -
        // 20 = 1900, so x is 1700.
        topRight.Place(UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(200, 100));
        var bottomCenter = ui.Root.AddChild(new UiImage());
        bottomCenter.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(400, 80));
        var bar = ui.Root.AddChild(new UiImage());
        // With anchors at both top corners, the width in Size is added to the root's width while
        // the height is taken as it stands: 1920 - 100 = 1820 by 60.
        bar.SetAnchors(UiAnchor.TopLeft, UiAnchor.TopRight);
        bar.Pivot = UiAnchor.TopLeft;
        bar.Size = new Vector2(-100, 60); // full width less 50 at each side
        bar.AnchoredPosition = new Vector2(50, 0);
        var child = bar.AddChild(new UiImage());
        child.Stretch(new UiPadding(10));

        ui.SetScreenSize(1920, 1080);
        Assert.Equal(new UiRect(1700, 20, 200, 100), topRight.Rect);
        Assert.Equal(new UiRect(760, 990, 400, 80), bottomCenter.Rect);
        Assert.Equal(new UiRect(50, 0, 1820, 60), bar.Rect);
        Assert.Equal(new UiRect(60, 10, 1800, 40), child.Rect);

        // The root grows by 640 in width only, so the corner element moves by 640, the centred one
        // by 320, and the bar and its child widen by 640.
        ui.SetScreenSize(2560, 1080);
        Assert.Equal(new UiRect(2340, 20, 200, 100), topRight.Rect);
        Assert.Equal(new UiRect(1080, 990, 400, 80), bottomCenter.Rect);
        Assert.Equal(new UiRect(50, 0, 2460, 60), bar.Rect);
        Assert.Equal(new UiRect(60, 10, 2440, 40), child.Rect);

        // In window pixels the corner element keeps its distance from the corner.
        ui.SetScreenSize(1280, 1024);
        var s = ui.Scale;
        Assert.Equal(1280 - (20 * s), topRight.Rect.Right * s, 2);
        Assert.Equal(1024 - (10 * s), bottomCenter.Rect.Bottom * s, 2);
    }

    [Fact]
    public void MovingAParentMovesItsSubtreeAndReparentingRecomputes()
    {
        var ui = new UiSystem();
        var panel = ui.Root.AddChild(UiRig.At(new UiImage(), 100, 100, 400, 400));
        var icon = panel.AddChild(UiRig.At(new UiImage(), 10, 10, 50, 50));
        Assert.Equal(new UiRect(110, 110, 50, 50), icon.Rect);

        panel.AnchoredPosition = new Vector2(300, 200);
        Assert.Equal(new UiRect(310, 210, 50, 50), icon.Rect);

        var other = ui.Root.AddChild(UiRig.At(new UiImage(), 0, 500, 100, 100));
        // Adding the icon to another parent moves it there. It keeps its offset of 10, 10 and not
        // its place on the screen, so it lands at 10, 510.
        other.AddChild(icon);
        Assert.Equal(new UiRect(10, 510, 50, 50), icon.Rect);
    }

    [Fact]
    public void ColumnStacksActiveChildrenAndFitsItsHeight()
    {
        var ui = new UiSystem();
        var column = ui.Root.AddChild(UiRig.At(new UiColumn { Padding = new UiPadding(10), Spacing = 5, StretchChildren = true, FitToContent = true }, 0, 0, 300, 0));
        var a = column.AddChild(new UiImage { Size = new Vector2(50, 40) });
        var b = column.AddChild(new UiImage { Size = new Vector2(50, 60) });
        var c = column.AddChild(new UiImage { Size = new Vector2(50, 30) });

        // Tops follow from padding, heights and gaps: 10 + 40 + 5 = 55, then 55 + 60 + 5 = 120,
        // and the column ends at 120 + 30 + 10 = 160. Stretching replaces the children's width of
        // 50 with 300 - 20 = 280.
        Assert.Equal(new UiRect(10, 10, 280, 40), a.Rect);
        Assert.Equal(new UiRect(10, 55, 280, 60), b.Rect);
        Assert.Equal(new UiRect(10, 120, 280, 30), c.Rect);
        Assert.Equal(160, column.Rect.Height);

        // An inactive child takes up neither its height nor a gap: 160 - 60 - 5 = 95.
        b.SetActive(false);
        Assert.Equal(new UiRect(10, 55, 280, 30), c.Rect);
        Assert.Equal(95, column.Rect.Height);

        column.Size = new Vector2(500, column.Size.Y);
        Assert.Equal(480, c.Rect.Width);
    }

    [Fact]
    public void RowCentresItsChildrenAndGridWrapsIntoRows()
    {
        var ui = new UiSystem();
        var row = ui.Root.AddChild(UiRig.At(new UiRow { Spacing = 10, MainAlignment = UiChildAlignment.Center, CrossAlignment = UiChildAlignment.Center }, 0, 0, 400, 100));
        var r1 = row.AddChild(new UiImage { Size = new Vector2(100, 50) });
        var r2 = row.AddChild(new UiImage { Size = new Vector2(100, 80) });
        // The children and the gap take 210 of 400, which leaves 95 on each side. Across the row
        // the tops are (100 - 50) / 2 = 25 and (100 - 80) / 2 = 10.
        Assert.Equal(new UiRect(95, 25, 100, 50), r1.Rect);
        Assert.Equal(new UiRect(205, 10, 100, 80), r2.Rect);

        var grid = ui.Root.AddChild(UiRig.At(new UiGrid { CellSize = new Vector2(100, 100), Spacing = 10, FitToContent = true }, 0, 200, 330, 0));
        var cells = Enumerable.Range(0, 5).Select(_ => grid.AddChild(new UiImage())).ToList();
        // Three cells need 3 x 100 + 2 x 10 = 320 and four would need 430, so 330 holds three.
        // Index 4 then falls in the second column of the second row, and two rows take 210.
        Assert.Equal(3, grid.ColumnsFor(330));
        Assert.Equal(new UiRect(220, 200, 100, 100), cells[2].Rect);
        Assert.Equal(new UiRect(110, 310, 100, 100), cells[4].Rect);
        Assert.Equal(210, grid.Rect.Height);
    }

    [Fact]
    public void DrawListIsBackToFrontWithGroupAlphaAndScrollClipping()
    {
        var ui = new UiSystem();
        var group = ui.Root.AddChild(new UiGroup { Alpha = 0.5f });
        var panel = group.AddChild(UiRig.At(new UiImage(), 0, 0, 500, 500));
        var list = panel.AddChild(UiRig.At(new UiScrollList(), 0, 0, 400, 100));
        var visible = list.Content.AddChild(new UiImage { Size = new Vector2(0, 60) });
        // Drawn in spite of its name: it starts just below the first row, inside the 100-unit
        // view, and is only cut off at the edge.
        var hidden = list.Content.AddChild(new UiImage { Size = new Vector2(0, 300) });
        // Starts at 360 or further down, beyond the view, so it gets no draw command.
        var offscreen = list.Content.AddChild(new UiImage { Size = new Vector2(0, 60) });
        var faded = ui.Root.AddChild(new UiGroup { Alpha = 0 });
        faded.AddChild(new UiImage());
        var commands = new List<UiDrawCommand>();

        ui.BuildDrawList(commands);

        var elements = commands.Select(c => c.Element).ToList();
        Assert.True(elements.IndexOf(panel) < elements.IndexOf(visible));
        Assert.Contains(hidden, elements);
        Assert.DoesNotContain(offscreen, elements);
        Assert.DoesNotContain(faded, elements);
        var row = commands.Single(c => c.Element == visible);
        // The row sets no alpha itself; the 0.5 comes down from the group through the panel and
        // the list.
        Assert.Equal(0.5f, row.Alpha);
        Assert.True(row.IsClipped);
        Assert.Equal(list.Rect, row.Clip);
        // The scrollbar comes after the rows.
        Assert.Equal(UiDrawPhase.AfterChildren, commands.Last(c => c.Element == list).Phase);
        Assert.True(commands.FindLastIndex(c => c.Element == list) > elements.IndexOf(hidden));
    }
}
