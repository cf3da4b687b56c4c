/*
 * Tests a ragdoll as it passes between following an animation and being simulated. Person builds a
 * five-bone skeleton, and the tests drive it by setting Ragdoll.State: Ragdolled makes it limp,
 * WaitStablePosition asks it to get up, and it then goes through BlendToAnim back to Animated by
 * itself. While animated, the bones are kinematic, follow their nodes and have no bodies in the
 * Jitter world; while limp, the bodies move the nodes. The tests compare nodes with bodies on both
 * sides of these changes.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Tests.Physics;

public class RagdollTests
{
    /// <summary>A small person: hips, spine, head and two legs hanging from the hips.</summary>
    sealed class Person
    {
        public readonly SceneNode Root, Hips, Spine, Head, LeftLeg, RightLeg;
        public readonly PersonRagdoll Ragdoll;

        /// <summary>
        /// Parents are created before their children, and the ragdoll is added to the root last,
        /// when the bones are already in place. Offsets are local: the hips are 1 m up, the spine
        /// starts at 1.1 and the head at 1.65.
        /// </summary>
        public Person(PhysicsScene s, Vector3 at)
        {
            Root = s.Scene.CreateNode("Person");
            Root.Position = at;
            Hips = Bone(s, "Hips", Root, new Vector3(0, 1, 0), b => { b.Shape = BoneShape.Box; b.Size = new Vector3(0.35f, 0.2f, 0.2f); b.Mass = 10f; });
            Spine = Bone(s, "Spine", Hips, new Vector3(0, 0.1f, 0), b => { b.Radius = 0.15f; b.Height = 0.5f; b.Center = new Vector3(0, 0.25f, 0); b.Mass = 15f; });
            Head = Bone(s, "Head", Spine, new Vector3(0, 0.55f, 0), b => { b.Shape = BoneShape.Sphere; b.Radius = 0.12f; b.Center = new Vector3(0, 0.12f, 0); b.Mass = 4f; });
            LeftLeg = Bone(s, "LeftLeg", Hips, new Vector3(-0.1f, -0.1f, 0), Leg);
            RightLeg = Bone(s, "RightLeg", Hips, new Vector3(0.1f, -0.1f, 0), Leg);
            Ragdoll = Root.AddBehaviour<PersonRagdoll>(p => p.BlendTime = 0.5f);
        }

        static void Leg(RagdollBone b)
        {
            b.Radius = 0.07f;
            b.Height = 0.85f;
            // The leg hangs from its node at a height of 0.9. With its centre 0.42 lower and a
            // height of 0.85, it ends about 0.055 m above the floor, so a standing person does not
            // touch the ground.
            b.Center = new Vector3(0, -0.42f, 0);
            b.Mass = 8f;
            // The leg extends downwards from its joint, so its twist axis points down too.
            b.TwistAxis = -Vector3.UnitY;
        }

        /// <summary>
        /// The local position is set before the bone behaviour is added, so the bone starts in its
        /// place relative to its parent.
        /// </summary>
        static SceneNode Bone(PhysicsScene s, string name, SceneNode parent, Vector3 local, Action<RagdollBone> init)
        {
            var node = s.Scene.CreateNode(name, parent);
            node.LocalPosition = local;
            node.AddBehaviour(init);
            return node;
        }

        public IEnumerable<SceneNode> Bones => [Hips, Spine, Head, LeftLeg, RightLeg];
    }

    [Fact]
    public void An_animated_ragdoll_holds_its_pose_touches_nothing_and_its_bones_follow_their_nodes()
    {
        var s = new PhysicsScene();
        s.Ground();
        var p = new Person(s, Vector3.Zero);
        // The crate is 1 m wide and centred at X = 0.6, exactly where the person walks to, so the
        // bones end up in the middle of it. Any contact would shove it aside.
        var crate = s.Box(new Vector3(0.6f, 1.2f, 0), tag: "Crate");
        s.Seconds(0.5f);
        Assert.Equal(1f, p.Hips.Position.Y, 3); // gravity does not take it
        Assert.False(p.Ragdoll.Rig.Limp);
        Assert.All(p.Bones, b => Assert.True(b.GetBehaviour<Rigidbody>()!.IsKinematic));

        p.Spine.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); // the animator bends the spine
        p.Root.Position = new Vector3(0.6f, 0, 0); // and the person walks into the crate
        s.Seconds(0.3f);
        var spineBody = p.Spine.GetBehaviour<Rigidbody>()!;
        Assert.True(Vector3.Distance(spineBody.Position, p.Spine.Position) < 1e-3f);
        // A dot product near 1 means equal rotations; this bound allows about 1.6 degrees of
        // difference.
        Assert.True(Quaternion.Dot(spineBody.Rotation, p.Spine.Rotation) > 0.9999f);
        Assert.Equal(0.6f, crate.Node.Position.X, 2); // the animated bones went through the crate without pushing it
    }

    [Fact]
    public void A_person_goes_limp_falls_in_one_piece_and_gets_up_where_it_lies()
    {
        var s = new PhysicsScene();
        s.Ground();
        var p = new Person(s, Vector3.Zero);
        int gotUp = 0;
        p.Ragdoll.GotUp += () => gotUp++;
        s.Seconds(0.2f);
        // Kept from before the fall, to prove at the end that the animated pose came back.
        var spinePose = p.Spine.LocalRotation;

        // The state must change before the pushes, because kinematic bodies ignore forces.
        p.Ragdoll.State = RagdollState.Ragdolled;
        p.Hips.GetBehaviour<Rigidbody>()!.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        p.Spine.GetBehaviour<Rigidbody>()!.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        s.Seconds(4f);
        Assert.Equal(RagdollState.Ragdolled, p.Ragdoll.State); // limp until the game lets it get up
        Assert.True(p.Ragdoll.Rig.Limp);
        Assert.True(p.Head.Position.Y < 0.5f, $"head at {p.Head.Position}");
        Assert.True(p.Hips.Position.X > 0.3f, $"hips at {p.Hips.Position}");
        // the joints hold: the spine starts at the hips and the head on top of the spine
        Assert.Equal(0.1f, Vector3.Distance(p.Hips.Position, p.Spine.Position), 1);
        Assert.Equal(0.55f, Vector3.Distance(p.Spine.Position, p.Head.Position), 1);
        Assert.True(p.Ragdoll.Rig.IsStable);
        // Read while still lying down: the root is moved to this spot on getting up, and the hips
        // then rise back to 1 m above it.
        var hips = p.Hips.Position;

        p.Ragdoll.State = RagdollState.WaitStablePosition;
        s.Rt.RunUntil(() => p.Ragdoll.State == RagdollState.BlendToAnim, 120, "the settled person starts getting up");
        Assert.False(p.Ragdoll.Rig.Limp);
        s.Rt.RunUntil(() => p.Ragdoll.State == RagdollState.Animated, 60, "the person blends back to the animation");
        s.Rt.Step();

        Assert.Equal(1, gotUp);
        Assert.True(p.Ragdoll.HasGotUp);
        Assert.Equal(hips.X, p.Root.Position.X, 2); // stands up where its hips lay
        Assert.Equal(hips.Z, p.Root.Position.Z, 2);
        Assert.Equal(1f, p.Hips.Position.Y, 2);
        Assert.True(Quaternion.Dot(spinePose, p.Spine.LocalRotation) > 0.9999f);
        Assert.All(p.Bones, b => Assert.True(b.GetBehaviour<Rigidbody>()!.IsKinematic));
    }

    [Fact]
    public void Animated_bones_stay_out_of_the_world_and_join_it_limp_in_their_pose_and_motion()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Rt.Step();
        // A baseline taken with the floor alone, so the later checks count just what the person
        // adds.
        int ground = s.World.JitterWorld.RigidBodies.Count;
        var p = new Person(s, Vector3.Zero);
        s.Seconds(0.2f);
        Assert.Equal(ground, s.World.JitterWorld.RigidBodies.Count);

        p.Spine.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); // the animator's pose
        for (int i = 0; i < 10; i++)
        {
            // 0.05 m per step at 60 steps a second is 3 m/s, the speed the limp head body must
            // inherit below.
            p.Root.Position += new Vector3(0.05f, 0, 0); // walking at 3 m/s
            s.Rt.Step();
        }
        var head = p.Head.Position;
        p.Ragdoll.State = RagdollState.Ragdolled;
        // Checked without a step in between: setting the state puts the five bone bodies into the
        // world at once.
        Assert.Equal(ground + 5, s.World.JitterWorld.RigidBodies.Count);
        var headBody = p.Head.GetBehaviour<Rigidbody>()!;
        Assert.True(Vector3.Distance(head, headBody.Position) < 1e-4f, $"head body at {headBody.Position}, node at {head}");
        Assert.Equal(3f, headBody.Velocity.X, 1);

        p.Ragdoll.State = RagdollState.WaitStablePosition;
        s.Rt.RunUntil(() => p.Ragdoll.State == RagdollState.Animated, 600, "the person gets up");
        s.Rt.Step();
        // Once animated again, the bones have left the world and the count is back at the
        // baseline.
        Assert.Equal(ground, s.World.JitterWorld.RigidBodies.Count);
    }

    [Fact]
    public void While_limp_the_body_owns_the_pose_whatever_the_animator_writes()
    {
        var s = new PhysicsScene();
        s.Ground();
        var p = new Person(s, Vector3.Zero);
        // Keeps writing a rotation to the spine while it is limp. Node and body agree below only
        // if the body's pose is applied over that write.
        p.Root.AddBehaviour<FakeAnimator>(a => a.Joint = p.Spine);
        s.Seconds(0.2f);
        p.Ragdoll.State = RagdollState.Ragdolled;
        s.Seconds(2f);
        var body = p.Spine.GetBehaviour<Rigidbody>()!;
        Assert.True(Vector3.Distance(body.Position, p.Spine.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(body.Rotation, p.Spine.Rotation) > 0.9999f);
        // The spine starts at a height of 1.1, so being under 0.6 shows that it really fell.
        Assert.True(p.Spine.Position.Y < 0.6f);
    }

    [Fact]
    public void Getting_up_is_only_asked_of_a_limp_person_and_a_stuck_one_gets_up_after_the_longest_wait()
    {
        var s = new PhysicsScene();
        var p = new Person(s, new Vector3(0, 50, 0)); // no ground: it never settles
        s.Rt.Step();
        // The person is still animated, so the request is ignored and the state stays as it was.
        p.Ragdoll.State = RagdollState.WaitStablePosition;
        Assert.Equal(RagdollState.Animated, p.Ragdoll.State);

        p.Ragdoll.MaxWaitTime = 1f;
        p.Ragdoll.State = RagdollState.Ragdolled;
        p.Ragdoll.State = RagdollState.WaitStablePosition;
        s.Seconds(0.9f);
        Assert.Equal(RagdollState.WaitStablePosition, p.Ragdoll.State);
        // That makes 1.1 s of waiting against a limit of 1 s. The blend lasts 0.5 s, so it is
        // still running when the state is read.
        s.Seconds(0.2f);
        Assert.Equal(RagdollState.BlendToAnim, p.Ragdoll.State);
    }

    /// <summary>Writes a bent pose to one joint every frame, as an animation would.</summary>
    sealed class FakeAnimator : Behaviour
    {
        /// <summary>
        /// Must be set in the AddBehaviour callback, because Update uses it without a null check.
        /// </summary>
        public SceneNode Joint = null!;
        protected internal override void Update() => Joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
    }
}
