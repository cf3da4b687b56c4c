using Kobble.Level;
using Kobble.Platform.Nodes;

namespace Kobble.Ads;

/// <summary>
/// The boost button of a level: a video gives the chosen pet its speed boost. It listens for the reward while it is
/// enabled, and each video it lights up for earns a boost.
/// </summary>
public sealed class powerUpboostRewarded : RewardedVideoOffer
{
    public GameManagerScript? GMS;

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId1;

    protected override bool ListensFromEnable => true;

    public override void ShowRewardedVideo()
    {
        showRewardedVideo();
        check = false;
        SetButton(false);
    }

    protected override void OnRewardEarned() => adResumeOnVideoComplete();

    protected override void GrantReward()
    {
        SetButton(false);
        if (GMS.IsAlive()) GMS.ActivateBoost();
    }

    protected override void AfterGrant()
    {
        initializeRewardedVideo();
        RequestRewardedVideo();
        // the button lights up again for the next video, so that video must earn its boost too
        Attach();
    }

    /// <summary>The boost without a video.</summary>
    public void Get2xReward()
    {
        if (GMS.IsAlive()) GMS.ActivateBoost();
    }
}
