using System.Numerics;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;

namespace Kobble.Content;

/// <summary>
/// The pet's animation state machine on the model kit's quadruped: locomotion chosen by "InputDog" (idle, walk,
/// run, sprint), and the jump, four attacks, the sulk, eating and the interaction, each ending with the clip event
/// that hands control back. One controller per look and running game (the clips fit the pet's size).
/// </summary>
public static class PetAnimations
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Sprint = "Sprint", Jump = "Jump";
    public const string Sad = "Sad", Eat = "Eat", Interact = "Interact";
    public static string Attack(int i) => "Attack" + i;

    /// <summary>Whether a state is one of the four attacks.</summary>
    public static bool IsAttack(string state) => state.StartsWith("Attack", StringComparison.Ordinal);

    /// <summary>Joystick pushes (the "InputDog" blend) where walking turns into running and running into sprinting.</summary>
    public const float WalkFrom = 0.1f, RunFrom = 0.55f, SprintFrom = 0.95f;

    sealed class Cache { public readonly Dictionary<string, AnimatorController> ByLook = []; }

    /// <summary>The controller for a look in this running game (its eating event carries one of the game's sounds).</summary>
    public static AnimatorController Controller(GameRuntime rt, PetLook look)
    {
        var cache = rt.GetService<Cache>().ByLook;
        if (!cache.TryGetValue(look.Name, out var c)) cache[look.Name] = c = Create(look.Model, rt.GetService<GameSounds>());
        return c;
    }

    static readonly Vector3 Zero = Vector3.Zero;
    static Vector3 X(float d) => new(d, 0, 0);
    static Vector3 Z(float d) => new(0, 0, d);

    public static AnimatorController Create(QuadrupedParams rig, GameSounds sounds)
    {
        var c = new AnimatorController("Pet " + rig.Name);
        c.AddFloat(DogAnimationHandler.InputDogParam)
            .AddBool(DogAnimationHandler.RunParam)
            .AddBool(DogAnimationHandler.WalkParam)
            .AddBool(DogAnimationHandler.AttackParam)
            .AddInt(DogAnimationHandler.AttackIndexParam)
            .AddBool(DogAnimationHandler.JumpParam)
            .AddBool(DogAnimationHandler.SadParam)
            .AddBool(DogAnimationHandler.FeedParam)
            .AddBool(DogAnimationHandler.InteractParam);

        c.AddState(Idle, QuadrupedClips.Idle(rig), loop: true);
        c.AddState(Walk, Steps(QuadrupedClips.Walk(rig)), loop: true);
        c.AddState(Run, Steps(QuadrupedClips.Walk(rig)), speed: 1.7f, loop: true); // a quick trot
        c.AddState(Sprint, Steps(QuadrupedClips.Run(rig)), loop: true);              // a gallop
        c.AddState(Jump, QuadrupedClips.Jump(rig).Event(0.98f, nameof(DogAnimationHandler.JumpSetOff)), loop: false);
        c.AddState(Attack(0), Hitting(QuadrupedClips.Attack(rig)), loop: false);
        c.AddState(Attack(1), Hitting(BarkTwice(rig)), loop: false);
        c.AddState(Attack(2), Hitting(PawSwipe()), loop: false);
        c.AddState(Attack(3), Hitting(Pounce(rig)), loop: false);
        var sad = QuadrupedClips.Sad(rig);
        sad.Event(0.99f, nameof(DogAnimationHandler.SadSetOff));
        c.AddState(Sad, sad, loop: false);
        var eat = QuadrupedClips.Eat(rig);
        if (sounds.Eating.Count > 1) eat.Event(0.5f, nameof(DogAnimationHandler.playAudio), sounds.Eating[1]);
        eat.Event(0.98f, nameof(DogAnimationHandler.setallFeedOff));
        c.AddState(Eat, eat, loop: false);
        c.AddState(Interact, NoseBoop(rig), loop: false);
        c.DefaultState = Idle;

        string input = DogAnimationHandler.InputDogParam;
        // actions, from any state, most important first
        c.AddAnyStateTransition(Eat).If(DogAnimationHandler.FeedParam).Blend(0.15f);
        c.AddAnyStateTransition(Jump).If(DogAnimationHandler.JumpParam).Blend(0.08f);
        for (int i = 0; i < 4; i++)
            c.AddAnyStateTransition(Attack(i)).If(DogAnimationHandler.AttackParam).Equal(DogAnimationHandler.AttackIndexParam, i).Blend(0.08f);
        c.AddAnyStateTransition(Interact).If(DogAnimationHandler.InteractParam).Blend(0.1f);
        c.AddAnyStateTransition(Sad).If(DogAnimationHandler.SadParam).Blend(0.2f);
        foreach (var action in new[] { Jump, Attack(0), Attack(1), Attack(2), Attack(3), Sad, Eat, Interact })
            c.AddTransition(action, Idle).AtExitTime(1f).Blend(0.2f);

        // locomotion by the joystick's push
        c.AddTransition(Idle, Walk).Greater(input, WalkFrom).Less(input, RunFrom);
        c.AddTransition(Idle, Run).Greater(input, RunFrom - 0.0001f).Less(input, SprintFrom);
        c.AddTransition(Idle, Sprint).Greater(input, SprintFrom - 0.0001f);
        c.AddTransition(Walk, Idle).Less(input, WalkFrom);
        c.AddTransition(Walk, Run).Greater(input, RunFrom - 0.0001f);
        c.AddTransition(Walk, Run).If(DogAnimationHandler.RunParam);
        c.AddTransition(Run, Idle).Less(input, WalkFrom);
        c.AddTransition(Run, Walk).Less(input, RunFrom).IfNot(DogAnimationHandler.RunParam);
        c.AddTransition(Run, Sprint).Greater(input, SprintFrom - 0.0001f);
        c.AddTransition(Sprint, Idle).Less(input, WalkFrom);
        c.AddTransition(Sprint, Run).Less(input, SprintFrom);
        return c;
    }

    /// <summary>A step sound (and a footprint) twice a cycle, as each pair of feet lands.</summary>
    static AnimationClip Steps(AnimationClip gait) =>
        gait.Event(0.1f, nameof(DogAnimationHandler.playWalk)).Event(0.6f, nameof(DogAnimationHandler.playWalk));

    /// <summary>An attack lands its hit halfway and hands control back at its end.</summary>
    static AnimationClip Hitting(AnimationClip attack) =>
        attack.Event(0.5f, nameof(DogAnimationHandler.playHit)).Event(0.98f, nameof(DogAnimationHandler.ActionSetOff));

    static AnimationClip BarkTwice(QuadrupedParams rig)
    {
        var bark = QuadrupedClips.Bark(rig);
        bark.Length = 0.75f;
        return bark;
    }

    static AnimationClip PawSwipe()
    {
        var a = new AnimationClip("Swipe", 0.7f);
        a.Key("LegFL", 0f, Zero).Key("LegFL", 0.35f, X(-85)).Key("LegFL", 0.55f, X(-20)).Key("LegFL", 1f, Zero);
        a.Key("KneeFL", 0f, Zero).Key("KneeFL", 0.35f, X(40)).Key("KneeFL", 0.6f, Zero).Key("KneeFL", 1f, Zero);
        a.Key("Spine", 0f, Zero).Key("Spine", 0.35f, Z(8)).Key("Spine", 1f, Zero);
        a.Key("Head", 0f, Zero).Key("Head", 0.35f, Z(-10)).Key("Head", 1f, Zero);
        return a;
    }

    static AnimationClip Pounce(QuadrupedParams rig)
    {
        float k = rig.LegLength * Math.Max(0.05f, rig.Size);
        var a = new AnimationClip("Pounce", 0.8f);
        a.Key("Root", 0f, Zero).Key("Root", 0.25f, X(8), new Vector3(0, -0.25f * k, 0)).Key("Root", 0.5f, X(-15), new Vector3(0, 0.15f * k, 0.4f * k)).Key("Root", 1f, Zero);
        foreach (var leg in new[] { "FL", "FR" })
            a.Key("Leg" + leg, 0f, Zero).Key("Leg" + leg, 0.25f, X(25)).Key("Leg" + leg, 0.5f, X(-70)).Key("Leg" + leg, 1f, Zero);
        foreach (var leg in new[] { "BL", "BR" })
            a.Key("Leg" + leg, 0f, Zero).Key("Leg" + leg, 0.25f, X(-25)).Key("Leg" + leg, 0.5f, X(40)).Key("Leg" + leg, 1f, Zero);
        a.Key("Tail", 0f, Zero).Key("Tail", 0.5f, X(-30)).Key("Tail", 1f, Zero);
        return a;
    }

    /// <summary>A nose boop and a paw tap at a machine, then back to normal.</summary>
    static AnimationClip NoseBoop(QuadrupedParams rig)
    {
        float k = rig.BodyLength * Math.Max(0.05f, rig.Size);
        var a = new AnimationClip("Interact", 1.2f);
        a.Key("Root", 0f, Zero).Key("Root", 0.35f, Zero, new Vector3(0, 0, 0.12f * k)).Key("Root", 1f, Zero);
        a.Key("Neck", 0f, Zero).Key("Neck", 0.35f, X(15)).Key("Neck", 1f, Zero);
        a.Key("LegFR", 0f, Zero).Key("LegFR", 0.3f, Zero).Key("LegFR", 0.5f, X(-60)).Key("LegFR", 0.7f, Zero).Key("LegFR", 1f, Zero);
        a.Event(0.5f, nameof(DogAnimationHandler.playHit));
        a.Event(0.98f, nameof(DogAnimationHandler.StopInteraction));
        return a;
    }
}
