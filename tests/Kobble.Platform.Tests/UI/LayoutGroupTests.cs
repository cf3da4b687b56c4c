/*
 * Checks where StackLayout and GridLayout put their children, and whether Text fits its box. Tests
 * build boxes on a 1920 x 1080 canvas, add the layout or text, and step one frame before reading
 * the results. Expected rectangles are in canvas units, not relative to the parent.
 */
using System.Numerics;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// A starts at 10 + (980 - 440) / 2 = 280, and each next child starts 20 after the one before
    /// it ends. Down, 180 remain inside the padding, so a height of 50 gives y = 10 + (180 - 50) /
    /// 2 = 75.
    /// </summary>
    [Fact]
    public void A_row_centres_its_children_with_spacing_and_closes_the_gap_of_a_hidden_one()
    {
        var f = new UiFixture(1920, 1080);
        var row = f.Box("Row", 0, 0, 1000, 200);
        var a = f.Box("A", 0, 0, 100, 50, row);
        var b = f.Box("B", 0, 0, 200, 80, row);
        var c = f.Box("C", 0, 0, 100, 50, row);
        row.AddBehaviour<StackLayout>(s => { s.Spacing = 20; s.Padding = Padding.All(10); });
        f.Rt.Step();

        // 100 + 20 + 200 + 20 + 100 = 440 wide, centred in the 980 inside the padding
        Assert.Equal(new Rect(280, 75, 100, 50), RectTransform.Of(a).Rect);
        Assert.Equal(new Rect(400, 60, 200, 80), RectTransform.Of(b).Rect);
        Assert.Equal(new Rect(620, 75, 100, 50), RectTransform.Of(c).Rect);

        // The hidden child gives up its width and one spacing: 100 + 20 + 100 = 220, so A starts
        // at 10 + (980 - 220) / 2 = 390.
        b.SetActive(false);
        f.Rt.Step();
        Assert.Equal(new Rect(390, 75, 100, 50), RectTransform.Of(a).Rect);
        Assert.Equal(new Rect(510, 75, 100, 50), RectTransform.Of(c).Rect);

        // it lays out again every frame, so laying out allocates nothing
        var layout = row.GetBehaviour<StackLayout>()!;
        // One pass before measuring, so first-use allocations are not counted.
        layout.Rebuild();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) layout.Rebuild();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_column_from_the_top_stretches_its_children_across()
    {
        var f = new UiFixture(1920, 1080);
        var column = f.Box("Column", 100, 100, 300, 1000);
        var items = Enumerable.Range(0, 3).Select(i => f.Box("Item" + i, 0, 0, 10, 100, column)).ToList();
        column.AddBehaviour<StackLayout>(s =>
        {
            s.Vertical = true;
            s.StretchAcross = true;
            s.Spacing = 10;
            s.Padding = new Padding(20, 30, 20, 0);
            s.ChildAlignment = new Vector2(0.5f, 0f);
        });
        f.Rt.Step();
        // x = 100 + 20 and y = 100 + 30 from the padding. The width is 300 - 20 - 20 = 260 in
        // place of the item's own 10, and each step down is 100 + 10.
        for (int i = 0; i < 3; i++)
            Assert.Equal(new Rect(120, 130 + i * 110, 260, 100), RectTransform.Of(items[i]).Rect);
    }

    /// <summary>
    /// The full row starts at (1000 - 700) / 2 = 150 and the short one at (1000 - 450) / 2 = 275.
    /// The top is (500 - 220) / 2 = 140, with the second row 120 lower. CellSize replaces the
    /// children's own 1 x 1.
    /// </summary>
    [Fact]
    public void A_grid_fills_rows_and_centres_the_short_last_row()
    {
        var f = new UiFixture(1920, 1080);
        var grid = f.Box("Grid", 0, 0, 1000, 500);
        var cells = Enumerable.Range(0, 5).Select(i => f.Box("Cell" + i, 0, 0, 1, 1, grid)).ToList();
        grid.AddBehaviour<GridLayout>(g => { g.Columns = 3; g.CellSize = new Vector2(200, 100); g.Spacing = 50; g.RowSpacing = 20; });
        f.Rt.Step();
        // three cells are 700 wide, two are 450; both rows and the gap are 220 tall
        Assert.Equal(new Rect(150, 140, 200, 100), RectTransform.Of(cells[0]).Rect);
        Assert.Equal(new Rect(650, 140, 200, 100), RectTransform.Of(cells[2]).Rect);
        Assert.Equal(new Rect(275, 260, 200, 100), RectTransform.Of(cells[3]).Rect);
        Assert.Equal(new Rect(525, 260, 200, 100), RectTransform.Of(cells[4]).Rect);
    }

    /// <summary>
    /// The longer text has 18 characters, 900 wide at size 100. A width of 600 needs a size of
    /// about 66, still above the minimum of 60.
    /// </summary>
    [Theory]
    [InlineData("Missions", 120f, 400f, false, true)]           // 8 x 50 = 400 wide, 120 tall: fits at full size
    [InlineData("Missions", 100f, 400f, false, false)]          // a line is 120 tall
    [InlineData("Free roam and more", 120f, 400f, false, false)] // too long for one line
    [InlineData("Free roam and more", 120f, 600f, true, true)]   // shrinks to fit
    public void Text_fits_its_box_or_shrinks_until_it_does(string content, float height, float width, bool shrink, bool fits)
    {
        var f = new UiFixture(1920, 1080);
        var text = f.Box("Label", 0, 0, width, height).AddBehaviour<Text>(t =>
        {
            t.Content = content;
            t.FontSize = 100;
            t.Wrap = false;
            t.ShrinkToFit = shrink;
            t.MinFontSize = 60;
        });
        f.Rt.Step();
        Assert.Equal(fits, text.FitsBox);
        if (shrink) Assert.True(text.DrawnFontSize < 100 && text.DrawnFontSize >= 60);
        else Assert.Equal(100, text.DrawnFontSize);
    }
}
