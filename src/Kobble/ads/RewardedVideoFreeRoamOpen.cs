using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Ads;

/// <summary>
/// A locked free-roam map's button: a video opens the map. Maps 3 and 4 opened this way carry a marker, so the next
/// start of the game locks them again.
/// </summary>
public sealed class RewardedVideoFreeRoamOpen : RewardedVideoOffer
{
    public RewardedVideoFreeRoamOpen?[] RVLO = [];

    /// <summary>This offer's entry in <see cref="ModeButtons"/>, and its map (0..4).</summary>
    public int StateOfMode;

    /// <summary>The map buttons: child 0 holds the button proper, child 1 its lock overlay.</summary>
    public SceneNode?[] ModeButtons = [];

    protected override string AdUnitId => MediationSettings.rewardedAdUnitId2;

    protected override void GrantReward()
    {
        if (StateOfMode >= 0 && StateOfMode < ModeButtons.Length) LevelManagerScript.OpenButton(ModeButtons[StateOfMode]);
        if (StateOfMode is < 0 or > 4) return;
        var prefs = Runtime.Prefs;
        prefs.SetInt(PrefKeys.FreeRoamOpen(StateOfMode), 1);
        if (StateOfMode >= 3) prefs.SetInt(PrefKeys.FreeRoamOpenRewarded(StateOfMode), 1);
    }

    protected override void AfterGrant()
    {
        RewardedVideoSiblings.RequestAll(RVLO);
        Runtime.Log.Error("Reward Complete Fun");
    }
}
