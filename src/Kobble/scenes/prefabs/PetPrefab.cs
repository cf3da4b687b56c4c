/*
 * Assembles a playable pet as one node tree from a look and the references a scene supplies. Build
 * works in dependency order: the body, capsule, motor and input go on the root, then the rig and
 * its ragdoll bones, then the animator and sound handler, then the effects, and last the health
 * and collision behaviours, which take the earlier pieces as fields. MassOf and Tune supply the
 * figures that depend on species. The node is switched off before the first behaviour is added and
 * is returned still off, so the caller has to activate it.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Level;
using Kobble.Pet;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Characters;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Scenes.Prefabs;

/// <summary>What a chapter scene hands every pet it places: its controller, HUD widgets and shared templates.</summary>
public sealed class PetSceneRefs
{
    /// <summary>
    /// Every reference here may be null; Build copies them into the behaviours without checking, so
    /// an unset one arrives there as null.
    /// </summary>
    public GameManagerScript? GMS;
    public Image? EnergyBar;
    public SceneNode? HungerHint;
    public SceneNode? RefillOffer;
    public SceneNode? FeedButton;
    public SceneNode? InteractionButton;
    public SceneNode? Footprint;
}

/// <summary>
/// The controllable pet: the rig of its look on a capsule body with the third-person motor, the controls, the
/// animator, sounds, footprints, body contacts, energy, the ragdoll and its effects. The node is tagged "Player"
/// and built inactive; the scene's controller switches on the chosen one.
/// </summary>
public static class PetPrefab
{
    public const string PlayerTag = "Player";

    /// <summary>Speed above which running into an "ObjectHitBack" thing knocks the pet over (m/s): a run does, a walk does not.</summary>
    public const float HitSpeed = 3.5f;

    public static SceneNode Build(Scene scene, SceneNode? parent, int index, PetLook look, PetSceneRefs refs)
    {
        var pet = scene.CreateNode("Pet" + index + " " + look.Name, parent);
        pet.Tag = PlayerTag;
        // Comes before any AddBehaviour call, so the pet is inactive the whole time its parts are
        // being wired to each other.
        pet.SetActive(false);

        // the body: a capsule standing round the pet, as tall as its back and head
        float height = look.BackHeight + look.NeckLength * 0.6f + look.HeadSize;
        // Takes the larger of length and width, since one upright capsule has to stand in for a
        // long body: 0.6 long and 0.25 wide gives 0.27.
        float radius = MathF.Max(look.BodyLength, look.BodyWidth) * 0.45f;
        var body = pet.AddBehaviour<Rigidbody>(r => { r.Mass = MassOf(look); r.Constraints = RigidbodyConstraints.FreezeRotation; });
        var capsule = pet.AddBehaviour<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            // Keeps the height above the capsule's own diameter for long, low pets: with radius
            // 0.27, a height of 0.5 is raised to 0.59. The centre below uses the result, which
            // puts the capsule's bottom at the pet's origin.
            c.Height = MathF.Max(height, radius * 2f + 0.05f);
            c.Center = new Vector3(0, c.Height * 0.5f, 0);
        });
        var motor = pet.AddBehaviour<ThirdPersonMotor>(m => Tune(m, look));
        var input = pet.AddBehaviour<ThirdPersonInputMobile>(i =>
        {
            i.motor = motor;
            i.SensitivityHorizontalCamera = 0.8f;
            i.SensitivityVerticleCamera = 0.6f;
        });

        var model = Quadruped.Build(pet, look.Model);
        model.AddBehaviour<RagdollRig>();
        var bones = new List<Rigidbody>();
        var boneColliders = new List<Collider>();
        // The divisor is the number of Bone calls below, spine and head plus two per leg, so the
        // bones together weigh as much as the body. With four legs a 20 kg pet gets 2 kg a bone.
        // Adding or dropping a bone means changing it.
        float boneMass = MassOf(look) / (2 + 2 * Quadruped.Legs.Length);
        // Adds a ragdoll bone to a named joint and records its rigidbody and collider at the same
        // index in both lists. The joint must exist in the rig, as the lookup result is used
        // unchecked. Radius comes from size.X and height from size.Y, whatever the shape.
        void Bone(string joint, BoneShape shape, Vector3 size, Vector3 center)
        {
            var bone = model.FindDeep(joint)!.AddBehaviour<RagdollBone>(b =>
            {
                b.Shape = shape;
                b.Size = size;
                b.Radius = size.X * 0.5f;
                b.Height = size.Y;
                b.Center = center;
                b.Mass = boneMass;
            });
            bones.Add(bone.Rigidbody);
            boneColliders.Add(bone.Collider);
        }
        Bone("Spine", BoneShape.Box, new Vector3(look.BodyWidth, look.BodyHeight, look.BodyLength), Vector3.Zero);
        Bone("Head", BoneShape.Sphere, new Vector3(look.HeadSize), Vector3.Zero);
        var feet = new List<SceneNode>();
        foreach (var leg in Quadruped.Legs)
        {
            float half = look.LegLength * 0.5f, t = look.LegThickness;
            // The capsule covers half the leg and overshoots by half a thickness at both ends. For
            // a leg of 0.4 and thickness 0.1, it is 0.3 tall and centred at -0.1, reaching from
            // 0.05 above the joint to 0.25 below it.
            Bone("Leg" + leg, BoneShape.Capsule, new Vector3(t, half + t, t), new Vector3(0, -half * 0.5f, 0));
            Bone("Knee" + leg, BoneShape.Capsule, new Vector3(t * 0.85f, half + t, t * 0.85f), new Vector3(0, -half * 0.5f, 0));
            feet.Add(model.FindDeep("Paw" + leg)!);
        }
        var hips = model.FindDeep("Root")!;
        var head = model.FindDeep("Head")!;

        var sounds = scene.Runtime.GetService<GameSounds>();
        pet.AddBehaviour<AudioSource>();
        var animator = pet.AddBehaviour<Animator>(a => a.Controller = PetAnimations.Controller(scene.Runtime, look));
        var handler = pet.AddBehaviour<DogAnimationHandler>(h =>
        {
            h.TPIM = input;
            h.Bark = [.. PetSounds.CallsOf(scene.Runtime, look.Species)];
            h.Walk = [.. sounds.FootstepsGrass];
            h.jump = [.. sounds.Jumps];
            h.Hit = [.. sounds.Hits];
            h.Lick = [.. sounds.Licks];
            h.Eating = [.. sounds.Eating];
        });
        pet.AddBehaviour<DogFootStepHandler>(f =>
        {
            f.Step = refs.Footprint;
            f.FootPoints = feet;
        });

        var fire = PetEffects.Fire(scene, pet, height);
        var hit = PetEffects.HitStars(scene, head);
        var gain = PetEffects.Sparkles(scene, pet, height, Palette.LeavesLight, "HealthParticle");
        var hungry = PetEffects.Sweat(scene, head);
        var danger = PetEffects.Sparkles(scene, pet, height, Palette.Red, "DamageParticles");

        var health = pet.AddBehaviour<DogHealthHandler>(h =>
        {
            h.MaxHealth = 100f;
            h.health = 100f;
            h.ParticleHealth = 50f;
            h.HealthParticle = gain;
            h.StartDamageParticle = hungry;
            h.DamageParticles = danger;
            h.healthImage = refs.EnergyBar;
            h.GMS = refs.GMS;
            h.HealthObj = refs.HungerHint;
            h.HealthRewardPopou = refs.RefillOffer;
        });
        pet.AddBehaviour<DogCollisionDetectionScript>(d =>
        {
            d.FireObjectDog = fire;
            d.DHHScript = health;
            d.MaxHitSpeed = HitSpeed;
            d.HitParticles = hit;
            d.FeedButton = refs.FeedButton;
            d.interactionButton = refs.InteractionButton;
            d.defaultBody = hips;
            // Read here while the rig is still in its built pose, so it records the resting place
            // of the hips.
            d.defaultPosition = hips.LocalPosition;
            d.Anim = animator;
            d.DogRB = body;
            d.DAH = handler;
            d.DogCap = capsule;
            d.BoneColliders = boneColliders;
            d.BoneRigidbody = bones;
        });
        return pet;
    }

    /// <summary>
    /// Used for both the rigidbody and the split between bones, so the two totals stay equal; a
    /// species not listed weighs 20.
    /// </summary>
    static float MassOf(PetLook look) => look.Species switch
    {
        PetSpecies.Horse => 180f,
        PetSpecies.Cat => 5f,
        _ => 20f,
    };

    /// <summary>Speeds and jumps that suit the species: a cat jumps highest, a horse runs fastest.</summary>
    static void Tune(ThirdPersonMotor m, PetLook look)
    {
        switch (look.Species)
        {
            case PetSpecies.Cat:
                m.freeWalkSpeed = 2.2f; m.freeRunningSpeed = 4.6f; m.freeSprintSpeed = 7f; m.jumpHeight = 1.5f;
                break;
            case PetSpecies.Horse:
                m.freeWalkSpeed = 3f; m.freeRunningSpeed = 6f; m.freeSprintSpeed = 9f; m.jumpHeight = 0.9f;
                break;
            default:
                m.freeWalkSpeed = 2.5f; m.freeRunningSpeed = 5f; m.freeSprintSpeed = 7.5f; m.jumpHeight = 1.1f;
                break;
        }
    }
}
