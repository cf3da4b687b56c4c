using Kobble.Pet;
using Kobble.Platform.Nodes;

namespace Kobble.Ads;

/// <summary>
/// The pop-up the pet's energy shows when it runs out: a video refills the bar (to 150), declining collapses the
/// pet and loses the level.
/// </summary>
public sealed class DogHealthReward : RewardedVideoOffer
{
    /// <summary>The pet's energy; it sets itself here when it shows the pop-up.</summary>
    public DogHealthHandler? OOH;

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId3;

    protected override bool LogsLoadState => false;

    protected override void GrantReward()
    {
        if (OOH.IsAlive()) OOH.ResetRewardHealth();
    }

    /// <summary>The pop-up's decline button.</summary>
    public void CancelReward()
    {
        if (OOH.IsAlive()) OOH.CancelReward();
    }

    public void RewardedSetter(DogHealthHandler owner) => OOH = owner;
}
