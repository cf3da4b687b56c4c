/*
 * Checks how the owner's animator answers reaction commands, without a window. A reaction lowers
 * the idle behaviours, raises its own parameter together with the shared BehaviourCheck flag, and
 * lowers both when its time is up. Timing is driven by advancing the runtime by hand, so the steps
 * in a test add up to a point in the reaction. That shared flag is not counted per reaction, which
 * the overlap test pins down.
 */
using Kobble.Content;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Storage;
using Kobble.Prefabs;
using R = Kobble.Menu.TrainingCharacterAnimHandler;

namespace Kobble.Tests.Training;

public class OwnerReactionTests
{
    /// <summary>
    /// The step after building lets the owner start before its animator is handed out.
    /// </summary>
    static (GameRuntime Rt, R Owner, Animator Anim) Owner(int index = 0)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        var scene = rt.CreateScene(7);
        var owner = OwnerPrefab.Build(scene, null, index).GetBehaviour<R>()!;
        rt.Step();
        return (rt, owner, owner.Anim!);
    }

    public static TheoryData<string, string, float> Reactions => new()
    {
        { nameof(R.WavingButtonCheck), R.Waving, R.WavingSeconds },
        { nameof(R.ThrowButtonCheck), R.Throw, R.ThrowSeconds },
        { nameof(R.SurprisedButtonCheck), R.Surprised, R.SurprisedSeconds },
        { nameof(R.ScaredButtonCheck), R.Yelling, R.ScaredSeconds },
        { nameof(R.PointingForwardButtonCheck), R.PointingForward, R.PointingForwardSeconds },
        { nameof(R.Petting1ButtonCheck), R.Petting1, R.Petting1Seconds },
        { nameof(R.Petting2ButtonCheck), R.Petting2, R.Petting2Seconds },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_reaction_clears_the_idle_behaviours_plays_and_is_lowered_after_its_time(string reaction, string parameter, float seconds)
    {
        var (rt, owner, anim) = Owner(index: 5);
        // every idle behaviour up at once (the shouting one is a reaction too): the owner settles on sitting
        foreach (var idle in R.IdleBehaviours)
            if (idle != R.Yelling) anim.SetBool(idle, true);
        rt.Advance(0.5f);
        Assert.Equal("Sitting", anim.CurrentStateName);

        // Sent by method name, which lets one test body serve the whole table of reactions.
        owner.Node.SendMessage(reaction);
        foreach (var idle in R.IdleBehaviours)
            if (idle != parameter) Assert.False(anim.GetBool(idle));
        Assert.True(anim.GetBool(parameter));
        Assert.True(anim.GetBool(R.BehaviourCheck));
        // Looks half a second in, or 0.05 seconds before the end if the reaction is shorter. One
        // of 0.4 seconds would be checked at 0.35.
        rt.Advance(Math.Min(0.5f, seconds - 0.05f));
        Assert.Equal(parameter, anim.CurrentStateName);

        // Brings the total to 0.1 seconds before the end, and the 0.15 that follows goes 0.05 past
        // it.
        rt.Advance(seconds - Math.Min(0.5f, seconds - 0.05f) - 0.1f);
        Assert.True(anim.GetBool(parameter));
        rt.Advance(0.15f);
        Assert.False(anim.GetBool(parameter));
        Assert.False(anim.GetBool(R.BehaviourCheck));
        rt.Advance(0.5f);
        Assert.Equal(OwnerAnimations.Idle, anim.CurrentStateName);
    }

    [Fact]
    public void An_earlier_reaction_ending_lowers_the_shared_flag_under_a_later_one()
    {
        var (rt, owner, anim) = Owner();
        owner.PointingForwardButtonCheck();
        rt.Advance(2.5f);
        owner.SurprisedButtonCheck();
        rt.Advance(0.3f);
        Assert.Equal(R.Surprised, anim.CurrentStateName);
        // Now 4.1 seconds after pointing began and 1.6 after the surprise. Pointing has ended and
        // lowered the shared flag, while the surprise keeps its own parameter up.
        rt.Advance(1.3f);
        Assert.False(anim.GetBool(R.PointingForward));
        Assert.False(anim.GetBool(R.BehaviourCheck));
        Assert.True(anim.GetBool(R.Surprised));
        rt.Advance(1f);
        Assert.False(anim.GetBool(R.Surprised));
    }
}
