using Kobble.Level;
using Kobble.Platform.Nodes;

namespace Kobble.Ads;

/// <summary>A locked level's button on the level-selection screen: a video unlocks the level until the next reset.</summary>
public sealed class rewardVideoOpenLevel : RewardedVideoOffer
{
    public LevelManagerScript? LMS;
    public int chapter;
    public int level;

    /// <summary>The sibling offers of the screen; after a reward each asks for the next video.</summary>
    public rewardVideoOpenLevel?[] RVLO = [];

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId1;

    protected override void GrantReward()
    {
        if (LMS.IsAlive()) LMS.OpenSelectedLevel(chapter, level);
    }

    protected override void AfterGrant()
    {
        RewardedVideoSiblings.RequestAll(RVLO);
        Runtime.Log.Error("Reward Complete Fun");
    }
}

/// <summary>What the screen offers do after a reward: every sibling asks for the next video, in array order.</summary>
static class RewardedVideoSiblings
{
    public static void RequestAll<T>(T?[] siblings) where T : RewardedVideoOffer
    {
        for (int i = 0; i < siblings.Length; i++)
        {
            var s = siblings[i];
            if (s.IsAlive()) s.RequestRewardedVideo();
        }
    }
}
