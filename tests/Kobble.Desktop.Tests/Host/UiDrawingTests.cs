using Kobble.Desktop.Ui;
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

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draw_order_groups_textures_without_changing_what_is_on_top(string because, (float X, float Y, float W, float H, int Tex)[] items, int[] expected)
    {
        int n = items.Length;
        var bounds = items.Select(i => new Rect(i.X, i.Y, i.W, i.H)).ToArray();
        var ranks = items.Select(i => i.Tex).ToArray();
        var order = new long[n];
        UiRenderer.DrawOrder(bounds, ranks, new int[n], order);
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
            float ink = cover.Sum() / cover.Length;
            Assert.True(ink is > 0.04f and < 0.8f, $"{icon} covers {ink:P0} of its square");
            Assert.Contains(cover, c => c is > 0.05f and < 0.95f); // smooth edges
            foreach (var (other, picture) in pictures)
            {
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
            for (int i = 0; i < exact.Length; i++)
                Assert.True(fast[i] == exact[i], $"{icon} at {size} px: pixel ({i % size}, {i / size}) is {fast[i]}, sampled alone {exact[i]}");
        }
    }
}
