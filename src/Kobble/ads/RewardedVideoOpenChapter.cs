using Kobble.Level;
using Kobble.Platform.Nodes;

namespace Kobble.Ads;

/// <summary>A locked chapter's button: a video opens the chapter's button and unlocks its first level until the next reset.</summary>
public sealed class RewardedVideoOpenChapter : RewardedVideoOffer
{
    public RewardedVideoOpenChapter?[] RVLO = [];

    /// <summary>This offer's entry in <see cref="ModeButtons"/>, and its chapter (0..4).</summary>
    public int StateOfMode;

    /// <summary>The chapter buttons: child 0 holds the button proper, child 1 its lock overlay.</summary>
    public SceneNode?[] ModeButtons = [];

    public LevelManagerScript? LMS;

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId2;

    protected override void GrantReward()
    {
        if (StateOfMode >= 0 && StateOfMode < ModeButtons.Length) LevelManagerScript.OpenButton(ModeButtons[StateOfMode]);
        if (StateOfMode >= 0 && StateOfMode <= 4 && LMS.IsAlive()) LMS.OpenSelectedLevel(StateOfMode, 0);
    }

    protected override void AfterGrant()
    {
        RewardedVideoSiblings.RequestAll(RVLO);
        Runtime.Log.Error("Reward Complete Fun");
    }
}
