/*
 * Checks the animated pet alone in a scene: its sounds, tricks, knock-down and recovery, eating,
 * and the commands used by the store. Two animators take part, one on the pet's model and one on
 * its body, and many tests compare the parameters of both. Stage builds the pet with a recording
 * audio backend, and the tests then advance time by hand to just before or just after a known
 * moment. A hit passes control from the animator to a ragdoll and back again.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.Prefabs;
using H = Kobble.Menu.MainMenuDogAnimationHandler;
using S = Kobble.Content.PetTrickAnimations;

namespace Kobble.Tests.Training;

public class PetPerformerTests
{
    /// <summary>One performer standing alone in a scene, its sounds recorded.</summary>
    sealed class Stage
    {
        public readonly GameRuntime Rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        public readonly RecordingAudioBackend Audio = new();
        public readonly Scene Scene;
        public readonly H Pet;

        public Stage(int index = 0)
        {
            // The recorder goes in before the pet is built, so sounds made during start-up are
            // recorded as well. Tests that count plays may need to clear it first.
            Rt.GetService<AudioOutput>().Backend = Audio;
            Scene = Rt.CreateScene(7);
            Pet = PetPerformerPrefab.Build(Scene, null, index).GetBehaviour<H>()!;
            Rt.Step();
        }

        /// <summary>
        /// Model moves the pet's joints. Body carries the Main parameters and can be in a different
        /// state at the same moment.
        /// </summary>
        public Animator Model => Pet.Anim!;
        public Animator Body => Pet.AnimMain!;
        public RagdollRig Rig => Model.Node.GetBehaviour<RagdollRig>()!;
        public SceneNode Joint(string name) => Model.Node.FindDeep(name)!;
        /// <summary>The bones handed over so far and not yet eaten up.</summary>
        public List<SceneNode> Bones
        {
            // Searches the pet's children afresh on each read. Copies carry the template's name,
            // so the template is ruled out by reference and eaten bones by being destroyed.
            get
            {
                var list = new List<SceneNode>();
                foreach (var n in Pet.Node.Children)
                    if (n.Name == Pet.DogBone!.Name && !ReferenceEquals(n, Pet.DogBone) && !n.IsDestroyed) list.Add(n);
                return list;
            }
        }
    }

    /// <summary>
    /// The content does not matter, because the sound test recognises a clip by its place in the
    /// list.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[10], 22050);

    /// <summary>
    /// The position moves on before the clip is played: three clips give 1, 2, 0, 1, and a single
    /// one comes back to 0 each time.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0 })]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(0, new int[0])]
    public void A_sound_set_plays_from_its_second_clip_round_and_round_and_an_empty_set_stays_silent(int clips, int[] played)
    {
        var stage = new Stage();
        var set = new List<AudioClip>();
        for (int i = 0; i < clips; i++) set.Add(Clip("step " + i));
        stage.Pet.Walk = set;
        stage.Audio.Clear();
        for (int i = 0; i < 4; i++) stage.Pet.playWalk();
        var heard = new List<int>();
        foreach (var e in stage.Audio.Plays) heard.Add(set.IndexOf(e.Clip!));
        Assert.Equal(played, heard);
    }

    /// <summary>
    /// A null body parameter means the trick is checked on the model alone, as with the bark.
    /// </summary>
    public static TheoryData<string, string, string?, float> Tricks => new()
    {
        { nameof(H.PlayJump), H.JumpParam, H.MainJumpParam, H.JumpSeconds },
        { nameof(H.PlayDead), H.PlayDeadParam, H.MainPlayDeadParam, H.PlayDeadSeconds },
        { nameof(H.PlayRollOver), H.RollOverParam, H.MainRollOverParam, H.RollOverSeconds },
        { nameof(H.AttackButtonCheck), H.AttackParam, null, H.BarkSeconds },
    };

    [Theory]
    [MemberData(nameof(Tricks))]
    public void A_trick_raises_its_parameters_for_its_time_and_lowers_them(string trick, string model, string? body, float seconds)
    {
        var stage = new Stage();
        stage.Pet.Node.SendMessage(trick);
        // Stops 0.05 seconds before the end. The next advance of 0.1 lands 0.05 seconds after it.
        stage.Rt.Advance(seconds - 0.05f);
        Assert.True(stage.Model.GetBool(model));
        if (body is not null) Assert.True(stage.Body.GetBool(body));
        stage.Rt.Advance(0.1f);
        Assert.False(stage.Model.GetBool(model));
        if (body is not null) Assert.False(stage.Body.GetBool(body));
    }

    [Fact]
    public void A_hit_collapses_the_pet_into_a_ragdoll_that_falls_in_one_piece_and_stands_up_in_its_pose_again()
    {
        var stage = new Stage();
        stage.Rt.Advance(0.5f);
        var head = stage.Joint("Head");
        var spine = stage.Joint("Spine");
        // Remembered while the pet stands, to measure both the fall and the return.
        var headAt = head.Position;
        float neck = Vector3.Distance(head.Position, spine.Position);
        var stars = stage.Pet.HitParticles!;

        stage.Pet.CommandHitDog();
        Assert.Single(stage.Audio.Plays);
        // CollapseAt is a fraction of the hit's length, so this is 0.1 seconds after the collapse.
        stage.Rt.Advance(S.HitLength * S.CollapseAt + 0.1f);
        Assert.True(stage.Rig.Limp);
        // With the animator off, physics can move the joints. The node stays active, so the pet
        // does not disappear.
        Assert.False(stage.Model.Enabled);
        Assert.True(stage.Model.Node.ActiveSelf);
        Assert.True(stars.ActiveInHierarchy);
        foreach (var c in stage.Pet.BoneColliders) Assert.True(c.Enabled);

        stage.Rt.Advance(2f);
        Assert.True(head.Position.Y < headAt.Y - 0.1f, "the head fell");
        // The distance from head to spine may differ from the standing one by less than 0.08,
        // which shows that the joints hold while the body falls.
        Assert.True(Math.Abs(Vector3.Distance(head.Position, spine.Position) - neck) < 0.08f, "the head is still joined to the body");
        Assert.True(stage.Body.GetBool(H.MainHitParam));

        // The 2 seconds already spent falling are taken off, so the total comes to 0.1 seconds
        // after RecoverAt.
        stage.Rt.Advance(S.HitLength * (S.RecoverAt - S.CollapseAt) - 2f);
        Assert.False(stage.Rig.Limp);
        Assert.True(stage.Model.Enabled);
        Assert.False(stars.ActiveSelf);
        Assert.False(stage.Body.GetBool(H.MainHitParam));
        // Kinematic bodies are not moved by physics, which leaves the joints to the animator
        // again.
        foreach (var b in stage.Pet.BoneRigidbody) Assert.True(b.IsKinematic);
        // Gives the animator a second to bring the joints back into the standing pose.
        stage.Rt.Advance(1f);
        Assert.True(Vector3.Distance(headAt, head.Position) < 0.05f, $"the head is back in place ({head.Position} vs {headAt})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recovery_puts_a_default_body_back_only_when_there_is_one(bool withBody)
    {
        var stage = new Stage();
        var body = stage.Scene.CreateNode("Body Part", stage.Pet.Node);
        // The body part exists in both cases, but the pet is told about it in one. In the other,
        // recovery must leave the displaced part where it is.
        if (withBody)
        {
            stage.Pet.defaultBody = body;
            stage.Pet.defaultPosition = new Vector3(0, 0.3f, 0);
        }
        body.LocalPosition = new Vector3(1, 2, 3);
        body.LocalEulerAngles = new Vector3(0, 0, 80);
        stage.Pet.CommandHitDog();
        // Collapse and recovery are called directly, so the test does not depend on when the hit
        // animation reaches them.
        stage.Pet.playDeadOn();
        stage.Rt.Advance(0.5f);
        stage.Pet.playDeadOff();

        Assert.False(stage.Rig.Limp);
        Assert.False(stage.Body.GetBool(H.MainHitParam));
        if (withBody)
        {
            Assert.Equal(new Vector3(0, 0.3f, 0), body.LocalPosition);
            // A dot product this close to 1 allows about 1.6 degrees of turn, so the 80 degree
            // tilt has to be gone.
            Assert.True(Quaternion.Dot(Quaternion.Identity, body.Rotation) > 0.9999f);
        }
        else Assert.Equal(new Vector3(1, 2, 3), body.LocalPosition);
    }

    [Fact]
    public void Eating_hands_over_a_bone_that_clears_itself_away_once_eaten()
    {
        var stage = new Stage();
        var template = stage.Pet.DogBone!;
        stage.Audio.Clear();
        stage.Pet.setallFeedOn();
        var bone = Assert.Single(stage.Bones);
        Assert.Same(bone, stage.Pet.Boneee);
        Assert.True(bone.ActiveSelf);
        Assert.False(template.ActiveSelf);
        // By now the bone has dropped to the template's place in the bowl, but the pet has not
        // begun to bite.
        stage.Rt.Advance(0.7f);
        var treat = bone.FindChild("Bone")!.Position;
        Assert.True(Vector3.Distance(template.FindChild("Bone")!.Position, treat) < 0.01f, $"the bone drops into the bowl ({treat})");
        Assert.False(stage.Model.GetBool(H.FeedParam));

        // Together with the 0.7 seconds before, this is 0.1 seconds after the bite delay.
        stage.Rt.Advance(H.BiteDelaySeconds - 0.6f);
        Assert.True(stage.Model.GetBool(H.FeedParam));
        Assert.True(stage.Pet.FoodParticles!.ActiveSelf);
        Assert.Contains(stage.Audio.Plays, e => stage.Pet.Eating.Contains(e.Clip!));
        stage.Rt.Advance(H.CrumbSeconds);
        Assert.False(stage.Pet.FoodParticles.ActiveSelf);
        stage.Rt.Advance(1.5f);
        Assert.Equal(S.Eat, stage.Model.CurrentStateName);

        // Ending the meal also starts the bone's removal, which has to be complete within 1.5
        // seconds.
        stage.Pet.setallFeedOff();
        stage.Rt.Advance(1.5f);
        Assert.Empty(stage.Bones);
        Assert.Equal(S.Idle, stage.Model.CurrentStateName);
    }

    [Fact]
    public void The_stores_feed_and_pet_commands_end_by_themselves_but_a_hit_waits_for_the_pet_to_get_up()
    {
        var stage = new Stage();
        stage.Pet.CommandFeedDog();
        stage.Rt.Advance(1.5f);
        Assert.True(stage.Body.GetBool(H.MainFeedParam));
        Assert.Equal(S.Eat, stage.Model.CurrentStateName);
        // The feed parameters drop when the meal's time is up, with no call from the test.
        stage.Rt.Advance(S.MealLength);
        Assert.False(stage.Body.GetBool(H.MainFeedParam));
        Assert.False(stage.Model.GetBool(H.FeedParam));

        stage.Pet.CommandPetDog();
        stage.Rt.Advance(1f);
        Assert.Equal(S.Petted, stage.Model.CurrentStateName);
        stage.Rt.Advance(S.CuddleLength);
        Assert.False(stage.Body.GetBool(H.MainPetParam));
        Assert.Equal(S.Idle, stage.Model.CurrentStateName);

        // a jump asked for while the pet lies knocked out does not cut the hit short
        stage.Pet.CommandHitDog();
        stage.Rt.Advance(1f);
        // The pet is still down a second into the hit. The jump must not pull the body out of its
        // Hit state, or the recovery tied to that state could be lost.
        stage.Pet.PlayJump();
        stage.Rt.Advance(0.3f);
        Assert.Equal(S.Hit, stage.Body.CurrentStateName);
        stage.Rt.Advance(S.HitLength);
        Assert.False(stage.Rig.Limp);
    }

    [Fact]
    public void With_two_tricks_asked_for_at_once_the_pet_settles_on_one()
    {
        var stage = new Stage();
        stage.Pet.setallSitOn();
        stage.Model.SetBool(H.PetParam, true);
        stage.Rt.Advance(0.5f);
        // Which of the two tricks wins is left open. What counts is that the state then holds for
        // 30 frames and does not flip between them.
        var settled = stage.Model.CurrentStateName;
        for (int i = 0; i < 30; i++)
        {
            stage.Rt.Step();
            Assert.Equal(settled, stage.Model.CurrentStateName);
        }
    }
}
