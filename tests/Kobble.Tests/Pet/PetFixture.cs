using Kobble.Content;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;

namespace Kobble.Tests.Pet;

/// <summary>
/// The pet's controls on their own: a node with the third-person input, the animation handler, the pet's animator
/// (the game's controller, so its clips raise their events) and an audio source, with sounds recorded.
/// </summary>
sealed class PetControlsFixture
{
    public readonly GameRuntime Runtime = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
    public readonly RecordingAudioBackend Audio = new();
    public readonly SceneNode Pet;
    public readonly ThirdPersonInputMobile Input;
    public readonly DogAnimationHandler Handler;
    public readonly Animator Animator;
    public readonly AudioSource Source;

    /// <summary>Three different clips per list, so the order they play in shows.</summary>
    public static List<AudioClip> Clips(string name, int count = 3)
    {
        var list = new List<AudioClip>();
        for (int i = 0; i < count; i++) list.Add(new AudioClip(name + i, new float[100], 1000));
        return list;
    }

    public PetControlsFixture(int clipsPerList = 3, bool withFeet = false)
    {
        Runtime.GetService<AudioOutput>().Backend = Audio;
        var scene = Runtime.CreateScene(2);
        Pet = scene.CreateNode("Pet");
        Quadruped.Build(Pet, PetLooks.Starter.Model);
        Input = Pet.AddBehaviour<ThirdPersonInputMobile>();
        Source = Pet.AddBehaviour<AudioSource>();
        Animator = Pet.AddBehaviour<Animator>(a => a.Controller = PetAnimations.Controller(Runtime, PetLooks.Starter));
        Handler = Pet.AddBehaviour<DogAnimationHandler>(h =>
        {
            h.TPIM = Input;
            h.Bark = Clips("bark", clipsPerList);
            h.Walk = Clips("walk", clipsPerList);
            h.jump = Clips("jump", clipsPerList);
            h.Hit = Clips("hit", clipsPerList);
            h.Lick = Clips("lick", clipsPerList);
            h.Eating = Clips("eat", clipsPerList);
        });
        Runtime.Step();
    }

    /// <summary>Names of the clips played on the pet's source, in order.</summary>
    public List<string> Played()
    {
        var names = new List<string>();
        foreach (var e in Audio.PlaysOn(Source)) names.Add(e.Clip!.Name);
        return names;
    }

    /// <summary>A press: the control goes down in one frame and up in the next.</summary>
    public void Press(string control)
    {
        Runtime.Input.Press(control);
        Runtime.Step();
        Runtime.Step();
    }

    public bool Param(string name) => Animator.GetBool(name);
}
