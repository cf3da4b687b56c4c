/*
 * Turns a person's height, build and colours into a tree of named joints with simple coloured
 * shapes hung on them. BipedParams derives the working height, width and leg length; Describe
 * computes sizes and offsets from those three, so the figure scales as a whole, and Build hands
 * the result to ModelBuilder to become scene nodes under a parent. BipedClips moves these joints
 * by name and reuses the same derived lengths, so renaming a joint or changing a proportion here
 * has to be matched there.
 */
using System.Numerics;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Models;

/// <summary>
/// Build changes only the Width factor, so it affects thickness and sideways spacing but leaves the
/// heights of the joints alone.
/// </summary>
public enum BodyBuild { Slim, Average, Broad }
/// <summary>
/// A style with no case in the Hair method still gets the basic cap; only Bald gets none.
/// </summary>
public enum HairStyle { Bald, Short, Long, Ponytail, Bun }

/// <summary>The look of a person: height in model units (metres), build, skin, hair and clothes.</summary>
public sealed record BipedParams
{
    public string Name { get; init; } = "Person";
    public float Height { get; init; } = 1.75f;
    public BodyBuild Build { get; init; } = BodyBuild.Average;
    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);
    public HairStyle Hair { get; init; } = HairStyle.Short;
    public Color HairColor { get; init; } = new(0.30f, 0.20f, 0.12f);
    public Color Shirt { get; init; } = new(0.26f, 0.52f, 0.80f);
    public Color Trousers { get; init; } = new(0.22f, 0.24f, 0.32f);
    public Color Shoes { get; init; } = new(0.15f, 0.12f, 0.10f);
    public Color Eyes { get; init; } = new(0.12f, 0.10f, 0.09f);

    /// <summary>
    /// Proportions start from this floored value, not from Height: a zero or negative height still
    /// gives a figure of 0.3.
    /// </summary>
    internal float H => Math.Max(0.3f, Height);
    /// <summary>
    /// At height 1.75 this gives 0.42 for Average, 0.357 for Slim and 0.525 for Broad.
    /// </summary>
    internal float Width => H * 0.24f * Build switch { BodyBuild.Slim => 0.85f, BodyBuild.Broad => 1.25f, _ => 1f };
    /// <summary>
    /// Also the height of the hips above the ground, which the sitting, crouching and lying clips
    /// use to lower the body.
    /// </summary>
    internal float LegLength => H * 0.47f;
}

/// <summary>
/// The person rig: joints "Root" (the hips), "Spine", "Chest", "Neck", "Head", arms "ArmL"/"ArmR" with
/// "ForearmL"/"ForearmR", legs "LegL"/"LegR" with "ShinL"/"ShinR", and empty slots "HatSlot" and "GlassesSlot".
/// The person faces +Z with the feet at y = 0; left is -X.
/// </summary>
public static class Biped
{
    /// <summary>Builds the model under <paramref name="parent"/>; returns its root node.</summary>
    public static Nodes.SceneNode Build(Nodes.SceneNode parent, BipedParams p) => ModelBuilder.Build(parent, Describe(p));

    public static ModelDescription Describe(BipedParams p)
    {
        float h = p.H, w = p.Width, legs = p.LegLength;
        // hs is the head size that the face, the hair and both slots are measured in.
        float torso = h * 0.3f, neck = h * 0.03f, hs = h * 0.13f;
        float armT = w * 0.3f, upperArm = h * 0.17f, forearm = h * 0.16f;
        // Thigh and shin are each half the leg, so together they reach exactly from the hips to
        // the ground.
        float legT = w * 0.36f, thigh = legs * 0.5f, shin = legs * 0.5f, shoe = h * 0.045f;
        var d = new ModelDescription(p.Name);

        // Joint offsets are relative to the parent joint, and each parent is declared before its
        // children. Only the Root offset lifts the figure, by a full leg length, which puts the
        // soles at y = 0.
        d.Joint("Root", null, new Vector3(0, legs, 0));
        d.Part("Pelvis", "Root", MeshShape.Box, new Vector3(w * 0.9f, h * 0.08f, w * 0.55f), Vector3.Zero, p.Trousers);
        d.Joint("Spine", "Root", new Vector3(0, h * 0.02f, 0));
        d.Part("Torso", "Spine", MeshShape.Capsule, new Vector3(w, torso * 0.5f, w * 0.6f), new Vector3(0, torso * 0.45f, 0), p.Shirt);
        d.Joint("Chest", "Spine", new Vector3(0, torso * 0.5f, 0));
        d.Joint("Neck", "Chest", new Vector3(0, torso * 0.45f, 0));
        d.Part("NeckPart", "Neck", MeshShape.Cylinder, new Vector3(w * 0.3f, neck, w * 0.3f), new Vector3(0, neck * 0.5f, 0), p.Skin);
        d.Joint("Head", "Neck", new Vector3(0, neck, 0));
        d.Part("Skull", "Head", MeshShape.Sphere, new Vector3(hs, hs * 1.1f, hs), new Vector3(0, hs * 0.5f, 0), p.Skin);
        d.Part("EyeL", "Head", MeshShape.Sphere, new Vector3(hs * 0.12f), new Vector3(-hs * 0.2f, hs * 0.58f, hs * 0.43f), p.Eyes);
        d.Part("EyeR", "Head", MeshShape.Sphere, new Vector3(hs * 0.12f), new Vector3(hs * 0.2f, hs * 0.58f, hs * 0.43f), p.Eyes);
        d.Part("Nose", "Head", MeshShape.Sphere, new Vector3(hs * 0.13f), new Vector3(0, hs * 0.45f, hs * 0.5f), p.Skin);
        d.Joint("HatSlot", "Head", new Vector3(0, hs * 1.02f, 0));
        // Same height as the eyes but a little further forward (0.5 against 0.43 head sizes), so
        // what is attached sits in front of them.
        d.Joint("GlassesSlot", "Head", new Vector3(0, hs * 0.58f, hs * 0.5f));
        Hair(d, p, hs);

        // One pass builds both sides: sign mirrors x offsets and the arm's tilt, while the suffix
        // gives the joint names that the clips look up.
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The 6 degree roll takes the sign of its side, so each hanging arm leans away from
            // the body.
            d.Joint("Arm" + side, "Chest", new Vector3(sign * (w * 0.5f + armT * 0.3f), torso * 0.4f, 0), new Vector3(0, 0, sign * 6f));
            d.Part("UpperArm" + side, "Arm" + side, MeshShape.Capsule, new Vector3(armT, upperArm * 0.55f, armT), new Vector3(0, -upperArm * 0.5f, 0), p.Shirt);
            d.Joint("Forearm" + side, "Arm" + side, new Vector3(0, -upperArm, 0));
            d.Part("LowerArm" + side, "Forearm" + side, MeshShape.Capsule, new Vector3(armT * 0.85f, forearm * 0.5f, armT * 0.85f), new Vector3(0, -forearm * 0.5f, 0), p.Skin);
            d.Part("Hand" + side, "Forearm" + side, MeshShape.Sphere, new Vector3(armT * 1.1f), new Vector3(0, -forearm, 0), p.Skin);

            d.Joint("Leg" + side, "Root", new Vector3(sign * w * 0.22f, 0, 0));
            d.Part("Thigh" + side, "Leg" + side, MeshShape.Capsule, new Vector3(legT, thigh * 0.55f, legT), new Vector3(0, -thigh * 0.5f, 0), p.Trousers);
            d.Joint("Shin" + side, "Leg" + side, new Vector3(0, -thigh, 0));
            d.Part("Calf" + side, "Shin" + side, MeshShape.Capsule, new Vector3(legT * 0.85f, shin * 0.5f, legT * 0.85f), new Vector3(0, -shin * 0.5f, 0), p.Trousers);
            // The centre is half a shoe above the end of the shin, so the sole rests on the
            // ground; the forward shift makes the toes stick out towards +Z.
            d.Part("Shoe" + side, "Shin" + side, MeshShape.Box, new Vector3(legT * 1.1f, shoe, legT * 2.1f), new Vector3(0, -shin + shoe / 2f, legT * 0.45f), p.Shoes);
        }
        return d;
    }

    static void Hair(ModelDescription d, BipedParams p, float hs)
    {
        if (p.Hair == HairStyle.Bald) return;
        // Slightly wider than the skull so that it covers it, and set a little back from the face.
        // Short hair is this cap alone.
        d.Part("Hair", "Head", MeshShape.Sphere, new Vector3(hs * 1.07f, hs * 0.72f, hs * 1.07f), new Vector3(0, hs * 0.78f, -hs * 0.04f), p.HairColor);
        switch (p.Hair)
        {
            case HairStyle.Long:
                d.Part("HairBack", "Head", MeshShape.Box, new Vector3(hs * 0.95f, hs * 0.95f, hs * 0.3f), new Vector3(0, hs * 0.3f, -hs * 0.36f), p.HairColor);
                break;
            case HairStyle.Ponytail:
                d.Part("Ponytail", "Head", MeshShape.Capsule, new Vector3(hs * 0.22f, hs * 0.3f, hs * 0.22f), new Vector3(0, hs * 0.45f, -hs * 0.62f), p.HairColor, new Vector3(-25, 0, 0));
                break;
            case HairStyle.Bun:
                d.Part("Bun", "Head", MeshShape.Sphere, new Vector3(hs * 0.42f), new Vector3(0, hs * 1.12f, -hs * 0.2f), p.HairColor);
                break;
        }
    }
}
