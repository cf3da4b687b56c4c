using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Models;
using R = Kobble.Menu.TrainingCharacterAnimHandler;

namespace Kobble.Content;

/// <summary>
/// The training owner's state machine: standing idle, the reactions to the commands (each held while its bool is
/// up) and the idle behaviours, which only play while no reaction does. One machine per owner look, since poses
/// near the ground follow the person's height.
/// </summary>
public static class OwnerAnimations
{
    public const string Idle = "Idle";

    sealed class Cache { public readonly Dictionary<BipedParams, AnimatorController> ByLook = []; }

    public static AnimatorController Controller(GameRuntime rt, BipedParams look)
    {
        var cache = rt.GetService<Cache>();
        if (!cache.ByLook.TryGetValue(look, out var c)) cache.ByLook[look] = c = Create(look);
        return c;
    }

    public static AnimatorController Create(BipedParams p)
    {
        var c = new AnimatorController("Owner " + p.Name);
        c.AddBool(R.BehaviourCheck);
        foreach (var reaction in new[] { R.Waving, R.Throw, R.Surprised, R.Yelling, R.PointingForward, R.Petting1, R.Petting2 })
            c.AddBool(reaction);
        foreach (var idle in R.IdleBehaviours)
            if (idle != R.Yelling) c.AddBool(idle);

        c.AddState(Idle, BipedClips.Idle(p), loop: true);
        c.DefaultState = Idle;

        c.AddState(R.Surprised, BipedClips.Surprised(p));
        c.AddState(R.Yelling, BipedClips.Yell(p), loop: true);
        c.AddState(R.Throw, BipedClips.Throw(p));
        c.AddState(R.Waving, BipedClips.Wave(p), loop: true);
        c.AddState(R.Petting2, BipedClips.Pet(p), loop: true);
        c.AddState(R.Petting1, BipedClips.Pet(p), loop: true);
        c.AddState(R.PointingForward, BipedClips.Point(p), loop: true);
        c.AddState("Sitting", BipedClips.Sit(p));
        c.AddState("Excited", BipedClips.Excited(p), loop: true);
        c.AddState("Clapping", BipedClips.Clap(p), loop: true);
        c.AddState("Cheering", BipedClips.Cheer(p), loop: true);
        c.AddState("Idle2Pushup", PushUps(p), loop: true);
        c.AddState("SittingIdle", BipedClips.Sit(p));
        c.AddState("CheeringSitting", CheerSitting(p));

        // The reactions first, the sudden ones before pointing so that a later command shows over a pointing arm;
        // then the idle behaviours ("Yelling" is also the scared reaction), which play only while no reaction does.
        var states = new List<(string State, string Bool, float Blend)>
        {
            (R.Surprised, R.Surprised, 0.1f), (R.Yelling, R.Yelling, 0.15f), (R.Throw, R.Throw, 0.15f), (R.Waving, R.Waving, 0.2f),
            (R.Petting2, R.Petting2, 0.3f), (R.Petting1, R.Petting1, 0.3f), (R.PointingForward, R.PointingForward, 0.2f),
        };
        int reactions = states.Count;
        foreach (var idle in R.IdleBehaviours)
            if (idle != R.Yelling) states.Add((idle, idle, 0.4f));
        var into = PetTrickAnimations.Exclusive(c, [.. states]);
        for (int i = 0; i < states.Count; i++)
        {
            c.AddTransition(states[i].State, Idle).IfNot(states[i].Bool).Blend(0.3f);
            if (i < reactions) continue;
            into[i].IfNot(R.BehaviourCheck);
            c.AddTransition(states[i].State, Idle).If(R.BehaviourCheck).Blend(0.2f);
        }
        return c;
    }

    static Vector3 X(float d) => new(d, 0, 0);
    static Vector3 Z(float d) => new(0, 0, d);

    /// <summary>Face down on straight arms, going down and up.</summary>
    static AnimationClip PushUps(BipedParams p)
    {
        float hips = p.Height * 0.47f;
        var a = new AnimationClip("Push-ups", 1.2f, loop: true);
        foreach (var (t, low) in new[] { (0f, 0f), (0.5f, 1f), (1f, 0f) })
        {
            a.Key("Root", t, X(75f), new Vector3(0, -hips * (0.72f + 0.1f * low), 0));
            a.Key("ArmL", t, X(-75f + 20f * low));
            a.Key("ArmR", t, X(-75f + 20f * low));
            a.Key("ForearmL", t, X(-40f * low));
            a.Key("ForearmR", t, X(-40f * low));
            a.Key("Head", t, X(-35f));
        }
        return a;
    }

    /// <summary>Sitting, arms thrown up.</summary>
    static AnimationClip CheerSitting(BipedParams p)
    {
        var a = BipedClips.Sit(p);
        a.Key("ArmL", 0.6f, Z(-150f)).Key("ArmL", 1f, Z(-160f));
        a.Key("ArmR", 0.6f, Z(150f)).Key("ArmR", 1f, Z(160f));
        return a;
    }
}
