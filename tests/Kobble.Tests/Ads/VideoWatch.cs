using Kobble.Platform;
using Kobble.Platform.Services;

namespace Kobble.Tests.Ads;

/// <summary>Plays a shown rewarded video to its reward, as a player who watches it does.</summary>
static class VideoWatch
{
    /// <summary>
    /// Runs the game until the showing video earns its reward, waits for the ad network's thread to have raised
    /// the reward event (synchronisation, not timing), then runs the frame that hands the grant to the game.
    /// </summary>
    public static void ToTheReward(GameRuntime rt)
    {
        var video = rt.GetService<RewardedVideo>();
        rt.RunUntil(() => video.HasEarnedReward, 60 * 10, "the video to earn its reward");
        Assert.True(video.RewardDelivery.Wait(TimeSpan.FromSeconds(10)), "the reward event was raised");
        rt.Step();
    }
}
