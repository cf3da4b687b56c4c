/*
 * Drives the pet by input axes through a headless farm scene and checks which contact with a
 * haystack raises the stored HayStacks progress. One runtime serves both halves of the test, first
 * against the side of the stack and then over its step, so the zero has to be confirmed before the
 * climb. Towards works out the axes from the pet's current position and must run before each Step.
 */
using System.Numerics;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Scenes.Chapters;
using Kobble.State;

namespace Kobble.Tests.Quests;

/// <summary>"Climb 3 haystacks" counts a pet on top of a stack, not one that bumps into its side.</summary>
public class ClimbQuestTests
{
    static readonly Vector3 Stack = new(-4, 0, 20);   // the first haystack of the farm, its bale step on the north side

    [Fact]
    public void Bumping_a_haystack_counts_nothing_and_climbing_onto_it_counts_one()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 2);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.LoadScene(BuildIndices.FarmHouse);
        rt.RunFrames(10);
        // Progress is stored by the quest's position in the definition, so the index is looked up;
        // a missing id would give -1 and a key that no quest uses.
        int q = Array.FindIndex(FarmHouseChapter.Definition.Quests, x => x.QuestID == "HayStacks");
        string key = PrefKeys.Chapters[2].QuestPrefix + q;
        var pet = rt.ActiveScene!.FindWithTag(Tags.Player)!;

        pet.Position = Stack + new Vector3(-3.5f, 0.02f, 0);                 // west of it, pushing into its side
        for (int f = 0; f < 60 * 3; f++) { Towards(rt, pet, Stack); rt.Step(); }
        Assert.True(pet.Position.Y < 0.3f);
        Assert.Equal(0, rt.Prefs.GetInt(key));

        pet.Position = Stack + new Vector3(0, 0.02f, 3.5f);                  // north of the step: up the step, onto the top
        bool up = false;
        for (int f = 0; f < 60 * 10 && !up; f++)
        {
            Towards(rt, pet, Stack);
            // Jump is pressed on frames 0, 40, 80 and so on, so a try that falls short is followed
            // by another.
            if (f % 40 == 0) rt.Input.Press(Controls.Jump);
            rt.Step();
            up = pet.Position.Y > 1.1f;
        }
        Assert.True(up, "the pet got onto the haystack");
        rt.RunFrames(10);
        Assert.Equal(1, rt.Prefs.GetInt(key));
        Assert.Equal("1 / 3", rt.ActiveScene!.FindBehaviour<LevelQuestManager>()!.LQTList[q].Count!.Content);
    }

    static void Towards(GameRuntime rt, Platform.Nodes.SceneNode pet, Vector3 goal)
    {
        var d = (goal - pet.Position) with { Y = 0 };
        // The limit is a squared distance, 0.2 units in length; stopping here also keeps Normalize
        // from dividing by zero.
        if (d.LengthSquared() < 0.04f) { rt.Input.SetAxis(Controls.HorizontalMove, 0); rt.Input.SetAxis(Controls.VerticleMove, 0); return; }
        d = Vector3.Normalize(d);
        var forward = Vector3.Normalize(Platform.Rendering.Camera.Main(rt.ActiveScene!)!.Node.Forward with { Y = 0 });
        // A quarter turn about Y: forward (0, 0, 1) gives right (1, 0, 0), so a goal straight
        // ahead sets the axes to 0 and 0.7.
        var right = new Vector3(forward.Z, 0, -forward.X);
        rt.Input.SetAxis(Controls.HorizontalMove, Vector3.Dot(d, right) * 0.7f);
        rt.Input.SetAxis(Controls.VerticleMove, Vector3.Dot(d, forward) * 0.7f);
    }
}
