/*
 * Pins down how the render scale of the 3D view is worked out, using plain numbers and no window.
 * One test calls the static ViewSize; the others feed Update made-up frame times in a loop and
 * read Percent, so seconds of play pass at once.
 */
using Kobble.Desktop.Rendering;

namespace Kobble.Desktop.Tests.Host;

public class RenderScaleTests
{
    /// <summary>
    /// 75 per cent of 1280x720 is 960x540; half of a 1x1 window would round to nothing, so it must
    /// stay 1x1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 100, 1920, 1080)]
    [InlineData(1920, 1080, 50, 960, 540)]
    [InlineData(1280, 720, 75, 960, 540)]
    [InlineData(1, 1, 50, 1, 1)]
    public void The_view_is_the_window_times_the_scale_and_never_empty(int w, int h, int percent, int viewW, int viewH) =>
        Assert.Equal((viewW, viewH), RenderScale.ViewSize(w, h, percent));

    [Fact]
    public void Auto_steps_down_while_frames_are_slow_and_back_up_once_they_are_quick_for_a_while()
    {
        var scale = new RenderScale();
        for (int i = 0; i < 6 * 30; i++) scale.Update(RenderScale.Auto, 1f / 30f); // 6 s at 30 fps
        Assert.Equal(RenderScale.Min, scale.Percent);

        scale.Update(RenderScale.Auto, 5f); // a load or a pause says nothing about drawing
        Assert.Equal(RenderScale.Min, scale.Percent);

        // 8 s of quick frames here, then 120 s more to climb all the way.
        for (int i = 0; i < 8 * 60; i++) scale.Update(RenderScale.Auto, 1f / 60f);
        Assert.Equal(RenderScale.Min, scale.Percent); // held for a while after stepping down, so it does not flicker
        for (int i = 0; i < 120 * 60; i++) scale.Update(RenderScale.Auto, 1f / 60f);
        Assert.Equal(RenderScale.Max, scale.Percent);
    }

    [Fact]
    public void A_chosen_scale_is_kept_whatever_the_frame_rate()
    {
        var scale = new RenderScale();
        for (int i = 0; i < 600; i++) scale.Update(70, 1f / 20f);
        Assert.Equal(70, scale.Percent);
    }
}
