using Kobble.Content;
using Kobble.Pet;
using Kobble.Platform.Input;

namespace Kobble.Tests.Pet;

public class PetActionTests
{
    [Fact]
    public void An_attack_barks_locks_movement_until_its_clip_ends_and_ignores_presses_meanwhile()
    {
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
        f.Press(Controls.Attack);
        Assert.Equal(["bark1", "hit1", "bark2"], f.Played());
    }

    [Fact]
    public void The_attack_picks_each_of_the_four_attacks()
    {
        var f = new PetControlsFixture();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40 && seen.Count < 4; i++)
        {
            f.Press(Controls.Attack);
            int index = f.Animator.GetInteger(DogAnimationHandler.AttackIndexParam);
            Assert.InRange(index, 0, 3);
            seen.Add(index);
            f.Runtime.RunUntil(() => f.Handler.Attack, 120, "the attack's end");
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_jump_plays_its_sound_once_until_the_jump_clip_hands_back()
    {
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
        f.Runtime.RunUntil(() => f.Animator.IsInState(PetAnimations.Sad), 30, "the sulk");
        f.Runtime.RunUntil(() => f.Animator.IsInState(PetAnimations.Idle), 200, "back to idle");
        Assert.False(f.Param(DogAnimationHandler.SadParam));
        f.Runtime.RunFrames(120);
        Assert.True(f.Animator.IsInState(PetAnimations.Idle));
    }

    [Fact]
    public void Run_clears_the_other_actions_first_and_the_tongue_licks()
    {
        var f = new PetControlsFixture();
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
