/*
 * Builds the pet rig's animations as fresh clips, keyed by joint name. Each method starts a clip
 * and chains the ClipKit helpers, which write keys into that clip and hand it back, so nothing is
 * shared between calls. Key times are fractions of the clip from 0 to 1, not seconds, and a zero
 * angle and offset stands for the joint's rest pose. Looping clips are built mainly from sine
 * swings; one-shot clips mainly from listed poses, and all but Sit and PlayDead come back to zero.
 * Angles suit any pet as they stand, while position offsets are scaled through K or worked out
 * from the pet's own measurements.
 */
using System.Numerics;
using Kobble.Platform.Animation;
using static Kobble.Platform.Models.ClipKit;

namespace Kobble.Platform.Models;

/// <summary>
/// Clips for the <see cref="Quadruped"/> rig. Each call makes a new clip, so callers may add their own events.
/// Pass the pet's parameters so moves of the whole body (crouching, lying down) fit its size.
/// </summary>
public static class QuadrupedClips
{
    /// <summary>
    /// Leg suffixes, split so that front and hind legs can be posed differently. They must match
    /// the spelling in Quadruped.Legs, because joint names are put together as "Leg" or "Knee" plus
    /// the suffix.
    /// </summary>
    static readonly string[] Front = ["FL", "FR"], Back = ["BL", "BR"];

    /// <summary>
    /// Scale for body offsets, relative to the default dog, whose hip height is 0.36 + 0.32 x 0.25
    /// = 0.44, giving 1. The cat gives 0.275 / 0.44 = 0.625 and the horse about 2.5. Null means the
    /// default dog. HipHeight already includes Size, so callers must not multiply by it again.
    /// </summary>
    static float K(QuadrupedParams? rig) => (rig ?? QuadrupedParams.Dog()).HipHeight / 0.44f;

    /// <summary>
    /// Whole numbers of cycles make the first and last keys equal, so the loop closes without a
    /// jump even where a phase is given. The ears take opposite signs to mirror each other, and the
    /// right one is shifted by 0.2 so they don't twitch in step.
    /// </summary>
    public static AnimationClip Idle(QuadrupedParams? rig = null) =>
        new AnimationClip("Idle", 2.4f, loop: true)
            .Swing("Spine", X(1.5f), offsetAmplitude: new Vector3(0, 0.006f * K(rig), 0))
            .Swing("Head", Y(7f), phase: 0.1f)
            .Swing("Tail", Z(14f), cycles: 2)
            .Swing("EarL", Z(3f), cycles: 2)
            .Swing("EarR", Z(-3f), cycles: 2, phase: 0.2f);

    /// <summary>A four-beat walk: diagonal legs together, knees lifting on the forward swing.</summary>
    public static AnimationClip Walk(QuadrupedParams? rig = null)
    {
        float k = K(rig);
        var c = new AnimationClip("Walk", 0.8f, loop: true);
        // FL and BR are only 0.02 of a cycle apart, and FR and BL follow half a cycle later, so
        // one diagonal pair swings forward while the other pushes back.
        foreach (var (leg, phase) in new[] { ("FL", 0f), ("BR", 0.02f), ("FR", 0.5f), ("BL", 0.52f) })
        {
            // Negative X carries a hanging leg forward (+Z), so the negative amplitude puts the
            // leg furthest forward a quarter cycle after its phase starts.
            c.Swing("Leg" + leg, X(-24f), phase);
            // The quarter-cycle lead makes the knee bend most as the leg passes its middle
            // position on the way forward, which lifts the paw. The bias keeps the angle between
            // -2 and 30 degrees, so the knee hardly bends the wrong way.
            c.Swing("Knee" + leg, X(16f), phase + 0.25f, X(14f));
        }
        // The body bobs twice per cycle, once for each diagonal pair, while the sideways sway of
        // spine and tail runs once.
        return c.Swing("Root", Vector3.Zero, cycles: 2, offsetAmplitude: new Vector3(0, 0.012f * k, 0))
            .Swing("Head", X(3f), cycles: 2, phase: 0.1f)
            .Swing("Spine", Z(2f))
            .Swing("Tail", Z(12f));
    }

    /// <summary>A gallop: front legs together, back legs together, the back flexing.</summary>
    public static AnimationClip Run(QuadrupedParams? rig = null)
    {
        float k = K(rig);
        var c = new AnimationClip("Run", 0.45f, loop: true);
        // Pairs are front and back here, half a cycle apart; the 0.07 lag within a pair keeps the
        // two legs from moving as one.
        foreach (var (leg, phase) in new[] { ("FL", 0f), ("FR", 0.07f), ("BL", 0.5f), ("BR", 0.57f) })
        {
            c.Swing("Leg" + leg, X(-42f), phase);
            // Same quarter-cycle lead as in the walk, with a deeper fold: 26 ± 28 gives -2 to 54
            // degrees.
            c.Swing("Knee" + leg, X(28f), phase + 0.25f, X(26f));
        }
        // The ears get the same pose at 0 and 1, which holds them still for the whole loop. The
        // tail swings around -25, so it stays between -35 and -15 degrees, below its rest angle.
        return c.Swing("Spine", X(7f), phase: 0.25f)
            .Swing("Root", Vector3.Zero, offsetAmplitude: new Vector3(0, 0.04f * k, 0), phase: 0.1f)
            .Swing("Neck", X(6f), phase: 0.5f, bias: X(10f))
            .Poses("EarL", (0f, X(-30f)), (1f, X(-30f)))
            .Poses("EarR", (0f, X(-30f)), (1f, X(-30f)))
            .Swing("Tail", X(10f), bias: X(-25f));
    }

    /// <summary>Crouch, spring with the legs stretched, land, stand.</summary>
    public static AnimationClip Jump(QuadrupedParams? rig = null)
    {
        float k = K(rig);
        var c = new AnimationClip("Jump", 0.8f);
        // The body sinks at 0.2, peaks at 0.45 with the nose up, and dips again at 0.75 for the
        // landing. The leg keys below use the same times, so a change to one of them has to be
        // made in all.
        c.Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (0.2f, Vector3.Zero, new Vector3(0, -0.07f * k, 0)),
            (0.45f, X(-12f), new Vector3(0, 0.1f * k, 0)), (0.75f, X(4f), new Vector3(0, -0.05f * k, 0)), (1f, Vector3.Zero, Vector3.Zero));
        foreach (var leg in Front)
        {
            // Front legs reach 55 degrees forward at the peak while the hind legs trail 50 degrees
            // back, which gives the stretched pose.
            c.Poses("Leg" + leg, (0f, Vector3.Zero), (0.2f, X(15f)), (0.45f, X(-55f)), (0.75f, X(-15f)), (1f, Vector3.Zero));
            c.Poses("Knee" + leg, (0f, Vector3.Zero), (0.2f, X(40f)), (0.45f, X(10f)), (0.75f, X(30f)), (1f, Vector3.Zero));
        }
        foreach (var leg in Back)
        {
            // In the crouch the thigh goes 30 degrees forward and the knee folds 45 back, leaving
            // the shin 15 degrees behind vertical.
            c.Poses("Leg" + leg, (0f, Vector3.Zero), (0.2f, X(-30f)), (0.45f, X(50f)), (0.75f, X(-10f)), (1f, Vector3.Zero));
            c.Poses("Knee" + leg, (0f, Vector3.Zero), (0.2f, X(45f)), (0.45f, X(5f)), (0.75f, X(25f)), (1f, Vector3.Zero));
        }
        return c.Poses("Tail", (0f, Vector3.Zero), (0.45f, X(-35f)), (1f, Vector3.Zero))
            .Poses("EarL", (0f, Vector3.Zero), (0.45f, X(-35f)), (1f, Vector3.Zero))
            .Poses("EarR", (0f, Vector3.Zero), (0.45f, X(-35f)), (1f, Vector3.Zero));
    }

    /// <summary>Rear back, lunge with the jaw open, snap it shut with a shake of the head.</summary>
    public static AnimationClip Attack(QuadrupedParams? rig = null)
    {
        float k = K(rig);
        // The jaw is open from 0.3 to 0.5, around the furthest reach of the lunge at 0.45, and
        // shut by 0.6. The head's zero key at 0.5 holds it straight until then; without it the
        // roll would creep in from the start.
        return new AnimationClip("Attack", 0.6f)
            .Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (0.25f, X(-6f), new Vector3(0, 0, -0.05f * k)),
                (0.45f, X(5f), new Vector3(0, -0.02f * k, 0.1f * k)), (1f, Vector3.Zero, Vector3.Zero))
            .Poses("Neck", (0f, Vector3.Zero), (0.25f, X(-15f)), (0.45f, X(25f)), (0.75f, X(15f)), (1f, Vector3.Zero))
            .Poses("Head", (0f, Vector3.Zero), (0.5f, Z(0f)), (0.6f, Z(15f)), (0.7f, Z(-15f)), (0.8f, Z(8f)), (1f, Vector3.Zero))
            .Poses("Jaw", (0f, Vector3.Zero), (0.3f, X(30f)), (0.5f, X(30f)), (0.6f, Vector3.Zero), (1f, Vector3.Zero))
            .Poses("LegFL", (0f, Vector3.Zero), (0.45f, X(-18f)), (1f, Vector3.Zero))
            .Poses("LegFR", (0f, Vector3.Zero), (0.45f, X(-18f)), (1f, Vector3.Zero))
            .Poses("Tail", (0f, Vector3.Zero), (0.45f, X(20f)), (1f, Vector3.Zero));
    }

    /// <summary>Sits down on the haunches and stays there (the clip ends in the pose).</summary>
    public static AnimationClip Sit(QuadrupedParams? rig = null)
    {
        float k = K(rig);
        var c = new AnimationClip("Sit", 0.6f)
            .Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (1f, X(-28f), new Vector3(0, -0.13f * k, -0.04f * k)))
            .Poses("Neck", (0f, Vector3.Zero), (1f, X(-18f)))
            .Poses("Head", (0f, Vector3.Zero), (1f, X(10f)))
            .Poses("Tail", (0f, Vector3.Zero), (1f, X(-30f)));
        // Cancels the body's -28 degree pitch, so the front legs stay vertical under the raised
        // chest.
        foreach (var leg in Front) c.Poses("Leg" + leg, (0f, Vector3.Zero), (1f, X(28f)));
        foreach (var leg in Back)
        {
            // Added to the body's -28, the thigh ends at -93 degrees, about level and pointing
            // forward; the knee's 115 then brings the shin to 22, nearly upright.
            c.Poses("Leg" + leg, (0f, Vector3.Zero), (1f, X(-65f)));
            c.Poses("Knee" + leg, (0f, Vector3.Zero), (1f, X(115f)));
        }
        return c;
    }

    /// <summary>Head hung low, ears drooping, tail down, a slow sway.</summary>
    public static AnimationClip Sad(QuadrupedParams? rig = null) =>
        new AnimationClip("Sad", 2.4f, loop: true)
            .Swing("Neck", X(2f), bias: X(30f))
            .Swing("Head", Y(5f), bias: X(12f))
            .Swing("EarL", Vector3.Zero, bias: Z(35f))
            .Swing("EarR", Vector3.Zero, bias: Z(-35f))
            .Swing("Tail", Z(4f), bias: X(-55f))
            .Swing("Root", Vector3.Zero, offsetBias: new Vector3(0, -0.03f * K(rig), 0));

    /// <summary>Head down to the bowl, four chews, tail wagging.</summary>
    public static AnimationClip Eat(QuadrupedParams? rig = null) =>
        new AnimationClip("Eat", 2f)
            .Poses("Neck", (0f, Vector3.Zero), (0.12f, X(55f)), (0.88f, X(55f)), (1f, Vector3.Zero))
            .Poses("Head", (0f, Vector3.Zero), (0.12f, X(18f)), (0.88f, X(18f)), (1f, Vector3.Zero))
            .Poses("Jaw", (0f, Vector3.Zero), (0.15f, Vector3.Zero), (0.25f, X(22f)), (0.35f, Vector3.Zero), (0.45f, X(22f)),
                (0.55f, Vector3.Zero), (0.65f, X(22f)), (0.75f, Vector3.Zero), (0.85f, X(22f)), (1f, Vector3.Zero))
            .Poses("LegFL", (0f, Vector3.Zero), (0.12f, X(-8f)), (0.88f, X(-8f)), (1f, Vector3.Zero))
            .Poses("LegFR", (0f, Vector3.Zero), (0.12f, X(-8f)), (0.88f, X(-8f)), (1f, Vector3.Zero))
            .Swing("Tail", Z(25f), cycles: 4);

    /// <summary>Two barks: head up, jaw snapping open.</summary>
    public static AnimationClip Bark(QuadrupedParams? rig = null) =>
        new AnimationClip("Bark", 0.5f)
            .Poses("Neck", (0f, Vector3.Zero), (0.2f, X(-15f)), (0.8f, X(-15f)), (1f, Vector3.Zero))
            .Poses("Jaw", (0f, Vector3.Zero), (0.15f, X(32f)), (0.35f, Vector3.Zero), (0.55f, X(28f)), (0.75f, Vector3.Zero), (1f, Vector3.Zero))
            .Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (0.15f, Vector3.Zero, new Vector3(0, 0, -0.02f * K(rig))), (0.55f, Vector3.Zero, new Vector3(0, 0, -0.02f * K(rig))), (1f, Vector3.Zero, Vector3.Zero));

    /// <summary>The tongue comes out and curls up.</summary>
    public static AnimationClip Lick(QuadrupedParams? rig = null)
    {
        var p = rig ?? QuadrupedParams.Dog();
        // Measured from snout and head rather than K, since those set how far the tongue must
        // travel. SnoutLength and HeadSize are unscaled, hence the S. The default dog gives 0.112
        // + 0.045 = 0.157.
        var reach = new Vector3(0, 0, (p.SnoutLength * 0.7f + p.HeadSize * 0.15f) * p.S);
        // The tongue is back in by 0.85, before the jaw finishes closing at 1.
        return new AnimationClip("Lick", 0.6f)
            .Poses("Jaw", (0f, Vector3.Zero), (0.25f, X(20f)), (0.75f, X(20f)), (1f, Vector3.Zero))
            .Moves("Tongue", (0f, Vector3.Zero, Vector3.Zero), (0.35f, X(10f), reach), (0.6f, X(-30f), reach), (0.85f, Vector3.Zero, Vector3.Zero), (1f, Vector3.Zero, Vector3.Zero));
    }

    /// <summary>Flops onto its side with the tongue out and lies still (the clip ends in the pose).</summary>
    public static AnimationClip PlayDead(QuadrupedParams? rig = null)
    {
        var p = rig ?? QuadrupedParams.Dog();
        // Lowers the hips to half the body's width, so the pet lies on its flank: 0.44 - 0.15 =
        // 0.29 for the default dog. Only the width needs S, as HipHeight already has it.
        float drop = p.HipHeight - p.BodyWidth * p.S * 0.5f;
        var tongue = new Vector3(0, 0, p.SnoutLength * 0.6f * p.S);
        // The roll goes 2 degrees past 90 and settles back, while the drop is already complete at
        // 0.8.
        var c = new AnimationClip("PlayDead", 1f)
            .Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (0.4f, Z(30f), new Vector3(0, -drop * 0.3f, 0)), (0.8f, Z(92f), new Vector3(0, -drop, 0)), (1f, Z(90f), new Vector3(0, -drop, 0)))
            .Poses("Head", (0f, Vector3.Zero), (0.8f, Z(-10f)), (1f, Z(-10f)))
            .Poses("Jaw", (0f, Vector3.Zero), (0.8f, X(18f)), (1f, X(18f)))
            .Moves("Tongue", (0f, Vector3.Zero, Vector3.Zero), (0.8f, X(25f), tongue), (1f, X(25f), tongue));
        foreach (var leg in Quadruped.Legs) c.Poses("Leg" + leg, (0f, Vector3.Zero), (0.8f, X(leg[0] == 'F' ? -15f : 15f)), (1f, X(leg[0] == 'F' ? -15f : 15f)));
        return c;
    }

    /// <summary>A full roll over the back, paws in the air half way.</summary>
    public static AnimationClip RollOver(QuadrupedParams? rig = null)
    {
        var p = rig ?? QuadrupedParams.Dog();
        float drop = p.HipHeight - p.BodyWidth * p.S * 0.5f;
        var low = new Vector3(0, -drop, 0);
        // The full drop falls at 90 and 270 degrees, when the pet is on a flank; on its back at
        // 180 it is lowered only 55% of that. The closing zero is the same orientation as 360, so
        // the clip ends at rest.
        var c = new AnimationClip("RollOver", 1.2f)
            .Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (0.2f, Z(10f), low * 0.6f), (0.35f, Z(90f), low), (0.5f, Z(180f), low * 0.55f),
                (0.65f, Z(270f), low), (0.8f, Z(350f), low * 0.6f), (1f, Vector3.Zero, Vector3.Zero));
        foreach (var leg in Quadruped.Legs)
        {
            // The legs hold their spread from 0.35 to 0.65, exactly while the body turns from one
            // flank over the back to the other.
            c.Poses("Leg" + leg, (0f, Vector3.Zero), (0.35f, X(leg[0] == 'F' ? -40f : 40f)), (0.65f, X(leg[0] == 'F' ? -40f : 40f)), (1f, Vector3.Zero));
            c.Poses("Knee" + leg, (0f, Vector3.Zero), (0.35f, X(60f)), (0.65f, X(60f)), (1f, Vector3.Zero));
        }
        return c;
    }

    /// <summary>Enjoying a pat: head tilted into the hand, tail going fast.</summary>
    public static AnimationClip Petted(QuadrupedParams? rig = null) =>
        new AnimationClip("Petted", 1.6f, loop: true)
            .Swing("Head", Z(10f), bias: X(-8f))
            .Swing("Tail", Z(30f), cycles: 6, bias: X(15f))
            .Swing("EarL", Vector3.Zero, bias: X(-25f))
            .Swing("EarR", Vector3.Zero, bias: X(-25f))
            .Swing("Root", Vector3.Zero, cycles: 2, offsetAmplitude: new Vector3(0, 0.008f * K(rig), 0), offsetBias: new Vector3(0, -0.02f * K(rig), 0));

    /// <summary>A flinch from a blow.</summary>
    public static AnimationClip Hit(QuadrupedParams? rig = null) =>
        new AnimationClip("Hit", 0.5f)
            .Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (0.2f, new Vector3(-10f, 0, 12f), new Vector3(0, -0.03f * K(rig), -0.06f * K(rig))), (1f, Vector3.Zero, Vector3.Zero))
            .Poses("Neck", (0f, Vector3.Zero), (0.2f, X(-20f)), (1f, Vector3.Zero))
            .Poses("EarL", (0f, Vector3.Zero), (0.2f, X(-40f)), (1f, Vector3.Zero))
            .Poses("EarR", (0f, Vector3.Zero), (0.2f, X(-40f)), (1f, Vector3.Zero))
            .Poses("Tail", (0f, Vector3.Zero), (0.2f, X(-50f)), (1f, Vector3.Zero));
}
