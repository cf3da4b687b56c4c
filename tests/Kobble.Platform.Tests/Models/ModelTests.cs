/*
 * Checks the generated animal and person models: the node trees that Quadruped.Build and
 * Biped.Build create, the errors ModelBuilder raises for a bad description, and the clips that
 * animate those rigs. xUnit makes a new instance for each test case, so each case gets its own
 * headless runtime, scene and holder node. Theory rows come from static members, either pet
 * variants written out by hand or clip names found by reflection, which Make turns into clips for
 * CheckClip. Nodes are looked up by name throughout, so renaming a joint or part breaks these
 * tests.
 */
using System.Numerics;
using System.Reflection;
using Kobble.Platform.Animation;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Models;

public sealed class ModelTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// constructor creates the scene.
    /// </summary>
    readonly GameRuntime _rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
    readonly Scene _scene;
    readonly SceneNode _holder;

    public ModelTests()
    {
        _scene = _rt.CreateScene(1);
        _holder = _scene.CreateNode("Holder");
    }

    static readonly string[] PetJoints =
    [
        "Root", "Spine", "Neck", "Head", "Jaw", "Tongue", "EarL", "EarR", "Tail",
        "LegFL", "LegFR", "LegBL", "LegBR", "KneeFL", "KneeFR", "KneeBL", "KneeBR",
        "PawFL", "PawFR", "PawBL", "PawBR", "CollarSlot", "GlassesSlot", "HatSlot",
    ];

    static readonly string[] PersonJoints =
    [
        "Root", "Spine", "Chest", "Neck", "Head", "ArmL", "ArmR", "ForearmL", "ForearmR",
        "LegL", "LegR", "ShinL", "ShinR", "HatSlot", "GlassesSlot",
    ];

    /// <summary>
    /// Each row copies a preset and changes only the values listed, with Size running from 0.5 to
    /// 1.8. The label serves only to identify the variant in a failure message.
    /// </summary>
    public static TheoryData<string, QuadrupedParams> Pets() => new()
    {
        { "dog", QuadrupedParams.Dog() },
        { "cat", QuadrupedParams.Cat() },
        { "horse with horn", QuadrupedParams.Horse() with { Horn = Color.Yellow, Mane = Color.Yellow } },
        { "tiny curly", QuadrupedParams.Dog() with { Size = 0.5f, LegLength = 0.15f, Tail = TailShape.Curly, Ears = EarShape.Round, Pattern = CoatPattern.Spots } },
        { "huge saddle", QuadrupedParams.Dog() with { Size = 1.8f, Tail = TailShape.Bushy, Ears = EarShape.Pointed, RightEar = EarShape.Floppy, Pattern = CoatPattern.Saddle } },
        { "socks", QuadrupedParams.Dog() with { Pattern = CoatPattern.Socks, SnoutLength = 0.3f } },
    };

    [Theory]
    [MemberData(nameof(Pets))]
    public void Every_pet_has_the_named_joints_stands_on_the_ground_and_stays_within_its_part_budget(string label, QuadrupedParams p)
    {
        var root = Quadruped.Build(_holder, p);

        foreach (var joint in PetJoints) Assert.True(root.FindDeep(joint) is not null, $"{label}: no joint {joint}");
        // The second tail joint must exist exactly when the tail is curly, so a bushy tail that
        // grew one fails too.
        Assert.Equal(p.Tail == TailShape.Curly, root.FindDeep("Tail2") is not null);
        // The paw node's own origin must lie at height 0, to three decimals; its mesh size plays
        // no part.
        foreach (var leg in Quadruped.Legs) Assert.Equal(0f, root.FindDeep("Paw" + leg)!.Position.Y, 3);
        int parts = root.GetBehavioursInChildren<MeshRenderer>().Length;
        // Both ends of the range are allowed, and each MeshRenderer under the root counts as one
        // part.
        Assert.InRange(parts, 18, 30);
    }

    [Fact]
    public void Proportions_follow_the_parameters()
    {
        // Each model hangs under its own node and is searched from its own root, so equal joint
        // names in the four models don't mix.
        SceneNode Build(QuadrupedParams p) => Quadruped.Build(_scene.CreateNode(p.Name), p);
        var dog = Build(QuadrupedParams.Dog() with { Name = "a" });
        var leggy = Build(QuadrupedParams.Dog() with { Name = "b", LegLength = 0.6f });
        var bigHead = Build(QuadrupedParams.Dog() with { Name = "c", HeadSize = 0.45f, SnoutLength = 0.3f });
        var twice = Build(QuadrupedParams.Dog() with { Name = "d", Size = 2f });

        float Hip(SceneNode m) => m.FindDeep("Root")!.Position.Y;
        float Skull(SceneNode m) => m.FindDeep("Skull")!.GetBehaviour<MeshRenderer>()!.Size.X;
        // Subtracting the head's position leaves only how far the nose sticks out along Z,
        // wherever the head itself sits.
        float NoseReach(SceneNode m) => m.FindDeep("Nose")!.Position.Z - m.FindDeep("Head")!.Position.Z;

        Assert.True(Hip(leggy) > Hip(dog) + 0.2f);
        Assert.True(Skull(bigHead) > Skull(dog));
        Assert.True(NoseReach(bigHead) > NoseReach(dog) + 0.1f);
        // Size must scale the whole model evenly: a hip at 0.4 would have to move to 0.8 at Size
        // 2.
        Assert.Equal(2f * Hip(dog), Hip(twice), 3);
        Assert.Equal(2f * Skull(dog), Skull(twice), 3);
    }

    [Fact]
    public void Patterns_colour_the_coat()
    {
        // Two colours far apart show which one a part took. The plain model keeps the preset's
        // pattern, which must give neither spots nor pale lower legs.
        var p = QuadrupedParams.Dog() with { Coat = Color.Black, Secondary = Color.White };
        var socks = Quadruped.Build(_scene.CreateNode("A"), p with { Pattern = CoatPattern.Socks });
        var spots = Quadruped.Build(_scene.CreateNode("B"), p with { Pattern = CoatPattern.Spots });
        var plain = Quadruped.Build(_scene.CreateNode("C"), p);

        Color ColourOf(SceneNode m, string part) => m.FindDeep(part)!.GetBehaviour<MeshRenderer>()!.Material.Color;
        Assert.Equal(Color.White, ColourOf(socks, "LowerLegFL"));
        Assert.Equal(Color.Black, ColourOf(socks, "UpperLegFL"));
        Assert.Equal(Color.White, ColourOf(spots, "Spot1"));
        Assert.Null(plain.FindDeep("Spot1"));
        Assert.Equal(Color.Black, ColourOf(plain, "LowerLegFL"));
    }

    [Theory]
    [InlineData(1.2f, BodyBuild.Slim, HairStyle.Ponytail)]
    [InlineData(1.75f, BodyBuild.Average, HairStyle.Short)]
    [InlineData(2.0f, BodyBuild.Broad, HairStyle.Bald)]
    public void People_have_the_named_joints_their_height_and_their_feet_on_the_ground(float height, BodyBuild build, HairStyle hair)
    {
        var p = new BipedParams { Height = height, Build = build, Hair = hair };
        var root = Biped.Build(_holder, p);

        foreach (var joint in PersonJoints) Assert.True(root.FindDeep(joint) is not null, $"no joint {joint}");
        // The slot's height must follow the person's: at 2.0 it has to lie between 1.86 and 2.04.
        Assert.InRange(root.FindDeep("HatSlot")!.Position.Y, height * 0.93f, height * 1.02f);
        foreach (var side in new[] { "L", "R" })
        {
            var shoe = root.FindDeep("Shoe" + side)!;
            // Half the mesh height is taken off the shoe's position to reach its underside, so a
            // shoe 0.08 high must sit at 0.04.
            float sole = shoe.Position.Y - shoe.GetBehaviour<MeshRenderer>()!.Size.Y / 2f;
            Assert.Equal(0f, sole, 3);
        }
        Assert.Equal(hair != HairStyle.Bald, root.FindDeep("Hair") is not null);
        Assert.InRange(root.GetBehavioursInChildren<MeshRenderer>().Length, 18, 30);
    }

    [Fact]
    public void A_description_with_a_missing_parent_or_a_repeated_name_builds_nothing()
    {
        var orphan = new ModelDescription("Bad").Joint("Arm", "Shoulder", Vector3.Zero);
        // A joint and a part share the name here, so names must be unique across both kinds.
        // Neither description throws while it is put together, only when built.
        var twice = new ModelDescription("Bad").Joint("Root", null, Vector3.Zero)
            .Part("Root", "Root", MeshShape.Box, Vector3.One, Vector3.Zero, Color.White);
        // Counted before the failed builds, to show that neither leaves a half-built model under
        // the holder.
        int before = _holder.ChildCount;

        Assert.Contains("Shoulder", Assert.Throws<InvalidOperationException>(() => ModelBuilder.Build(_holder, orphan)).Message);
        Assert.Contains("twice", Assert.Throws<InvalidOperationException>(() => ModelBuilder.Build(_holder, twice)).Message);
        Assert.Equal(before, _holder.ChildCount);
    }

    /// <summary>
    /// A new public static method returning AnimationClip becomes a test case by itself. Make needs
    /// it to take one argument, the rig's parameters, and to have no overloads, since GetMethod
    /// throws on an ambiguous name.
    /// </summary>
    static IEnumerable<MethodInfo> Factories(Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.ReturnType == typeof(AnimationClip));

    public static TheoryData<string> PetClips() => new(Factories(typeof(QuadrupedClips)).Select(m => m.Name));
    public static TheoryData<string> PersonClips() => new(Factories(typeof(BipedClips)).Select(m => m.Name));

    static AnimationClip Make(Type t, string name, object? rig) => (AnimationClip)t.GetMethod(name)!.Invoke(null, [rig])!;

    [Theory]
    [MemberData(nameof(PetClips))]
    public void Pet_clips_move_only_joints_the_rig_has_and_loops_close(string clip) =>
        CheckClip(Make(typeof(QuadrupedClips), clip, QuadrupedParams.Cat()), Quadruped.Describe(QuadrupedParams.Cat()));

    /// <summary>
    /// The clip is made for a height of 1.4 but checked against a default rig, which works because
    /// CheckClip asks the rig only for joint names.
    /// </summary>
    [Theory]
    [MemberData(nameof(PersonClips))]
    public void Person_clips_move_only_joints_the_rig_has_and_loops_close(string clip) =>
        CheckClip(Make(typeof(BipedClips), clip, new BipedParams { Height = 1.4f }), Biped.Describe(new BipedParams()));

    static void CheckClip(AnimationClip clip, ModelDescription rig)
    {
        // Without this, a clip with no curves would pass, as the loop below would check nothing.
        Assert.NotEmpty(clip.Curves);
        foreach (var curve in clip.Curves)
        {
            Assert.True(rig.HasJoint(curve.Joint), $"{clip.Name} moves '{curve.Joint}', which the rig does not have");
            // Key times are fractions of the clip, so every curve has to span exactly 0 to 1.
            Assert.Equal(0f, curve.Keys[0].Time);
            Assert.Equal(1f, curve.Keys[^1].Time);
            // A clip that plays once may end in a different pose, so only looping clips must
            // close.
            if (!clip.Loop) continue;
            var first = curve.Keys[0];
            var last = curve.Keys[^1];
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between them, so 0.9999 allows about 1.6
            // degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(first.Rotation, last.Rotation)) > 0.9999f, $"{clip.Name}: '{curve.Joint}' jumps at the loop");
            Assert.True(Vector3.Distance(first.Offset, last.Offset) < 1e-4f, $"{clip.Name}: '{curve.Joint}' jumps at the loop");
        }
    }

    [Fact]
    public void An_animator_walks_a_built_pet_by_joint_name_and_returns_it_to_its_rest_pose()
    {
        var p = QuadrupedParams.Dog();
        var pet = Quadruped.Build(_holder, p);
        var leg = pet.FindDeep("LegFL")!;
        var neck = pet.FindDeep("Neck")!;
        // The rest pose has to be read before the animator is added and starts turning the joints.
        var restLeg = leg.LocalRotation;
        var restNeck = neck.LocalRotation;
        var c = new AnimatorController().AddBool("walk");
        c.AddState("Stand");
        c.AddState("Walk", QuadrupedClips.Walk(p));
        c.AddTransition("Stand", "Walk").If("walk").Blend(0.1f);
        c.AddTransition("Walk", "Stand").IfNot("walk").Blend(0.1f);
        var anim = pet.AddBehaviour<Animator>(a => a.Controller = c);

        anim.SetBool("walk", true);
        // The blend takes 0.1 s, which leaves about 0.2 s of full walking. A dot product below
        // 0.99 means the leg has turned more than about 16 degrees.
        _rt.Advance(0.3f);
        Assert.True(Quaternion.Dot(restLeg, leg.LocalRotation) < 0.99f, "the leg swings");
        anim.SetBool("walk", false);
        // Stand has no clip, so once the 0.1 s blend is over the joints must be back at rest, to
        // within about half a degree.
        _rt.Advance(0.3f);
        Assert.True(Quaternion.Dot(restLeg, leg.LocalRotation) > 0.99999f);
        Assert.True(Quaternion.Dot(restNeck, neck.LocalRotation) > 0.99999f);
    }
}
