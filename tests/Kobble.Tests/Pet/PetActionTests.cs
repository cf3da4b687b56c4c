/*
 * Tests the pet's own actions, the pictures and calls that go with the chosen pet, and the
 * catalogue of looks. The action tests press a control on a PetControlsFixture, then read the
 * animator parameter, the sounds played so far and the readiness flags. Those flags are true when
 * the pet is free: a press takes Attack, Jump, SadCheck or MoveCheck down, and the end of the clip
 * or of the sulk's time puts it back. The park tests load the real scene to see the same state
 * together with the camera, the buttons and the selected pet.
 */
using Kobble.Content;
using Kobble.Pet;
using Kobble.Platform.Input;

namespace Kobble.Tests.Pet;

public class PetActionTests
{
    [Fact]
    public void An_attack_barks_locks_movement_until_its_clip_ends_and_ignores_presses_meanwhile()
    {
        // Attack and MoveCheck fall together on the press and return together at the clip's end
        // event. In between, the sound list is the proof that a second press was dropped, as an
        // accepted one would add a bark.
        var f = new PetControlsFixture();
        f.Press(Controls.Attack);
        Assert.True(f.Param(DogAnimationHandler.AttackParam));
        Assert.False(f.Handler.Attack);
        Assert.False(f.Input.MoveCheck);
        Assert.Equal(["bark1"], f.Played()); // the counter moves first: a fresh list starts on its second clip

        f.Press(Controls.Attack); // before the clip's end: nothing, not even a bark
        Assert.Equal(["bark1"], f.Played());

        f.Runtime.RunUntil(() => f.Handler.Attack, 120, "the attack clip's end event");
        Assert.True(f.Input.MoveCheck);
        Assert.True(f.Handler.Jump);
        Assert.False(f.Param(DogAnimationHandler.AttackParam));
        Assert.Equal(["bark1", "hit1"], f.Played()); // the clip lands its hit halfway
        // The sounds are read straight after the press, before this second attack has landed its
        // hit, so the list ends with bark2 and holds no second hit.
        f.Press(Controls.Attack);
        Assert.Equal(["bark1", "hit1", "bark2"], f.Played());
    }

    [Fact]
    public void The_attack_picks_each_of_the_four_attacks()
    {
        var f = new PetControlsFixture();
        var seen = new HashSet<int>();
        // The index is picked at random, so the test keeps attacking until all four have turned
        // up. With even picks, 40 attacks would miss one of them about 4 times in 100,000.
        for (int i = 0; i < 40 && seen.Count < 4; i++)
        {
            f.Press(Controls.Attack);
            int index = f.Animator.GetInteger(DogAnimationHandler.AttackIndexParam);
            Assert.InRange(index, 0, 3);
            seen.Add(index);
            // A press during the clip is ignored and would leave the old index to be read again,
            // so each round waits until the pet can attack.
            f.Runtime.RunUntil(() => f.Handler.Attack, 120, "the attack's end");
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_jump_plays_its_sound_once_until_the_jump_clip_hands_back()
    {
        // Unlike an attack, a jump leaves MoveCheck up. Its own Jump flag is what blocks the
        // second press, so jump2 is heard after the clip has handed back and not before.
        var f = new PetControlsFixture();
        f.Press(Controls.Jump);
        Assert.True(f.Param(DogAnimationHandler.JumpParam));
        Assert.False(f.Handler.Jump);
        Assert.True(f.Input.MoveCheck); // the pet may steer while in the air
        f.Press(Controls.Jump);
        Assert.Equal(["jump1"], f.Played());

        f.Runtime.RunUntil(() => f.Handler.Jump, 120, "the jump clip's end event");
        Assert.False(f.Param(DogAnimationHandler.JumpParam));
        Assert.True(f.Handler.Attack);
        f.Press(Controls.Jump);
        Assert.Equal(["jump1", "jump2"], f.Played());
    }

    [Fact]
    public void The_sulk_locks_movement_for_two_seconds_of_game_time_and_ignores_presses_meanwhile()
    {
        var f = new PetControlsFixture();
        f.Press(Controls.Sad);
        Assert.True(f.Param(DogAnimationHandler.SadParam));
        Assert.False(f.Input.MoveCheck);
        Assert.False(f.Handler.SadCheck);

        // The sulk gets 1 s here, nothing during the 3 s at time scale 0, and 1.05 s after that:
        // 2.05 s of game time, just past its two seconds. Had the press in the middle restarted
        // it, the pet would still be locked at the end.
        f.Runtime.Advance(1f);
        f.Press(Controls.Sad);
        Assert.False(f.Handler.SadCheck);

        f.Runtime.Time.TimeScale = 0f; // a paused game does not end the sulk
        f.Runtime.Advance(3f);
        Assert.False(f.Input.MoveCheck);
        f.Runtime.Time.TimeScale = 1f;
        f.Runtime.Advance(1.05f);
        Assert.True(f.Input.MoveCheck);
        Assert.True(f.Handler.SadCheck);
    }

    [Fact]
    public void The_sulk_pose_is_put_away_at_its_end_so_the_pet_does_not_sulk_again_when_idle()
    {
        var f = new PetControlsFixture();
        f.Press(Controls.Sad);
        // The pet starts out idle, so the sulk has to be seen first; otherwise the wait for Idle
        // would be met at once and prove nothing.
        f.Runtime.RunUntil(() => f.Animator.IsInState(PetAnimations.Sad), 30, "the sulk");
        f.Runtime.RunUntil(() => f.Animator.IsInState(PetAnimations.Idle), 200, "back to idle");
        Assert.False(f.Param(DogAnimationHandler.SadParam));
        // A sulk parameter left on would pull the pet out of Idle again, so the test watches a
        // further 120 frames.
        f.Runtime.RunFrames(120);
        Assert.True(f.Animator.IsInState(PetAnimations.Idle));
    }

    [Fact]
    public void Run_clears_the_other_actions_first_and_the_tongue_licks()
    {
        var f = new PetControlsFixture();
        // The walk parameter is set by hand, so its being off afterwards must come from the Run
        // press.
        f.Animator.SetBool(DogAnimationHandler.WalkParam, true);
        f.Press(Controls.Run);
        Assert.True(f.Param(DogAnimationHandler.RunParam));
        Assert.False(f.Param(DogAnimationHandler.WalkParam));
        f.Press(Controls.Toungue);
        Assert.Equal(["lick1"], f.Played());
    }

    [Fact]
    public void Slow_motion_toggles_the_time_scale_between_half_and_normal()
    {
        var f = new PetControlsFixture();
        f.Press(Controls.TimeButton);
        Assert.Equal(0.5f, f.Runtime.Time.TimeScale);
        Assert.True(f.Input.Timecheck);
        f.Press(Controls.TimeButton);
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        Assert.False(f.Input.Timecheck);
    }
}

public class PetInParkTests
{
    [Fact]
    public void While_the_pet_sulks_the_joystick_still_turns_the_camera_and_the_blend_but_moves_nothing()
    {
        var f = new ParkPetFixture();
        f.Press(Controls.Sad);
        var camera = f.Scene.FindBehaviour<Kobble.Platform.Characters.ThirdPersonCamera>()!;
        float yaw = camera.Yaw;
        // Position and yaw are taken after the sulk has begun, so the comparison covers the
        // joystick's effect alone. The position may differ by up to 5 cm.
        var at = f.Pet.Position;
        f.Runtime.Input.SetAxis(Controls.HorizontalMove, 0.5f);
        f.Runtime.RunFrames(20);
        Assert.NotEqual(yaw, camera.Yaw);
        Assert.Equal(0.5f, f.Animator.GetFloat(DogAnimationHandler.InputDogParam), 3);
        Assert.True(System.Numerics.Vector3.Distance(at, f.Pet.Position) < 0.05f);
        f.Runtime.Input.SetAxis(Controls.HorizontalMove, 0f);
    }

    // selected pet index -> the pictures of its action buttons: a cat's, a horse's, or the scene's own
    [Theory]
    [InlineData(0, "own")]
    [InlineData(1, "cat")]
    [InlineData(7, "cat")]
    [InlineData(13, "cat")]
    [InlineData(5, "horse")]
    [InlineData(10, "horse")]
    [InlineData(18, "horse")]
    [InlineData(2, "own")]
    public void Cats_and_horses_get_their_own_button_pictures_and_calls(int pet, string pictures)
    {
        var rt = Kobble.Platform.GameRuntime.CreateHeadless(new Kobble.Platform.Storage.MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(Kobble.State.PrefKeys.GameModeSelect, 1);
        // The selection is stored before the scene loads, so that the scene comes up with this pet
        // as the player.
        rt.Prefs.SetInt(Kobble.State.PrefKeys.PetSelect, pet);
        rt.LoadScene(2);
        rt.RunFrames(3);
        var setter = rt.ActiveScene!.FindBehaviour<Kobble.Menu.PetButtonImageSetter>()!;
        // Index 7, for example, expects the CatAttacks sprite on the attack button and a first
        // call whose name starts with "Meow". Index 2 gives null here, because the setter is not
        // asked for the scene's own picture; the test can then just rule out the other two.
        var expected = pictures switch { "cat" => setter.CatAttacks, "horse" => setter.HorseAttacks, _ => null };
        if (expected is null)
        {
            Assert.NotSame(setter.CatAttacks, setter.Attack!.NormalSprite);
            Assert.NotSame(setter.HorseAttacks, setter.Attack.NormalSprite);
        }
        else Assert.Same(expected, setter.Attack!.NormalSprite);

        // The stored index is also the position in the Dogs array, and the pet at that place must
        // be the one tagged as the player.
        var chosen = rt.ActiveScene.FindWithTag("Player")!;
        Assert.Same(rt.ActiveScene.FindBehaviour<Kobble.Level.GameManagerScript>()!.Dogs[pet], chosen);
        var calls = chosen.GetBehaviour<DogAnimationHandler>()!.Bark;
        Assert.StartsWith(pictures switch { "cat" => "Meow", "horse" => "Neigh", _ => "Bark" }, calls[0].Name);
    }
}

public class PetCatalogueTests
{
    [Fact]
    public void Every_index_of_the_catalogue_has_a_pet_of_its_species_and_the_dogs_all_differ()
    {
        var names = new HashSet<string>();
        for (int i = 0; i < Kobble.Content.PetLooks.CatalogueSize; i++)
        {
            var look = Kobble.Content.PetLooks.ForIndex(i);
            Assert.Equal(Kobble.Content.PetLooks.SpeciesOf(i), look.Species);
            // HashSet.Add returns false for a name already present, so the first dog that repeats
            // a look fails with its index. Looks of other species are not compared, and the final
            // count of 17 is therefore the number of dogs.
            if (look.Species == Kobble.Content.PetSpecies.Dog) Assert.True(names.Add(look.Name), $"dog {i} repeats {look.Name}");
        }
        Assert.Equal(17, names.Count);
    }
}
