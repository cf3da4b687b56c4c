/*
 * Checks the order in which UiRenderer.DrawOrder puts overlapping items, the icon pictures made by
 * IconArt, and the pixels UiRenderer.Covers reports as hidden by a panel. The order and cover
 * tests run over tables whose first entry describes the case and becomes the failure message. The
 * icon tests loop over the SpriteIcon enum, so a newly added icon is tested without a change here.
 */
using Kobble.Desktop.Ui;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Desktop.Tests.Host;

public sealed class UiDrawingTests
{
    // Items as (x, y, w, h, texture); texture 0 is the UI atlas (panels, icons), others are font sizes.
    public static TheoryData<string, (float X, float Y, float W, float H, int Tex)[], int[]> Cases => new()
    {
        { "labels over their panels: all panels first, then all labels",
            [(0, 0, 10, 10, 0), (1, 1, 8, 8, 1), (20, 0, 10, 10, 0), (21, 1, 8, 8, 1)], [0, 2, 1, 3] },
        { "a panel over a label stays over it",
            [(0, 0, 10, 10, 0), (1, 1, 8, 8, 1), (2, 2, 4, 4, 0)], [0, 1, 2] },
        { "overlapping panels keep their order",
            [(0, 0, 10, 10, 0), (5, 5, 10, 10, 0), (8, 8, 10, 10, 0)], [0, 1, 2] },
        { "labels in two sizes over one panel",
            [(0, 0, 50, 50, 0), (1, 1, 20, 8, 2), (1, 20, 20, 8, 1), (1, 30, 20, 8, 2)], [0, 2, 1, 3] },
        { "a later panel not touching anything joins the first group",
            [(0, 0, 10, 10, 0), (1, 1, 8, 8, 1), (2, 2, 6, 6, 0), (40, 40, 5, 5, 0)], [0, 3, 1, 2] },
    };

    /// <summary>
    /// In the first case panel 2 doesn't touch label 1, so it may move ahead of it, while label 3
    /// lies on panel 2 and must follow it. The result 0, 2, 1, 3 changes texture once, where the
    /// given order changes it three times.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Draw_order_groups_textures_without_changing_what_is_on_top(string because, (float X, float Y, float W, float H, int Tex)[] items, int[] expected)
    {
        int n = items.Length;
        var bounds = items.Select(i => new Rect(i.X, i.Y, i.W, i.H)).ToArray();
        // The texture number serves as the rank, and among items free to swap the lower rank goes
        // first: in the two-size case item 2 (texture 1) precedes items 1 and 3 (texture 2).
        var ranks = items.Select(i => i.Tex).ToArray();
        var order = new long[n];
        UiRenderer.DrawOrder(bounds, ranks, new int[n], order);
        // The low 21 bits of each entry hold the item's index, so the mask drops the sorting bits
        // above them.
        var drawn = order.Select(k => (int)(k & ((1L << 21) - 1))).ToArray();
        Assert.True(expected.SequenceEqual(drawn), $"{because}: drew {string.Join(",", drawn)}");
    }

    [Fact]
    public void Every_icon_has_its_own_picture()
    {
        var pictures = new Dictionary<SpriteIcon, float[]>();
        foreach (var icon in Enum.GetValues<SpriteIcon>())
        {
            if (icon == SpriteIcon.None) continue;
            var cover = IconArt.Rasterise(icon, 32);
            // The mean cover of 1024 pixels: the lower bound equals about 41 full pixels, which
            // catches a blank icon, and the upper one catches a nearly solid square.
            float ink = cover.Sum() / cover.Length;
            Assert.True(ink is > 0.04f and < 0.8f, $"{icon} covers {ink:P0} of its square");
            Assert.Contains(cover, c => c is > 0.05f and < 0.95f); // smooth edges
            foreach (var (other, picture) in pictures)
            {
                // Mean difference per pixel; 0.02 equals about 20 fully different pixels of 1024.
                // The dictionary holds only the icons already visited, so each pair is compared
                // once.
                float diff = cover.Zip(picture, (a, b) => MathF.Abs(a - b)).Sum() / cover.Length;
                Assert.True(diff > 0.02f, $"{icon} looks like {other}");
            }
            pictures[icon] = cover;
        }
        Assert.True(IconArt.Rasterise(SpriteIcon.None, 8).All(c => c == 0f));
    }

    [Theory]
    [InlineData(112)] // the atlas's icon size
    [InlineData(37)]  // blocks cut short at the edges
    public void Icons_filled_by_blocks_match_every_pixel_sampled_on_its_own(int size)
    {
        foreach (var icon in Enum.GetValues<SpriteIcon>())
        {
            var fast = IconArt.Rasterise(icon, size);
            var exact = IconArt.RasteriseEveryPixel(icon, size);
            // Compared without tolerance, since the block fill has to give the very same floats.
            // Pixels run row by row: at size 37, index 40 is pixel (3, 1).
            for (int i = 0; i < exact.Length; i++)
                Assert.True(fast[i] == exact[i], $"{icon} at {size} px: pixel ({i % size}, {i / size}) is {fast[i]}, sampled alone {exact[i]}");
        }
    }

    // A panel's covered pixels as (x0, y0, x1, y1), ends exclusive, across its corners and down between them.
    public static TheoryData<string, UiDrawItem, bool, (int, int, int, int), (int, int, int, int)> Covering => new()
    {
        { "a square-cornered panel covers every pixel whose centre it holds",
            Panel(10.3f, 20f, 100f, 50.5f, 0f, Color.White), true, (11, 20, 110, 70), (11, 20, 110, 70) },
        { "a rounded panel covers the bands between its corners' centres",
            Panel(0f, 0f, 200f, 100f, 40f, Color.White), true, (0, 40, 200, 60), (40, 0, 160, 100) },
        { "a corner larger than half the short side is clamped",
            Panel(0f, 0f, 200f, 100f, 90f, Color.White), true, (0, 50, 200, 50), (50, 0, 150, 100) },
        { "a see-through panel covers nothing", Panel(0f, 0f, 200f, 100f, 40f, new Color(0f, 0f, 0f, 0.25f)), false, default, default },
        { "a panel faded by its draw colour covers nothing",
            Panel(0f, 0f, 200f, 100f, 0f, new Color(1f, 1f, 1f, 0.99f)), false, default, default },
        { "a circle is not a rectangle", Panel(0f, 0f, 100f, 100f, 0f, Color.White, SpriteShape.Circle), false, default, default },
        { "a half-swept radial fill covers nothing",
            Panel(0f, 0f, 100f, 100f, 0f, Color.White) with { FillMethod = FillMethod.Radial360, FillAmount = 0.5f }, false, default, default },
    };

    /// <summary>
    /// Without a shape this builds a plain panel, with one a sprite of that shape. FillAmount is
    /// full, so a case that wants a partial fill sets it through "with".
    /// </summary>
    static UiDrawItem Panel(float x, float y, float w, float h, float corner, Color color, SpriteShape? shape = null) => new()
    {
        Kind = shape is null ? UiDrawKind.Panel : UiDrawKind.Sprite,
        Rect = new Rect(x, y, w, h),
        Color = color,
        CornerRadius = corner,
        Sprite = shape is { } s ? Sprite.Of(SpriteIcon.None, Color.White, s, Color.White) : null,
        FillAmount = 1f,
    };

    /// <summary>
    /// The first case runs from 10.3 to 110.3 across and is expected to cover 11 to 110, the pixels
    /// wholly inside. With corners of 40 on 200x100, the wide band keeps rows 40 to 60 and the tall
    /// one columns 40 to 160. A corner of 90 is cut to 50, which leaves the wide band empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covering))]
    public void Only_an_opaque_rectangle_hides_what_lies_under_it(string because, UiDrawItem item, bool covers, (int, int, int, int) wide, (int, int, int, int) tall)
    {
        Assert.True(UiRenderer.Covers(item, out var w, out var t) == covers, because);
        // For an item that covers nothing the table holds only default bands, so they are not
        // compared.
        if (!covers) return;
        Assert.True((w.X0, w.Y0, w.X1, w.Y1) == wide, $"{because}: across {w}");
        Assert.True((t.X0, t.Y0, t.X1, t.Y1) == tall, $"{because}: down {t}");
    }
}
