/*
 * Checks the built dog house scene in a headless runtime, both as geometry and as play. The
 * geometry tests take a prop from the chapter's definition, find the node built at its position,
 * and cast rays at it through the physics world. The play tests put the pet a short way from a
 * machine, kennel or cat on the camera's line of sight, feed the input and step frames until the
 * button or the quest row changes. Each test loads its own scene with its own in-memory
 * preferences, so quest counts start from nothing.
 */
using System.Numerics;
using Kobble.Objectives;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.Scenes.Chapters;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.Park;

/// <summary>The dog house in free roam: its course is solid where a pet climbs and open where it runs or jumps through; its machine and quests work in play.</summary>
public class DogHouseTests
{
    /// <summary>
    /// Builds a fresh runtime with a fixed seed. The two preferences are set before the scene
    /// loads, and ten frames run afterwards so that callers meet a scene that has already been
    /// stepped.
    /// </summary>
    static GameRuntime FreeRoam()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(BuildIndices.DogHouse);
        rt.RunFrames(10);
        return rt;
    }

    static Prop First(PropKind kind) => DogHouseChapter.Definition.Props.First(p => p.Kind == kind);

    /// <summary>
    /// Several props can share a name, so the position picks the right one: X and Z must lie within
    /// 0.01 of the definition, while height is ignored. Single throws both when nothing matches and
    /// when two nodes do.
    /// </summary>
    static SceneNode Built(GameRuntime rt, Vector3 at, string name) =>
        rt.ActiveScene!.Find("World/Furniture")!.Children.Single(n => n.Name == name && Vector2.Distance(new(n.Position.X, n.Position.Z), new(at.X, at.Z)) < 0.01f);

    /// <summary>
    /// Climbs from the node through its parents, so a hit on a child part of a prop counts as a hit
    /// on the prop, and so does a hit on the root itself.
    /// </summary>
    static bool Within(SceneNode node, SceneNode root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    /// <summary>Where a ray straight down over the prop (offset in its own frame) first meets it: what a pet lands on.</summary>
    public static TheoryData<PropKind, string, float, float, float> Tops => new()
    {
        { PropKind.Ramp, "Ramp", 0f, 0.5f, 0.95f },        // the north board, half a metre down from the ridge
        { PropKind.Kennel, "Kennel", 0.5f, 0f, 1.53f },    // the pitched roof
        { PropKind.Podium, "Podium", 0f, 0f, 0.8f },       // the winner's step
        { PropKind.TyreStack, "TyreStack", 0f, 0f, 0.81f },
        { PropKind.Seesaw, "Seesaw", 0f, 0f, 0.53f },      // the plank over its pivot
        { PropKind.Tunnel, "Tunnel", 0f, 0f, 1.39f },
        { PropKind.Hoop, "HoopJump", 0.13f, 0f, 1.37f },   // the top of the ring
        { PropKind.Hurdle, "Hurdle", 0f, 0f, 0.48f },      // the bar
        { PropKind.WeavePoles, "WeavePoles", 0f, -1.875f, 1.1f },
    };

    [Theory]
    [MemberData(nameof(Tops))]
    public void The_course_and_the_kennels_are_solid_where_a_pet_lands_on_them(PropKind kind, string name, float x, float z, float top)
    {
        var rt = FreeRoam();
        var prop = First(kind);
        var node = Built(rt, prop.At, name);
        // The offset goes through the node's transform, so it turns with the prop's heading. Y is
        // then replaced by 6, well above the highest expected top of 1.53, and the ray of length
        // 10 reaches down to -4.
        var over = node.TransformPoint(new Vector3(x, 0, z)) with { Y = 6f };
        Assert.True(rt.ActiveScene!.FindSystem<PhysicsWorld>()!.Raycast(over, -Vector3.UnitY, 10f, out var hit), $"{name}: the ray meets something");
        Assert.True(Within(hit.Node, node), $"{name}: the ray meets {hit.Node.Path}, not the {name}");
        // The last argument is a tolerance: the hurdle's 0.48 passes for a hit between 0.40 and
        // 0.56.
        Assert.Equal(top, hit.Point.Y, 0.08f);
    }

    [Fact]
    public void A_pet_runs_through_the_tunnel_and_jumps_through_the_hoop_but_not_through_their_sides()
    {
        var rt = FreeRoam();
        var world = rt.ActiveScene!.FindSystem<PhysicsWorld>()!;
        foreach (var (kind, name, height) in new[] { (PropKind.Tunnel, "Tunnel", 0.5f), (PropKind.Hoop, "HoopJump", 0.85f) })
        {
            var node = Built(rt, First(kind).At, name);
            // the tunnel runs along its heading; the hoop faces along it
            var along = node.TransformDirection(Vector3.UnitZ);
            var across = node.TransformDirection(Vector3.UnitX);
            var centre = node.Position with { Y = height };
            // The ray starts 3 before the centre and ends 3 beyond it. Only a hit inside this prop
            // counts as blocked, so meeting some other object on the way does not fail the check.
            bool blocked = world.Raycast(centre - along * 3f, along, 6f, out var hit) && Within(hit.Node, node);
            Assert.False(blocked, $"{name}: the way through is open");
            // Here the hit must belong to the prop itself; starting only 1.5 from the centre
            // leaves little room for a neighbour to be met first.
            Assert.True(world.Raycast(centre - across * 1.5f, across, 3f, out hit) && Within(hit.Node, node), $"{name}: its side is solid");
        }
    }

    [Fact]
    public void The_ball_launcher_starts_with_the_interaction_button_and_sprays_balls()
    {
        var rt = FreeRoam();
        var scene = rt.ActiveScene!;
        var launcher = scene.Find("World/Machines/BallLauncher")!;
        var machine = launcher.GetBehaviour<DogObjectInteractionScript>()!;
        var balls = launcher.FindChild("Balls")!;
        var pet = scene.FindWithTag("Player")!;
        var contacts = pet.GetBehaviour<DogCollisionDetectionScript>()!;
        // SwitchOn is true while the launcher waits and turns false once it runs, the reverse of
        // what its name suggests.
        Assert.True(machine.SwitchOn);
        Assert.False(balls.ActiveSelf);

        // walk up to it the way the camera looks
        var forward = Platform.Rendering.Camera.Main(scene)!.Node.Forward with { Y = 0f };
        // Dropping Y shortens the vector, so it is normalised again; otherwise the pet would start
        // less than 2 from the launcher.
        forward = Vector3.Normalize(forward);
        pet.Position = (launcher.Position - forward * 2f) with { Y = 0.05f };
        // The rigid body has a position of its own, so it is set along with the node's to keep the
        // two in agreement.
        pet.GetBehaviour<Rigidbody>()!.Position = pet.Position;
        rt.Input.SetAxis(Controls.VerticleMove, 0.5f);
        rt.RunUntil(() => contacts.interactionButton!.ActiveSelf, 120, "the interaction button");
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        Assert.Same(launcher, contacts.interactionObject);

        rt.Input.Press(Controls.InteractionButt);
        rt.RunFrames(60); // it winds up for half a second first
        Assert.False(machine.SwitchOn, "the launcher is running");
        Assert.True(balls.ActiveSelf, "it sprays tennis balls");
    }

    [Fact]
    public void Sniffing_a_kennel_counts_for_the_kennel_quest_once()
    {
        var rt = FreeRoam();
        var scene = rt.ActiveScene!;
        var quests = scene.FindBehaviour<LevelQuestManager>()!;
        // The index found here serves twice: for the row in the quest list and as the suffix of
        // the saved preference.
        int q = Array.FindIndex(DogHouseChapter.Definition.Quests, x => x.QuestID == "Kennels");
        var row = quests.LQTList[q];
        var kennel = Built(rt, First(PropKind.Kennel).At, "Kennel");
        var pet = scene.FindWithTag("Player")!;
        var forward = Vector3.Normalize(Platform.Rendering.Camera.Main(scene)!.Node.Forward with { Y = 0f });
        pet.Position = (kennel.Position - forward * 2.5f) with { Y = 0.05f };
        pet.GetBehaviour<Rigidbody>()!.Position = pet.Position;
        rt.Input.SetAxis(Controls.VerticleMove, 0.4f);
        rt.RunUntil(() => row.Count!.Content == "1 / 6", 120, "the kennel sniffed");
        // The stick stays pushed for another 60 frames, so the pet goes on meeting the same
        // kennel; the count must still read 1 / 6 afterwards.
        rt.RunFrames(60);
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        Assert.Equal("1 / 6", row.Count!.Content);
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.Chapters[4].QuestPrefix + q));
    }

    [Fact]
    public void Licking_a_cat_counts_for_the_lick_quest()
    {
        var rt = FreeRoam();
        var scene = rt.ActiveScene!;
        // This quest is found by how it is fulfilled, not by its ID, so renaming it does not break
        // the test.
        int q = Array.FindIndex(DogHouseChapter.Definition.Quests, x => x.How == QuestMarkerKind.Lick);
        var row = scene.FindBehaviour<LevelQuestManager>()!.LQTList[q];
        var cat = scene.Find("World/Animals")!.Children.First(n => n.Name == "Cat");
        var pet = scene.FindWithTag("Player")!;
        var forward = Vector3.Normalize(Platform.Rendering.Camera.Main(scene)!.Node.Forward with { Y = 0f });
        // At 0.9 the pet starts close enough to lick without walking, so a single press of the
        // button is the only input.
        pet.Position = (cat.Position - forward * 0.9f) with { Y = 0.05f };
        pet.GetBehaviour<Rigidbody>()!.Position = pet.Position;
        rt.Input.Press(Controls.Toungue);
        rt.RunUntil(() => row.Count!.Content == "1 / 10", 60, "the cat licked");
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.Chapters[4].QuestPrefix + q));
    }
}
