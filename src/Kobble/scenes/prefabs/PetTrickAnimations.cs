using System.Numerics;
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Animation;
using static Kobble.Content.PetRig;
using H = Kobble.Menu.MainMenuDogAnimationHandler;

namespace Kobble.Scenes.Prefabs;

/// <summary>
/// The two state machines of a performing pet. The model's (<see cref="Model"/>) moves the rig's joints through
/// the tricks, each held while its bool is up; the body's (<see cref="Body"/>) moves the whole pet (the twirl of
/// the jump, the knock-back of a hit) and its clips call the hit's collapse and recovery and the store's meal and
/// cuddle. Poses that touch the ground are worked out from the pet's proportions, so there is one model machine
/// per look.
/// </summary>
public static class PetTrickAnimations
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Jump = "Jump", Bark = "Bark", PlayDead = "PlayDead",
        RollOver = "RollOver", Sit = "Sit", Eat = "Eat", Petted = "Petted";

    public const string Stand = "Stand", Twirl = "Twirl", Hit = "Hit", Meal = "Meal", Cuddle = "Cuddle",
        StillDead = "StillDead", StillRoll = "StillRoll";

    /// <summary>The joint the body machine moves: the node between the pet's root and its model.</summary>
    public const string BodyJoint = "Body";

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

    static Vector3 E(float x, float y = 0, float z = 0) => new(x, y, z);
    static Vector3 Up(float y) => new(0, y, 0);
    static readonly Vector3 Zero = Vector3.Zero;

    // ---------------------------------------------------------------- the model machine

    public static AnimatorController CreateModel(PetLook look)
    {
        var c = new AnimatorController("Pet tricks " + look.Name);
        foreach (var p in new[] { H.RunParam, H.WalkParam, H.AttackParam, H.JumpParam, H.PlayDeadParam, H.RollOverParam, H.FeedParam, H.PetParam, H.SitParam })
            c.AddBool(p);
        c.AddFloat(H.InputDogParam);

        c.AddState(Idle, IdleClip(), loop: true);
        c.AddState(Walk, Gait("walk", 0.8f, 22f, 28f), loop: true);
        c.AddState(Run, Gait("run", 0.5f, 38f, 42f), loop: true);
        c.AddState(Jump, JumpClip(look));
        c.AddState(Bark, BarkClip());
        c.AddState(PlayDead, PlayDeadClip(look));
        c.AddState(RollOver, RollOverClip(look));
        c.AddState(Sit, SitClip(look));
        c.AddState(Eat, EatClip(), loop: true);
        c.AddState(Petted, PettedClip(), loop: true);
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

    /// <summary>Keys one joint through rotations at the given times.</summary>
    static void Pose(AnimationClip a, string joint, params (float Time, Vector3 Euler)[] keys)
    {
        foreach (var (t, e) in keys) a.Key(joint, t, e);
    }

    static void Move(AnimationClip a, string joint, params (float Time, Vector3 Euler, Vector3 Offset)[] keys)
    {
        foreach (var (t, e, o) in keys) a.Key(joint, t, e, o);
    }

    /// <summary>Height of the hips joint (the middle of the rump) above the ground.</summary>
    static float HipsHeight(PetLook l) => l.LegLength + l.BodyHeight * 0.5f;

    static AnimationClip IdleClip()
    {
        var a = new AnimationClip("trick idle", 2.4f, loop: true);
        for (int k = 0; k <= 8; k++)
        {
            float t = k / 8f, s = MathF.Sin(t * MathF.PI * 2f);
            a.Key(Spine, t, E(s * 1.5f), Up(0.006f * s));
            a.Key(Tail1, t, E(0, 16f * MathF.Sin(t * MathF.PI * 4f)));
            a.Key(Head, t, E(0, 8f * MathF.Sin(t * MathF.PI * 2f + 0.6f), 3f * s));
        }
        Pose(a, EarR, (0.55f, Zero), (0.6f, E(0, 0, 12)), (0.65f, Zero));
        return a;
    }

    /// <summary>A trot: diagonal legs together, knees folding on the way forward; a step sound twice a cycle.</summary>
    static AnimationClip Gait(string name, float length, float swing, float knee)
    {
        var a = new AnimationClip("trick " + name, length, loop: true);
        foreach (var leg in Legs)
        {
            float phase = leg is "FL" or "BR" ? 0f : 0.5f;
            for (int k = 0; k <= 8; k++)
            {
                float t = k / 8f, u = (t + phase) % 1f;
                a.Key(Upper(leg), t, E(-swing * MathF.Cos(u * MathF.PI * 2f)));
                float bend = u is > 0.5f and < 1f ? knee * MathF.Sin((u - 0.5f) * MathF.PI * 2f) : 0f;
                a.Key(Lower(leg), t, E(leg[0] == 'F' ? bend : -bend));
            }
        }
        a.Event(0.1f, nameof(H.playWalk)).Event(0.6f, nameof(H.playWalk));
        return a;
    }

    /// <summary>Crouch, spring up with the legs tucked, land with a patter of paws.</summary>
    static AnimationClip JumpClip(PetLook l)
    {
        float leg = l.LegLength;
        var a = new AnimationClip("trick jump", 0.9f);
        Move(a, Hips, (0f, Zero, Zero), (0.2f, E(4), Up(-0.22f * leg)), (0.5f, E(-12), Up(0.9f * leg)), (0.8f, E(5), Up(-0.1f * leg)), (1f, Zero, Zero));
        foreach (var name in Legs)
        {
            bool front = name[0] == 'F';
            Pose(a, Upper(name), (0f, Zero), (0.2f, E(front ? 20 : -25)), (0.5f, E(front ? -60 : 55)), (0.8f, E(front ? -10 : 8)), (1f, Zero));
            Pose(a, Lower(name), (0f, Zero), (0.2f, E(front ? 30 : -30)), (0.5f, E(front ? 55 : -45)), (0.8f, E(front ? 10 : -10)), (1f, Zero));
        }
        Pose(a, Tail1, (0f, Zero), (0.5f, E(-35)), (1f, Zero));
        Pose(a, EarL, (0f, Zero), (0.5f, E(-30)), (1f, Zero));
        Pose(a, EarR, (0f, Zero), (0.5f, E(-30)), (1f, Zero));
        a.Event(0.82f, nameof(H.playWalk));
        return a;
    }

    /// <summary>Head up, two quick snaps of the jaw, then a proud look while the bark rings.</summary>
    static AnimationClip BarkClip()
    {
        var a = new AnimationClip("trick bark", 0.9f);
        Pose(a, Neck, (0f, Zero), (0.15f, E(-22)), (0.8f, E(-16)), (1f, E(-10)));
        Pose(a, Jaw, (0f, Zero), (0.12f, E(30)), (0.28f, Zero), (0.42f, E(30)), (0.58f, Zero));
        Move(a, Hips, (0f, Zero, Zero), (0.12f, Zero, new Vector3(0, -0.02f, -0.03f)), (0.5f, Zero, new Vector3(0, -0.02f, -0.03f)), (1f, Zero, Zero));
        foreach (var leg in new[] { "FL", "FR" }) Pose(a, Upper(leg), (0f, Zero), (0.12f, E(-10)), (1f, E(-4)));
        Pose(a, Tail1, (0f, Zero), (0.2f, E(-25, 15)), (0.5f, E(-25, -15)), (0.8f, E(-25, 15)), (1f, E(-20)));
        return a;
    }

    /// <summary>Keels over onto its side, legs stiff in the air, tongue out; held until the trick ends.</summary>
    static AnimationClip PlayDeadClip(PetLook l)
    {
        float lie = (l.BodyWidth + l.BodyHeight) * 0.25f - HipsHeight(l);
        var tongue = new Vector3(0, -0.01f, l.SnoutLength * 0.7f + l.HeadSize * 0.15f);
        var a = new AnimationClip("trick play dead", 1.2f);
        Move(a, Hips, (0f, Zero, Zero), (0.25f, E(0, 0, 18), Up(lie * 0.15f)), (0.6f, E(0, 0, 104), Up(lie)), (0.75f, E(0, 0, 96), Up(lie)), (1f, E(0, 0, 100), Up(lie)));
        foreach (var leg in Legs)
        {
            bool front = leg[0] == 'F';
            Pose(a, Upper(leg), (0f, Zero), (0.6f, E(front ? -25 : 25)), (0.75f, E(front ? -15 : 15)), (1f, E(front ? -20 : 20)));
            Pose(a, Lower(leg), (0f, Zero), (0.6f, Zero), (1f, Zero));
        }
        Pose(a, Head, (0f, Zero), (0.6f, E(10, 0, -15)), (1f, E(10, 0, -18)));
        Pose(a, Jaw, (0f, Zero), (0.65f, E(24)), (1f, E(24)));
        Move(a, Tongue, (0f, Zero, Zero), (0.65f, E(35), tongue), (1f, E(40), tongue));
        Pose(a, Tail1, (0f, Zero), (0.6f, E(40)), (1f, E(45)));
        a.Event(0.7f, nameof(H.playTongueOut));
        return a;
    }

    /// <summary>Down on the ground and a full roll over the back, paws tucked, and up again.</summary>
    static AnimationClip RollOverClip(PetLook l)
    {
        float hips = HipsHeight(l);
        var side = Up(l.BodyWidth * 0.5f - hips);
        var back = Up(l.BodyHeight * 0.5f - hips);
        var a = new AnimationClip("trick roll over", 1.6f);
        Move(a, Hips, (0f, Zero, Zero), (0.15f, E(0, 0, 15), side * 0.7f), (0.3f, E(0, 0, 90), side), (0.5f, E(0, 0, 180), back),
            (0.7f, E(0, 0, 270), side), (0.85f, E(0, 0, 345), side * 0.7f), (1f, Zero, Zero));
        foreach (var leg in Legs)
        {
            bool front = leg[0] == 'F';
            Pose(a, Upper(leg), (0f, Zero), (0.2f, E(front ? -50 : 50)), (0.8f, E(front ? -50 : 50)), (1f, Zero));
            Pose(a, Lower(leg), (0f, Zero), (0.2f, E(front ? 70 : -70)), (0.8f, E(front ? 70 : -70)), (1f, Zero));
        }
        Pose(a, Neck, (0f, Zero), (0.3f, E(20)), (0.7f, E(20)), (1f, Zero));
        return a;
    }

    /// <summary>
    /// Sits on its haunches and stays there: the body tips up about the rump far enough for the straight front legs
    /// to stand on the ground, the back legs fold under.
    /// </summary>
    static AnimationClip SitClip(PetLook l)
    {
        const float tilt = 30f;
        float r = tilt * MathF.PI / 180f;
        // the front legs hang from the chest, 0.62 of the body ahead of the hips and a little below them
        float shoulder = -0.16f * l.BodyHeight * MathF.Cos(r) + 0.62f * l.BodyLength * MathF.Sin(r);
        var drop = Up(-l.BodyHeight * 0.5f - shoulder);
        var a = new AnimationClip("trick sit", 0.6f);
        Move(a, Hips, (0f, Zero, Zero), (1f, E(-tilt), drop));
        foreach (var leg in new[] { "FL", "FR" }) Pose(a, Upper(leg), (0f, Zero), (1f, E(tilt)));
        foreach (var leg in new[] { "BL", "BR" })
        {
            Pose(a, Upper(leg), (0f, Zero), (1f, E(-55)));
            Pose(a, Lower(leg), (0f, Zero), (1f, E(120)));
        }
        Pose(a, Head, (0f, Zero), (1f, E(20)));
        Pose(a, Tail1, (0f, Zero), (1f, E(50)));
        return a;
    }

    /// <summary>Head down at the bone, chewing, tail going; a crunch each pass.</summary>
    static AnimationClip EatClip()
    {
        var a = new AnimationClip("trick eat", 1.2f, loop: true);
        Pose(a, Hips, (0f, E(6)), (1f, E(6)));
        Pose(a, Neck, (0f, E(48)), (0.5f, E(52)), (1f, E(48)));
        Pose(a, Head, (0f, E(22)), (1f, E(22)));
        Pose(a, Jaw, (0f, Zero), (0.15f, E(24)), (0.3f, Zero), (0.5f, E(24)), (0.65f, Zero), (1f, Zero));
        foreach (var leg in new[] { "FL", "FR" })
        {
            Pose(a, Upper(leg), (0f, E(-10)), (1f, E(-10)));
            Pose(a, Lower(leg), (0f, E(18)), (1f, E(18)));
        }
        for (int k = 0; k <= 4; k++) a.Key(Tail1, k / 4f, E(-20, k % 2 == 0 ? -25 : 25));
        a.Event(0.3f, nameof(H.playEating));
        return a;
    }

    /// <summary>Leaning into the hand: head tilting, ears back, tail wagging hard, a lick now and then.</summary>
    static AnimationClip PettedClip()
    {
        var a = new AnimationClip("trick petted", 1.6f, loop: true);
        for (int k = 0; k <= 8; k++)
        {
            float t = k / 8f;
            a.Key(Head, t, E(-8, 0, 12f * MathF.Sin(t * MathF.PI * 2f)));
            a.Key(Tail1, t, E(-30, k % 2 == 0 ? -35 : 35));
            a.Key(Hips, t, Zero, Up(-0.015f + 0.01f * MathF.Sin(t * MathF.PI * 4f)));
        }
        Pose(a, EarL, (0f, E(-25)), (1f, E(-25)));
        Pose(a, EarR, (0f, E(-25)), (1f, E(-25)));
        Pose(a, Jaw, (0f, Zero), (0.45f, Zero), (0.52f, E(16)), (0.66f, E(16)), (0.75f, Zero));
        Move(a, Tongue, (0f, Zero, Zero), (0.45f, Zero, Zero), (0.55f, E(-20), new Vector3(0, 0, 0.05f)), (0.66f, E(-20), new Vector3(0, 0, 0.05f)), (0.75f, Zero, Zero));
        a.Event(0.52f, nameof(H.playLick));
        return a;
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
