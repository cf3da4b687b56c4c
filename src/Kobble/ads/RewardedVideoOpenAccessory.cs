using Kobble.Menu;
using Kobble.Platform.Nodes;

namespace Kobble.Ads;

/// <summary>
/// The pet accessory screen's unlock button: a video makes the item on show owned (until the next reset), then
/// the next video loads 5 s later, as in the pet store.
/// </summary>
public sealed class RewardedVideoOpenAccessory : RewardedVideoOffer
{
    public DogAccessoriesManagerMenuScript? DAMS;

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId2;

    protected override void GrantReward()
    {
        if (DAMS.IsAlive()) DAMS.SetRewardedPurchase();
    }

    protected override void AfterGrant()
    {
        // the unlocked item hides the button this offer sits on; showing it again asks for the next video
        if (Node.ActiveInHierarchy) StartRoutine(LoadNextRewardedVideo());
    }
}
