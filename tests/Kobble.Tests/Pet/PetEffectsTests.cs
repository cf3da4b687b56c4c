/*
 * Drives three pet behaviours on bare nodes of a LevelFixture, stepping its runtime by hand and
 * reading the results off the nodes: active flags for the confetti and banner, local rotations for
 * the elastic bones, positions for the tongue tip. Each test builds its own fixture and runs one
 * step after adding its behaviours, before it acts on them. Chain and Bend serve the two elastic
 * tests, one building the bones and the other turning a bone's rotation into degrees.
 */
using System.Numerics;
using Kobble.Pet;
using Kobble.Platform.Nodes;
using Kobble.Rewards;
using Kobble.Tests.Level;

namespace Kobble.Tests.Pet;

/// <summary>The pet's small effects, each on a node of its own.</summary>
public class PetEffectsTests
{
    [Fact]
    public void A_met_objective_throws_a_party_for_a_real_second_and_a_bit_and_shows_the_banner()
    {
        var f = new LevelFixture();
        var banner = f.Node("Banner", active: false);
        var messages = f.Node("Messages").AddBehaviour<NotificationManager>(m => m.LevelObjectNotification = banner);
        var confetti = f.Scene.CreateNode("Confetti");
        confetti.SetActive(false);
        var party = f.Scene.CreateNode("Pet").AddBehaviour<DogParticleHandler>(p => p.PartyParticles = confetti);
        f.Rt.Step();
        f.Rt.Time.TimeScale = 0f; // the party runs on real time

        party.SpwanLevelObjectParticle();
        Assert.True(confetti.ActiveSelf);
        // The two advances bracket the end of the party: still on 0.1 s before PartySeconds, off
        // 0.1 s after it.
        f.Rt.Advance(DogParticleHandler.PartySeconds - 0.1f);
        Assert.True(confetti.ActiveSelf);
        f.Rt.Advance(0.2f);
        Assert.False(confetti.ActiveSelf);
        // The banner was created inactive, so an active child of that name under the Messages node
        // can only come from the notification.
        f.Rt.Advance(NotificationManager.BannerDelaySeconds);
        Assert.Contains(messages.Node.Children, c => c.Name == "Banner" && c.ActiveSelf);
    }

    /// <summary>
    /// Builds root, Bone 1 and Bone 2 as a line along Z. The effect is added last because its
    /// segment list is expected to be filled before the first step, so the bones must already be
    /// there.
    /// </summary>
    static (SceneNode Root, SceneNode[] Bones) Chain(LevelFixture f, Action<ElasticEffect>? init = null)
    {
        var root = f.Scene.CreateNode("Tongue");
        var first = f.Scene.CreateNode("Bone 1", root);
        first.LocalPosition = new Vector3(0, 0, 0.2f);
        var second = f.Scene.CreateNode("Bone 2", first);
        second.LocalPosition = new Vector3(0, 0, 0.2f);
        root.AddBehaviour<ElasticEffect>(e => init?.Invoke(e));
        return (root, [first, second]);
    }

    /// <summary>Degrees the bone is turned from its rest rotation (identity here).</summary>
    static float Bend(SceneNode bone) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(bone.LocalRotation, Quaternion.Identity)))) * 180f / MathF.PI;

    [Fact]
    public void An_elastic_chain_bends_against_its_motion_and_springs_back_at_rest()
    {
        var f = new LevelFixture();
        var (root, bones) = Chain(f, e => e.elasticity = 20f);
        var effect = root.GetBehaviour<ElasticEffect>()!;
        Assert.Equal([1, 2], effect.elasticSegments.Select(s => s.index));
        f.Rt.Step();

        // Five steps of 0.05 move the root 0.25 sideways, across the bones' Z axis. The move is
        // split over frames because the effect answers to motion between steps.
        for (int i = 0; i < 5; i++)
        {
            root.Position += new Vector3(0.05f, 0, 0);
            f.Rt.Step();
        }
        Assert.All(bones, b => Assert.True(Bend(b) > 1f, $"{b.Name} bent only {Bend(b)} degrees"));

        f.Rt.Advance(2f);
        Assert.All(bones, b => Assert.True(Bend(b) < 0.1f, $"{b.Name} still bent {Bend(b)} degrees"));
    }

    [Fact]
    public void A_chain_bending_its_first_child_only_leaves_the_deeper_bones_straight()
    {
        var f = new LevelFixture();
        var (root, bones) = Chain(f, e => { e.elasticity = 20f; e.bendFirstChildOnly = true; });
        f.Rt.Step();
        for (int i = 0; i < 5; i++)
        {
            root.Position += new Vector3(0.05f, 0, 0);
            f.Rt.Step();
        }
        Assert.True(Bend(bones[0]) > 1f);
        // Bend reads the local rotation, so the turn inherited from the first bone does not count.
        // An untouched identity gives a dot product of 1 and an angle of exactly 0.
        Assert.Equal(0f, Bend(bones[1]));
    }

    [Fact]
    public void The_tongue_tip_flies_at_its_aim_comes_back_after_the_shot_and_sticks_to_a_caught_marker()
    {
        var f = new LevelFixture();
        var head = f.Scene.CreateNode("Head");
        var tip = f.Scene.CreateNode("Tip", head);
        tip.LocalPosition = new Vector3(0, 0, 0.3f);
        var aim = f.Scene.CreateNode("Aim");
        aim.Position = new Vector3(0, 0, 3f);
        var tongue = tip.AddBehaviour<AttachToObjectScript>(a => a.TempTransform = aim);
        f.Rt.Step();

        tongue.ActivateDummyTongue();
        f.Rt.Advance(0.5f);
        Assert.True(tip.Position.Z > 2.5f, $"the tip reached only {tip.Position.Z}");
        // By now the shot has had half a second more than ShotSeconds, so the tip must be back at
        // its rest offset from the head.
        f.Rt.Advance(AttachToObjectScript.ShotSeconds);
        Assert.Equal(new Vector3(0, 0, 0.3f), tip.LocalPosition);

        var marker = f.Scene.CreateNode("Marker");
        marker.Position = new Vector3(2, 1, 1);
        // The target is set before sticking. The tip must then match the marker's world position
        // after each step, not just at the moment of the catch.
        tongue.target = marker;
        tongue.ActivateStick();
        f.Rt.Step();
        Assert.Equal(marker.Position, tip.Position);
        marker.Position = new Vector3(3, 1, 1); // the caught thing swings
        f.Rt.Step();
        Assert.Equal(marker.Position, tip.Position);

        tongue.DeActivateStick();
        f.Rt.Step();
        Assert.Equal(new Vector3(0, 0, 0.3f), tip.LocalPosition);
    }
}
