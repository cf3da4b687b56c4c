using System.Numerics;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Scenes.Chapters;
using Kobble.State;

namespace Kobble.Tests.Park;

/// <summary>"Jump up and ring the bell": the bell counts for a jump, not for a pet tall enough to brush it walking.</summary>
public class JumpTargetTests
{
    /// <summary>Every level with an objective to jump to: (chapter, level).</summary>
    public static TheoryData<int, int> JumpLevels
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var c in ChapterBook.All)
                for (int level = 0; level < c.Levels.Length; level++)
                    if (c.Levels[level].Objectives.Any(o => o.How == ObjectiveKind.JumpTo)) data.Add(c.Chapter, level);
            return data;
        }
    }

    // the lowest jumper (Tiny) and the tallest pet (Thunder, the horse whose back is level with the bell)
    static readonly int[] Pets = [9, 18];

    [Theory]
    [MemberData(nameof(JumpLevels))]
    public void Walking_into_the_bell_rings_nothing_and_a_jump_at_it_rings_it_for_every_pet(int chapter, int level)
    {
        foreach (int pet in Pets)
        {
            var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
            rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
            rt.Prefs.SetInt(PrefKeys.LevelSelected, level);
            rt.Prefs.SetInt(PrefKeys.PetSelect, pet);
            rt.LoadScene(PrefKeys.Chapters[chapter].BuildIndex);
            var pilot = ParkAutopilot.Attach(rt);
            pilot.PressStart();
            var bell = rt.ActiveScene!.FindBehaviours<LevelObjectiveItemsHandler>().Single(h => h.ObjectName == "Bell");
            string who = $"chapter {chapter} level {level}, pet {pet}";

            // walk into it and lean on it for a while
            for (int f = 0; f < 60 * 12; f++) { WalkTowards(rt, pilot, bell.Node.Position, 0.6f); rt.Step(); }
            var flat = (bell.Node.Position - pilot.Pet.Position) with { Y = 0 };
            Assert.True(flat.Length() < 1.5f, $"{who}: the pet got to the bell ({flat.Length():0.00} m off)");
            Assert.True(bell.checkAll, $"{who}: the bell rang without a jump");

            // then jump while pressing on towards it
            bool rang = false;
            for (int f = 0; f < 60 * 8 && !rang; f++)
            {
                WalkTowards(rt, pilot, bell.Node.Position, 0.4f);
                if (f % 45 == 0) rt.Input.Press(Controls.Jump);
                rt.Step();
                rang = !bell.checkAll;
            }
            Assert.True(rang, $"{who}: jumping at the bell did not ring it");
        }
    }

    static void WalkTowards(GameRuntime rt, ParkAutopilot pilot, Vector3 goal, float push)
    {
        var d = (goal - pilot.Pet.Position) with { Y = 0 };
        if (d.LengthSquared() < 1e-4f) d = Vector3.UnitZ;
        d = Vector3.Normalize(d);
        var forward = Platform.Rendering.Camera.Main(rt.ActiveScene!)!.Node.Forward with { Y = 0 };
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        rt.Input.SetAxis(Controls.HorizontalMove, Vector3.Dot(d, right) * push);
        rt.Input.SetAxis(Controls.VerticleMove, Vector3.Dot(d, forward) * push);
    }
}
