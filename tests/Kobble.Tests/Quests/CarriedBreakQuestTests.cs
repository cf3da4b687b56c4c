/*
 * Plays the vase quest in the owner's house from catch to count, starting from empty preferences.
 * The pet is set down facing a quest vase, creeps up to it with the tongue until GrabCheck reports
 * a catch, backs away and lets go. The vase must stay whole while held, then break on release and
 * raise both the saved count and the quest list's text.
 */
using System.Numerics;
using Kobble.Objectives;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Scenes.Chapters;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.Quests;

/// <summary>"Break 4 vases": a vase the tongue carries off and lets go breaks, and counts as a butt does.</summary>
public class CarriedBreakQuestTests
{
    [Fact]
    public void A_vase_carried_off_with_the_tongue_and_let_go_breaks_and_counts_for_the_vase_quest()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 2);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.LoadScene(BuildIndices.OwnersHouse);
        rt.RunFrames(10);
        int q = Array.FindIndex(OwnersHouseChapter.Definition.Quests, x => x.QuestID == "Vases");
        // Progress is saved under the quest's index, the same q that picks its row in LQTList
        // below.
        string key = PrefKeys.Chapters[1].QuestPrefix + q;
        var marker = rt.ActiveScene!.FindBehaviours<LevelQuestBehaviour>().First(m => m.QuestID == "Vases");
        var vase = marker.Node.GetBehaviourInParent<DS_ObjectInteractionBehav>()!;
        var pet = rt.ActiveScene!.FindWithTag(Tags.Player)!;
        var head = pet.GetBehaviourInChildren<HeadObjectTriggerScript>()!;
        var at = vase.Node.Position;

        // Identity rotation faces +Z, so 1.6 m towards -Z puts the vase straight ahead.
        pet.Position = at + new Vector3(0, 0.02f, -1.6f);
        pet.Rotation = Quaternion.Identity;
        // At most 360 frames, with presses at 0, 75, 150, 225 and 300. The loop must end on the
        // catch, as another press would let go again.
        for (int f = 0; f < 60 * 6 && head.GrabCheck == 0; f++)
        {
            rt.Input.SetAxis(Controls.VerticleMove, 0.3f);
            if (f % 75 == 0) rt.Input.Press(Controls.Toungue);
            rt.Step();
        }
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        Assert.Equal(1, head.GrabCheck);
        Assert.True(vase.checkAll); // caught whole: the tongue does not break it
        Assert.Equal(0, rt.Prefs.GetInt(key));

        rt.Input.SetAxis(Controls.VerticleMove, -0.5f); // back off with it, then let go
        rt.RunFrames(40);
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        rt.Input.Press(Controls.Toungue);
        rt.RunFrames(10);
        Assert.False(vase.checkAll);
        Assert.Equal(1, rt.Prefs.GetInt(key));
        Assert.Equal("1 / " + OwnersHouseChapter.Definition.Quests[q].Count, rt.ActiveScene!.FindBehaviour<LevelQuestManager>()!.LQTList[q].Count!.Content);
    }
}
