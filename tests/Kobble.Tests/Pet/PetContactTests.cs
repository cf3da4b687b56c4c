/*
 * Tests what happens when the pet touches things in the park, and that it recovers when one action
 * interrupts another. Each test builds a ParkPetFixture, puts a prop or a tagged block ahead of
 * the pet along +Z, and pushes the joystick until the contact shows in the game state. A positive
 * push walks towards the thing and a negative one backs away from it. Effects are then read from
 * the collision script, the energy, the counters, the messages and the animator, with game time
 * moved on by hand for those that end by themselves.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Pet;
using Kobble.Platform.Input;
using Kobble.Platform.Physics;

namespace Kobble.Tests.Pet;

public class PetContactTests
{
    [Fact]
    public void A_coin_counts_at_once_flies_up_sparkling_and_is_gone_three_seconds_later()
    {
        var f = new ParkPetFixture();
        int before = f.Coins;
        var coin = ParkProps.Coin(f.Scene, null!, f.Pet.Position + new Vector3(0, 0, 1.5f), Tags.Coin);
        f.WalkUntil(() => f.Coins == before + 1, "the coin to be picked up");
        Assert.Single(f.Audio.PlaysOf(f.Scene.Runtime.GetService<Kobble.Platform.Audio.GameSounds>().Coin));
        Assert.True(coin.GetChild(1).ActiveSelf);
        // The collider goes off and the body turns kinematic at the moment of pickup, so the coin
        // can rise without being touched again. The last line of the test confirms that it was
        // counted once.
        Assert.False(coin.GetBehaviour<BoxCollider>()!.Enabled);
        Assert.True(coin.GetBehaviour<Rigidbody>()!.IsKinematic);
        f.Runtime.Advance(0.7f);
        Assert.True(coin.Position.Y > f.Pet.Position.Y + 1.5f);
        Assert.True(coin.LocalScale.X < 0.3f);
        // Together with the 0.7 s above this makes 3.1 s, just past the coin's three seconds.
        f.Runtime.Advance(2.4f);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(before + 1, f.Coins);
    }

    [Fact]
    public void A_bone_gives_fifteen_energy_and_a_bone_and_is_eaten()
    {
        var f = new ParkPetFixture();
        f.Energy.health = 50;
        var bone = ParkProps.Bone(f.Scene, null!, f.Pet.Position + new Vector3(0, 0, 1.5f), Tags.Bone);
        f.WalkUntil(() => bone.IsDestroyed, "the bone to be eaten");
        Assert.Single(f.Audio.PlaysOf(f.Scene.Runtime.GetService<Kobble.Platform.Audio.GameSounds>().Bone));
        // 50 + 15 gives 65; one drain tick during the walk leaves 64.
        Assert.InRange(f.Energy.health, 64f, 65f); // at most one drain tick on the way
        Assert.Equal(1, f.Bones);
        f.Runtime.Advance(1.2f);
        Assert.Contains("Bone Power", f.Messages());
    }

    [Fact]
    public void Food_offers_the_feed_button_while_touched_and_eating_fills_up_to_the_maximum()
    {
        var f = new ParkPetFixture();
        var bowl = ParkProps.DogBowl(f.Scene, null!, f.Pet.Position + new Vector3(0, 0, 1.2f), Tags.Food, Palette.Red);
        var feed = f.Body.FeedButton!;
        f.WalkUntil(() => feed.ActiveSelf, "the feed button");

        // Backing off must take the offer away and a new touch must bring it back, before the feed
        // key is tried.
        f.WalkUntil(() => !feed.ActiveSelf, "leaving the bowl", push: -0.6f);
        f.WalkUntil(() => feed.ActiveSelf, "the feed button again");
        // Only 5 short of the maximum, so a meal worth more than that has to stop at 100.
        f.Energy.health = 95;
        f.Press(Controls.FeedButton);
        Assert.False(feed.ActiveSelf);
        Assert.Equal(100f, f.Energy.health);
        Assert.True(f.Animator.GetBool(DogAnimationHandler.FeedParam));
        Assert.False(f.ControlsShown); // eating hides the controls until the eating clip ends
        f.Runtime.RunUntil(() => f.ControlsShown, 200, "the controls after eating");
        Assert.False(bowl.IsDestroyed); // the food stays
    }

    [Fact]
    public void The_feed_key_does_nothing_while_no_food_is_offered()
    {
        // No bowl is placed, so the energy must stay at exactly 40 and the eating pose must stay
        // off.
        var f = new ParkPetFixture();
        f.Energy.health = 40;
        f.Press(Controls.FeedButton);
        Assert.Equal(40f, f.Energy.health);
        Assert.False(f.Animator.GetBool(DogAnimationHandler.FeedParam));
    }

    [Fact]
    public void Fire_burns_for_six_seconds_and_a_second_touch_does_not_make_it_longer()
    {
        var f = new ParkPetFixture();
        var fire = f.Body.FireObjectDog!;
        var grill = f.Block(Tags.PickObjectsFire);
        f.WalkUntil(() => f.Body.firecheck, "catching fire");
        Assert.True(fire.ActiveSelf);
        double caught = f.Runtime.Time.Time;
        // The pet has to leave the grill completely, or the later walk would continue the old
        // contact instead of making a second one.
        f.WalkUntil(() => f.Pet.Position.Z < grill.Position.Z - 2.5f, "backing off", push: -0.6f);
        f.Runtime.Advance(1f);
        // This walk ends by the clock, 4.5 s after catching fire, so the pet is pressed against
        // the grill again while still burning. Had the second touch restarted the six seconds, the
        // fire would outlast the 120 frames allowed below.
        f.WalkUntil(() => false || f.Runtime.Time.Time > caught + 4.5, "touching it again", push: 0.6f, maxFrames: 400);
        f.Runtime.RunUntil(() => !f.Body.firecheck, 120, "the fire going out");
        Assert.InRange(f.Runtime.Time.Time - caught, 5.9, 6.1);
        Assert.False(fire.ActiveSelf);
    }

    [Fact]
    public void A_flash_boosts_with_a_message_and_vanishes_and_a_speed_sign_only_cheers()
    {
        var f = new ParkPetFixture();
        var flash = ParkProps.Flash(f.Scene, null!, f.Pet.Position + new Vector3(0, 0, 1.5f), Tags.Flash);
        f.WalkUntil(() => flash.IsDestroyed, "taking the flash");
        f.Runtime.Advance(1.1f);
        Assert.Contains("CRAZY", f.Messages());

        // The sign is placed relative to where the pet stands now, after taking the flash. It
        // shares the contact path but stays in the scene, which is the difference this test pins
        // down.
        var sign = f.Block(Tags.PowerUpSpeed);
        f.WalkUntil(() => f.Pet.Position.Z > sign.Position.Z - 0.6f, "touching the sign", maxFrames: 120);
        f.Runtime.Advance(1.1f);
        Assert.Contains("Power Up", f.Messages());
        Assert.False(sign.IsDestroyed);
    }

    [Fact]
    public void An_interactive_object_offers_its_button_which_starts_it_and_leaving_hides_the_button()
    {
        var f = new ParkPetFixture();
        var machine = f.Block(Tags.InteractableObjects);
        // The probe counts ButtonInteraction messages, which shows that the key reaches the
        // touched object itself and reaches it once.
        var probe = machine.AddBehaviour<MessageProbe>();
        var button = f.Body.interactionButton!;
        f.WalkUntil(() => button.ActiveSelf, "the interaction button");
        Assert.Same(machine, f.Body.interactionObject);
        f.Press(Controls.InteractionButt);
        Assert.Equal(1, probe.Interactions);
        Assert.False(button.ActiveSelf);
        Assert.True(f.Body.interactionCheck); // the offer stays until the pet leaves
        f.Press(Controls.InteractionButt);
        Assert.Equal(1, probe.Interactions); // the button is hidden: the key does nothing

        f.WalkUntil(() => !f.Body.interactionCheck, "leaving the machine", push: -0.6f);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_second_of_two_touched_machines_takes_the_button_away_and_the_first_offers_it_only_when_touched_afresh()
    {
        var f = new ParkPetFixture();
        var left = f.Block(Tags.InteractableObjects);
        var right = f.Block(Tags.InteractableObjects);
        // Each block is 1.2 m wide, so a shift of 0.45 m to either side leaves them overlapping by
        // 0.3 m in the middle. A pet walking straight ahead runs into both.
        left.Position += new Vector3(-0.45f, 0f, 0f);
        right.Position += new Vector3(0.45f, 0f, 0f);
        var button = f.Body.interactionButton!;
        f.WalkUntil(() => button.ActiveSelf, "the interaction button");
        // Gives the pet time to touch the second machine too; the offer stays with the first.
        f.Runtime.RunFrames(10);
        var first = f.Body.interactionObject!;              // the first touched is the one the button starts
        var second = first == left ? right : left;

        second.Position += new Vector3(0f, 20f, 0f);     // the second is carried off; the pet still leans on the first
        f.Runtime.RunFrames(5);
        // The end of contact with the second machine withdraws the offer, although the pet still
        // touches the first. No new contact begins there, so nothing brings the button back until
        // the pet has backed off and returned.
        Assert.False(button.ActiveSelf);
        Assert.False(f.Body.interactionCheck);

        f.WalkUntil(() => f.Pet.Position.Z < first.Position.Z - 1.5f, "backing off", push: -0.6f);
        f.WalkUntil(() => button.ActiveSelf, "the first machine again");
        Assert.Same(first, f.Body.interactionObject);
    }

    [Fact]
    public void Pressing_jump_lifts_the_pet_off_the_ground_and_it_lands_again()
    {
        var f = new ParkPetFixture();
        f.Runtime.Advance(0.5f); // settled on the ground
        float ground = f.Pet.Position.Y;
        f.Runtime.Input.Press(Kobble.Platform.Input.Controls.Jump);
        float top = ground;
        // The highest point may fall on any frame, so the height is sampled after each step and
        // the maximum kept.
        for (int i = 0; i < 60; i++)
        {
            f.Runtime.Step();
            top = MathF.Max(top, f.Pet.Position.Y);
        }
        Assert.True(top > ground + 0.3f, $"the pet rose only to {top} from {ground}");
        f.Runtime.Advance(2f);
        Assert.Equal(ground, f.Pet.Position.Y, 1);
    }

    [Fact]
    public void Walking_into_a_hit_back_thing_is_harmless()
    {
        var f = new ParkPetFixture();
        var swing = f.Block(Tags.ObjectHitBack, ahead: 2f);
        // The same tag as in the next test, but approached at a push of 0.4 without sprinting: the
        // speed decides whether the pet is knocked over. The 30 frames afterwards leave time for a
        // knock to show.
        f.WalkUntil(() => false || f.Pet.Position.Z > swing.Position.Z - 0.9f, "walking into the swing", push: 0.4f);
        f.Runtime.RunFrames(30);
        Assert.False(f.IsLimp);
    }

    [Fact]
    public void Running_into_a_hit_back_thing_knocks_the_pet_over_and_it_gets_up_four_seconds_later()
    {
        var f = new ParkPetFixture();
        // Six metres give the pet a run-up to full sprint before the contact.
        f.Block(Tags.ObjectHitBack, ahead: 6f);
        f.WalkUntil(() => f.IsLimp, "the knock", push: 1f, sprint: true);
        double hit = f.Runtime.Time.Time;
        var stars = f.Body.HitParticles!;
        Assert.True(stars.ActiveSelf);
        Assert.False(f.ControlsShown);
        // While the pet is limp its bones are left to the physics, and they turn kinematic again
        // once it is up.
        foreach (var bone in f.Body.BoneRigidbody) Assert.False(bone.IsKinematic);
        f.Runtime.Advance(1.2f);
        Assert.Contains("Hit Hard", f.Messages());

        // The recovery runs in three steps, all measured from the hit: the stars go at 1.5 s, the
        // controls return at 2.5 s and the pet stands at 4 s. The player thus sees the controls
        // again while the pet is still down.
        f.Runtime.RunUntil(() => !stars.ActiveSelf, 60, "the stars to go");
        Assert.InRange(f.Runtime.Time.Time - hit, 1.45, 1.55);
        f.Runtime.RunUntil(() => f.ControlsShown, 90, "the controls back");
        Assert.InRange(f.Runtime.Time.Time - hit, 2.45, 2.55);
        f.Runtime.RunUntil(() => !f.IsLimp, 120, "getting up");
        Assert.InRange(f.Runtime.Time.Time - hit, 3.95, 4.05);
        foreach (var bone in f.Body.BoneRigidbody) Assert.True(bone.IsKinematic);
        // the body is back in its place (the animation moves it a little from there)
        Assert.True(Vector3.Distance(f.Body.defaultPosition, f.Body.defaultBody!.LocalPosition) < 0.05f);
    }
}

/// <summary>An action pressed over another one cuts its clip short; the pet must still come back to the player's hands.</summary>
public class CutShortActionTests
{
    /// <summary>
    /// The order within a pair matters: the first action is the one cut short, so its clip may not
    /// reach the end event that would free the pet.
    /// </summary>
    [Theory]
    [InlineData(Controls.Attack, Controls.FeedButton)]
    [InlineData(Controls.Attack, Controls.Sad)]
    [InlineData(Controls.Attack, Controls.Jump)]
    [InlineData(Controls.Jump, Controls.Sad)]
    [InlineData(Controls.Jump, Controls.FeedButton)]
    [InlineData(Controls.Jump, Controls.Attack)]
    [InlineData(Controls.FeedButton, Controls.Jump)]
    [InlineData(Controls.FeedButton, Controls.Attack)]
    [InlineData(Controls.Sad, Controls.Jump)]
    public void One_action_over_another_leaves_the_pet_free_to_walk_jump_and_butt_again(string first, string second)
    {
        var f = new ParkPetFixture();
        // The feed key does nothing without food in reach, so the bowl is there for all pairs,
        // including those that do not eat.
        ParkProps.DogBowl(f.Scene, null!, f.Pet.Position + new Vector3(0, 0, 1.2f), Tags.Food, Palette.Red);
        f.WalkUntil(() => f.Body.FeedButton!.ActiveSelf, "the feed button");
        f.Energy.health = 40f;
        var actions = f.Pet.GetBehaviour<DogAnimationHandler>()!;
        var input = f.Pet.GetBehaviour<ThirdPersonInputMobile>()!;
        f.Press(first);
        // With the two frames that Press runs, the second action comes about eight frames into the
        // first, well before its clip is over.
        f.Runtime.RunFrames(6);
        f.Press(second);
        if (second == Controls.Sad) Assert.False(input.MoveCheck); // the sulk still roots the pet for its time

        // Long enough for either action to finish: the sulk takes two seconds, and the clips end
        // within a few seconds. A flag still down after this is stuck, not late.
        f.Runtime.Advance(8f);
        string after = $"{first} then {second}: in {f.Animator.CurrentStateName}";
        Assert.True(actions.Attack && actions.Jump && input.MoveCheck, $"{after}, attack {actions.Attack} jump {actions.Jump} move {input.MoveCheck}");
        Assert.True(f.ControlsShown, $"{after}, the controls stay hidden");
        Assert.False(f.Animator.GetBool(DogAnimationHandler.FeedParam), $"{after}, still eating");
        var from = f.Pet.Position;
        // Walks backwards, because the bowl stands in front of the pet.
        f.WalkUntil(() => Vector3.Distance(from, f.Pet.Position) > 1f, after + ", walking on", push: -0.8f);
        f.Press(Controls.Attack);
        Assert.False(actions.Attack); // a new butt has started
    }
}
