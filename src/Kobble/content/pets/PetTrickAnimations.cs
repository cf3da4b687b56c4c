using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Models;
using H = Kobble.Menu.MainMenuDogAnimationHandler;

namespace Kobble.Content;

/// <summary>
/// The two state machines of a performing pet. The model's (<see cref="Model"/>) moves the rig's joints through
/// the tricks of the model kit's clips, each held while its bool is up; the body's (<see cref="Body"/>) moves the
/// whole pet (the twirl of the jump, the knock-back of a hit) and its clips call the hit's collapse and recovery
/// and the store's meal and cuddle. Poses that touch the ground follow the pet's proportions, so there is one
/// model machine per look.
/// </summary>
public static class PetTrickAnimations
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Jump = "Jump", Bark = "Bark", PlayDead = "PlayDead",
        RollOver = "RollOver", Sit = "Sit", Eat = "Eat", Petted = "Petted";

    public const string Stand = "Stand", Twirl = "Twirl", Hit = "Hit", Meal = "Meal", Cuddle = "Cuddle",
        StillDead = "StillDead", StillRoll = "StillRoll";

    /// <summary>The joint the body machine moves: the node between the pet's root and its model.</summary>
    public const string BodyJoint = "Mover";

    /// <summary>Seconds of the hit: the pet falls at <see cref="CollapseAt"/> and is back up at <see cref="RecoverAt"/> (fractions).</summary>
    public const float HitLength = 4f, CollapseAt = 0.08f, RecoverAt = 0.9f;

    public const float MealLength = 5f, CuddleLength = 4f;

    sealed class Cache
    {
        public readonly Dictionary<PetLook, AnimatorController> Models = [];
        public AnimatorController? Body;
    }

    /// <summary>The model machine of a look, one per running game.</summary>
    public static AnimatorController Model(GameRuntime rt, PetLook look)
    {
        var cache = rt.GetService<Cache>();
        if (!cache.Models.TryGetValue(look, out var c)) cache.Models[look] = c = CreateModel(look);
        return c;
    }

    /// <summary>The body machine, shared by every pet of a running game.</summary>
    public static AnimatorController Body(GameRuntime rt)
    {
        var cache = rt.GetService<Cache>();
        return cache.Body ??= CreateBody();
    }

    // ---------------------------------------------------------------- the model machine

    public static AnimatorController CreateModel(PetLook look)
    {
        var p = look.Model;
        var c = new AnimatorController("Pet tricks " + look.Name);
        foreach (var b in new[] { H.RunParam, H.WalkParam, H.AttackParam, H.JumpParam, H.PlayDeadParam, H.RollOverParam, H.FeedParam, H.PetParam, H.SitParam })
            c.AddBool(b);
        c.AddFloat(H.InputDogParam);

        c.AddState(Idle, QuadrupedClips.Idle(p), loop: true);
        c.AddState(Walk, QuadrupedClips.Walk(p).Event(0.1f, nameof(H.playWalk)).Event(0.6f, nameof(H.playWalk)), loop: true);
        c.AddState(Run, QuadrupedClips.Run(p).Event(0.1f, nameof(H.playWalk)).Event(0.6f, nameof(H.playWalk)), loop: true);
        c.AddState(Jump, QuadrupedClips.Jump(p).Event(0.75f, nameof(H.playWalk)));
        c.AddState(Bark, QuadrupedClips.Bark(p));
        c.AddState(PlayDead, QuadrupedClips.PlayDead(p).Event(0.8f, nameof(H.playTongueOut)));
        c.AddState(RollOver, QuadrupedClips.RollOver(p));
        c.AddState(Sit, QuadrupedClips.Sit(p));
        c.AddState(Eat, EatClip(p), loop: true);
        c.AddState(Petted, PettedClip(p), loop: true);
        c.DefaultState = Idle;

        // a trick starts from wherever the pet is; when two bools are up, the one listed first plays
        Exclusive(c, (PlayDead, H.PlayDeadParam, 0.15f), (RollOver, H.RollOverParam, 0.1f), (Jump, H.JumpParam, 0.08f),
            (Sit, H.SitParam, 0.25f), (Eat, H.FeedParam, 0.25f), (Petted, H.PetParam, 0.25f), (Bark, H.AttackParam, 0.08f),
            (Run, H.RunParam, 0.2f), (Walk, H.WalkParam, 0.2f));

        // and is held until its bool goes down
        c.AddTransition(PlayDead, Idle).IfNot(H.PlayDeadParam).Blend(0.6f);
        c.AddTransition(RollOver, Idle).AtExitTime(1f).IfNot(H.RollOverParam).Blend(0.2f);
        c.AddTransition(Jump, Idle).AtExitTime(1f).IfNot(H.JumpParam).Blend(0.15f);
        c.AddTransition(Sit, Idle).IfNot(H.SitParam).Blend(0.4f);
        c.AddTransition(Eat, Idle).IfNot(H.FeedParam).Blend(0.3f);
        c.AddTransition(Petted, Idle).IfNot(H.PetParam).Blend(0.3f);
        c.AddTransition(Bark, Idle).AtExitTime(1f).IfNot(H.AttackParam).Blend(0.2f);
        c.AddTransition(Run, Idle).IfNot(H.RunParam).Blend(0.2f);
        c.AddTransition(Idle, Walk).Greater(H.InputDogParam, 0.1f).Blend(0.2f);
        c.AddTransition(Walk, Idle).IfNot(H.WalkParam).Less(H.InputDogParam, 0.1f).Blend(0.2f);
        return c;
    }

    /// <summary>
    /// Any-state transitions into states that each hold while their bool is up. Each also needs every bool listed
    /// before it to be down, so with two up the machine settles on the first instead of flipping between them.
    /// </summary>
    public static AnimatorTransition[] Exclusive(AnimatorController c, params (string State, string Bool, float Blend)[] states)
    {
        var transitions = new AnimatorTransition[states.Length];
        for (int i = 0; i < states.Length; i++)
        {
            var t = transitions[i] = c.AddAnyStateTransition(states[i].State).If(states[i].Bool).Blend(states[i].Blend);
            for (int j = 0; j < i; j++) t.IfNot(states[j].Bool);
        }
        return transitions;
    }

    /// <summary>Eating off the ground: the kit's eating, with the neck bent right down and the body tipped forward a little.</summary>
    static AnimationClip EatClip(QuadrupedParams p)
    {
        var a = QuadrupedClips.Eat(p);
        foreach (float t in new[] { 0.12f, 0.88f })
        {
            a.Key("Neck", t, E(EatNeckBend));
            a.Key("Head", t, E(35));
            a.Key("Root", t, E(EatBodyTip), new Vector3(0, -0.03f * p.Size, 0));
        }
        a.Key("Root", 0f, Zero).Key("Root", 1f, Zero);
        return a.Event(0.3f, nameof(H.playEating));
    }

    const float EatNeckBend = 100f, EatBodyTip = 10f;

    /// <summary>Leaning into the hand, tail going, and a lick of the hand halfway through each pass.</summary>
    static AnimationClip PettedClip(QuadrupedParams p)
    {
        var reach = new Vector3(0, 0, p.SnoutLength * p.Size * 0.5f);
        var a = QuadrupedClips.Petted(p);
        a.Key("Jaw", 0f, Zero).Key("Jaw", 0.45f, Zero).Key("Jaw", 0.52f, E(18)).Key("Jaw", 0.66f, E(18)).Key("Jaw", 0.75f, Zero).Key("Jaw", 1f, Zero);
        a.Key("Tongue", 0f, Zero).Key("Tongue", 0.45f, Zero).Key("Tongue", 0.55f, E(-15), reach).Key("Tongue", 0.66f, E(-15), reach)
            .Key("Tongue", 0.75f, Zero).Key("Tongue", 1f, Zero);
        return a.Event(0.52f, nameof(H.playLick));
    }

    static Vector3 E(float x, float y = 0, float z = 0) => new(x, y, z);
    static readonly Vector3 Zero = Vector3.Zero;

    static void Pose(AnimationClip a, string joint, params (float Time, Vector3 Euler)[] keys)
    {
        foreach (var (t, e) in keys) a.Key(joint, t, e);
    }

    static void Move(AnimationClip a, string joint, params (float Time, Vector3 Euler, Vector3 Offset)[] keys)
    {
        foreach (var (t, e, o) in keys) a.Key(joint, t, e, o);
    }

    // ---------------------------------------------------------------- the body machine

    public static AnimatorController CreateBody()
    {
        var c = new AnimatorController("Pet body");
        foreach (var p in new[] { H.MainJumpParam, H.MainPlayDeadParam, H.MainRollOverParam, H.MainHitParam, H.MainFeedParam, H.MainPetParam })
            c.AddBool(p);
        c.AddState(Stand);
        c.AddState(Twirl, TwirlClip());
        c.AddState(StillDead);
        c.AddState(StillRoll);
        c.AddState(Hit, HitClip());
        c.AddState(Meal, CallsClip("meal", MealLength, nameof(H.setallFeedOn), nameof(H.setallFeedOff)));
        c.AddState(Cuddle, CallsClip("cuddle", CuddleLength, nameof(H.setallPetOn), nameof(H.setallPetOff)));
        c.DefaultState = Stand;

        // nothing cuts a hit short: the pet must get back up
        Exclusive(c, (Hit, H.MainHitParam, 0.05f), (Twirl, H.MainJumpParam, 0.05f), (StillDead, H.MainPlayDeadParam, 0f),
            (StillRoll, H.MainRollOverParam, 0f), (Meal, H.MainFeedParam, 0f), (Cuddle, H.MainPetParam, 0f));

        c.AddTransition(Hit, Stand).IfNot(H.MainHitParam).Blend(0.3f);
        c.AddTransition(Twirl, Stand).AtExitTime(1f).IfNot(H.MainJumpParam);
        c.AddTransition(StillDead, Stand).IfNot(H.MainPlayDeadParam);
        c.AddTransition(StillRoll, Stand).IfNot(H.MainRollOverParam);
        c.AddTransition(Meal, Stand).IfNot(H.MainFeedParam);
        c.AddTransition(Cuddle, Stand).IfNot(H.MainPetParam);
        return c;
    }

    /// <summary>A full turn on the spot in the air.</summary>
    static AnimationClip TwirlClip()
    {
        var a = new AnimationClip("twirl", 0.9f);
        Pose(a, BodyJoint, (0f, Zero), (0.2f, Zero), (0.4f, E(0, 120)), (0.6f, E(0, 240)), (0.8f, E(0, 360)), (1f, E(0, 360)));
        return a;
    }

    /// <summary>Knocked back: the pet falls limp almost at once and gets up near the end, sliding back into place.</summary>
    static AnimationClip HitClip()
    {
        var a = new AnimationClip("hit", HitLength);
        Move(a, BodyJoint, (0f, Zero, Zero), (0.05f, Zero, new Vector3(0, 0, -0.15f)), (RecoverAt, Zero, new Vector3(0, 0, -0.15f)), (1f, Zero, Zero));
        a.Event(CollapseAt, nameof(H.playDeadOn)).Event(RecoverAt, nameof(H.playDeadOff));
        return a;
    }

    /// <summary>A state that only calls the handler: one operation as it begins, another near its end.</summary>
    static AnimationClip CallsClip(string name, float length, string begin, string end) =>
        new AnimationClip(name, length).Event(0f, begin).Event(0.95f, end);
}
