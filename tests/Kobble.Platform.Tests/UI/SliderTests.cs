/*
 * Checks that a slider keeps its value in range, moves its fill and raises its change event only
 * for real changes, whether the value comes from code or from the pointer. Setup builds a track
 * from x 100 to 1100 with a range of 0 to 10, so 100 canvas units are worth 1. It returns the list
 * that the change listener fills, which tests clear after choosing a starting value.
 */
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

public class SliderTests
{
    static (UiFixture f, Slider slider, RectTransform fill, List<float> raised) Setup(bool wholeNumbers = false)
    {
        var f = new UiFixture();
        var track = f.Image("Music", 100, 100, 1000, 60);
        var fill = f.Image("Fill", 0, 0, 0, 0, track.Node).RectTransform;
        fill.Stretch();
        var raised = new List<float>();
        var slider = track.Node.AddBehaviour<Slider>(s =>
        {
            s.FillRect = fill;
            s.MinValue = 0;
            s.MaxValue = 10;
            s.WholeNumbers = wholeNumbers;
        });
        // Added after the slider is configured, so setting the range cannot leave entries in the
        // list.
        slider.OnValueChanged.AddListener(raised.Add);
        f.Rt.Step();
        return (f, slider, fill, raised);
    }

    [Theory]
    [InlineData(false, 2.5f, 2.5f)]
    [InlineData(false, 25f, 10f)]   // clamped to the range
    [InlineData(false, -3f, 0f)]
    [InlineData(true, 2.6f, 3f)]    // whole numbers round
    public void ValueSetByCodeRaisesTheEventOnceWithTheValueTheSliderKept(bool whole, float set, float expected)
    {
        var (_, slider, fill, raised) = Setup(whole);
        // 5 differs from every expected result, so each case is a real change and must raise the
        // event.
        slider.Value = 5;
        raised.Clear();

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], raised);
        Assert.Equal(expected / 10f, fill.AnchorMax.X, 4);
    }

    [Fact]
    public void SameValueOrSilentSetRaisesNothing()
    {
        var (_, slider, fill, raised) = Setup();
        slider.Value = 4;
        raised.Clear();
        slider.Value = 4;
        // The silent set skips the event but still has to move the fill: 7 of 10 gives an anchor
        // of 0.7.
        slider.SetValueWithoutNotify(7);
        Assert.Empty(raised);
        Assert.Equal(7, slider.Value);
        Assert.Equal(0.7f, fill.AnchorMax.X, 4);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueUnderThePointerEvenPastTheTrack()
    {
        var (f, slider, _, raised) = Setup();
        f.MoveTo(350, 130, held: true);  // a quarter along the track
        Assert.Equal(2.5f, slider.Value, 3);
        f.MoveTo(850, 400, held: true);  // dragged below the track, three quarters along
        Assert.Equal(7.5f, slider.Value, 3);
        f.MoveTo(5000, 400, held: true);
        Assert.Equal(10f, slider.Value);
        f.MoveTo(600, 130);              // released: no more changes
        f.MoveTo(100, 130);
        Assert.Equal(10f, slider.Value);
        // Three held moves changed the value, to 2.5, 7.5 and 10; the two released moves add
        // nothing.
        Assert.Equal(3, raised.Count);
    }
}
