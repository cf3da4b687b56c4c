/*
 * Checks how RectTransform turns anchors, pivot, position and size into rectangles, and how Canvas
 * picks its scale. Rect is in canvas units, against a 1920 x 1080 reference, and ScreenRect is the
 * same rectangle in window pixels. The tests step no frame: a rectangle read just after a change
 * to the widget, its parent or the window already shows it. AssertRect rounds to two decimals to
 * absorb float error.
 */
using System.Numerics;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// x grows to the right and y down. Size is the span between the anchors plus sizeDelta, and
    /// the pivot point lies at the anchor plus the position. So "top right" gives x = 1920 - 20 -
    /// 200 = 1700, and "stretch with margins" gives a width of 1920 - 40 = 1880.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in canvas units
        { "top left", new(0, 0), new(0, 0), new(0, 0), new(20, 30), new(200, 100), new Rect(20, 30, 200, 100) },
        { "top right", new(1, 0), new(1, 0), new(1, 0), new(-20, 30), new(200, 100), new Rect(1700, 30, 200, 100) },
        { "bottom left", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 100), new Rect(20, 950, 200, 100) },
        { "bottom right", new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100), new Rect(1700, 950, 200, 100) },
        { "centre, centre pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new Rect(860, 490, 200, 100) },
        { "centre, top left pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(10, 10), new(200, 100), new Rect(970, 550, 200, 100) },
        { "stretch with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -60), new Rect(20, 30, 1880, 1020) },
        { "top bar", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(0, 120), new Rect(0, 0, 1920, 120) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchoredWidgetLandsInTheSameCanvasPlaceAtEitherWindowSize(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 pos, Vector2 size, Rect expected)
    {
        foreach (var (w, h, scale) in new[] { (1280, 720, 2f / 3f), (1920, 1080, 1f) })
        {
            var f = new UiFixture(w, h);
            var rt = RectTransform.Of(f.Scene.CreateNode(name, f.Canvas.Node));
            rt.AnchorMin = aMin;
            rt.AnchorMax = aMax;
            rt.Pivot = pivot;
            rt.AnchoredPosition = pos;
            rt.SizeDelta = size;

            AssertRect(expected, rt.Rect);
            // The window size shows up here and not in Rect: at 1280 x 720 a width of 200 units is
            // 133.33 pixels.
            AssertRect(expected.Scaled(scale), rt.ScreenRect);
        }
    }

    /// <summary>
    /// FitInside takes the smaller ratio: 1000 x 1000 gives the lesser of 1000 / 1920 and 1000 /
    /// 1080, about 0.52. The 3840 x 1080 case is the geometric mean of 2 and 1, about 1.414. A
    /// window size of 0 gives the same scale as 1 pixel.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.FitInside, 1000, 1000, 1000f / 1920f)]   // the reference width must fit
    [InlineData(CanvasScaleMode.FitInside, 2560, 1080, 1f)]              // wide window: the height decides
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1280, 720, 2f / 3f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 3840, 1080, 1.4142135f)] // halfway, in log terms, between x2 and x1
    [InlineData(CanvasScaleMode.FitInside, 0, 0, 1f / 1920f)]            // a minimised window does not divide by zero
    public void ScaleFactorFollowsTheWindow(CanvasScaleMode mode, int w, int h, float expected)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = mode;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ChildrenFollowTheirParentAndTheWindowWhenEitherChanges()
    {
        var f = new UiFixture(1920, 1080);
        var panel = f.Box("Panel", 100, 100, 400, 300);
        var child = RectTransform.Of(f.Scene.CreateNode("Child", panel));
        // The margins give x = 100 + 10, y = 100 + 20, width = 400 - 10 - 30 = 360 and height =
        // 300 - 20 - 40 = 240.
        child.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        AssertRect(new Rect(110, 120, 360, 240), child.Rect);

        RectTransform.Of(panel).AnchoredPosition = new Vector2(200, 50);
        AssertRect(new Rect(210, 70, 360, 240), child.Rect);

        RectTransform.Of(panel).SizeDelta = new Vector2(500, 300);
        AssertRect(new Rect(210, 70, 460, 240), child.Rect);

        f.Rt.Screen.Width = 960;
        f.Rt.Screen.Height = 540;
        // Half the reference size means a scale of 0.5, so (210, 70, 460, 240) halves in pixels.
        AssertRect(new Rect(105, 35, 230, 120), child.ScreenRect);

        // Moved under another parent, it follows the new parent.
        var other = f.Box("Other", 1000, 0, 100, 100);
        // With worldPositionStays false the margins are kept, not the place on screen: inside the
        // 100 x 100 box they leave 60 x 40.
        child.Node.SetParent(other, worldPositionStays: false);
        AssertRect(new Rect(1010, 20, 60, 40), child.Rect);
    }

    [Fact]
    public void NodeScaleShrinksAWidgetAndItsChildrenAboutThePivot()
    {
        var f = new UiFixture(1920, 1080);
        var button = RectTransform.Of(f.Scene.CreateNode("Button", f.Canvas.Node));
        button.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100)); // centred, pivot in the middle
        var icon = f.Box("Icon", 0, 0, 100, 50, button.Node);

        button.Node.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1);

        // The pivot at (960, 540) stays put, so the halved 100 x 50 button starts at (910, 515).
        // The icon sits in its top left corner and therefore starts there too, at half its own
        // size.
        AssertRect(new Rect(910, 515, 100, 50), button.Rect);
        AssertRect(new Rect(910, 515, 50, 25), RectTransform.Of(icon).Rect);
        Assert.Equal(new Vector2(200, 100), button.Size); // text still wraps to the unscaled size
    }

    [Fact]
    public void ScreenPositionPutsThePivotOnTheWindowPoint()
    {
        var f = new UiFixture(1280, 720);
        var parent = f.Box("Markers", 300, 200, 600, 400);
        var marker = RectTransform.Of(f.Scene.CreateNode("Marker", parent));
        marker.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));

        // At a scale of 2/3 this window point is (960, 150) in canvas units, outside the parent's
        // 300 to 900 by 200 to 600, so the marker must not be held inside its parent.
        marker.SetScreenPosition(new Vector2(640, 100));

        Assert.True(Vector2.Distance(new Vector2(640, 100), marker.ScreenRect.Center) < 0.01f, marker.ScreenRect.ToString());
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        const int digits = 2;
        Assert.True(
            MathF.Round(expected.X, digits) == MathF.Round(actual.X, digits) && MathF.Round(expected.Y, digits) == MathF.Round(actual.Y, digits)
            && MathF.Round(expected.Width, digits) == MathF.Round(actual.Width, digits) && MathF.Round(expected.Height, digits) == MathF.Round(actual.Height, digits),
            $"expected {expected}, got {actual}");
    }
}
