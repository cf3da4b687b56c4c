using System.Numerics;
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using static Kobble.Content.Parts;

namespace Kobble.Prefabs;

/// <summary>
/// A pet on show (menu and training yard): the rig of its catalogue look with its
/// <see cref="MainMenuDogAnimationHandler"/>, the two state machines of <see cref="PetTrickAnimations"/>, its
/// sounds, the bone it is fed, its crumbs and stars, and a ragdoll that falls onto a floor of its own, so it lands
/// wherever it stands. It faces +Z with its feet at the node's origin.
/// <code>
/// root (handler, audio, body machine)
///   Mover (moved by the body machine)
///     the model (the model kit's quadruped, its model machine, the ragdoll)
///   StageFloor, DogBone (template), FoodParticles
/// </code>
/// </summary>
public static class PetPerformerPrefab
{
    public const string MoverNode = PetTrickAnimations.BodyJoint;

    /// <summary>The performer of the pet at catalogue list index <paramref name="index"/>.</summary>
    public static SceneNode Build(Scene scene, SceneNode? parent, int index)
    {
        var look = PetLooks.ForIndex(index);
        var rt = scene.Runtime;
        var sounds = rt.GetService<GameSounds>();

        var root = scene.CreateNode("Performer" + index + " " + look.Name, parent);
        var mover = scene.CreateNode(MoverNode, root);
        var model = Quadruped.Build(mover, look.Model);

        var (bones, colliders) = PetPrefab.AddRagdollBones(model, look);
        model.AddBehaviour<RagdollRig>();
        var anim = model.AddBehaviour<Animator>(a => a.Controller = PetTrickAnimations.Model(rt, look));
        var hitStars = PetEffects.HitStars(scene, model.FindDeep("Head")!);

        float floor = MathF.Max(2.5f, look.BodyLength * 3f);
        var stage = Group(scene, root, "StageFloor", new Vector3(0, -0.1f, 0));
        Solid(stage, new Vector3(floor, 0.2f, floor));

        // the bowl stands where the mouth comes down to as the pet bends to eat (worked out from the rig's proportions)
        float hips = look.LegLength + look.BodyHeight * 0.25f;
        var bowlAt = new Vector3(0, 0, look.BodyLength * 0.44f + look.HeadSize * 0.4f);
        float bowlHeight = MathF.Max(0.05f, hips * 0.7f - look.HeadSize * 0.35f);
        var treat = TreatBone(scene, root, bowlAt, bowlHeight, look.HeadSize / 0.3f);
        var crumbs = Crumbs(scene, root, bowlAt + new Vector3(0, bowlHeight + look.HeadSize * 0.3f, 0));

        var source = root.AddBehaviour<AudioSource>();
        SoundSettings.Listen(source, GameSound.SoundManager);
        var main = root.AddBehaviour<Animator>(a => a.Controller = PetTrickAnimations.Body(rt));
        var handler = root.AddBehaviour<MainMenuDogAnimationHandler>(h =>
        {
            h.Anim = anim;
            h.AnimMain = main;
            h.Bark = [.. PetSounds.CallsOf(rt, look.Species)];
            h.Walk = [.. sounds.FootstepsGrass];
            h.jump = [.. sounds.Jumps];
            h.Hit = [.. sounds.Hits];
            h.Lick = [.. sounds.Licks];
            h.Eating = [.. sounds.Eating];
            h.TongueOut = [sounds.Pant];
            h.DogBone = treat;
            h.FoodParticles = crumbs;
            h.HitParticles = hitStars;
            h.BoneColliders = colliders;
            h.BoneRigidbody = bones;
            // no defaultBody: the model machine writes every bone's pose again once the pet is back up
        });
        model.AddBehaviour<DogModelClipEvents>(e => e.Handler = handler);
        return root;
    }

    /// <summary>
    /// The bone template: a bone in a feeding bowl on a stand of the given height (a low dish for a small pet), which
    /// clears itself away once the bone is eaten.
    /// </summary>
    static SceneNode TreatBone(Scene s, SceneNode root, Vector3 at, float height, float scale)
    {
        var feeder = Group(s, root, "DogBone", at);
        feeder.SetActive(false); // a template: only its copies come out and get eaten
        float bowl = 0.32f * scale, rim = 0.07f * scale;
        if (height > rim * 1.5f)
        {
            Cylinder(s, feeder, "Stand", new Vector3(0, (height - rim) * 0.5f, 0), 0.07f * scale, height - rim, Palette.WoodDark);
            Cylinder(s, feeder, "Foot", new Vector3(0, 0.015f, 0), bowl * 0.8f, 0.03f, Palette.WoodDark);
        }
        Cylinder(s, feeder, "Bowl", new Vector3(0, height - rim * 0.5f, 0), bowl, rim, Palette.Red);
        Cylinder(s, feeder, "BowlInside", new Vector3(0, height - rim * 0.2f, 0), bowl * 0.82f, 0.01f, Palette.Terracotta);

        var bone = Group(s, feeder, "Bone", new Vector3(0, height, 0));
        bone.LocalScale = new Vector3(scale * 0.8f);
        Capsule(s, bone, "Shaft", new Vector3(0, 0.04f, 0), 0.07f, 0.3f, Palette.Bone, new Vector3(0, 0, 90));
        foreach (float x in new[] { -0.15f, 0.15f })
            foreach (float z in new[] { -0.035f, 0.035f })
                Ball(s, bone, "Knob", new Vector3(x, 0.045f, z), 0.09f, Palette.Bone);
        feeder.AddBehaviour<DogBoneTreat>(t => t.Treat = bone);
        return feeder;
    }

    static SceneNode Crumbs(Scene s, SceneNode root, Vector3 at)
    {
        var n = Group(s, root, "FoodParticles", at);
        n.SetActive(false);
        n.AddBehaviour<ParticleEmitter>(e =>
        {
            e.Rate = 35f; e.Lifetime = 0.6f; e.StartSpeed = 1.3f; e.SpreadAngle = 65f; e.Radius = 0.05f;
            e.StartSize = 0.05f; e.EndSize = 0.02f; e.StartColor = Palette.Bone; e.EndColor = Palette.WoodLight.WithAlpha(0f);
            e.Gravity = new Vector3(0, -5f, 0); e.MaxParticles = 40;
        });
        return n;
    }
}
