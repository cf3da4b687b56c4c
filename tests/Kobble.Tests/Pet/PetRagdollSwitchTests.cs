using Kobble.Platform.Physics;

namespace Kobble.Tests.Pet;

public class PetRagdollSwitchTests
{
    [Fact]
    public void A_hard_hit_leaves_the_bones_to_the_rig_limp_for_four_seconds_then_animated_again()
    {
        var f = new ParkPetFixture();
        var rig = f.Pet.GetBehaviourInChildren<RagdollRig>()!;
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
}
