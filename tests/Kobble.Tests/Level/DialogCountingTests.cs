/*
 * Checks how the won and lost dialogs count their figures up over real time, and what a rewarded
 * video does to a count in progress. The tests call `StartDialog` directly on a dialog they have
 * activated, so no win or loss runs and nothing is credited unless a test does it. `Record` turns
 * the changing text into a timed list for checks on order and pace, while the other tests sample
 * the text at chosen moments.
 */
using Kobble.Platform.UI;

namespace Kobble.Tests.Level;

public class DialogCountingTests
{
    /// <summary>Runs frames of real time, recording each frame's figure text with the real time it was seen.</summary>
    static List<(float At, string Shown)> Record(LevelFixture f, Text text, float seconds)
    {
        var list = new List<(float, string)>();
        double start = f.Rt.Time.RealTime;
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            f.Rt.Step();
            // Only changes are kept, so entry 0 is the text after the first frame and entry 1 is
            // the first counted step. Two steps within one frame would show up as a missing
            // figure.
            if (list.Count == 0 || list[^1].Item2 != text.Content) list.Add(((float)(f.Rt.Time.RealTime - start), text.Content));
        }
        return list;
    }

    [Fact]
    public void The_won_dialog_counts_the_coins_from_one_second_and_the_bones_from_two_while_paused()
    {
        var s = new ControllerScene();
        // With game time stopped, the figures can only move if the dialog counts in real time.
        s.F.Rt.Time.TimeScale = 0f;
        s.Won.Node.SetActive(true);
        s.Won.StartDialog(150, 1, 42);
        Assert.Equal(("0", "0", "42"), (s.Won.CoinText!.Content, s.Won.BiscuitText!.Content, s.Won.ScoreText!.Content));

        var coins = Record(s.F, s.Won.CoinText, 5f);
        Assert.Equal("1", coins[1].Shown);
        Assert.InRange(coins[1].At, 1f, 1.1f);
        Assert.Equal("150", coins[^1].Shown);
        // 5 s is 300 frames. With the first second spent waiting, about 240 remain for 150 steps,
        // enough to show each figure in a frame of its own.
        Assert.Equal(151, coins.Count); // every figure from 0 to 150, one at a time
        Assert.Equal("1", s.Won.BiscuitText.Content);
        Assert.Equal(1f, s.Won.CoinText.Node.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_bone_figure_of_a_win_shows_its_total_after_its_first_step(int bones)
    {
        var s = new ControllerScene();
        s.Won.Node.SetActive(true);
        s.Won.StartDialog(140, bones, 0);
        // The samples at 2.05 s and 2.15 s lie on either side of the first bone step. The zero
        // case proves that this step does not push the figure past its total.
        s.F.Rt.Advance(2.05f);
        Assert.Equal("0", s.Won.BiscuitText!.Content);
        s.F.Rt.Advance(0.1f);
        Assert.Equal(bones.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Won.BiscuitText.Content);
        s.F.Rt.Advance(3f);
        Assert.Equal(bones.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Won.BiscuitText.Content);
    }

    [Fact]
    public void Doubling_while_the_coins_count_stops_the_counting_at_twice_the_reward()
    {
        var s = new ControllerScene();
        s.F.Wallet.CoinValueChange(150); // what the win credited
        s.F.Wallet.BoneValueChange(3);
        s.Won.Node.SetActive(true);
        s.Won.StartDialog(150, 3, 10);
        s.F.Until(() => s.Won.rewardButton!.Interactable, 3f, "the doubling offer to be ready");
        s.F.Rt.Advance(1.5f);
        // A figure strictly between 0 and 150 proves the count is still running when the video
        // starts, which is the case under test.
        Assert.InRange(int.Parse(s.Won.CoinText!.Content), 1, 149);

        s.Won.ShowRewardedVideo();
        Assert.False(s.Won.rewardButton!.Interactable, "the offer cannot be pressed again while its video plays");
        s.F.WatchVideoToTheEnd();
        Assert.Equal(("300", "6"), (s.Won.CoinText.Content, s.Won.BiscuitText!.Content));
        // The wallet held 150 and 3 before the video, and the grant adds the 300 and 6 on show:
        // 150 + 300 = 450 and 3 + 6 = 9.
        Assert.Equal((450, 9), (s.F.Coins, s.F.Bones));

        // A count left running would overwrite 300 within these 5 s, and a second grant would move
        // the wallet.
        s.F.Rt.Advance(5f);
        Assert.Equal(("300", "6"), (s.Won.CoinText.Content, s.Won.BiscuitText.Content));
        Assert.Equal((450, 9), (s.F.Coins, s.F.Bones));
        Assert.False(s.Won.rewardButton!.Interactable);
        Assert.True(s.F.Rt.Log.Contains("Yehhhhhhhhhhhhhhh Reward Start"));
    }

    [Fact]
    public void The_lost_dialog_counts_ten_coins_in_steps_of_at_least_0_08_s_and_shrinks_the_bone_figure()
    {
        var s = new ControllerScene();
        s.F.Rt.Time.TimeScale = 0f;
        var lost = s.LostOnTime;
        lost.Node.SetActive(true);
        lost.StartDialog(10, 0, 7);
        Assert.Equal("7", lost.PointText!.Content);

        var coins = Record(s.F, lost.CoinText!, 2.5f);
        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], coins.Select(c => c.Shown));
        Assert.InRange(coins[1].At, 1.08f, 1.2f);
        // The loop starts at 2 because the gap before entry 1 includes the opening wait. The 1e-3
        // absorbs float rounding in the recorded times.
        for (int i = 2; i < coins.Count; i++) Assert.True(coins[i].At - coins[i - 1].At >= 0.08f - 1e-3f);

        Assert.Equal("0", lost.BiscuitText!.Content);
        Assert.True(lost.BiscuitText.Node.LocalScale.X < 0.9f, "the bone figure shrinks from 2 s on");
        s.F.Rt.Advance(0.2f);
        Assert.Equal(0.5f, lost.BiscuitText.Node.LocalScale.X, 2);
        Assert.Equal(1f, lost.CoinText!.Node.LocalScale.X, 2);
        // The scale has reached 0.5 by 2.7 s, and 3 s more show that it stays there instead of
        // shrinking on.
        s.F.Rt.Advance(3f);
        Assert.Equal(0.5f, lost.BiscuitText.Node.LocalScale.X, 2);
        Assert.Equal("0", lost.BiscuitText.Content);
    }
}
