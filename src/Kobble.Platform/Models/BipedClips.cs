/*
 * Builds the keyframed and swinging motions of the person rig, naming the joints that
 * Biped.Describe creates. Looping clips are mostly made of Swing calls, an oscillation around a
 * bias, with Hold fixing limbs; one-shot clips use Poses and Moves, whose key times are fractions
 * of the clip and not seconds. Joint angles are in degrees: negative X swings a hanging limb
 * forward or tips the trunk back. Root offsets are measured from the standing position and scaled
 * by K or by the rig's own lengths, so they suit people of other heights.
 */
using System.Numerics;
using Kobble.Platform.Animation;
using static Kobble.Platform.Models.ClipKit;

namespace Kobble.Platform.Models;

/// <summary>
/// Clips for the <see cref="Biped"/> rig. Each call makes a new clip, so callers may add their own events. Pass
/// the person's parameters so moves of the whole body (sitting, falling) fit the height.
/// </summary>
public static class BipedClips
{
    /// <summary>
    /// Scale for offsets tuned on the default 1.75 person: 1 when rig is null, 0.5 at height 0.875.
    /// Using H keeps the 0.3 floor, so the scale cannot reach zero.
    /// </summary>
    static float K(BipedParams? rig) => (rig ?? new BipedParams()).H / 1.75f;

    /// <summary>Holds a pose for the whole clip (for looping states that keep a limb up).</summary>
    static AnimationClip Hold(this AnimationClip c, string joint, Vector3 euler) => c.Poses(joint, (0f, euler), (1f, euler));

    /// <summary>
    /// The arms get opposite signs so they move outwards together. The Root moves by only 4 mm at
    /// default height, since the legs are not posed and the feet move with it.
    /// </summary>
    public static AnimationClip Idle(BipedParams? rig = null) =>
        new AnimationClip("Idle", 3f, loop: true)
            .Swing("Chest", X(-1.5f))
            .Swing("ArmL", Z(-2f), phase: 0.25f)
            .Swing("ArmR", Z(2f), phase: 0.25f)
            .Swing("Head", Y(6f), phase: 0.1f)
            .Swing("Root", Vector3.Zero, cycles: 2, offsetAmplitude: new Vector3(0, 0.004f * K(rig), 0));

    /// <summary>
    /// One second covers a full stride, that is two steps. Only the bob is a length and needs K;
    /// the other amounts are angles.
    /// </summary>
    public static AnimationClip Walk(BipedParams? rig = null) => Stride("Walk", 1f, 28f, 20f, 22f, -15f, 0f, 0.02f * K(rig));

    /// <summary>
    /// Unlike the walk, the elbows stay strongly bent (-85) and the trunk leans forward by 10
    /// degrees.
    /// </summary>
    public static AnimationClip Run(BipedParams? rig = null) => Stride("Run", 0.6f, 48f, 40f, 45f, -85f, 10f, 0.05f * K(rig));

    /// <summary>
    /// Shared gait for Walk and Run. length is in seconds, leg, knee, arm, elbow and lean are
    /// degrees, and bob is an already scaled distance.
    /// </summary>
    static AnimationClip Stride(string name, float length, float leg, float knee, float arm, float elbow, float lean, float bob)
    {
        var c = new AnimationClip(name, length, loop: true);
        // Half a cycle between the sides makes one leg go forward while the other goes back.
        foreach (var (side, phase) in new[] { ("L", 0f), ("R", 0.5f) })
        {
            c.Swing("Leg" + side, X(-leg), phase);
            // Bias equal to amplitude keeps the knee between 0 and twice the value (0 to 40
            // walking, 0 to 80 running), so it never bends forwards. The extra quarter cycle
            // offsets the bend from the swing of the thigh.
            c.Swing("Shin" + side, X(knee), phase + 0.25f, X(knee));
            c.Swing("Arm" + side, X(arm), phase);                    // arms swing against their legs
            // The elbow varies by 30% around its bend: running, -85 plus or minus 25.5 degrees.
            c.Swing("Forearm" + side, X(elbow * 0.3f), phase, X(elbow));
        }
        // The body bobs twice per loop, once for each step, while the spine twists once.
        return c.Swing("Spine", Y(5f), bias: X(lean))
            .Swing("Root", Vector3.Zero, cycles: 2, offsetAmplitude: new Vector3(0, bob, 0), phase: 0.125f);
    }

    /// <summary>The right arm up, the hand waving.</summary>
    public static AnimationClip Wave(BipedParams? rig = null) =>
        new AnimationClip("Wave", 1.2f, loop: true)
            .Hold("ArmR", Z(150f))
            .Swing("ForearmR", Z(25f), cycles: 2)
            .Swing("Head", Z(4f));

    /// <summary>Arms forward, hands meeting twice a second.</summary>
    public static AnimationClip Clap(BipedParams? rig = null) =>
        new AnimationClip("Clap", 0.5f, loop: true)
            .Swing("ArmL", Y(10f), bias: new Vector3(-60f, 15f, 0f))
            .Swing("ArmR", Y(-10f), bias: new Vector3(-60f, -15f, 0f))
            .Hold("ForearmL", X(-45f))
            .Hold("ForearmR", X(-45f))
            .Swing("Head", X(3f), cycles: 2);

    /// <summary>Sits down (on a bench or the ground) and stays sitting.</summary>
    public static AnimationClip Sit(BipedParams? rig = null)
    {
        var p = rig ?? new BipedParams();
        // The hips drop by half the leg, which leaves them one shin length above the ground. The
        // clip does not loop, and its last keys are the seated pose.
        var c = new AnimationClip("Sit", 0.8f)
            .Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (1f, X(-5f), new Vector3(0, -p.LegLength * 0.5f, -0.05f * K(rig))));
        foreach (var side in new[] { "L", "R" })
        {
            // The thigh comes up to about horizontal, and the shin's opposite 88 degrees below
            // turns the lower leg back to about vertical, so change the two together.
            c.Poses("Leg" + side, (0f, Vector3.Zero), (1f, X(-88f)));
            c.Poses("Shin" + side, (0f, Vector3.Zero), (1f, X(88f)));
            c.Poses("Arm" + side, (0f, Vector3.Zero), (1f, X(-20f)));
            c.Poses("Forearm" + side, (0f, Vector3.Zero), (1f, X(-40f)));
        }
        return c;
    }

    /// <summary>Both arms up, hopping.</summary>
    public static AnimationClip Cheer(BipedParams? rig = null) =>
        new AnimationClip("Cheer", 0.8f, loop: true)
            .Swing("ArmL", Z(-12f), cycles: 2, bias: Z(-160f))
            .Swing("ArmR", Z(12f), cycles: 2, bias: Z(160f))
            .Swing("Root", Vector3.Zero, offsetAmplitude: new Vector3(0, 0.05f * K(rig), 0), offsetBias: new Vector3(0, 0.03f * K(rig), 0))
            .Swing("ShinL", X(12f), phase: 0.5f, bias: X(12f))
            .Swing("ShinR", X(12f), phase: 0.5f, bias: X(12f))
            .Swing("Head", X(-6f), bias: X(-8f));

    /// <summary>Excited: little hops with the fists pumping.</summary>
    public static AnimationClip Excited(BipedParams? rig = null) =>
        new AnimationClip("Excited", 0.5f, loop: true)
            .Swing("ArmL", X(-30f), bias: X(-40f))
            .Swing("ArmR", X(-30f), phase: 0.5f, bias: X(-40f))
            .Hold("ForearmL", X(-90f))
            .Hold("ForearmR", X(-90f))
            .Swing("Root", Vector3.Zero, offsetAmplitude: new Vector3(0, 0.03f * K(rig), 0), offsetBias: new Vector3(0, 0.02f * K(rig), 0));

    /// <summary>Knocked over backwards onto the ground (the clip ends lying down).</summary>
    public static AnimationClip Fall(BipedParams? rig = null) => new AnimationClip("Fall", 0.8f).Lying(rig, 0.75f);

    /// <summary>From lying on the back to standing.</summary>
    public static AnimationClip GetUp(BipedParams? rig = null)
    {
        var p = rig ?? new BipedParams();
        float k = K(rig);
        var c = new AnimationClip("GetUp", 1.4f);
        // Root, legs and arms begin at the values Lying ends on, so GetUp can follow Fall without
        // a jump in those joints. Keep both ends in step.
        var lying = LyingOffset(p);
        // Three stages: sitting up with the hips at 15% of leg length, crouching with the trunk
        // tipped forward 25 degrees, then standing at the rest position.
        c.Moves("Root", (0f, X(-90f), lying), (0.4f, X(-35f), new Vector3(0, -p.LegLength * 0.85f, -0.1f * k)),
            (0.75f, X(25f), new Vector3(0, -p.LegLength * 0.45f, 0)), (1f, Vector3.Zero, Vector3.Zero));
        foreach (var side in new[] { "L", "R" })
        {
            // X angles add up down the chain. At 0.4 the thigh is at -35 - 100 = -135 degrees,
            // pointing up and forward, and the shin at -135 + 120 = -15, which brings the foot
            // back down close to the ground.
            c.Poses("Leg" + side, (0f, X(-10f)), (0.4f, X(-100f)), (0.75f, X(-70f)), (1f, Vector3.Zero));
            c.Poses("Shin" + side, (0f, Vector3.Zero), (0.4f, X(120f)), (0.75f, X(95f)), (1f, Vector3.Zero));
            c.Poses("Arm" + side, (0f, Z(side == "L" ? -70f : 70f)), (0.4f, X(30f)), (0.75f, X(-30f)), (1f, Vector3.Zero));
        }
        return c;
    }

    /// <summary>
    /// Lowers the hips until they are 0.3 of the width above the ground, half the torso's depth, so
    /// the back rests on it. For the default person that is 0.82 - 0.13 = 0.70 down and 0.175 back.
    /// </summary>
    static Vector3 LyingOffset(BipedParams p) => new(0, -(p.LegLength - p.Width * 0.3f), -p.H * 0.1f);

    /// <summary>
    /// Adds the backwards fall to a clip. at is the fraction at which the body lands and must lie
    /// between 0 and 1 to keep the keys in order; with 0.75 in a 0.8 second clip, landing comes at
    /// 0.6 seconds.
    /// </summary>
    static AnimationClip Lying(this AnimationClip c, BipedParams? rig, float at)
    {
        var p = rig ?? new BipedParams();
        var down = LyingOffset(p);
        // Halfway to landing the body has tipped 40 degrees but dropped only 40% of the way. It
        // lands slightly past flat, at -92, and settles to -90.
        c.Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (at * 0.5f, X(-40f), down * 0.4f), (at, X(-92f), down), (1f, X(-90f), down));
        // The arms are thrown out to 110 degrees in mid-fall and then drop to 70, mirrored by
        // sign.
        c.Poses("ArmL", (0f, Vector3.Zero), (at * 0.5f, Z(-110f)), (1f, Z(-70f)));
        c.Poses("ArmR", (0f, Vector3.Zero), (at * 0.5f, Z(110f)), (1f, Z(70f)));
        // The left leg kicks higher than the right (-35 against -15) so the fall is not
        // symmetrical; both end at -10, where GetUp starts.
        c.Poses("LegL", (0f, Vector3.Zero), (at * 0.5f, X(-35f)), (1f, X(-10f)));
        c.Poses("LegR", (0f, Vector3.Zero), (at * 0.5f, X(-15f)), (1f, X(-10f)));
        return c.Poses("Head", (0f, Vector3.Zero), (at, X(-20f)), (1f, X(-15f)));
    }

    /// <summary>Wind up behind the head and throw forward.</summary>
    public static AnimationClip Throw(BipedParams? rig = null) =>
        new AnimationClip("Throw", 0.9f)
            .Poses("ArmR", (0f, Vector3.Zero), (0.35f, new Vector3(-150f, 0, 20f)), (0.55f, X(-175f)), (0.7f, X(-70f)), (1f, Vector3.Zero))
            .Poses("ForearmR", (0f, Vector3.Zero), (0.35f, X(-70f)), (0.55f, X(-20f)), (0.7f, Vector3.Zero), (1f, Vector3.Zero))
            .Poses("Spine", (0f, Vector3.Zero), (0.35f, new Vector3(-8f, 20f, 0)), (0.65f, new Vector3(12f, -15f, 0)), (1f, Vector3.Zero))
            .Poses("LegL", (0f, Vector3.Zero), (0.55f, X(-20f)), (1f, Vector3.Zero));

    /// <summary>Points straight ahead with the right arm.</summary>
    public static AnimationClip Point(BipedParams? rig = null) =>
        new AnimationClip("Point", 1.5f, loop: true)
            .Swing("ArmR", X(2f), bias: X(-85f))
            .Hold("ForearmR", Vector3.Zero)
            .Swing("Head", Y(3f), bias: X(-4f));

    /// <summary>Startled: a jump back, hands up by the face.</summary>
    public static AnimationClip Surprised(BipedParams? rig = null) =>
        new AnimationClip("Surprised", 1f)
            .Moves("Root", (0f, Vector3.Zero, Vector3.Zero), (0.15f, Vector3.Zero, new Vector3(0, 0.04f * K(rig), -0.08f * K(rig))), (0.4f, Vector3.Zero, new Vector3(0, 0, -0.08f * K(rig))), (1f, Vector3.Zero, new Vector3(0, 0, -0.08f * K(rig))))
            .Poses("Spine", (0f, Vector3.Zero), (0.15f, X(-10f)), (1f, X(-6f)))
            .Poses("ArmL", (0f, Vector3.Zero), (0.15f, new Vector3(-40f, 0, -35f)), (1f, new Vector3(-40f, 0, -30f)))
            .Poses("ArmR", (0f, Vector3.Zero), (0.15f, new Vector3(-40f, 0, 35f)), (1f, new Vector3(-40f, 0, 30f)))
            .Poses("ForearmL", (0f, Vector3.Zero), (0.15f, X(-110f)), (1f, X(-110f)))
            .Poses("ForearmR", (0f, Vector3.Zero), (0.15f, X(-110f)), (1f, X(-110f)))
            .Poses("Head", (0f, Vector3.Zero), (0.15f, X(-12f)), (1f, X(-8f)));

    /// <summary>Shouting and shaking the fists.</summary>
    public static AnimationClip Yell(BipedParams? rig = null) =>
        new AnimationClip("Yell", 0.6f, loop: true)
            .Swing("Chest", X(4f), cycles: 2, bias: X(8f))
            .Swing("ArmL", X(8f), cycles: 3, bias: new Vector3(-35f, 0, -15f))
            .Swing("ArmR", X(8f), cycles: 3, phase: 0.5f, bias: new Vector3(-35f, 0, 15f))
            .Hold("ForearmL", X(-80f))
            .Hold("ForearmR", X(-80f))
            .Swing("Head", X(5f), cycles: 2, bias: X(10f));

    /// <summary>Crouched down, stroking something low in front with the right hand.</summary>
    public static AnimationClip Pet(BipedParams? rig = null)
    {
        // The parameters are needed for the leg length, which already follows the height, so the
        // crouch does not use K.
        var p = rig ?? new BipedParams();
        // The legs inherit the Root's 25 degree forward tilt, so the thighs really stand at 25 -
        // 95 = -70 on the left and 25 - 60 = -35 on the right: left knee raised, right knee low.
        // Changing the tilt or the drop means adjusting both legs to keep the feet near the
        // ground.
        return new AnimationClip("Pet", 1.2f, loop: true)
            .Swing("Root", Vector3.Zero, bias: X(25f), offsetBias: new Vector3(0, -p.LegLength * 0.45f, 0))
            .Hold("LegL", X(-95f)).Hold("LegR", X(-60f))
            .Hold("ShinL", X(100f)).Hold("ShinR", X(110f))
            .Swing("ArmR", X(12f), bias: X(-55f))
            .Swing("ForearmR", X(-12f), bias: X(-15f))
            .Hold("ArmL", new Vector3(-20f, 0, -10f))
            .Swing("Head", Z(5f), bias: X(20f));
    }
}
