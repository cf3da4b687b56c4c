/*
 * Gives animals their shapes and their animator controllers, chosen by AnimalKind. Birds take a
 * BirdLook, which DescribeBird turns into a joint rig, and clips keyed here by hand; the other
 * kinds take QuadrupedParams and the model kit's clips. Create picks the route with IsBird, and
 * Controller keeps one result per kind and running game, so animals of a kind share it. The Speed
 * parameter drives the changes between standing and moving. The bird clips address joints by the
 * names DescribeBird gives them, so the two must be changed together.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Models;
using Kobble.Platform.Rendering;
using Kobble.World;

namespace Kobble.Content;

/// <summary>
/// A new kind needs an arm in FourLegged, or one in Bird together with an entry in IsBird; without
/// it the lookup throws.
/// </summary>
public enum AnimalKind
{
    Pigeon, Duck, Squirrel, Chicken, Pig, Sheep, Cat,
    // another pet's dog, a bystander of the dog playground
    Dog,
    Cow,
}

/// <summary>A bird's proportions (metres) and colours.</summary>
public sealed record BirdLook(string Name, float BodyLength, float BodyWidth, float BodyHeight, float LegLength, float NeckLength,
    float HeadSize, Color Body, Color Head, Color Wing, Color Beak, Color Legs, Color? Comb = null);

/// <summary>
/// The animals' looks and animations. Birds (pigeon, duck, chicken) are a small rig of their own: joints "Root"
/// (the body), "Neck", "Head", "WingL"/"WingR", "LegL"/"LegR", "Tail". Four-legged animals (squirrel, pig,
/// sheep, cat, dog, cow) are the model kit's quadruped.
/// </summary>
public static class AnimalModels
{
    public static bool IsBird(AnimalKind kind) => kind is AnimalKind.Pigeon or AnimalKind.Duck or AnimalKind.Chicken;

    static readonly Color Eye = new(0.08f, 0.07f, 0.07f);

    public static BirdLook Bird(AnimalKind kind) => kind switch
    {
        AnimalKind.Pigeon => new("Pigeon", 0.28f, 0.15f, 0.16f, 0.07f, 0.05f, 0.09f,
            new(0.58f, 0.60f, 0.66f), new(0.42f, 0.48f, 0.56f), new(0.50f, 0.52f, 0.58f), new(0.25f, 0.22f, 0.22f), new(0.85f, 0.45f, 0.45f)),
        AnimalKind.Duck => new("Duck", 0.40f, 0.24f, 0.22f, 0.08f, 0.10f, 0.12f,
            new(0.62f, 0.50f, 0.36f), new(0.16f, 0.48f, 0.28f), new(0.50f, 0.40f, 0.30f), new(0.96f, 0.66f, 0.20f), new(0.96f, 0.60f, 0.18f)),
        AnimalKind.Chicken => new("Chicken", 0.34f, 0.22f, 0.26f, 0.12f, 0.08f, 0.10f,
            new(0.98f, 0.96f, 0.92f), new(0.98f, 0.96f, 0.92f), new(0.92f, 0.90f, 0.86f), new(0.96f, 0.72f, 0.22f), new(0.96f, 0.72f, 0.22f),
            Comb: new(0.88f, 0.18f, 0.16f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a bird"),
    };

    /// <summary>
    /// Properties an arm leaves out keep the defaults of QuadrupedParams, such as the pig's
    /// TailAngle. Dog has no numbers here and takes the first catalogue dog instead.
    /// </summary>
    public static QuadrupedParams FourLegged(AnimalKind kind) => kind switch
    {
        AnimalKind.Squirrel => new()
        {
            Name = "Squirrel", BodyLength = 0.22f, BodyHeight = 0.11f, BodyWidth = 0.1f, LegLength = 0.08f, LegThickness = 0.035f,
            NeckLength = 0.02f, HeadSize = 0.09f, SnoutLength = 0.025f, Ears = EarShape.Pointed, EarSize = 0.9f,
            Tail = TailShape.Bushy, TailLength = 0.26f, TailAngle = 75f, Coat = new(0.70f, 0.38f, 0.18f), Secondary = new(0.95f, 0.86f, 0.72f),
        },
        AnimalKind.Pig => new()
        {
            Name = "Pig", BodyLength = 0.9f, BodyHeight = 0.45f, BodyWidth = 0.42f, LegLength = 0.22f, LegThickness = 0.1f,
            NeckLength = 0.02f, NeckTilt = 10f, HeadSize = 0.3f, SnoutLength = 0.1f, Ears = EarShape.Floppy, EarSize = 0.8f,
            Tail = TailShape.Curly, TailLength = 0.12f, Coat = new(0.96f, 0.70f, 0.70f), Nose = new(0.90f, 0.52f, 0.56f),
        },
        AnimalKind.Sheep => new()
        {
            Name = "Sheep", BodyLength = 0.8f, BodyHeight = 0.48f, BodyWidth = 0.44f, LegLength = 0.34f, LegThickness = 0.07f,
            NeckLength = 0.08f, HeadSize = 0.22f, SnoutLength = 0.08f, Ears = EarShape.Floppy, EarSize = 0.7f,
            Tail = TailShape.Straight, TailLength = 0.1f, Coat = new(0.96f, 0.94f, 0.88f), Nose = new(0.20f, 0.18f, 0.18f),
            Pattern = CoatPattern.Spots, Secondary = new(0.99f, 0.98f, 0.95f),
        },
        AnimalKind.Cat => new()
        {
            Name = "Cat", BodyLength = 0.46f, BodyHeight = 0.2f, BodyWidth = 0.17f, LegLength = 0.18f, LegThickness = 0.05f,
            NeckLength = 0.04f, HeadSize = 0.16f, SnoutLength = 0.03f, Ears = EarShape.Pointed, EarSize = 1.1f,
            Tail = TailShape.Straight, TailLength = 0.38f, TailAngle = 60f, Coat = new(0.93f, 0.62f, 0.30f),
            Pattern = CoatPattern.Socks, Secondary = new(0.98f, 0.96f, 0.92f),
        },
        AnimalKind.Dog => DogLook(0),
        AnimalKind.Cow => new()
        {
            Name = "Cow", BodyLength = 1.5f, BodyHeight = 0.75f, BodyWidth = 0.62f, LegLength = 0.6f, LegThickness = 0.13f,
            NeckLength = 0.1f, HeadSize = 0.4f, SnoutLength = 0.16f, Ears = EarShape.Round, EarSize = 0.7f,
            Tail = TailShape.Straight, TailLength = 0.5f, TailAngle = -60f, Coat = new(0.97f, 0.96f, 0.93f), Nose = new(0.92f, 0.66f, 0.66f),
            Pattern = CoatPattern.Spots, Secondary = new(0.12f, 0.11f, 0.11f),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a four-legged animal"),
    };

    /// <summary>
    /// Catalogue positions of the dogs, gathered once for the class. DogLook wraps its variant into
    /// this list, negatives too: with 5 dogs, -1 gives (-1 + 5) % 5 = 4. It needs at least one dog,
    /// as a remainder by zero throws.
    /// </summary>
    static readonly int[] CatalogueDogs =
        [.. Enumerable.Range(0, Content.PetLooks.CatalogueSize).Where(i => Content.PetLooks.SpeciesOf(i) == Content.PetSpecies.Dog)];

    /// <summary>A bystander dog: one of the catalogue's dogs, picked by <paramref name="variant"/>, so a playground full of them varies.</summary>
    public static QuadrupedParams DogLook(int variant) =>
        Content.PetLooks.ForIndex(CatalogueDogs[(variant % CatalogueDogs.Length + CatalogueDogs.Length) % CatalogueDogs.Length]).Model with { Name = "Dog" };

    public static ModelDescription DescribeBird(BirdLook b)
    {
        float bl = b.BodyLength, bw = b.BodyWidth, bh = b.BodyHeight, hs = b.HeadSize;
        var d = new ModelDescription(b.Name);
        // The height is chosen so that the feet land on the ground. For the pigeon: root at 0.07 +
        // 0.064 = 0.134, hip 0.048 lower at 0.086, and a leg of 0.07 + 0.016 = 0.086 ends at 0.
        // The 0.4, 0.3 and 0.1 of the body height must keep adding up this way.
        d.Joint("Root", null, new Vector3(0, b.LegLength + bh * 0.4f, 0));
        d.Part("Body", "Root", MeshShape.Sphere, new Vector3(bw, bh, bl), Vector3.Zero, b.Body);
        d.Joint("Neck", "Root", new Vector3(0, bh * 0.25f, bl * 0.32f));
        // Short necks get no mesh: the pigeon's 0.05 is skipped, the chicken's 0.08 and the duck's
        // 0.10 are drawn. The Neck joint exists either way, because the clips key it and the head
        // hangs from it.
        if (b.NeckLength > 0.06f)
            d.Part("NeckPart", "Neck", MeshShape.Capsule, new Vector3(hs * 0.55f, b.NeckLength * 0.6f, hs * 0.55f), new Vector3(0, b.NeckLength * 0.5f, 0), b.Head);
        d.Joint("Head", "Neck", new Vector3(0, b.NeckLength + hs * 0.3f, 0.01f));
        d.Part("Skull", "Head", MeshShape.Sphere, new Vector3(hs), Vector3.Zero, b.Head);
        d.Part("Beak", "Head", MeshShape.Cone, new Vector3(hs * 0.35f, hs * 0.5f, hs * 0.3f), new Vector3(0, -hs * 0.05f, hs * 0.6f), b.Beak, new Vector3(90, 0, 0));
        d.Part("EyeL", "Head", MeshShape.Sphere, new Vector3(hs * 0.16f), new Vector3(-hs * 0.35f, hs * 0.12f, hs * 0.22f), Eye);
        d.Part("EyeR", "Head", MeshShape.Sphere, new Vector3(hs * 0.16f), new Vector3(hs * 0.35f, hs * 0.12f, hs * 0.22f), Eye);
        if (b.Comb is Color comb)
            d.Part("Comb", "Head", MeshShape.Box, new Vector3(hs * 0.12f, hs * 0.4f, hs * 0.55f), new Vector3(0, hs * 0.55f, 0.0f), comb);
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            d.Joint("Wing" + side, "Root", new Vector3(sign * bw * 0.42f, bh * 0.12f, 0));
            d.Part("Wing" + side + "Part", "Wing" + side, MeshShape.Sphere, new Vector3(bw * 0.22f, bh * 0.6f, bl * 0.75f), new Vector3(sign * bw * 0.05f, 0, -bl * 0.08f), b.Wing);
            d.Joint("Leg" + side, "Root", new Vector3(sign * bw * 0.2f, -bh * 0.3f, 0));
            float leg = b.LegLength + bh * 0.1f;
            d.Part("Leg" + side + "Part", "Leg" + side, MeshShape.Cylinder, new Vector3(bw * 0.08f, leg * 0.5f, bw * 0.08f), new Vector3(0, -leg * 0.5f, 0), b.Legs);
            d.Part("Foot" + side, "Leg" + side, MeshShape.Box, new Vector3(bw * 0.22f, 0.012f, bw * 0.3f), new Vector3(0, -leg, bw * 0.08f), b.Legs);
        }
        d.Joint("Tail", "Root", new Vector3(0, bh * 0.15f, -bl * 0.45f), new Vector3(-25f, 0, 0));
        d.Part("TailPart", "Tail", MeshShape.Box, new Vector3(bw * 0.6f, bh * 0.12f, bl * 0.35f), new Vector3(0, 0, -bl * 0.12f), b.Wing);
        return d;
    }

    // ---------------------------------------------------------------- animation

    public const string Idle = "Idle", Walk = "Walk", Run = "Run";

    /// <summary>
    /// Held as a service of the running game rather than in a static field, so the controllers
    /// belong to that game.
    /// </summary>
    sealed class Cache { public readonly Dictionary<AnimalKind, AnimatorController> ByKind = []; }

    /// <summary>The animator controller of an animal kind in this running game: idle, walk (and run) by "Speed".</summary>
    public static AnimatorController Controller(GameRuntime rt, AnimalKind kind)
    {
        var cache = rt.GetService<Cache>().ByKind;
        // Builds on first request; later calls for the kind return the same object, so a change to
        // it reaches the animals that share it.
        if (!cache.TryGetValue(kind, out var c)) cache[kind] = c = Create(kind);
        return c;
    }

    static AnimatorController Create(AnimalKind kind)
    {
        var c = new AnimatorController(kind.ToString());
        c.AddFloat(AnimalMotionAnimation.SpeedParam);
        const string speed = AnimalMotionAnimation.SpeedParam;
        if (IsBird(kind))
        {
            c.AddState(Idle, BirdIdle(), loop: true);
            // the waddle speeds up with the bird: a fleeing pigeon scurries
            c.AddState(Walk, BirdWalk(), loop: true, speedParameter: speed);
            // At exactly 0.1 neither condition holds and the bird keeps its state. Birds have no
            // Run; a faster walk stands in for it.
            c.AddTransition(Idle, Walk).Greater(speed, 0.1f).Blend(0.15f);
            c.AddTransition(Walk, Idle).Less(speed, 0.1f).Blend(0.2f);
        }
        else
        {
            // For Dog these are the proportions of DogLook(0), and dogs of other variants that use
            // this controller share its clips.
            var p = FourLegged(kind);
            c.AddState(Idle, QuadrupedClips.Idle(p), loop: true);
            c.AddState(Walk, QuadrupedClips.Walk(p), loop: true);
            c.AddState(Run, QuadrupedClips.Run(p), loop: true);
            c.AddTransition(Idle, Walk).Greater(speed, 0.1f).Blend(0.2f);
            c.AddTransition(Walk, Idle).Less(speed, 0.1f).Blend(0.2f);
            // Running starts above 2 and ends below 1.6, so a speed wavering around 2 does not
            // flip the gait: at 1.8 the animal keeps what it was doing. Idle reaches Run through
            // Walk.
            c.AddTransition(Walk, Run).Greater(speed, 2f).Blend(0.2f);
            c.AddTransition(Run, Walk).Less(speed, 1.6f).Blend(0.2f);
        }
        c.DefaultState = Idle;
        return c;
    }

    /// <summary>Looking about, a peck at the ground now and then.</summary>
    static AnimationClip BirdIdle()
    {
        var c = new AnimationClip("Idle", 2.4f, loop: true);
        // Key times are fractions of the clip, so the peck from 0.55 to 0.82 of 2.4 seconds lasts
        // about 0.65 seconds. The neck dips to 70 degrees, lifts to 60 and returns; equal first
        // and last keys keep the loop smooth.
        c.Key("Neck", 0f, Vector3.Zero).Key("Neck", 0.55f, Vector3.Zero).Key("Neck", 0.65f, new Vector3(70f, 0, 0))
            .Key("Neck", 0.72f, new Vector3(60f, 0, 0)).Key("Neck", 0.82f, Vector3.Zero).Key("Neck", 1f, Vector3.Zero);
        c.Key("Head", 0f, new Vector3(0, -25f, 0)).Key("Head", 0.25f, new Vector3(0, 25f, 0)).Key("Head", 0.5f, Vector3.Zero).Key("Head", 1f, new Vector3(0, -25f, 0));
        return Sway(c, "Tail", new Vector3(0, 15f, 0), cycles: 2);
    }

    /// <summary>Legs stepping in turn, the head bobbing back and forth, the body rolling a little.</summary>
    static AnimationClip BirdWalk()
    {
        var c = new AnimationClip("Walk", 0.5f, loop: true);
        Sway(c, "LegL", new Vector3(-35f, 0, 0));
        // Half a cycle behind the left leg: at a quarter of the clip the left is at -35 and the
        // right at +35 degrees.
        Sway(c, "LegR", new Vector3(-35f, 0, 0), phase: 0.5f);
        // Two cycles to the legs' one, so the head bobs once per step.
        Sway(c, "Neck", new Vector3(18f, 0, 0), cycles: 2);
        return Sway(c, "Root", new Vector3(0, 0, 6f));
    }

    /// <summary>A joint swinging by <paramref name="amplitude"/> (Euler degrees) on a sine over the clip.</summary>
    static AnimationClip Sway(AnimationClip c, string joint, Vector3 amplitude, float phase = 0f, int cycles = 1)
    {
        // Eight steps per cycle hit the sine's peaks exactly, and the extra key at t = 1 closes
        // the loop. Whole cycles make that key equal the first. Zero cycles would divide zero by
        // zero below, so pass at least 1.
        int keys = 8 * cycles;
        for (int i = 0; i <= keys; i++)
        {
            float t = (float)i / keys;
            c.Key(joint, t, amplitude * MathF.Sin(2f * MathF.PI * (cycles * t + phase)));
        }
        return c;
    }
}
