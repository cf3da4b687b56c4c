/*
 * Checks what the pet's tongue does to park animals: a caught one goes limp, and it roams again a
 * fixed time after release. Each test builds a PeopleFixture lawn and wraps one animal in the
 * Animal helper, whose Catch and Release send the tongue's messages from a body bone up to the
 * animal's scripts. Time only moves through the fixture's Seconds, so state is read at chosen
 * moments around the recovery time. The last test rolls balls at a standing animal to find which
 * parts can be touched.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Animation;
using Kobble.Platform.Characters;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Prefabs;
using Kobble.World;

namespace Kobble.Tests.People;

public class AnimalTests
{
    sealed class Animal(PeopleFixture f, AnimalKind kind)
    {
        /// <summary>
        /// The prefab is built once, when the helper is constructed. The properties below look
        /// their behaviours up again on each read, so they show the current state.
        /// </summary>
        public readonly SceneNode Node = AnimalPrefab.Build(f.Scene, null, new Vector3(2f, 0f, 2f), kind, areaRadius: 3f);
        public GameAnimalsRagDoll Ragdoll => Node.GetBehaviour<GameAnimalsRagDoll>()!;
        public RagdollRig Rig => Node.GetBehaviour<RagdollRig>()!;
        /// <summary>
        /// Birds are held by a different bone from the four-legged animals, so the messages and the
        /// height checks start from the one that fits the kind.
        /// </summary>
        public SceneNode Body => Node.FindDeep(AnimalModels.IsBird(kind) ? "Root" : "Spine")!;

        // the pet's tongue: its messages go to the caught node and its ancestors
        public void Catch() => Body.SendMessageUpwards("ActivateRagDollFromOtherScript");
        public void Release() => Body.SendMessageUpwards("DeActivateRagDollFun");

        /// <summary>
        /// All three must be enabled, so a false result only tells that at least one of them is
        /// off.
        /// </summary>
        public bool Roaming => Node.GetBehaviour<AnimalWander>()!.Enabled && Node.GetBehaviour<NavMeshAgent>()!.Enabled
            && Node.GetBehaviour<Animator>()!.Enabled;
    }

    [Theory]
    [InlineData(AnimalKind.Pigeon)]
    [InlineData(AnimalKind.Duck)]
    [InlineData(AnimalKind.Squirrel)]
    [InlineData(AnimalKind.Chicken)]
    [InlineData(AnimalKind.Pig)]
    [InlineData(AnimalKind.Sheep)]
    [InlineData(AnimalKind.Cat)]
    public void A_caught_animal_goes_limp_and_roams_again_4_s_after_the_tongue_lets_go(AnimalKind kind)
    {
        var f = new PeopleFixture();
        var a = new Animal(f, kind);
        f.Seconds(6f);
        Assert.True(a.Roaming);
        Assert.NotEqual(new Vector3(2f, 0f, 2f), a.Node.Position); // it strolled off
        // Taken while the animal is up and moving, hence the 0.03 tolerance when the height is
        // compared again after recovery.
        float standing = a.Body.Position.Y;

        a.Catch();
        Assert.True(f.Rt.Log.Contains(GameAnimalsRagDoll.CaughtLog, LogLevel.Error));
        Assert.True(a.Ragdoll.check);
        Assert.False(a.Roaming);
        Assert.True(a.Rig.Limp);
        Assert.Equal(1, f.PlaysOf(f.DogHit));
        f.Seconds(2f);
        var lying = a.Body.Position;
        Assert.True(lying.Y < standing, $"the limp body sinks: {lying.Y:0.000} from {standing:0.000}");
        Assert.True(lying.Y > 0f, "on the ground, not through it");

        a.Release();
        // Checking 0.1 s before and 0.1 s after the recovery time pins the moment down from both
        // sides.
        f.Seconds(GameAnimalsRagDoll.RecoverSeconds - 0.1f);
        Assert.True(a.Ragdoll.check);
        Assert.True(a.Rig.Limp);
        f.Seconds(0.2f);
        Assert.False(a.Ragdoll.check);
        Assert.True(a.Roaming);
        Assert.False(a.Rig.Limp);
        f.Seconds(1f);
        Assert.InRange(a.Body.Position.Y, standing - 0.03f, standing + 0.03f); // back on its feet
        Assert.True(PeopleFixture.Flat(a.Node.Position, lying) < 0.5f, "up where it lay");
    }

    [Fact]
    public void An_animal_caught_again_before_it_recovered_is_let_up_4_s_after_each_release()
    {
        var f = new PeopleFixture();
        var a = new Animal(f, AnimalKind.Duck);
        f.Seconds(1f);
        a.Catch();
        f.Seconds(1f);
        a.Release();
        f.Seconds(1f);
        a.Catch();   // caught again within the 4 s
        f.Seconds(1f);
        a.Release();
        // Counting from the start, the releases fall at 2 s and 4 s. This wait ends at 6.1 s, just
        // past 4 s after the first, and the next one at 8.1 s, just past 4 s after the second.
        f.Seconds(GameAnimalsRagDoll.RecoverSeconds - 2f + 0.1f); // 4 s after the first release
        Assert.False(a.Ragdoll.check);
        Assert.True(a.Roaming);
        f.Seconds(2f); // and after the second: the same again
        Assert.False(a.Ragdoll.check);
        Assert.True(a.Roaming);
    }

    [Fact]
    public void A_roaming_animal_can_be_touched_by_its_body_but_not_by_its_legs()
    {
        var f = new PeopleFixture();
        var a = new Animal(f, AnimalKind.Pig);
        a.Node.GetBehaviour<AnimalWander>()!.Enabled = false; // stay put
        f.Seconds(0.5f);
        var touches = new List<string>();
        // a ball rolled at the body, then one along the ground through the legs, below the body
        foreach (var (name, at) in new[] { ("body", a.Body.Position), ("legs", a.Node.FindDeep("PawFL")!.Position + new Vector3(0f, 0.06f, 0f)) })
        {
            // The ball starts 1.5 m to the side and moves at 3 m/s, so one second carries it 1.5 m
            // past the aimed point unless something stops it. It is destroyed before the next ball
            // is made.
            var probe = f.Scene.CreateNode("Probe " + name);
            probe.Position = at + new Vector3(-1.5f, 0f, 0f);
            probe.AddBehaviour<SphereCollider>(s => s.Radius = 0.05f);
            var body = probe.AddBehaviour<Rigidbody>(r => r.UseGravity = false);
            var seen = probe.AddBehaviour<Touches>();
            body.Velocity = new Vector3(3f, 0f, 0f);
            f.Seconds(1f);
            touches.Add(name + ": " + string.Join(",", seen.Tags));
            Behaviour.Destroy(probe);
        }
        // The exact strings also count the contacts: a second touch of the body would add another
        // tag after a comma.
        Assert.Equal(["body: " + Tags.AnimalTonguePoint, "legs: "], touches);
    }

    /// <summary>
    /// Inside this class Tags is the list of recorded contacts and hides the game's tag constants
    /// of the same name.
    /// </summary>
    sealed class Touches : Behaviour
    {
        public readonly List<string> Tags = [];
        protected override void OnCollisionEnter(Collision collision) => Tags.Add(collision.Tag);
    }
}
