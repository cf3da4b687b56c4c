/*
 * Checks the pet's switch between animation and physics in a ParkPetFixture.
 * ActivateRagDollFromOtherScript starts the limp spell, and the tests follow it through the state
 * of each bone and through the pet's height, until the pet is up again.
 */
using Kobble.Platform.Physics;

namespace Kobble.Tests.Pet;

public class PetRagdollSwitchTests
{
    [Fact]
    public void A_hard_hit_leaves_the_bones_to_the_rig_limp_for_four_seconds_then_animated_again()
    {
        var f = new ParkPetFixture();
        var rig = f.Pet.GetBehaviourInChildren<RagdollRig>()!;
        // Each predicate requires all four settings together, so a half-switched bone counts as
        // neither animated nor limp and fails both checks.
        static bool Animated(RagdollBone b) => b.Rigidbody.IsKinematic && !b.Rigidbody.UseGravity && !b.Rigidbody.DetectCollisions && !b.Collider.Enabled;
        static bool Limp(RagdollBone b) => !b.Rigidbody.IsKinematic && b.Rigidbody.UseGravity && b.Rigidbody.DetectCollisions && b.Collider.Enabled;
        Assert.All(rig.Bones, b => Assert.True(Animated(b)));

        f.Body.ActivateRagDollFromOtherScript();
        f.Runtime.Step();
        Assert.True(rig.Limp && f.IsLimp);
        Assert.All(rig.Bones, b => Assert.True(Limp(b)));

        f.Runtime.RunUntil(() => !rig.Limp, 60 * 6, "the pet to get up");
        Assert.All(rig.Bones, b => Assert.True(Animated(b)));
    }

    [Fact]
    public void Jump_pressed_while_the_pet_lies_limp_is_not_kept_for_when_it_gets_up()
    {
        var f = new ParkPetFixture();
        f.Runtime.Advance(1f);
        float ground = f.Pet.Position.Y;
        f.Body.ActivateRagDollFromOtherScript();
        f.Runtime.Advance(1f);
        // Pressed one second into the limp spell. The five seconds watched afterwards cover the
        // rest of it and the getting up, when a remembered press would show as a leap of more than
        // 0.2 m.
        f.Press(Platform.Input.Controls.Jump);
        float highest = float.MinValue;
        for (int i = 0; i < 60 * 5; i++)
        {
            f.Runtime.Step();
            highest = MathF.Max(highest, f.Pet.Position.Y);
        }
        Assert.False(f.IsLimp);
        Assert.True(highest < ground + 0.2f, $"the pet leapt {highest - ground:0.00} m on getting up");

        f.Press(Platform.Input.Controls.Jump); // up again, a jump jumps
        f.Runtime.RunUntil(() => f.Pet.Position.Y > ground + 0.5f, 60, "a jump once up");
    }
}
