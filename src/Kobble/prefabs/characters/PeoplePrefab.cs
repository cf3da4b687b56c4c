using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.World;

namespace Kobble.Prefabs;

/// <summary>
/// A person of a level: the model kit's person on a kinematic capsule body, walking with a navigation agent,
/// animated by <see cref="PeopleAnimations"/>, with a ragdoll of nine bones (hips, spine, head, arms, thighs,
/// shins). The hips are tagged "AnimalTonguePoint", so the pet's tongue can hold a limp person by them.
/// </summary>
public static class PersonPrefab
{
    public const float WalkSpeed = 1.4f, Radius = 0.28f;

    /// <summary>
    /// Builds a person at <paramref name="position"/> (local to <paramref name="parent"/>) walking towards
    /// <paramref name="target"/>: a mission-level person, or with <paramref name="gameplay"/> false the plain one.
    /// Built inactive (<paramref name="active"/> false), it wakes when shown.
    /// </summary>
    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position, BipedParams look, SceneNode? target,
        float heading = 0f, bool gameplay = true, bool active = true)
    {
        var person = Parts.Group(scene, parent, "Person " + look.Name, position, heading);
        person.SetActive(active);
        var model = Biped.Build(person, look);
        float height = MathF.Max(look.Height, Radius * 2f + 0.1f);

        person.AddBehaviour<Rigidbody>(r => r.IsKinematic = true);
        person.AddBehaviour<CapsuleCollider>(c =>
        {
            c.Radius = Radius;
            c.Height = height;
            c.Center = new Vector3(0f, height * 0.5f, 0f);
        });
        ContactShadow.Add(person, Radius * 1.6f);
        person.AddBehaviour<NavMeshAgent>(n =>
        {
            n.Speed = WalkSpeed;
            n.AngularSpeed = 360f;
            n.Acceleration = 4f;
            // the plain person idles within 3 m of its target and keeps its agent: stop it there (a little
            // inside, as the 3 m are measured to the target itself and the agent's stop over the ground)
            if (!gameplay) n.StoppingDistance = 2.5f;
        });
        person.AddBehaviour<Animator>(a => a.Controller = PeopleAnimations.Controller(scene.Runtime, look));
        person.AddBehaviour<RagdollRig>();
        person.AddBehaviour<PersonRagdoll>();
        var scream = scene.Runtime.GetService<GameSounds>().Scream;
        AgentBehaviourScript agent = gameplay
            ? person.AddBehaviour<AgentBehaviourScriptGameplay>(a => { a.ObjectPosition = target; a.TongueSound = scream; })
            : person.AddBehaviour<AgentBehaviourScript>(a => { a.ObjectPosition = target; a.TongueSound = scream; });
        AddBones(model, agent, look);
        return person;
    }

    /// <summary>The ragdoll, sized from where the model's joints sit.</summary>
    static void AddBones(SceneNode model, AgentBehaviourScript agent, BipedParams look)
    {
        SceneNode J(string name) => model.FindDeep(name) ?? throw new InvalidOperationException($"The person model has no joint '{name}'.");
        var hips = J("Root");
        float width = MathF.Abs(J("LegR").LocalPosition.X - J("LegL").LocalPosition.X) / 0.44f;
        float torso = J("Chest").LocalPosition.Y + J("Neck").LocalPosition.Y + J("Head").LocalPosition.Y;
        float arm = MathF.Abs(J("ForearmL").LocalPosition.Y) * 2f;
        float thigh = MathF.Abs(J("ShinL").LocalPosition.Y);
        float shin = hips.LocalPosition.Y - thigh;
        float head = J("HatSlot").LocalPosition.Y;
        float h = MathF.Max(0.3f, look.Height);

        hips.Tag = Tags.AnimalTonguePoint;
        Bone(hips, agent, BoneShape.Box, 5f, b => b.Size = new Vector3(width * 0.9f, h * 0.1f, width * 0.55f));
        Bone(J("Spine"), agent, BoneShape.Capsule, 6f, b => Capsule(b, width * 0.4f, torso, up: true));
        Bone(J("Head"), agent, BoneShape.Sphere, 2f, b =>
        {
            b.Radius = head * 0.55f;
            b.Center = new Vector3(0f, head * 0.5f, 0f);
            b.SwingLimit = 30f;
        });
        foreach (var side in new[] { "L", "R" })
        {
            Bone(J("Arm" + side), agent, BoneShape.Capsule, 1.5f, b =>
            {
                Capsule(b, width * 0.15f, arm, up: false);
                b.SwingLimit = 80f;
            });
            Bone(J("Leg" + side), agent, BoneShape.Capsule, 2.5f, b => Capsule(b, width * 0.18f, thigh, up: false));
            Bone(J("Shin" + side), agent, BoneShape.Capsule, 1.5f, b =>
            {
                Capsule(b, width * 0.16f, shin, up: false);
                b.SwingLimit = 60f;
            });
        }
    }

    /// <summary>A limb capsule from the joint along its length, up (the spine) or down (arms and legs).</summary>
    static void Capsule(RagdollBone b, float radius, float length, bool up)
    {
        b.Radius = radius;
        b.Height = MathF.Max(length, radius * 2f + 0.01f);
        b.Center = new Vector3(0f, (up ? 0.5f : -0.5f) * length, 0f);
        if (!up) b.TwistAxis = -Vector3.UnitY;
    }

    static void Bone(SceneNode joint, AgentBehaviourScript agent, BoneShape shape, float mass, Action<RagdollBone> shapeIt)
    {
        joint.AddBehaviour<RagdollBone>(b =>
        {
            b.Shape = shape;
            b.Mass = mass;
            shapeIt(b);
        });
        joint.AddBehaviour<PersonBodyPart>(p => p.Person = agent);
    }
}
