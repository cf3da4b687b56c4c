/*
 * Checks the pet's energy in a ParkPetFixture, where a check once a second judges the energy it
 * finds, sets the bar and effects, and takes one point. A check that finds nothing left opens the
 * refill offer and ends the drain; from there the tests either watch the video, which restarts it,
 * or decline, which loses the level. Most tests call AfterACheck first and then write health
 * directly, so the next check comes about a second later and the arithmetic is exact. The extra
 * 0.02 s in many advances carries the clock just past that check.
 */
using Kobble.Ads;
using Kobble.Platform.Services;
using Kobble.Platform.UI;

namespace Kobble.Tests.Pet;

public class PetEnergyTests
{
    /// <summary>
    /// Names the expected bar colour, since attribute arguments must be constants and the real
    /// colours are fields of the energy behaviour.
    /// </summary>
    public enum Bar { Full, Half, AlmostDead }

    // energy found by a check (of 100, hungry at 50) -> bar colour, hungry effect, danger effect, hint, food pointers
    [Theory]
    [InlineData(100f, Bar.Full, false, false, false, false)]
    [InlineData(51f, Bar.Full, false, false, false, false)]
    [InlineData(50f, Bar.Half, true, false, true, true)]
    [InlineData(20f, Bar.Half, true, false, true, true)]      // exactly a fifth is still only hungry
    [InlineData(19.5f, Bar.AlmostDead, false, true, false, true)]
    [InlineData(1f, Bar.AlmostDead, false, true, false, true)]
    public void Each_check_colours_the_bar_and_shows_the_effects_of_the_state_it_finds(float found, Bar bar, bool hungry, bool danger,
        bool hint, bool pointers)
    {
        var f = new ParkPetFixture();
        f.AfterACheck();
        f.Energy.health = found;
        f.Runtime.Advance(1.02f);

        var e = f.Energy;
        // The state is judged on the energy found, but the bar shows what is left after the point
        // is taken. Found 51 gives a full-coloured bar filled to 50 / 100 = 0.5, although 50
        // itself would count as hungry.
        Assert.Equal(found - 1f, e.health);
        Assert.Equal(bar switch { Bar.Full => e.FullHealth, Bar.Half => e.HalfHealth, _ => e.AlmostDeadHealth }, e.healthImage!.Color);
        Assert.Equal((found - 1f) / 100f, e.healthImage.FillAmount, 4);
        Assert.Equal(hungry, e.StartDamageParticle!.ActiveSelf);
        Assert.Equal(danger, e.DamageParticles!.ActiveSelf);
        Assert.Equal(hint, e.HealthObj!.ActiveSelf);
        Assert.Equal(pointers, f.Controller.indecatorcheck);
        var heartbeats = f.Audio.PlaysOf(Kobble.World.ItemInteractManager.Instance!.HeartBeat!);
        // One check in the danger state plays the heartbeat exactly once, at half volume; the
        // other states must not play it at all.
        if (danger) Assert.Equal(0.5f, Assert.Single(heartbeats).Volume, 3);
        else Assert.Empty(heartbeats);
    }

    /// <summary>
    /// In the table above the danger rows show no hunger effect because the pet went there straight
    /// from a full bar. Here one check finds 30 and the next finds 10, so the effects of the first
    /// must survive the second.
    /// </summary>
    [Fact]
    public void Critical_leaves_the_hunger_effects_as_they_were()
    {
        var f = new ParkPetFixture();
        f.AfterACheck();
        f.Energy.health = 30f;
        f.Runtime.Advance(1.02f); // hungry
        f.Energy.health = 10f;
        f.Runtime.Advance(1f);    // critical
        Assert.True(f.Energy.StartDamageParticle!.ActiveSelf);
        Assert.True(f.Energy.HealthObj!.ActiveSelf);
        Assert.True(f.Energy.DamageParticles!.ActiveSelf);
    }

    [Fact]
    public void Energy_drains_a_point_a_second_to_nothing_and_the_refill_offer_comes_one_check_later()
    {
        var f = new ParkPetFixture();
        var offer = f.Energy.HealthRewardPopou!;
        f.AfterACheck();
        f.Energy.health = 3f;
        // Three checks find 3, 2 and 1 and leave 2, 1 and 0. Reaching zero does not open the
        // offer; the fourth check, which finds 0, does.
        f.Runtime.Advance(3.02f);
        Assert.Equal(0f, f.Energy.health);
        Assert.Equal(0f, f.Energy.healthImage!.FillAmount);
        Assert.False(offer.ActiveSelf);
        f.Runtime.Advance(1f);
        Assert.True(offer.ActiveSelf);
        // The offer must point at this pet's energy, or its reward would fill another one.
        Assert.Same(f.Energy, offer.GetBehaviour<DogHealthReward>()!.OOH);
        f.Runtime.Advance(3f);
        Assert.Equal(0f, f.Energy.health); // the drain has stopped
    }

    [Fact]
    public void A_check_that_finds_the_energy_gone_empties_the_bar()
    {
        var f = new ParkPetFixture();
        f.AfterACheck();
        // Makes sure the bar was well filled beforehand, so the zero below is the work of the
        // check that found no energy.
        Assert.True(f.Energy.healthImage!.FillAmount > 0.5f);
        f.Energy.health = 0f; // taken all at once, between two checks
        f.Runtime.Advance(1.02f);
        Assert.Equal(0f, f.Energy.healthImage.FillAmount);
        Assert.True(f.Energy.HealthRewardPopou!.ActiveSelf);
    }

    [Fact]
    public void Eating_after_the_energy_ran_out_does_not_restart_the_drain()
    {
        var f = new ParkPetFixture();
        f.AfterACheck();
        f.Energy.health = 1f;
        // The first check takes the last point and the second finds 0 and ends the drain. The 30
        // points eaten afterwards must therefore stay at 30 for three seconds.
        f.Runtime.Advance(2.02f);
        f.Energy.IncrementHealth(30f);
        f.Runtime.Advance(3f);
        Assert.Equal(30f, f.Energy.health);
    }

    [Fact]
    public void Once_the_level_is_won_the_energy_holds_and_no_refill_is_offered()
    {
        var f = new ParkPetFixture();
        f.AfterACheck();
        f.Energy.health = 1f;
        // wincheck is false once the level is won. Without that, one point would be gone after a
        // second and the offer would open a second later, well inside the three seconds.
        f.Controller.wincheck = false;
        f.Runtime.Advance(3f);
        Assert.Equal(1f, f.Energy.health);
        Assert.False(f.Energy.HealthRewardPopou!.ActiveSelf);
    }

    [Fact]
    public void Gaining_energy_glows_for_two_seconds_and_never_passes_the_maximum()
    {
        var f = new ParkPetFixture();
        f.Energy.health = 95f;
        // 95 + 30 would be 125, so the gain is cut to the maximum of 100 at once, without waiting
        // for a step.
        f.Energy.IncrementHealth(30f);
        Assert.Equal(100f, f.Energy.health);
        Assert.True(f.Energy.HealthParticle!.ActiveSelf);
        f.Runtime.Advance(2.02f);
        Assert.False(f.Energy.HealthParticle.ActiveSelf);
        f.Runtime.Advance(1.1f);
        Assert.Contains("Power Up", f.Messages());
    }

    [Fact]
    public async Task Watching_the_refill_video_gives_a_full_bar_of_150_and_the_drain_goes_on()
    {
        var f = new ParkPetFixture();
        // A maximum of 80 shows that the reward sets it to 150 and does not merely fill the bar to
        // the old limit.
        f.Energy.MaxHealth = 80f;
        f.AfterACheck();
        f.Energy.health = 1f;
        var offer = f.Energy.HealthRewardPopou!;
        f.Runtime.RunUntil(() => offer.ActiveSelf, 200, "the refill offer");
        var watch = offer.FindDeep("Watch")!.GetBehaviour<Button>()!;
        // The button can only be used once a video has loaded, so the click has to wait for it.
        f.Runtime.RunUntil(() => watch.Interactable, 60 * 5, "a video to load");
        f.Click(watch.Node);
        var video = f.Runtime.GetService<RewardedVideo>();
        f.Runtime.RunUntil(() => video.HasEarnedReward, 60 * 10, "the video to earn its reward");
        // The delivery is a task that stepping frames does not wait for, so it is awaited in real
        // time, with a limit so that a stuck delivery fails the test.
        await video.RewardDelivery.WaitAsync(TimeSpan.FromSeconds(10));
        f.Runtime.RunUntil(() => !offer.ActiveSelf, 60 * 10, "the video to close after its reward");
        Assert.Equal(150f, f.Energy.MaxHealth);
        Assert.InRange(f.Energy.health, 149f, 150f);
        Assert.Equal(1f, f.Energy.healthImage!.FillAmount, 2);
        f.Runtime.RunUntil(() => !video.IsShowing, 60 * 3, "the video's end card to close"); // no drain while it shows
        // Two seconds hold two checks, so 149 to 150 becomes 147 to 148, which proves the drain
        // was started again.
        f.Runtime.Advance(2f);
        Assert.InRange(f.Energy.health, 147f, 148f);
        Assert.False(f.IsLimp);
    }

    [Fact]
    public void Declining_the_refill_collapses_the_pet_and_the_level_is_lost_two_seconds_later()
    {
        var f = new ParkPetFixture();
        int coins = f.Coins;
        f.AfterACheck();
        f.Energy.health = 1f;
        var offer = f.Energy.HealthRewardPopou!;
        f.Runtime.RunUntil(() => offer.ActiveSelf, 200, "the refill offer");
        // Switched on by hand so that finding them off below is the result of declining.
        f.Controller.ActivateFoodPointers(true);
        f.Click(offer.FindDeep("Decline")!);
        Assert.False(offer.ActiveSelf);
        Assert.False(f.Controller.indecatorcheck);
        Assert.True(f.IsLimp);
        var lost = f.Controller.LooseDialogLowEnergy!;
        Assert.False(lost.ActiveSelf);
        // Two seconds are 120 frames at 60 a second; the limit of 130 leaves a little slack.
        f.Runtime.RunUntil(() => lost.ActiveSelf, 130, "the lost dialog");
        Assert.Equal(coins + 10, f.Coins);
        f.Runtime.Advance(1.2f);
        Assert.Contains("Energy Out", f.Messages());
        // At least 6.2 seconds have passed since the level was lost, longer than the six within
        // which a pet limp from a hard hit must get up.
        f.Runtime.Advance(5f);
        Assert.True(f.IsLimp); // no getting up after running out
    }
}
