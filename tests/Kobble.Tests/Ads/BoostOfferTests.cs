/*
 * Checks the rewarded boost in a level from button to effect: the button waits for a video,
 * watching it doubles the pet's walking speed, the boost wears off, and the next video works the
 * same way. ParkPetFixture supplies the running level, and waits go through RunUntil because
 * loading, playback and the boost take game time.
 */
using Kobble.Platform.Characters;
using Kobble.Platform.Services;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.Tests.Pet;

namespace Kobble.Tests.Ads;

public class BoostOfferTests
{
    [Fact]
    public void The_boost_button_of_a_level_speeds_up_the_chosen_pet_after_each_of_its_videos()
    {
        var f = new ParkPetFixture(prefs =>
        {
            prefs.SetInt(PrefKeys.PetSelect, 2);
            prefs.SetString(PrefKeys.PetState(3), "1");
        });
        Assert.Equal("Pet2", f.Pet.Name.Split(' ')[0]);
        var motor = f.Pet.GetBehaviour<ThirdPersonMotor>()!;
        // Taken before any boost, as the base for both the doubled and the restored speed.
        float walk = motor.freeWalkSpeed;
        var boost = f.Scene.Find("Boost")!;
        var button = boost.GetBehaviour<Button>()!;
        Assert.False(button.Interactable);                        // until a video is loaded
        f.Runtime.RunUntil(() => button.Interactable, 600, "the boost video to load");

        f.Click(boost);
        var video = f.Runtime.GetService<RewardedVideo>();
        Assert.True(video.IsShowing);
        Kobble.Tests.Ads.VideoWatch.ToTheReward(f.Runtime);
        Assert.Equal(walk * 2f, motor.freeWalkSpeed, 3);
        Assert.True(f.Runtime.Log.Contains("Activate Power"));

        f.Runtime.RunUntil(() => !video.IsShowing, 120, "the video to close");
        // The comparison is exact, so the motor must return to the very speed it started with.
        f.Runtime.RunUntil(() => motor.freeWalkSpeed == walk, 60 * 20, "the boost to wear off");
        f.Runtime.RunUntil(() => button.Interactable, 600, "the next video to load");
        f.Click(boost);                                          // the button lit up again: its next video boosts again
        Kobble.Tests.Ads.VideoWatch.ToTheReward(f.Runtime);
        // One entry per video: a reward granted twice, or a second video without effect, would
        // change the count.
        Assert.Equal(2, f.Runtime.Log.Entries.Count(e => e.Message == "Activate Power"));
        Assert.Equal(walk * 2f, motor.freeWalkSpeed, 3);
    }
}
