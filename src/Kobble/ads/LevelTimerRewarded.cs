using Kobble.Objectives;
using Kobble.Platform.Nodes;

namespace Kobble.Ads;

/// <summary>
/// The pop-up a timed objective shows when its time runs out: a video gives 60 more seconds, declining loses the
/// level.
/// </summary>
public sealed class LevelTimerRewarded : RewardedVideoOffer
{
    /// <summary>The objective whose timer ran out; it sets itself here when it shows the pop-up.</summary>
    public ObjectiveObjectHandler? OOH;

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId3;

    protected override bool LogsLoadState => false;

    protected override void GrantReward()
    {
        if (OOH.IsAlive()) OOH.ResetTimer();
    }

    /// <summary>The pop-up's decline button.</summary>
    public void CancelReward()
    {
        if (OOH.IsAlive()) OOH.LevelFailCall();
    }

    public void RewardedSetter(ObjectiveObjectHandler owner) => OOH = owner;
}
