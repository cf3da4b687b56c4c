using System.Numerics;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Models;

public enum EarShape { Pointed, Floppy, Round }
public enum TailShape { Straight, Curly, Bushy }
public enum CoatPattern { Plain, Spots, Saddle, Socks }

/// <summary>
/// The look of a four-legged pet. Lengths are model units (metres) before <see cref="Size"/> scales the whole
/// animal; the defaults are a medium dog. Dog, cat and horse starting points are in <see cref="Dog"/>,
/// <see cref="Cat"/> and <see cref="Horse"/>.
/// </summary>
public sealed record QuadrupedParams
{
    public string Name { get; init; } = "Pet";
    public float Size { get; init; } = 1f;
    public float BodyLength { get; init; } = 0.7f;
    public float BodyHeight { get; init; } = 0.32f;
    public float BodyWidth { get; init; } = 0.3f;
    public float LegLength { get; init; } = 0.36f;
    public float LegThickness { get; init; } = 0.09f;
    public float NeckLength { get; init; } = 0.1f;
    public float HeadSize { get; init; } = 0.3f;
    public float SnoutLength { get; init; } = 0.16f;
    public EarShape Ears { get; init; } = EarShape.Floppy;
    /// <summary>A different right ear (a mixed breed with one floppy ear), or null for a pair.</summary>
    public EarShape? RightEar { get; init; }
    public float EarSize { get; init; } = 1f;
    public TailShape Tail { get; init; } = TailShape.Straight;
    public float TailLength { get; init; } = 0.3f;
    /// <summary>Degrees above straight back the tail points at rest (negative: it hangs), or null for its shape's own.</summary>
    public float? TailAngle { get; init; }
    /// <summary>How far the neck leans forward from upright, in degrees.</summary>
    public float NeckTilt { get; init; } = 35f;
    /// <summary>How far the head tips its nose down, in degrees.</summary>
    public float HeadTilt { get; init; }
    public Color Coat { get; init; } = new(0.85f, 0.70f, 0.51f);
    /// <summary>The pattern's colour: spots, the saddle, socks.</summary>
    public Color Secondary { get; init; } = new(0.96f, 0.93f, 0.88f);
    public CoatPattern Pattern { get; init; } = CoatPattern.Plain;
    public Color Nose { get; init; } = new(0.17f, 0.13f, 0.12f);
    public Color Eyes { get; init; } = new(0.12f, 0.10f, 0.09f);
    public Color Tongue { get; init; } = new(0.91f, 0.42f, 0.48f);
    /// <summary>A mane along the neck (and a tail of the same colour), or null.</summary>
    public Color? Mane { get; init; }
    /// <summary>A horn on the forehead, or null.</summary>
    public Color? Horn { get; init; }

    public static QuadrupedParams Dog() => new();

    public static QuadrupedParams Cat() => new()
    {
        Name = "Cat", BodyLength = 0.5f, BodyHeight = 0.22f, BodyWidth = 0.2f, LegLength = 0.22f, LegThickness = 0.06f,
        NeckLength = 0.04f, HeadSize = 0.22f, SnoutLength = 0.04f, Ears = EarShape.Pointed, EarSize = 0.9f,
        Tail = TailShape.Straight, TailLength = 0.42f, Coat = new(0.62f, 0.55f, 0.48f),
    };

    public static QuadrupedParams Horse() => new()
    {
        Name = "Horse", BodyLength = 1.5f, BodyHeight = 0.62f, BodyWidth = 0.5f, LegLength = 0.95f, LegThickness = 0.14f,
        NeckLength = 0.36f, NeckTilt = 50f, HeadSize = 0.34f, HeadTilt = 25f, SnoutLength = 0.36f, Ears = EarShape.Pointed, EarSize = 0.8f,
        Tail = TailShape.Bushy, TailLength = 0.7f, TailAngle = -55f, Coat = new(0.55f, 0.30f, 0.16f), Mane = new(0.25f, 0.14f, 0.08f),
    };

    // where the rig's joints sit (model units, Size applied)
    internal float S => Math.Max(0.05f, Size);
    internal float HipHeight => (LegLength + BodyHeight * 0.25f) * S;
    internal float NeckSpan => (NeckLength + BodyHeight * 0.25f) * S;
}

/// <summary>
/// The pet rig: joints "Root" (hips height, the whole body), "Spine", "Neck", "Head", "Jaw", "Tongue", "EarL",
/// "EarR", "Tail" (and "Tail2" for a curly tail), legs "LegFL", "LegFR", "LegBL", "LegBR" with "KneeFL"... below
/// them, and empty slots for accessories: "CollarSlot", "GlassesSlot", "HatSlot", "PawFL"... The pet faces +Z and
/// stands with its feet at y = 0. Left is -X.
/// </summary>
public static class Quadruped
{
    public static readonly string[] Legs = ["FL", "FR", "BL", "BR"];

    /// <summary>Builds the model under <paramref name="parent"/>; returns its root node.</summary>
    public static Nodes.SceneNode Build(Nodes.SceneNode parent, QuadrupedParams p) => ModelBuilder.Build(parent, Describe(p));

    public static ModelDescription Describe(QuadrupedParams p)
    {
        float s = p.S;
        float bl = p.BodyLength * s, bh = p.BodyHeight * s, bw = p.BodyWidth * s;
        float ll = p.LegLength * s, lt = p.LegThickness * s;
        float hs = p.HeadSize * s, sn = p.SnoutLength * s;
        float nl = p.NeckSpan;
        var d = new ModelDescription(p.Name);

        d.Joint("Root", null, new Vector3(0, p.HipHeight, 0));
        d.Joint("Spine", "Root", Vector3.Zero);
        d.Part("Body", "Spine", MeshShape.Capsule, new Vector3(bw, bl / 2f, bh), Vector3.Zero, p.Coat, new Vector3(90, 0, 0));

        foreach (var leg in Legs)
        {
            float x = (leg[1] == 'L' ? -1f : 1f) * bw * 0.3f;
            float z = (leg[0] == 'F' ? 1f : -1f) * bl * 0.32f;
            bool socks = p.Pattern == CoatPattern.Socks;
            d.Joint("Leg" + leg, "Spine", new Vector3(x, -bh * 0.25f, z));
            // the capsules overlap at the knee, past their rounded ends
            d.Part("UpperLeg" + leg, "Leg" + leg, MeshShape.Capsule, new Vector3(lt, ll * 0.32f, lt), new Vector3(0, -ll * 0.25f, 0), p.Coat);
            d.Joint("Knee" + leg, "Leg" + leg, new Vector3(0, -ll * 0.5f, 0));
            d.Part("LowerLeg" + leg, "Knee" + leg, MeshShape.Capsule, new Vector3(lt * 0.85f, ll * 0.3f, lt * 0.85f),
                new Vector3(0, -ll * 0.2f, 0), socks ? p.Secondary : p.Coat);
            d.Joint("Paw" + leg, "Knee" + leg, new Vector3(0, -ll * 0.5f, 0));
        }

        // neck leans forward; the head is level again
        d.Joint("Neck", "Spine", new Vector3(0, bh * 0.28f, bl * 0.4f), new Vector3(p.NeckTilt, 0, 0));
        float neckWidth = bw * 0.5f + nl * 0.15f;
        d.Part("NeckPart", "Neck", MeshShape.Capsule, new Vector3(neckWidth, nl * 0.55f, neckWidth), new Vector3(0, nl * 0.5f, 0), p.Coat);
        d.Joint("CollarSlot", "Neck", new Vector3(0, nl * 0.2f, 0));
        if (p.Mane is Color mane)
            d.Part("Mane", "Neck", MeshShape.Box, new Vector3(bw * 0.14f, nl * 1.05f, bw * 0.32f), new Vector3(0, nl * 0.55f, -bw * 0.2f), mane);

        d.Joint("Head", "Neck", new Vector3(0, nl, 0), new Vector3(p.HeadTilt - p.NeckTilt, 0, 0));
        d.Part("Skull", "Head", MeshShape.Sphere, new Vector3(hs, hs * 0.9f, hs), Vector3.Zero, p.Coat);
        float snoutSpan = sn + hs * 0.3f, tip = hs * 0.42f + sn;
        d.Part("Snout", "Head", MeshShape.Capsule, new Vector3(hs * 0.5f + sn * 0.2f, snoutSpan / 2f, hs * 0.38f + sn * 0.15f),
            new Vector3(0, -hs * 0.12f, tip - snoutSpan / 2f), p.Coat, new Vector3(90, 0, 0));
        d.Part("Nose", "Head", MeshShape.Sphere, new Vector3(hs * 0.17f), new Vector3(0, -hs * 0.04f, tip), p.Nose);
        d.Part("EyeL", "Head", MeshShape.Sphere, new Vector3(hs * 0.13f), new Vector3(-hs * 0.2f, hs * 0.12f, hs * 0.4f), p.Eyes);
        d.Part("EyeR", "Head", MeshShape.Sphere, new Vector3(hs * 0.13f), new Vector3(hs * 0.2f, hs * 0.12f, hs * 0.4f), p.Eyes);
        d.Joint("GlassesSlot", "Head", new Vector3(0, hs * 0.12f, hs * 0.46f));
        d.Joint("HatSlot", "Head", new Vector3(0, hs * 0.44f, 0));
        if (p.Horn is Color horn)
            d.Part("Horn", "Head", MeshShape.Cone, new Vector3(hs * 0.12f, hs * 0.5f, hs * 0.12f), new Vector3(0, hs * 0.55f, hs * 0.25f), horn, new Vector3(25, 0, 0));

        float jawLength = sn + hs * 0.16f;
        d.Joint("Jaw", "Head", new Vector3(0, -hs * 0.26f, hs * 0.2f));
        d.Part("JawPart", "Jaw", MeshShape.Capsule, new Vector3(hs * 0.36f, jawLength / 2f, hs * 0.12f), new Vector3(0, 0, jawLength / 2f), p.Coat, new Vector3(90, 0, 0));
        float tongueLength = sn * 0.8f + hs * 0.12f;
        d.Joint("Tongue", "Jaw", new Vector3(0, hs * 0.06f, hs * 0.05f));
        d.Part("TonguePart", "Tongue", MeshShape.Box, new Vector3(hs * 0.24f, hs * 0.04f, tongueLength), new Vector3(0, 0, tongueLength / 2f), p.Tongue);

        Ear(d, "EarL", -1f, p.Ears, hs, p.EarSize, p.Coat);
        Ear(d, "EarR", 1f, p.RightEar ?? p.Ears, hs, p.EarSize, p.Coat);

        Tail(d, p, bw, bh, bl);
        Pattern(d, p, bw, bh, bl);
        return d;
    }

    static void Ear(ModelDescription d, string name, float side, EarShape shape, float hs, float earSize, Color coat)
    {
        float es = hs * Math.Max(0.2f, earSize);
        d.Joint(name, "Head", new Vector3(side * hs * 0.27f, hs * 0.3f, -hs * 0.05f));
        switch (shape)
        {
            case EarShape.Pointed:
                d.Part(name + "Part", name, MeshShape.Cone, new Vector3(es * 0.32f, es * 0.42f, es * 0.18f), new Vector3(0, es * 0.18f, 0), coat, new Vector3(0, 0, -side * 12f));
                break;
            case EarShape.Floppy:
                d.Part(name + "Part", name, MeshShape.Box, new Vector3(es * 0.26f, es * 0.5f, es * 0.08f), new Vector3(side * es * 0.12f, -es * 0.16f, 0), coat, new Vector3(0, 0, side * 20f));
                break;
            default:
                d.Part(name + "Part", name, MeshShape.Sphere, new Vector3(es * 0.3f, es * 0.3f, es * 0.1f), new Vector3(0, es * 0.08f, 0), coat);
                break;
        }
    }

    static void Tail(ModelDescription d, QuadrupedParams p, float bw, float bh, float bl)
    {
        float tl = p.TailLength * p.S, tt = Math.Max(bw * 0.12f, 0.02f);
        var color = p.Mane ?? p.Coat;
        var at = new Vector3(0, bh * 0.2f, -bl * 0.46f);
        Vector3 Rest(float angle) => new((p.TailAngle ?? angle) - 90f, 0, 0);
        switch (p.Tail)
        {
            case TailShape.Straight:
                d.Joint("Tail", "Spine", at, Rest(35f));
                d.Part("TailPart", "Tail", MeshShape.Capsule, new Vector3(tt, tl / 2f, tt), new Vector3(0, tl / 2f, 0), color);
                break;
            case TailShape.Curly:
                d.Joint("Tail", "Spine", at, Rest(70f));
                d.Part("TailPart", "Tail", MeshShape.Capsule, new Vector3(tt * 1.2f, tl * 0.28f, tt * 1.2f), new Vector3(0, tl * 0.25f, 0), color);
                d.Joint("Tail2", "Tail", new Vector3(0, tl * 0.5f, 0), new Vector3(80, 0, 0));
                d.Part("TailTip", "Tail2", MeshShape.Capsule, new Vector3(tt * 1.2f, tl * 0.25f, tt * 1.2f), new Vector3(0, tl * 0.22f, 0), color);
                break;
            default:
                d.Joint("Tail", "Spine", at, Rest(30f));
                d.Part("TailPart", "Tail", MeshShape.Sphere, new Vector3(tl * 0.35f, tl, tl * 0.35f), new Vector3(0, tl * 0.5f, 0), color);
                break;
        }
    }

    static void Pattern(ModelDescription d, QuadrupedParams p, float bw, float bh, float bl)
    {
        switch (p.Pattern)
        {
            case CoatPattern.Spots:
                var spot = new Vector3(bw * 0.4f, bh * 0.4f, bh * 0.45f);
                d.Part("Spot1", "Spine", MeshShape.Sphere, spot, new Vector3(bw * 0.34f, bh * 0.12f, bl * 0.14f), p.Secondary);
                d.Part("Spot2", "Spine", MeshShape.Sphere, spot, new Vector3(-bw * 0.34f, bh * 0.05f, -bl * 0.12f), p.Secondary);
                d.Part("Spot3", "Spine", MeshShape.Sphere, spot * 0.9f, new Vector3(0, bh * 0.38f, -bl * 0.24f), p.Secondary);
                break;
            case CoatPattern.Saddle:
                d.Part("Saddle", "Spine", MeshShape.Capsule, new Vector3(bw * 1.05f, bl * 0.24f, bh * 0.62f), new Vector3(0, bh * 0.22f, -bl * 0.05f), p.Secondary, new Vector3(90, 0, 0));
                break;
        }
    }
}
