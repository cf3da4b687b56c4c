using System.Numerics;
using Kobble.Content;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.Prefabs;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.People;

/// <summary>
/// A flat lawn for people and animals: static ground for the navigation map, the HUD manager (the shared sound
/// player) with its sounds recorded, and stand-ins for the pet's head and the things it hits people with.
/// </summary>
sealed class PeopleFixture
{
    public readonly GameRuntime Rt;
    public readonly Scene Scene;
    public readonly RecordingAudioBackend Audio = new();
    public readonly ItemInteractManager Hud;
    public readonly AudioClip DogHit = new("dog hit", new float[100], 1000);
    public readonly AudioClip Achieve = new("objective achieved", new float[100], 1000);

    public PeopleFixture(int seed = 1, int? ownerSelect = null)
    {
        Rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed);
        Rt.GetService<AudioOutput>().Backend = Audio;
        if (ownerSelect is int owner) Rt.Prefs.SetInt(PrefKeys.OwnerSelect, owner);
        Scene = Rt.CreateScene(2);
        var ground = Scene.CreateNode("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
        var hud = Scene.CreateNode("Hud");
        hud.AddBehaviour<AudioSource>();
        Hud = hud.AddBehaviour<ItemInteractManager>(h => { h.DogHit = DogHit; h.LevelObjectAchieve = Achieve; });
    }

    public SceneNode Marker(string name, Vector3 at)
    {
        var n = Scene.CreateNode(name);
        n.Position = at;
        return n;
    }

    /// <summary>A person walking from <paramref name="at"/> towards <paramref name="target"/> (facing +X by default).</summary>
    public AgentBehaviourScript Person(Vector3 at, SceneNode? target, bool gameplay = true, float heading = 90f, BipedParams? look = null) =>
        PersonPrefab.Build(Scene, null, at, look ?? PeopleLooks.Jogger, target, heading, gameplay).GetBehaviour<AgentBehaviourScript>()!;

    /// <summary>Seconds (in 1/60 s frames) until the condition holds; fails past the budget.</summary>
    public float SecondsUntil(Func<bool> condition, float budget, string because) =>
        Rt.RunUntil(condition, (int)MathF.Ceiling(budget * 60f) + 1, because) / 60f;

    public void Seconds(float s) => Rt.Advance(s);

    public int PlaysOf(AudioClip clip) => Audio.PlaysOf(clip).Count;

    /// <summary>A stand-in for the pet's head: a head node reporting whether its tongue holds something, with a catch trigger below it.</summary>
    public PetHead Head(string triggerTag = Tags.DogHead)
    {
        var head = Scene.CreateNode("Head");
        head.Position = new Vector3(0f, 30f, 30f);
        var grab = head.AddBehaviour<PetHead>();
        var trigger = Scene.CreateNode("Catch", head);
        trigger.Tag = triggerTag;
        trigger.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        trigger.AddBehaviour<SphereCollider>(s => { s.Radius = 0.35f; s.IsTrigger = true; });
        grab.Trigger = trigger;
        return grab;
    }

    /// <summary>Something tagged <paramref name="tag"/> meeting the person at chest height: a trigger placed on it, or a ball thrown at it.</summary>
    public SceneNode Touch(AgentBehaviourScript person, string tag, bool trigger)
    {
        var node = Scene.CreateNode(tag);
        node.Tag = tag;
        var chest = person.Node.Position + new Vector3(0f, 1.2f, 0f);
        if (trigger)
        {
            node.Position = chest;
            node.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
            node.AddBehaviour<SphereCollider>(s => { s.Radius = 0.35f; s.IsTrigger = true; });
        }
        else
        {
            var from = chest - person.Node.Right * 1.2f;
            node.Position = from;
            node.AddBehaviour<SphereCollider>(s => s.Radius = 0.15f);
            var body = node.AddBehaviour<Rigidbody>(r => { r.Mass = 2f; r.UseGravity = false; });
            body.Velocity = (chest - from) * 4f;
        }
        return node;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}

/// <summary>The pet's head as a person sees it: its catch trigger and whether its tongue holds something.</summary>
sealed class PetHead : Behaviour, IHeadGrab
{
    public SceneNode Trigger = null!;
    public int GrabCheck { get; set; }

    /// <summary>Puts the catch trigger on the person's chest; the catch lands in the next physics step.</summary>
    public void CatchAt(AgentBehaviourScript person) => Node.Position = person.Node.Position + new Vector3(0f, 1.2f, 0f);

    /// <summary>Puts the catch trigger on a person lying limp, at its hips.</summary>
    public void CatchLying(AgentBehaviourScript person) => Node.Position = person.Hips().Position;

    public void Away() => Node.Position = new Vector3(0f, 30f, 30f);
}

static class PersonExtensions
{
    public static Kobble.Platform.Animation.Animator Anim(this AgentBehaviourScript p) => p.Node.GetBehaviour<Kobble.Platform.Animation.Animator>()!;
    public static NavMeshAgent Agent(this AgentBehaviourScript p) => p.Node.GetBehaviour<NavMeshAgent>()!;
    public static PersonRagdoll Ragdoll(this AgentBehaviourScript p) => p.Node.GetBehaviour<PersonRagdoll>()!;
    public static SceneNode Hips(this AgentBehaviourScript p) => p.Node.FindDeep("Root")!;
    public static bool Limp(this AgentBehaviourScript p) => p.Ragdoll().State == RagdollState.Ragdolled;
}
