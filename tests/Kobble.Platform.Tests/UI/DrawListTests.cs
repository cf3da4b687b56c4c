/*
 * Checks the draw items that CollectDrawList makes from the scene's canvases: their order, window
 * rectangles, text lines and memory use. A call replaces the contents of the list it is given, so
 * one list can be reused. The first three tests do not step a frame themselves, because changes to
 * a widget already show in the next call.
 */
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// At 1280 x 720, canvas units shrink by 2/3: (30, 60, 300, 30) becomes (20, 40, 200, 20) and
    /// font size 30 becomes 20. A fill of 0.25 shows 50 of the 200 pixels. "Top" is created first,
    /// but its canvas has SortOrder 1, so it comes last.
    /// </summary>
    [Fact]
    public void ItemsComeInDrawOrderInWindowPixelsWithoutInactiveOnes()
    {
        var f = new UiFixture(1280, 720);
        var overlay = f.Scene.CreateNode("Overlay").AddBehaviour<Canvas>(c => c.SortOrder = 1);
        f.Image("Top", 0, 0, 100, 100, overlay.Node);
        var bar = f.Image("Energy", 30, 60, 300, 30);
        bar.Color = Color.Green;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var label = f.Box("Label", 0, 0, 600, 60, bar.Node).AddBehaviour<Text>(t =>
        {
            t.Content = "Energy";
            t.FontSize = 30;
            t.Alignment = TextAnchor.UpperLeft;
        });
        f.Image("Off", 0, 0, 50, 50).Node.SetActive(false);
        // The group sits on the bar's node, so its alpha of 0.5 reaches both the bar and the label
        // inside it.
        var group = bar.Node.AddBehaviour<CanvasGroup>();
        group.Alpha = 0.5f;

        var items = new List<UiDrawItem>();
        f.Ui.CollectDrawList(items);

        Assert.Equal(["Energy", "Label", "Top"], items.ConvertAll(i => i.Source.Name));
        var fill = items[0];
        Assert.Equal((UiDrawKind.Panel, new Rect(20, 40, 200, 20)), (fill.Kind, fill.Rect));
        Assert.Equal(new Rect(20, 40, 50, 20), fill.VisibleRect);
        Assert.Equal(0.5f, fill.Color.A);
        var text = items[1];
        Assert.Equal((UiDrawKind.Text, "Energy", 20f), (text.Kind, text.Text, text.FontSize));
        Assert.Equal(0.5f, text.Color.A);
        Assert.Same(label, text.Source);
    }

    [Fact]
    public void TextWrapsAgainWhenItsContentOrItsBoxChanges()
    {
        var f = new UiFixture(1920, 1080);
        var box = f.Box("Tip", 0, 0, 100, 200);
        box.AddBehaviour<Text>(t => { t.Content = "use the joystick"; t.FontSize = 20; t.Alignment = TextAnchor.UpperLeft; });
        var items = new List<UiDrawItem>();
        List<string?> Lines() { f.Ui.CollectDrawList(items); return items.ConvertAll(i => i.Text); }

        // At size 20 a character is 10 wide: "use the" takes 70 and "joystick" 80, but the whole
        // text needs 160 and the box has 100.
        Assert.Equal(["use the", "joystick"], Lines());
        RectTransform.Of(box).SizeDelta = new(400, 200);
        Assert.Equal(["use the joystick"], Lines());
        box.GetBehaviour<Text>()!.Content = "move\nthe pet";
        Assert.Equal(["move", "the pet"], Lines());
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideItsRectangle()
    {
        var f = new UiFixture(1920, 1080);
        var image = f.Image("Coin", 0, 0, 300, 100);
        image.Sprite = Sprite.Of(SpriteIcon.Coin);
        image.PreserveAspect = true;
        var items = new List<UiDrawItem>();
        f.Ui.CollectDrawList(items);
        // The square coin is limited by the height of 100 and centred across: (300 - 100) / 2 =
        // 100.
        Assert.Equal(new Rect(100, 0, 100, 100), Assert.Single(items).Rect);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var f = new UiFixture();
        var panel = f.Image("Panel", 0, 0, 800, 800);
        f.Button("Play", 100, 100, 300, 100, panel.Node);
        f.Box("Label", 0, 0, 300, 100, panel.Node).AddBehaviour<Text>(t => t.Content = "Play the level");
        var items = new List<UiDrawItem>(64);
        f.Rt.Input.SetPointer(f.Screen(150, 150), held: false);
        // Warm-up frames, so that work done on first use is not counted in the measurement below.
        for (int i = 0; i < 30; i++) { f.Rt.Step(); f.Ui.CollectDrawList(items); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { f.Rt.Step(); f.Ui.CollectDrawList(items); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
