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

namespace Kobble.Prefabs;

/// <summary>What a chapter scene hands every pet it places: its controller, HUD widgets and shared templates.</summary>
public sealed class PetSceneRefs
{
    public GameManagerScript? GMS;
    public Image? EnergyBar;
    public SceneNode? HungerHint;
    public SceneNode? RefillOffer;
    public SceneNode? FeedButton;
    public SceneNode? InteractionButton;
    public SceneNode? Footprint;
    public SceneNode? AttackButton, StickButton, UnstickButton;
}

/// <summary>
/// The controllable pet: the rig of its look on a capsule body with the third-person motor, the controls, the
/// animator, sounds, footprints, body contacts, energy, the ragdoll and its effects, the head with its tongue and
/// catch colliders, the speed boost and the objective party. The node is tagged "Player" and built inactive; the
/// scene's controller switches on the chosen one.
/// </summary>
public static class PetPrefab
{
    /// <summary>Speed above which running into an "ObjectHitBack" thing knocks the pet over (m/s): a run does, a walk does not.</summary>
    public const float HitSpeed = 3.5f;

    public static SceneNode Build(Scene scene, SceneNode? parent, int index, PetLook look, PetSceneRefs refs)
    {
        var pet = scene.CreateNode("Pet" + index + " " + look.Name, parent);
        pet.Tag = Tags.Player;
        pet.SetActive(false);

        // the body: a capsule standing round the pet, as tall as its back and head
        float height = look.BackHeight + look.NeckLength * 0.6f + look.HeadSize;
        float radius = MathF.Max(look.BodyLength, look.BodyWidth) * 0.45f;
        var body = pet.AddBehaviour<Rigidbody>(r => { r.Mass = MassOf(look); r.Constraints = RigidbodyConstraints.FreezeRotation; });
        var capsule = pet.AddBehaviour<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = MathF.Max(height, radius * 2f + 0.05f);
            c.Center = new Vector3(0, c.Height * 0.5f, 0);
        });
        ContactShadow.Add(pet, radius * 1.7f);
        var motor = pet.AddBehaviour<ThirdPersonMotor>(m => Tune(m, look));
        // the camera turns at the input's own stated rates; the player's sensitivity settings scale them
        var input = pet.AddBehaviour<ThirdPersonInputMobile>(i => i.motor = motor);

        var model = Quadruped.Build(pet, look.Model);
        Outfits.DressPet(pet, model);
        model.AddBehaviour<RagdollRig>();
        var (bones, boneColliders) = AddRagdollBones(model, look);
        var feet = new List<SceneNode>();
        foreach (var leg in Quadruped.Legs) feet.Add(model.FindDeep("Paw" + leg)!);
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
        var tongue = Head(scene, pet, model, look, refs);
        var party = PetEffects.Sparkles(scene, pet, height * 2.2f, Palette.Yellow, "PartyParticles");
        pet.AddBehaviour<DogParticleHandler>(p => p.PartyParticles = party);
        var boost = PetEffects.Sparkles(scene, pet, height, Palette.Sky, "BoostParticles");
        pet.AddBehaviour<FastPowerupPetHandler>(f => f.Particles = [boost]);
        pet.AddBehaviour<DogCollisionDetectionScript>(d =>
        {
            d.FireObjectDog = fire;
            d.DHHScript = health;
            d.MaxHitSpeed = HitSpeed;
            d.HitParticles = hit;
            d.FeedButton = refs.FeedButton;
            d.interactionButton = refs.InteractionButton;
            d.defaultBody = hips;
            d.defaultPosition = hips.LocalPosition;
            d.Anim = animator;
            d.DogRB = body;
            d.DAH = handler;
            d.DogCap = capsule;
            d.BoneColliders = boneColliders;
            d.BoneRigidbody = bones;
            d.HOTS = tongue;
        });
        return pet;
    }

    /// <summary>
    /// The head trigger sits where the head is, on the pet's own body (so its colliders never push the pet): a
    /// solid catch capsule and the spring the caught thing hangs from, with the catch trigger ("DogHead") and the
    /// head-attack collider ("DogHeadAttack") on child nodes, all off until the tongue or an attack needs them.
    /// The tongue tip flies from the mouth to a point ahead and sticks to the marker on what is caught.
    /// </summary>
    static HeadObjectTriggerScript Head(Scene scene, SceneNode pet, SceneNode model, PetLook look, PetSceneRefs refs)
    {
        var headJoint = model.FindDeep("Head")!;
        float size = look.HeadSize;
        var node = scene.CreateNode("HeadTrigger", pet);
        node.Position = headJoint.Position;

        // upright capsules just ahead of the head, reaching down towards things lying on the ground
        CapsuleCollider Capsule(SceneNode on, float radius, float length, float below, bool trigger) => on.AddBehaviour<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = length;
            c.Center = new Vector3(0f, -below, size * 0.6f);
            c.IsTrigger = trigger;
            c.Enabled = false;
        });
        Capsule(node, size * 0.45f, size * 1.2f, 0f, trigger: false);
        node.AddBehaviour<SpringJoint>(j => { j.Spring = 60f; j.Damper = 4f; j.Anchor = new Vector3(0f, -size * 0.3f, size * 0.8f); j.MaxDistance = size; });

        var catchNode = scene.CreateNode(Tags.DogHead, node);
        catchNode.Tag = Tags.DogHead;
        var catchTrigger = Capsule(catchNode, size * 0.9f, size * 3f, size * 0.6f, trigger: true);
        catchNode.AddBehaviour<HeadCatchTrigger>();

        var attackNode = scene.CreateNode(Tags.DogHeadAttack, node);
        attackNode.Tag = Tags.DogHeadAttack;
        var attackCollider = Capsule(attackNode, size * 0.9f, size * 2.6f, size * 0.4f, trigger: true);

        var marker = scene.CreateNode("TonguePoint", node);
        marker.SetActive(false);

        var tongue = model.FindDeep("Tongue")!;
        var tip = scene.CreateNode("TongueTip", tongue);
        tip.LocalPosition = new Vector3(0f, 0f, size * 0.3f);
        tip.AddBehaviour<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Size = new Vector3(size * 0.22f); r.Material.Color = look.Model.Tongue; });
        var aim = scene.CreateNode("TongueAim", node);
        aim.LocalPosition = new Vector3(0f, -size * 0.2f, size * 2.5f);
        var ato = tip.AddBehaviour<AttachToObjectScript>(a => a.TempTransform = aim);
        tongue.AddBehaviour<ElasticEffect>(e => { e.elasticity = 40f; e.slackness = 0.6f; });
        var strikes = StrikeColliders(scene, node, attackCollider, tip, ato, size);

        return strikes.Head = node.AddBehaviour<HeadObjectTriggerScript>(h =>
        {
            h.ATO = ato;
            h.Point = marker;
            h.StickButton = refs.StickButton;
            h.UnstickButton = refs.UnstickButton;
            h.AttackButton = refs.AttackButton;
            h.TrigerCapsuleCollider = catchTrigger;
            h.AttackcapsuleCollider = attackCollider;
        });
    }

    /// <summary>What knocks people over and what the tongue tip catches them with ("HitAttack", "TongueAttack"), both off until used.</summary>
    static PetStrikeColliders StrikeColliders(Scene scene, SceneNode head, CapsuleCollider attack, SceneNode tip, AttachToObjectScript tongue, float size)
    {
        var hitNode = scene.CreateNode(Tags.HitAttack, head);
        hitNode.Tag = Tags.HitAttack;
        var hit = hitNode.AddBehaviour<CapsuleCollider>(c =>
        {
            c.Radius = attack.Radius * 1.15f;
            c.Height = attack.Height;
            c.Center = attack.Center + new Vector3(0f, 0f, size * 0.3f);
            c.IsTrigger = true;
            c.Enabled = false;
        });
        // on the head node, which the pet's body carries (the model's bones own no live colliders while animated)
        var tipNode = scene.CreateNode(Tags.TongueAttack, head);
        tipNode.Tag = Tags.TongueAttack;
        var tipCollider = tipNode.AddBehaviour<SphereCollider>(c => { c.Radius = size * 0.3f; c.IsTrigger = true; c.Enabled = false; });
        return head.AddBehaviour<PetStrikeColliders>(p => { p.HeadAttack = attack; p.Hit = hit; p.Tongue = tongue; p.TongueTip = tipCollider; p.Tip = tip; });
    }

    /// <summary>The ragdoll of a pet's rig: the body box, the head, and two pieces a leg, sharing the pet's mass.</summary>
    internal static (List<Rigidbody> Bones, List<Collider> Colliders) AddRagdollBones(SceneNode model, PetLook look)
    {
        var bones = new List<Rigidbody>();
        var colliders = new List<Collider>();
        float boneMass = MassOf(look) / (2 + 2 * Quadruped.Legs.Length);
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
            colliders.Add(bone.Collider);
        }
        Bone("Spine", BoneShape.Box, new Vector3(look.BodyWidth, look.BodyHeight, look.BodyLength), Vector3.Zero);
        Bone("Head", BoneShape.Sphere, new Vector3(look.HeadSize), Vector3.Zero);
        foreach (var leg in Quadruped.Legs)
        {
            float half = look.LegLength * 0.5f, t = look.LegThickness;
            Bone("Leg" + leg, BoneShape.Capsule, new Vector3(t, half + t, t), new Vector3(0, -half * 0.5f, 0));
            Bone("Knee" + leg, BoneShape.Capsule, new Vector3(t * 0.85f, half + t, t * 0.85f), new Vector3(0, -half * 0.5f, 0));
        }
        return (bones, colliders);
    }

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
