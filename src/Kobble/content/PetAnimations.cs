/*
 * Builds the pet's animator controller in code: parameters, states, transitions and the clips they
 * play. Controller hands out a cached instance per running game; on the first request it calls
 * Create, which declares the parameters, calls a clip builder for each state and then wires the
 * transitions. Parameter names come from DogAnimationHandler and joint names from PetRig, so those
 * classes and this one must agree. Key and event times are fractions of a clip's length, from 0 to
 * 1. Action clips fire their closing event just before 1, ahead of the exit transition back to
 * Idle.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Pet;
using static Kobble.Content.PetRig;

namespace Kobble.Content;

/// <summary>
/// The pet's animation state machine: locomotion blended by "InputDog" (idle, walk, run, sprint), and the jump,
/// four attacks, the sulk, eating and the interaction, each ending with the event that hands control back.
/// One controller per running game serves every pet, since all pets share the rig's joint names.
/// </summary>
public static class PetAnimations
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Sprint = "Sprint", Jump = "Jump";
    public const string Sad = "Sad", Eat = "Eat", Interact = "Interact";
    /// <summary>
    /// Used both to register the attack states and to target them, so the names match: Attack(2)
    /// gives "Attack2". Create registers 0 to 3 only.
    /// </summary>
    public static string Attack(int i) => "Attack" + i;

    /// <summary>Joystick pushes (the "InputDog" blend) where walking turns into running and running into sprinting.</summary>
    public const float WalkFrom = 0.1f, RunFrom = 0.55f, SprintFrom = 0.95f;

    /// <summary>
    /// Mutable holder obtained from the game's services; Controller stays null until the first
    /// request fills it.
    /// </summary>
    sealed class Cache { public AnimatorController? Controller; }

    /// <summary>The controller of this running game (its eating event carries one of the game's sounds).</summary>
    public static AnimatorController Controller(GameRuntime rt)
    {
        var cache = rt.GetService<Cache>();
        // The right side runs only while the holder is empty, so GameSounds is looked up and the
        // clips are built once per holder.
        return cache.Controller ??= Create(rt.GetService<GameSounds>());
    }

    static readonly Vector3 Zero = Vector3.Zero;
    /// <summary>
    /// A joint rotation in degrees: x pitches, y turns sideways, z rolls. Positive pitch swings a
    /// hanging leg back and tips the nose down.
    /// </summary>
    static Vector3 E(float x, float y = 0, float z = 0) => new(x, y, z);
    /// <summary>
    /// A vertical shift for Key's position argument. It is relative to the joint's rest place:
    /// PetRig sets the hips well above 0, while the clips key them with values such as -0.08.
    /// </summary>
    static Vector3 Up(float y) => new(0, y, 0);

    public static AnimatorController Create(GameSounds sounds)
    {
        var c = new AnimatorController("Pet");
        // The transitions below test these parameters by name, so a new condition needs its
        // parameter declared here too.
        c.AddFloat(DogAnimationHandler.InputDogParam)
            .AddBool(DogAnimationHandler.RunParam)
            .AddBool(DogAnimationHandler.WalkParam)
            .AddBool(DogAnimationHandler.AttackParam)
            .AddInt(DogAnimationHandler.AttackIndexParam)
            .AddBool(DogAnimationHandler.JumpParam)
            .AddBool(DogAnimationHandler.SadParam)
            .AddBool(DogAnimationHandler.FeedParam)
            .AddBool(DogAnimationHandler.InteractParam);

        c.AddState(Idle, IdleClip(), loop: true);
        c.AddState(Walk, Gait("walk", 0.8f, swing: 22f, knee: 28f, bob: 0.015f), loop: true);
        c.AddState(Run, Gait("run", 0.5f, swing: 36f, knee: 40f, bob: 0.035f), loop: true);
        c.AddState(Sprint, Gallop(), loop: true);
        c.AddState(Jump, JumpClip(), loop: false);
        // The loop number serves as state name, clip kind and, further down, the attack index that
        // selects the state.
        for (int i = 0; i < 4; i++) c.AddState(Attack(i), AttackClip(i), loop: false);
        c.AddState(Sad, SadClip(), loop: false);
        c.AddState(Eat, EatClip(sounds), loop: false);
        c.AddState(Interact, InteractClip(), loop: false);
        c.DefaultState = Idle;

        string input = DogAnimationHandler.InputDogParam;
        // actions, from any state, most important first
        c.AddAnyStateTransition(Eat).If(DogAnimationHandler.FeedParam).Blend(0.15f);
        c.AddAnyStateTransition(Jump).If(DogAnimationHandler.JumpParam).Blend(0.08f);
        // The four transitions share the attack flag and differ by index: with the flag set and
        // index 2, only Attack2 qualifies. An index outside 0 to 3 starts no attack.
        for (int i = 0; i < 4; i++)
            c.AddAnyStateTransition(Attack(i)).If(DogAnimationHandler.AttackParam).Equal(DogAnimationHandler.AttackIndexParam, i).Blend(0.08f);
        c.AddAnyStateTransition(Interact).If(DogAnimationHandler.InteractParam).Blend(0.1f);
        c.AddAnyStateTransition(Sad).If(DogAnimationHandler.SadParam).Blend(0.2f);
        // Actions return to Idle when their clip has played in full, and the locomotion rules take
        // over from there. A pet whose joystick is held at 0.7 therefore passes through Idle on
        // its way to Run.
        foreach (var action in new[] { Jump, Attack(0), Attack(1), Attack(2), Attack(3), Sad, Eat, Interact })
            c.AddTransition(action, Idle).AtExitTime(1f).Blend(0.2f);

        // locomotion by the joystick's push
        c.AddTransition(Idle, Walk).Greater(input, WalkFrom).Less(input, RunFrom);
        // The small margin closes the gap at the border: a push of exactly 0.55 fails
        // Less(RunFrom) for walking but passes Greater(0.5499) here. The sprint border works the
        // same way.
        c.AddTransition(Idle, Run).Greater(input, RunFrom - 0.0001f).Less(input, SprintFrom);
        c.AddTransition(Idle, Sprint).Greater(input, SprintFrom - 0.0001f);
        // At exactly 0.1 neither this rule nor Idle to Walk applies, so the pet keeps its current
        // state.
        c.AddTransition(Walk, Idle).Less(input, WalkFrom);
        c.AddTransition(Walk, Run).Greater(input, RunFrom - 0.0001f);
        // A second route to Run: either a push from 0.55 or the run flag is enough. Walk has no
        // direct way to Sprint, so a push of 0.97 goes through Run.
        c.AddTransition(Walk, Run).If(DogAnimationHandler.RunParam);
        c.AddTransition(Run, Idle).Less(input, WalkFrom);
        // The flag must be off as well; otherwise a pushed-down run with the flag set would drop
        // to Walk and be sent straight back to Run by the rule above.
        c.AddTransition(Run, Walk).Less(input, RunFrom).IfNot(DogAnimationHandler.RunParam);
        c.AddTransition(Run, Sprint).Greater(input, SprintFrom - 0.0001f);
        // A push of 0.05 satisfies this rule and the next one, so stopping is listed ahead of
        // slowing to Run.
        c.AddTransition(Sprint, Idle).Less(input, WalkFrom);
        c.AddTransition(Sprint, Run).Less(input, SprintFrom);
        return c;
    }

    // ---------------------------------------------------------------- clips

    static AnimationClip IdleClip()
    {
        // Positions 0, 0.5 and 1 share one pose and 0.25 and 0.75 the opposite one. That gives two
        // breaths and two tail wags per 2.4 second loop, and equal ends keep the loop from
        // jumping.
        var a = new AnimationClip("idle", 2.4f, loop: true);
        foreach (float t in new[] { 0f, 0.5f, 1f })
        {
            a.Key(Spine, t, Zero, Up(0));
            a.Key(Tail1, t, E(0, -18));
            a.Key(Head, t, E(0, 0, -4));
        }
        foreach (float t in new[] { 0.25f, 0.75f })
        {
            a.Key(Spine, t, Zero, Up(0.01f));
            a.Key(Tail1, t, E(0, 18));
            a.Key(Head, t, E(3, 0, 4));
        }
        // A quick flick of one ear, lasting a tenth of the clip (0.24 seconds), to break the
        // symmetry of the loop.
        a.Key(EarL, 0.6f, Zero).Key(EarL, 0.65f, E(0, 0, 12)).Key(EarL, 0.7f, Zero);
        return a;
    }

    /// <summary>A trot: diagonal legs together, knees folding while each leg swings forward; a step sound twice a cycle.</summary>
    static AnimationClip Gait(string name, float length, float swing, float knee, float bob)
    {
        var a = new AnimationClip(name, length, loop: true);
        foreach (var leg in Legs)
        {
            // FL and BR start the cycle together; FR and BL run half a cycle behind, which makes
            // the diagonal pairs.
            bool firstPair = leg is "FL" or "BR";
            float phase = firstPair ? 0f : 0.5f;
            // Five keys at quarter steps; the last, at 1, wraps round to the same pose as the
            // first, so the loop closes.
            for (int k = 0; k <= 4; k++)
            {
                float t = k * 0.25f;
                // The leg's own place in its cycle. For a leg with phase 0.5 at t = 0.75, 1.25
                // wraps to 0.25.
                float u = (t + phase) % 1f;
                // forward at u = 0, back at u = 0.5 (positive pitch swings the foot back)
                float pitch = -swing * MathF.Cos(u * MathF.PI * 2f);
                // With swing 22 the pitch runs -22, 0, 22, 0 over u = 0, 0.25, 0.5, 0.75.
                a.Key(Upper(leg), t, E(pitch));
                // On quarter steps only u = 0.75 falls inside the range, the middle of the forward
                // swing, so the knee is straight while the foot travels back.
                float bend = u is > 0.5f and < 1f ? knee : 0f;
                // Front and back knees fold in opposite directions, hence the sign change.
                a.Key(Lower(leg), t, E(leg[0] == 'F' ? bend : -bend));
            }
        }
        for (int k = 0; k <= 4; k++)
        {
            float t = k * 0.25f;
            // The body rises at the odd quarters, when the legs pass under it, and sinks when they
            // are spread: twice per cycle.
            a.Key(Hips, t, Zero, Up(k % 2 == 1 ? bob : 0f));
            a.Key(Tail1, t, E(0, k % 2 == 0 ? -20 : 20));
            a.Key(Head, t, E(k % 2 == 1 ? 4 : -2));
        }
        // Half a cycle apart, one step per diagonal pair. The walk's 0.8 second cycle sounds at
        // 0.08 and 0.48 seconds. Events name handler methods through nameof, so a rename there is
        // caught by the compiler.
        a.Event(0.1f, nameof(DogAnimationHandler.playWalk)).Event(0.6f, nameof(DogAnimationHandler.playWalk));
        return a;
    }

    /// <summary>A gallop: front legs together, back legs together a quarter later, the back flexing.</summary>
    static AnimationClip Gallop()
    {
        var a = new AnimationClip("sprint", 0.42f, loop: true);
        for (int k = 0; k <= 4; k++)
        {
            float t = k * 0.25f;
            float front = -42f * MathF.Cos(t * MathF.PI * 2f);
            // Adding 0.75 delays the back legs by a quarter: they reach -42, fully forward, at t =
            // 0.25, where the front legs did at t = 0.
            float back = -42f * MathF.Cos((t + 0.75f) * MathF.PI * 2f);
            foreach (var leg in Legs) a.Key(Upper(leg), t, E(leg[0] == 'F' ? front : back));
            a.Key(Spine, t, E(6f * MathF.Sin(t * MathF.PI * 2f)));
            a.Key(Hips, t, Zero, Up(k % 2 == 1 ? 0.05f : 0f));
            a.Key(Tail1, t, E(-20));
        }
        a.Event(0.2f, nameof(DogAnimationHandler.playWalk)).Event(0.7f, nameof(DogAnimationHandler.playWalk));
        return a;
    }

    static AnimationClip JumpClip()
    {
        var a = new AnimationClip("jump", 0.8f);
        // Crouch at 0.15, nose up with a slight lift at 0.4, nose down for the landing at 0.8,
        // then rest.
        a.Key(Hips, 0f, Zero).Key(Hips, 0.15f, Zero, Up(-0.08f)).Key(Hips, 0.4f, E(-12), Up(0.04f)).Key(Hips, 0.8f, E(6)).Key(Hips, 1f, Zero);
        foreach (var leg in Legs)
        {
            bool front = leg[0] == 'F';
            // Front and back legs move in opposition: at 0.4 the front pair reaches forward (-55)
            // while the back pair trails behind (50).
            a.Key(Upper(leg), 0f, Zero)
                .Key(Upper(leg), 0.15f, E(front ? 20 : -25))
                .Key(Upper(leg), 0.4f, E(front ? -55 : 50))
                .Key(Upper(leg), 0.75f, E(front ? -20 : 10))
                .Key(Upper(leg), 1f, Zero);
            a.Key(Lower(leg), 0f, Zero).Key(Lower(leg), 0.15f, E(front ? 30 : -30)).Key(Lower(leg), 0.4f, Zero).Key(Lower(leg), 1f, Zero);
        }
        a.Key(Tail1, 0f, Zero).Key(Tail1, 0.4f, E(-35)).Key(Tail1, 1f, Zero);
        a.Key(EarL, 0.3f, E(-25)).Key(EarR, 0.3f, E(-25)).Key(EarL, 0.9f, Zero).Key(EarR, 0.9f, Zero);
        // Fires at 0.784 of the clip's 0.8 seconds, before the exit at 1 leaves the state.
        a.Event(0.98f, nameof(DogAnimationHandler.JumpSetOff));
        return a;
    }

    /// <summary>Bark, paw swipe, pounce and head-butt; each lands its hit halfway and hands control back at its end.</summary>
    static AnimationClip AttackClip(int kind)
    {
        // The kinds share one length, so the common hit and closing events below fall at the same
        // moment for each of them. Kind 3 is handled by the default branch.
        var a = new AnimationClip("attack" + kind, 0.75f);
        switch (kind)
        {
            case 0: // bark: head up and forward, mouth snapping
                a.Key(Neck, 0f, Zero).Key(Neck, 0.3f, E(-20)).Key(Neck, 0.7f, E(-14)).Key(Neck, 1f, Zero);
                a.Key(Jaw, 0f, Zero).Key(Jaw, 0.3f, E(28)).Key(Jaw, 0.4f, Zero).Key(Jaw, 0.5f, E(28)).Key(Jaw, 0.65f, Zero);
                a.Key(Hips, 0f, Zero).Key(Hips, 0.3f, Zero, Up(-0.03f)).Key(Hips, 1f, Zero);
                break;
            case 1: // paw swipe
                // The leg is raised to -85 at 0.35 and comes down to -20 by 0.55, so the hit at
                // 0.5 falls within the downstroke.
                a.Key(Upper("FL"), 0f, Zero).Key(Upper("FL"), 0.35f, E(-85)).Key(Upper("FL"), 0.55f, E(-20)).Key(Upper("FL"), 1f, Zero);
                a.Key(Lower("FL"), 0.35f, E(40)).Key(Lower("FL"), 0.6f, Zero);
                a.Key(Chest, 0f, Zero).Key(Chest, 0.35f, E(0, 0, 10)).Key(Chest, 1f, Zero);
                break;
            case 2: // pounce: crouch, then both front paws forward
                // The lunge peaks at 0.5, up 0.06 and forward 0.15, to coincide with the hit
                // event.
                a.Key(Hips, 0f, Zero).Key(Hips, 0.25f, E(8), Up(-0.1f)).Key(Hips, 0.5f, E(-15), new Vector3(0, 0.06f, 0.15f)).Key(Hips, 1f, Zero);
                foreach (var leg in new[] { "FL", "FR" })
                    a.Key(Upper(leg), 0f, Zero).Key(Upper(leg), 0.25f, E(25)).Key(Upper(leg), 0.5f, E(-70)).Key(Upper(leg), 1f, Zero);
                break;
            default: // head-butt
                a.Key(Neck, 0f, Zero).Key(Neck, 0.25f, E(35)).Key(Neck, 0.5f, E(-10)).Key(Neck, 1f, Zero);
                a.Key(Spine, 0f, Zero).Key(Spine, 0.5f, Zero, new Vector3(0, 0, 0.12f)).Key(Spine, 1f, Zero);
                a.Key(Head, 0.5f, E(0, 0, 15)).Key(Head, 0.6f, E(0, 0, -15)).Key(Head, 0.7f, Zero);
                break;
        }
        // At 0.375 seconds. Moving a strike pose in one of the cases means keeping its contact
        // near 0.5, because this event is shared.
        a.Event(0.5f, nameof(DogAnimationHandler.playHit));
        a.Event(0.98f, nameof(DogAnimationHandler.ActionSetOff));
        return a;
    }

    /// <summary>The sulk: head low, ears down, tail tucked, sitting back; it ends by putting the sulk away.</summary>
    static AnimationClip SadClip()
    {
        var a = new AnimationClip("sad", 2f);
        // Keying the same pose twice holds it, from 0.3 to 1.7 seconds of the 2 second clip.
        foreach (float t in new[] { 0.15f, 0.85f })
        {
            a.Key(Neck, t, E(30)).Key(Head, t, E(25));
            a.Key(EarL, t, E(0, 0, -35)).Key(EarR, t, E(0, 0, 35));
            a.Key(Tail1, t, E(60));
            a.Key(Hips, t, E(25), Up(-0.12f));
            // These legs hang from the hips, which pitch by 25, so -60 leaves them about 35
            // degrees forward of straight down.
            a.Key(Upper("BL"), t, E(-60)).Key(Upper("BR"), t, E(-60));
        }
        // Gives the joints posed above their rest keys at both ends. A joint added to the loop
        // above must be listed here as well, or it would have no key bringing it back to rest.
        foreach (var j in new[] { Neck, Head, EarL, EarR, Tail1, Hips, Upper("BL"), Upper("BR") })
            a.Key(j, 0f, Zero).Key(j, 1f, Zero);
        a.Event(0.99f, nameof(DogAnimationHandler.SadSetOff));
        return a;
    }

    /// <summary>Eating from the bowl: head down, chomping, a second crunch, and the controls come back at the end.</summary>
    static AnimationClip EatClip(GameSounds sounds)
    {
        var a = new AnimationClip("eat", 2.2f);
        a.Key(Neck, 0f, Zero).Key(Neck, 0.15f, E(50)).Key(Neck, 0.85f, E(50)).Key(Neck, 1f, Zero);
        a.Key(Head, 0f, Zero).Key(Head, 0.15f, E(25)).Key(Head, 0.85f, E(25)).Key(Head, 1f, Zero);
        // Seven chomps, 0.09 apart, each closing halfway to the next. The last opens at 0.74 and
        // closes at 0.785, before the head starts to lift at 0.85.
        for (int i = 0; i < 7; i++)
        {
            float t = 0.2f + i * 0.09f;
            a.Key(Jaw, t, E(22)).Key(Jaw, t + 0.045f, Zero);
        }
        a.Key(Tail1, 0f, E(0, -25)).Key(Tail1, 0.25f, E(0, 25)).Key(Tail1, 0.5f, E(0, -25)).Key(Tail1, 0.75f, E(0, 25)).Key(Tail1, 1f, Zero);
        // The crunch is the second eating sound; with fewer than two, the clip simply has no sound
        // event. The choice is made while the controller is built, so later changes to the list
        // don't reach it.
        if (sounds.Eating.Count > 1) a.Event(0.5f, nameof(DogAnimationHandler.playAudio), sounds.Eating[1]);
        a.Event(0.98f, nameof(DogAnimationHandler.setallFeedOff));
        return a;
    }

    /// <summary>A nose boop and a paw tap at the machine, then back to normal.</summary>
    static AnimationClip InteractClip()
    {
        var a = new AnimationClip("interact", 1.2f);
        a.Key(Spine, 0f, Zero).Key(Spine, 0.35f, Zero, new Vector3(0, 0, 0.1f)).Key(Spine, 1f, Zero);
        a.Key(Neck, 0f, Zero).Key(Neck, 0.35f, E(15)).Key(Neck, 1f, Zero);
        // The paw is fully raised at 0.5, the moment the hit event below fires.
        a.Key(Upper("FR"), 0.3f, Zero).Key(Upper("FR"), 0.5f, E(-60)).Key(Upper("FR"), 0.7f, Zero);
        a.Event(0.5f, nameof(DogAnimationHandler.playHit));
        a.Event(0.98f, nameof(DogAnimationHandler.StopInteraction));
        return a;
    }
}
