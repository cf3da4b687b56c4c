/*
 * Builds scenes on a headless runtime and plays parts of them with simulated input. The definition
 * tests alter copies of the Park chapter and expect ChapterCheck.Verify to reject them with a
 * message that names the place. The scene tests store preferences first, then load a chapter by
 * build index and run frames, since the preferences have to be there when the scene is built.
 * Teleport and WalkInto move the pet for the quest test, while the carry test hands the long walk
 * to ParkAutopilot.
 */
using System.Numerics;
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;
using Kobble.Scenes.Chapters;
using Kobble.State;

namespace Kobble.Tests.Park;

/// <summary>The scene catalogue and the chapter kit: every chapter builds from its definition, and a broken one is refused.</summary>
public class ChapterKitTests
{
    [Fact]
    public void The_game_catalogue_holds_the_game_scenes_only_and_refuses_a_second_claim_on_an_index()
    {
        var catalogue = SceneCatalogue.ForGame();
        int[] expected = [BuildIndices.Start, BuildIndices.MainMenu, .. ChapterBook.All.Select(c => PrefKeys.Chapters[c.Chapter].BuildIndex),
            BuildIndices.Training, BuildIndices.BreakablesShowcase];
        // Only the expected side is sorted, so the catalogue must list its indices in ascending
        // order by itself.
        Assert.Equal(expected.Order(), catalogue.BuildIndices);
        Assert.True(catalogue.TryGet(BuildIndices.Park, out var park) && park is ChapterScene);

        var error = Assert.Throws<InvalidOperationException>(() => catalogue.Register(BuildIndices.Park, "Impostor", static _ => { }));
        Assert.Contains("Build index 2", error.Message);
    }

    /// <summary>
    /// Taken from the chapter book, so a chapter added there is covered by these theories without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Chapters => [.. ChapterBook.All.Select(c => c.Chapter)];

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_chapter_builds_in_both_modes_without_a_warning_and_with_one_controller(int chapter)
    {
        foreach (int mode in new[] { 0, 1 })
        {
            // A fresh runtime and preference store for each mode keep progress and log lines of
            // one from reaching the other. The fixed seed makes a failure repeatable.
            var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
            rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
            rt.Prefs.SetInt(PrefKeys.GameModeSelect, mode);
            rt.LoadScene(PrefKeys.Chapters[chapter].BuildIndex);
            Assert.Equal(PrefKeys.Chapters[chapter].BuildIndex, rt.ActiveScene!.BuildIndex);
            // Inactive nodes are searched too, so a second controller that is merely switched off
            // also fails the test.
            Assert.Single(rt.ActiveScene.FindBehaviours<GameManagerScript>(includeInactive: true));
            rt.RunFrames(1200);
            // "Level Open ..." is the controller's own error-level line naming the level it opens; the reward reminder
            // reports its delivery on the error line
            var bad = rt.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Message.Contains("Level Open ") && e.Message != "Notification Sent")
                .Select(e => e.Message).ToList();
            // The log is read from its beginning, so warnings raised while the scene loads count
            // as well as those from the 1200 frames.
            Assert.True(bad.Count == 0, $"chapter {chapter} mode {mode}: " + string.Join("\n", bad));
        }
    }

    /// <summary>A lick quest is done on one visit: the place holds at least as many of its animals or things as it asks for.</summary>
    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_lick_quest_finds_enough_to_lick_in_its_place(int chapter)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(PrefKeys.Chapters[chapter].BuildIndex);
        var groups = rt.ActiveScene!.FindBehaviours<Kobble.Objectives.ObjectCompleteBehaviour>(includeInactive: true);
        var licks = ChapterBook.Of(chapter).Quests.Where(q => q.How == Kobble.Objectives.QuestMarkerKind.Lick).ToList();
        // Without this, a chapter with no lick quests would pass because the loop had nothing to
        // check.
        Assert.NotEmpty(licks);
        foreach (var quest in licks)
        {
            // The group's node carries the quest's id as its name. Single throws if no group has
            // it or if two do.
            int held = groups.Single(g => g.Node.Name == quest.QuestID).NumberOfTotalObjects;
            Assert.True(held >= quest.Count, $"chapter {chapter}: \"{quest.QuestDetails}\" finds {held}");
        }
    }

    static ChapterDefinition Park => ParkChapter.Definition;

    /// <summary>
    /// Each row gives the fault to make, then the place and the field that the message must name.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "unknown target", "level 1", "Objectives 'Baskets'" },
        { "no objectives", "level 3", "Objectives" },
        { "off the map", "level 0", "Objectives 'Frisbee'" },
        { "start off the map", "level 2", "Start" },
        { "four levels", "the chapter", "Levels" },
        { "missing bench", "person 'Gardener'", "Bench" },
        { "carry without a drop spot", "level 0", "Objectives 'Frisbee'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_definition_that_refers_to_something_missing_is_refused_naming_chapter_level_and_field(string fault, string where, string field)
    {
        // ToArray makes a new array and each with expression a new record, so the shared Park
        // definition stays intact for the other tests.
        var levels = Park.Levels.ToArray();
        var c = Park;
        switch (fault)
        {
            case "unknown target":
                // C# does not check a number cast to an enum, so such a value can reach a
                // definition and Verify has to catch it.
                levels[1] = levels[1] with { Objectives = [levels[1].Objectives[0] with { Target = (TargetKind)99 }] };
                break;
            case "no objectives": levels[3] = levels[3] with { Objectives = [] }; break;
            case "off the map":
                levels[0] = levels[0] with { Objectives = [levels[0].Objectives[0] with { Places = [new Vector3(0, 0, 80)] }] };
                break;
            case "start off the map": levels[2] = levels[2] with { Start = new Vector3(-90, 0, 0) }; break;
            case "carry without a drop spot":
                levels[0] = levels[0] with { Objectives = [levels[0].Objectives[0] with { How = ObjectiveKind.Carry }] };
                break;
            case "four levels": levels = levels[..4]; break;
            // The missing bench is the remaining case: the first person is sent to bench 40, and
            // the levels stay as they were.
            default: c = c with { People = [c.People[0] with { Bench = 40 }] }; break;
        }
        c = c with { Levels = levels };
        var error = Assert.Throws<ChapterDefinitionException>(() => ChapterCheck.Verify(c));
        // The prefix is compared up to the colon, so the chapter, the place and the field must all
        // be right, while the explanation after it may change.
        Assert.StartsWith("Chapter 0 (Park), " + where + ", " + field + ":", error.Message);
    }

    // level 0 starts at (0,-22) facing north: the camera sits to the south
    public static TheoryData<string, float, float, bool> PickupsByTheStart => new()
    {
        { "Coins", 0.5f, -22.5f, true },   // under the pet's feet
        { "Bones", 1, -21, true },     // just in front, within reach of the nose
        { "Flashes", 0, -25.5f, true },    // right where the camera sits
        { "Coins", 2.5f, -24f, true },     // beside the camera
        { "Coins", 0, -19, false },        // down the avenue ahead
        { "Coins", 0, -28, false },        // well behind the camera
        { "Bones", 4, -24, false },        // off to the side
    };

    /// <summary>
    /// The refused area is lopsided. From the start at (0, -22), a flash 3.5 units behind at z =
    /// -25.5 is refused, yet a coin 3 units ahead at z = -19 is accepted. Behind the pet it also
    /// ends, as z = -28 is accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(PickupsByTheStart))]
    public void A_pick_up_on_a_start_or_where_its_camera_sits_is_refused(string list, float x, float z, bool refused)
    {
        var at = new Vector3(x, 0, z);
        // Emptying all three lists leaves the single pick-up under test as the only one that can
        // be refused.
        var c = Park with { Coins = [], Bones = [], Flashes = [] };
        c = list switch
        {
            "Coins" => c with { Coins = [at] },
            "Bones" => c with { Bones = [at] },
            _ => c with { Flashes = [at] },
        };
        // An accepted pick-up is shown by Verify not throwing, which also needs the rest of the
        // Park definition to be valid.
        if (!refused)
        {
            ChapterCheck.Verify(c);
            return;
        }
        var error = Assert.Throws<ChapterDefinitionException>(() => ChapterCheck.Verify(c));
        Assert.StartsWith("Chapter 0 (Park), level 0, " + list + ":", error.Message);
    }

    [Fact]
    public void No_chapter_has_a_pick_up_crowding_a_level_start()
    {
        // Asks CrowdsStart directly instead of calling Verify, so that one run lists each crowding
        // pick-up and not just the first one found.
        var crowded = ChapterBook.All.SelectMany(c => c.Levels.SelectMany((level, i) => c.Coins.Concat(c.Bones).Concat(c.Flashes)
            .Where(at => ChapterCheck.CrowdsStart(level.Start, level.StartHeading, at)).Select(at => $"chapter {c.Chapter} level {i} {at}"))).ToList();
        Assert.True(crowded.Count == 0, string.Join("\n", crowded));
    }

    [Fact]
    public void A_refused_chapter_leaves_the_player_where_they_were_with_the_reason_in_the_log()
    {
        var catalogue = new SceneCatalogue();
        // Registering a chapter without levels raises nothing here; the refusal comes when the
        // scene is opened.
        catalogue.Register(new ChapterScene(Park with { Levels = [] }));
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), catalogue: catalogue);
        var menu = rt.CreateScene(1, "Menu");
        var panel = menu.CreateNode("Loading");
        panel.AddBehaviour<LoadingScreenAsyncScript>();
        rt.RunFrames(1);
        LoadingScreenAsyncScript.Open(panel, BuildIndices.Park);
        rt.RunFrames(5);
        // Same compares the object itself, so a menu that had been rebuilt would not pass.
        Assert.Same(menu, rt.ActiveScene);
        Assert.False(panel.ActiveSelf, "the loading panel closes");
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Chapter 0 (Park), the chapter, Levels"));
    }

    [Fact]
    public void A_head_butt_sets_off_the_gas_can_which_knocks_the_pet_over_and_a_touch_does_not()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(BuildIndices.OwnersHouse);
        rt.RunFrames(10);
        var can = rt.ActiveScene!.FindBehaviour<Kobble.Pet.GasCanBehaviour>()!;
        var pet = rt.ActiveScene.FindWithTag("Player")!;
        var body = pet.GetBehaviour<Platform.Physics.Rigidbody>()!;
        // walk the pet into the can from the north
        pet.Position = can.Node.Position + new Vector3(0, 0, 1.4f) with { Y = 0.05f };
        // Node and rigidbody each hold a position, so both are set. In the line above, with
        // applies to the offset before the addition, so the pet stands 0.05 above the can's own
        // height.
        body.Position = pet.Position;
        rt.Input.SetAxis(Platform.Input.Controls.VerticleMove, -0.4f);
        rt.RunFrames(60);
        // The stick keeps its value between frames, so it has to be set back to zero, or the pet
        // would still be walking during the head butt.
        rt.Input.SetAxis(Platform.Input.Controls.VerticleMove, 0f);
        Assert.False(can.exploded, "running into the can does not set it off");

        rt.Input.Press(Platform.Input.Controls.Attack);
        rt.RunFrames(30);
        Assert.True(can.exploded);
        Assert.True(can.Explosion!.ActiveSelf, "the can's own explosion goes off");
        // The explosion no longer has a parent, so it does not depend on the can's node for
        // staying in the scene.
        Assert.Null(can.Explosion.Parent);
        Assert.True(pet.GetBehaviour<Kobble.Pet.DogCollisionDetectionScript>()!.firecheck, "the blast sets the pet alight");
        Assert.True(pet.GetBehaviourInChildren<Platform.Physics.RagdollRig>(includeInactive: true)!.Limp, "the blast knocks the pet over");
    }

    // the message speaks of what the quest asked for
    [Theory]
    [InlineData(0, "Lamps", "Every lamp post visited!")]
    [InlineData(0, "Bolts", "Every lightning bolt caught!")]
    [InlineData(0, "Pigeons", "Every pigeon licked!")]
    [InlineData(2, "HayStacks", "Every haystack climbed!")]
    [InlineData(2, "Bones", "Every bone dug up!")]
    [InlineData(3, "Gnomes", "Every gnome licked!")]
    [InlineData(4, "Balloons", "Every balloon popped!")]
    public void A_finished_quest_group_says_what_was_done(int chapter, string questId, string message) =>
        Assert.Equal(message, ChapterScene.GroupDone(ChapterBook.Of(chapter).Quests.Single(q => q.QuestID == questId)));

    /// <summary>
    /// Plays a whole quest group by walking the pet into its things one after another, checking the
    /// count after each and the completion line after the last.
    /// </summary>
    [Theory]
    [InlineData(BuildIndices.Park, "Lamps")]
    [InlineData(BuildIndices.OwnersHouse, "Shelves")]
    public void A_quest_group_counts_each_of_its_things_once_and_scores_the_whole_group_when_the_last_is_done(int index, string questId)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(index);
        rt.RunFrames(10);
        var scene = rt.ActiveScene!;
        var scorer = scene.FindBehaviours<Kobble.Objectives.ObjectCompleteBehaviour>(includeInactive: true).Single(o => o.Node.Name == questId);
        // The things belonging to a group are found by their reference to its scorer, not by name
        // or by place in the tree.
        var things = scene.FindBehaviours<Kobble.Objectives.LevelQuestTagBehaviour>(includeInactive: true).Where(t => t.OCB == scorer)
            .Select(t => t.Node).ToList();
        Assert.Equal(things.Count, scorer.NumberOfTotalObjects);
        // With a single thing the first would also be the last, and a score given too early could
        // not be told apart.
        Assert.True(things.Count >= 2);
        var pet = scene.FindWithTag("Player")!;
        var hud = Kobble.World.ItemInteractManager.Instance!;

        for (int i = 0; i < things.Count; i++)
        {
            var thing = things[i];
            // start a couple of metres off, trying each side in turn until one is open (walls, other props)
            var away = Vector3.UnitZ;
            bool counted = false;
            for (int side = 0; side < 8 && !counted; side++)
            {
                // The sides are 45 degrees apart, so eight attempts go once round the thing.
                away = ChapterScene.Forward(side * 45f);
                Teleport(pet, thing.Position + away * 2.2f);
                // Success is the exact count i + 1, given at most 150 frames for each side.
                counted = WalkInto(rt, pet, thing, () => scorer.tempCount == i + 1, 150);
            }
            Assert.True(counted, $"{questId}: thing {i} counts");
            if (i == 0)
            {
                Teleport(pet, thing.Position + away * 2.2f);
                // The condition never holds, so the pet pushes against the thing for all 90 frames
                // and has time to be counted twice if that were possible.
                WalkInto(rt, pet, thing, () => false, 90);
                Assert.Equal(1, scorer.tempCount); // touched again, it does not count again
            }
            bool last = i == things.Count - 1;
            // The completion line has to be missing after every thing but the last, and appear
            // exactly once then.
            Assert.Equal(last ? 1 : 0, rt.Log.Entries.Count(e => e.Message == "Objective COmplete"));
        }
        string done = ChapterScene.GroupDone(ChapterBook.All.Single(c => PrefKeys.Chapters[c.Chapter].BuildIndex == index).Quests.Single(q => q.QuestID == questId));
        // The message does not come at once, so up to 300 frames are allowed. Case is ignored in
        // the comparison because the text on screen may be styled differently.
        rt.RunUntil(() => scene.FindBehaviours<Kobble.Platform.UI.Text>().Any(t => string.Equals(t.Content, done, StringComparison.OrdinalIgnoreCase)),
            300, "the message " + done);
        // Not an equality, since other things met on the way may have added points.
        Assert.True(hud.Score >= scorer.ItemPoint);
    }

    /// <summary>
    /// Puts the pet on the ground at the given spot. Node and body are set together, and the
    /// velocity is cleared so that speed from the last walk does not carry it off the new place.
    /// </summary>
    static void Teleport(Platform.Nodes.SceneNode pet, Vector3 at)
    {
        var body = pet.GetBehaviour<Platform.Physics.Rigidbody>()!;
        pet.Position = at with { Y = 0.05f };
        body.Position = pet.Position;
        body.Velocity = Vector3.Zero;
    }

    /// <summary>Steers the pet at <paramref name="target"/> with the move stick, as seen from the camera.</summary>
    static bool WalkInto(GameRuntime rt, Platform.Nodes.SceneNode pet, Platform.Nodes.SceneNode target, Func<bool> done, int frames)
    {
        bool reached = false;
        for (int f = 0; f < frames && !(reached = done()); f++)
        {
            // Looked up on each frame, because the camera can turn while the pet walks and the
            // stick is read relative to it.
            var cam = Platform.Rendering.Camera.Main(rt.ActiveScene!)!.Node;
            var forward = cam.Forward with { Y = 0 };
            // A camera looking straight down has no horizontal direction left, and normalising a
            // zero vector would give NaN, so north is used instead.
            forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
            // A quarter turn of forward on the ground: (0, 0, 1) gives (1, 0, 0).
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var to = (target.Position - pet.Position) with { Y = 0 };
            if (to.LengthSquared() > 1e-6f) to = Vector3.Normalize(to);
            // The direction is split into its parts along the camera's axes. With the camera
            // facing north and the target due east, the stick reads 0.6 sideways and 0 ahead.
            rt.Input.SetAxis(Platform.Input.Controls.HorizontalMove, Vector3.Dot(to, right) * 0.6f);
            rt.Input.SetAxis(Platform.Input.Controls.VerticleMove, Vector3.Dot(to, forward) * 0.6f);
            rt.Step();
        }
        rt.Input.SetAxis(Platform.Input.Controls.HorizontalMove, 0f);
        rt.Input.SetAxis(Platform.Input.Controls.VerticleMove, 0f);
        // When the frames run out, the loop ends without asking again, so the effect of the last
        // step is checked here.
        return reached || done();
    }

    /// <summary>
    /// Tries the ways that must not count first, then the delivery. The order matters because the
    /// reporter is spent after its first report.
    /// </summary>
    [Fact]
    public void A_carried_thing_counts_only_once_the_tongue_lets_go_of_it_over_its_drop_spot()
    {
        var pilot = ParkAutopilot.StartLevel(4, buildIndex: BuildIndices.OwnersHouse);
        pilot.PressStart();
        var rt = pilot.Runtime;
        var carry = rt.ActiveScene!.FindBehaviour<Kobble.Objectives.CarryToSpotBehaviour>()!;
        var reporter = carry.GetBehaviour<Kobble.Objectives.LevelObjectiveItemsHandler>()!;
        Assert.NotNull(reporter.Node.Parent!.FindChild("DropSpot"));

        // butted and run into, far from the spot: nothing
        var pet = pilot.Pet;
        var body = pet.GetBehaviour<Platform.Physics.Rigidbody>()!;
        // Here the pet stands 1.2 units south of the thing, so pushing the stick forward while
        // butting drives it into the thing.
        pet.Position = body.Position = carry.Node.Position + new Vector3(0, 0.05f, -1.2f);
        rt.Input.Press(Platform.Input.Controls.Attack);
        rt.Input.SetAxis(Platform.Input.Controls.VerticleMove, 0.4f);
        rt.RunFrames(60);
        rt.Input.SetAxis(Platform.Input.Controls.VerticleMove, 0f);
        rt.RunFrames(60);
        // A true checkAll means that nothing has been reported yet.
        Assert.True(reporter.checkAll, "a butt or a touch does not carry it");

        // grabbed and let go where it is: nothing
        var head = pet.GetBehaviourInChildren<Kobble.Pet.HeadObjectTriggerScript>()!;
        var facing = Vector3.Normalize(pet.Forward with { Y = 0 });
        // Stands the pet 0.9 units back along its own facing, so that the thing lies straight
        // ahead of the tongue. Here with replaces the height of the thing's position, so the pet
        // ends up at y = 0.05.
        pet.Position = body.Position = carry.Node.Position with { Y = 0.05f } - facing * 0.9f;
        rt.RunFrames(2);
        rt.Input.Press(Platform.Input.Controls.Toungue);
        rt.RunUntil(() => head.GrabCheck == 1, 60, "the tongue grabs the cushion");
        Assert.Same(carry.Node, head.tempBody!.Node);
        rt.RunFrames(30);
        // The same control works both ways: the first press grabbed the thing, and this one lets
        // it go.
        rt.Input.Press(Platform.Input.Controls.Toungue);
        rt.RunFrames(90);
        Assert.True(reporter.checkAll, "dropped away from its spot");
        Assert.False(carry.Delivered);

        // carried to the bench and let go over the spot: done
        bool done = pilot.DriveUntil(() => !reporter.checkAll, 60 * 60);
        // The autopilot has 60 * 60 = 3600 frames, and stops as soon as the reporter is spent.
        Assert.True(done, "the autopilot carries it to the spot");
        Assert.True(carry.Delivered);
        Assert.True(carry.OverSpot);
        // Makes sure that the autopilot did carry something, and that the report did not come
        // about in another way.
        Assert.True(pilot.Carries > 0);
    }
}
