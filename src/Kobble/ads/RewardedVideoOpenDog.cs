using Kobble.Menu;
using Kobble.Platform.Nodes;

namespace Kobble.Ads;

/// <summary>The pet store's unlock button: a video makes the pet on show owned (until the next reset), then the next video loads 5 s later.</summary>
public sealed class RewardedVideoOpenDog : RewardedVideoOffer
{
    public characterStoreManager? DAMS;

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId2;

    protected override void GrantReward()
    {
        if (DAMS.IsAlive()) DAMS.BuyAfterVideoReward();
    }

    protected override void AfterGrant()
    {
        // the unlocked pet hides the button this offer sits on; showing it again asks for the next video
        if (Node.ActiveInHierarchy) StartRoutine(LoadNextRewardedVideo());
    }
}
