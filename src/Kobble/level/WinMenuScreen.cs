using System.Collections;
using Kobble.Ads;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Level;

/// <summary>
/// The level-won dialog. The reward is already credited when it opens; the dialog counts the coins and bones up
/// from 0 with a pulse on each figure, shows the level's score, and offers to double the reward for a video (the
/// player then ends with three times the win's reward). Everything here runs in real time, so it goes on while the
/// game is paused.
/// </summary>
public sealed class WinMenuScreen : RewardedVideoOffer
{
    public const float CountStartSeconds = 1f;
    public const float CoinStepSeconds = 0.01f, BoneStepSeconds = 0.1f;
    public const float PulseSeconds = 0.5f;

    public Text? CoinText;
    public Text? BiscuitText;
    public Text? ScoreText;

    public int cointTotal, biscutTotal;
    public int tempCount1, tempCount2;

    /// <summary>False once the reward has been doubled; stops the counting.</summary>
    public bool breakcheck = true;

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId3;

    protected override bool ListensFromEnable => true;

    public void StartDialog(int coins, int bones, int score)
    {
        cointTotal = coins;
        biscutTotal = bones;
        StartRoutine(CountingSequence());
        DialogFigures.Show(BiscuitText, tempCount2);
        DialogFigures.Show(CoinText, tempCount1);
        DialogFigures.Show(ScoreText, score);
    }

    IEnumerator CountingSequence()
    {
        yield return Wait.Realtime(CountStartSeconds);
        StartRoutine(CoinCount());
        yield return Wait.Realtime(CountStartSeconds);
        StartRoutine(BoneCount());
    }

    // made once: a step every frame makes no delegates
    Func<(int Count, bool More)?>? _coinAdvance, _boneAdvance;

    IEnumerator CoinCount() => DialogFigures.Count(CoinText, CoinStepSeconds, (1.5f, 1f, PulseSeconds),
        _coinAdvance ??= () => breakcheck ? DialogFigures.Advance(ref tempCount1, cointTotal) : null);

    IEnumerator BoneCount() => DialogFigures.Count(BiscuitText, BoneStepSeconds, (1.5f, 1f, PulseSeconds),
        _boneAdvance ??= () => breakcheck ? DialogFigures.Advance(ref tempCount2, biscutTotal) : null);

    /// <summary>The video was watched: twice the win's reward again, and the figures jump to it.</summary>
    public void Get2xReward()
    {
        var wallet = CoinsManagerScript._instance;
        if (wallet.IsAlive())
        {
            wallet.CoinValueChange(2 * cointTotal);
            wallet.BoneValueChange(2 * biscutTotal);
        }
        breakcheck = false;
        DialogFigures.Show(CoinText, 2 * cointTotal);
        DialogFigures.Pulse(BiscuitText, 0.5f, 0.3f);
        DialogFigures.Pulse(CoinText, 0.5f, 0.3f);
        DialogFigures.Pulse(CoinText, 1f, 0.5f);
        DialogFigures.Pulse(BiscuitText, 1f, 0.5f);
        DialogFigures.Show(BiscuitText, 2 * biscutTotal);
    }

    // ---------------------------------------------------------------- the doubling offer

    public override void ShowRewardedVideo()
    {
        Runtime.Log.Info("Yehhhhhhhhhhhhhhh Reward   Call");
        showRewardedVideo();
        check = false;
        SetButton(false);
    }

    protected override void OnRewardEarned()
    {
        Runtime.Log.Error("Reward Handler");
        Runtime.Log.Info("Yehhhhhhhhhhhhhhh Reward Start");
        adResumeOnVideoComplete();
    }

    protected override void GrantReward()
    {
        SetButton(false);
        Get2xReward();
    }
}
