using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Animation;
using Kobble.Platform.Characters;
using Kobble.Platform.Models;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.World;

namespace Kobble.Prefabs;

/// <summary>
/// An animal of a chapter: the park's pigeons, ducks and squirrels, the farm's chickens, pigs, sheep and cow, cats and
/// the playground's dogs. It roams its area with a navigation agent and runs from the pet; the pet's tongue catches
/// it by its body (tagged "AnimalTonguePoint", solid while animated) and it goes limp as a ragdoll until 4 s after it
/// is let go.
/// </summary>
public static class AnimalPrefab
{
    readonly record struct Temper(float Walk, float Flee, float FleeRadius, float Mass);

    static Temper TemperOf(AnimalKind kind) => kind switch
    {
        AnimalKind.Pigeon => new(0.8f, 3.5f, 3.5f, 1.5f),
        AnimalKind.Duck => new(0.7f, 2.5f, 3f, 2.5f),
        AnimalKind.Squirrel => new(1.5f, 4.5f, 4f, 1.5f),
        AnimalKind.Chicken => new(0.9f, 3f, 3f, 2.5f),
        AnimalKind.Pig => new(0.8f, 2.2f, 3f, 25f),
        AnimalKind.Cat => new(1.0f, 4f, 3.5f, 4f),
        AnimalKind.Dog => new(1.2f, 3f, 1.5f, 15f),
        AnimalKind.Cow => new(0.5f, 1.6f, 2.5f, 120f),
        _ => new(0.8f, 2.5f, 3.5f, 20f),
    };

    /// <summary>A node to hold a level's animals (each looks after itself).</summary>
    public static SceneNode Group(Scene scene, SceneNode? parent, string name = "Animals")
    {
        var group = scene.CreateNode(name, parent);
        group.AddBehaviour<AnimalRagdollManager>();
        return group;
    }

    /// <summary>Builds an animal at <paramref name="position"/> (local to <paramref name="parent"/>) that roams within <paramref name="areaRadius"/> of it.</summary>
    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position, AnimalKind kind, float areaRadius = 5f, float heading = 0f)
    {
        var t = TemperOf(kind);
        // dogs take a catalogue dog's look by where they stand, so no two neighbours match
        var look = kind == AnimalKind.Dog ? AnimalModels.DogLook((int)MathF.Round(position.X * 3f + position.Z * 7f)) : null;
        var animal = Parts.Group(scene, parent, kind.ToString(), position, heading);
        var nav = animal.AddBehaviour<NavMeshAgent>(n =>
        {
            n.Speed = t.Walk;
            n.AngularSpeed = 540f;
            n.Acceleration = 10f;
        });
        var ai = animal.AddBehaviour<AnimalWander>(w =>
        {
            w.AreaRadius = areaRadius;
            w.WalkSpeed = t.Walk;
            w.FleeSpeed = t.Flee;
            w.FleeRadius = t.FleeRadius;
        });
        var anim = animal.AddBehaviour<Animator>(a => a.Controller = AnimalModels.Controller(scene.Runtime, kind));
        animal.AddBehaviour<AnimalMotionAnimation>(m => m.Anim = anim);
        animal.AddBehaviour<RagdollRig>();
        var ragdoll = animal.AddBehaviour<PersonRagdoll>(r => r.BlendTime = 0.4f);
        var legs = AnimalModels.IsBird(kind) ? null : look ?? AnimalModels.FourLegged(kind);
        ContactShadow.Add(animal, legs is null ? AnimalModels.Bird(kind).BodyLength * 0.6f : legs.BodyLength * legs.Size * 0.6f);
        if (legs is null) BirdBones(ModelBuilder.Build(animal, AnimalModels.DescribeBird(AnimalModels.Bird(kind))), AnimalModels.Bird(kind), t.Mass);
        else FourLeggedBones(Quadruped.Build(animal, legs), t.Mass);
        animal.AddBehaviour<GameAnimalsRagDoll>(g =>
        {
            g.AI = ai;
            g.NavAi = nav;
            g.Anim = anim;
            g.Ragdoll = ragdoll;
        });
        return animal;
    }

    static void BirdBones(SceneNode model, BirdLook b, float mass)
    {
        Body(Joint(model, "Root"), new Vector3(b.BodyWidth, b.BodyHeight, b.BodyLength) * 0.9f, Vector3.Zero, mass * 0.7f);
        Joint(model, "Head").AddBehaviour<RagdollBone>(r =>
        {
            r.Shape = BoneShape.Sphere;
            r.Radius = b.HeadSize * 0.5f;
            r.Mass = mass * 0.1f;
            r.SwingLimit = 45f;
        });
        float leg = b.LegLength + b.BodyHeight * 0.1f;
        foreach (var side in new[] { "L", "R" }) Limb(Joint(model, "Leg" + side), b.BodyWidth * 0.06f, leg, mass * 0.1f);
    }

    static void FourLeggedBones(SceneNode model, float mass)
    {
        // sizes from the parts the model kit made: the body capsule lies along Z (diameter, half length, depth)
        var body = Renderer(model, "Body").Size;
        Body(Joint(model, "Spine"), new Vector3(body.X, body.Z, body.Y * 2f) * 0.9f, Vector3.Zero, mass * 0.6f);
        var skull = Renderer(model, "Skull").Size;
        Joint(model, "Head").AddBehaviour<RagdollBone>(r =>
        {
            r.Shape = BoneShape.Sphere;
            r.Radius = skull.X * 0.5f;
            r.Mass = mass * 0.12f;
            r.SwingLimit = 40f;
        });
        float thickness = Renderer(model, "UpperLegFL").Size.X;
        foreach (var leg in Quadruped.Legs)
        {
            var top = Joint(model, "Leg" + leg);
            float length = MathF.Abs(Joint(model, "Knee" + leg).LocalPosition.Y) + MathF.Abs(Joint(model, "Paw" + leg).LocalPosition.Y);
            Limb(top, thickness * 0.5f, length, mass * 0.07f);
        }
    }

    /// <summary>The body: the bone the tongue catches, so it stays solid while the animal roams.</summary>
    static void Body(SceneNode joint, Vector3 size, Vector3 center, float mass)
    {
        joint.Tag = Tags.AnimalTonguePoint;
        joint.AddBehaviour<RagdollBone>(r =>
        {
            r.Shape = BoneShape.Box;
            r.Size = size;
            r.Center = center;
            r.Mass = mass;
            r.TouchWhileAnimated = true;
        });
    }

    static void Limb(SceneNode joint, float radius, float length, float mass) =>
        joint.AddBehaviour<RagdollBone>(r =>
        {
            r.Radius = radius;
            r.Height = MathF.Max(length, radius * 2f + 0.005f);
            r.Center = new Vector3(0f, -length * 0.5f, 0f);
            r.TwistAxis = -Vector3.UnitY;
            r.Mass = mass;
            r.SwingLimit = 50f;
        });

    static SceneNode Joint(SceneNode model, string name) =>
        model.FindDeep(name) ?? throw new InvalidOperationException($"The model '{model.Name}' has no joint '{name}'.");

    static MeshRenderer Renderer(SceneNode model, string part) =>
        Joint(model, part).GetBehaviour<MeshRenderer>() ?? throw new InvalidOperationException($"The model part '{part}' draws nothing.");
}
