/*
 * Walks the park pet into two tagged markers that share one ObjectCompleteBehaviour, and checks
 * the burst and the score. Each touch raises the group's tempCount, and the score moves once that
 * reaches NumberOfTotalObjects. Order matters: the burst is examined before its time runs out, and
 * the first pot is removed before the walk to the second.
 */
using Kobble.Objectives;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Tests.Pet;
using Kobble.World;

namespace Kobble.Tests.Quests;

public class HitEffectTests
{
    [Fact]
    public void A_quest_group_of_the_park_bursts_where_the_pet_touches_each_thing_and_scores_once_all_are_done()
    {
        var f = new ParkPetFixture();
        var hud = ItemInteractManager.Instance!;
        Assert.Equal(3, hud.HitPoints.Count);
        // With the hit effects inactive at the start, an active one found later must come from the
        // touch.
        Assert.All(hud.HitPoints, t => Assert.False(t.ActiveSelf));

        var quests = f.Scene.FindBehaviour<LevelQuestManager>(includeInactive: true)!;
        var group = f.Scene.CreateNode("Flower pots").AddBehaviour<ObjectCompleteBehaviour>(o =>
        {
            o.NameOfObject = "Flower pots";
            o.ItemPoint = 30;
            o.NumberOfTotalObjects = 2;
        });
        SceneNode Pot(float ahead)
        {
            var pot = f.Block("Untagged", ahead);
            pot.AddBehaviour<LevelQuestTagBehaviour>(t => { t.tagCheck = Tags.Player; t.LQMReference = quests; t.OCB = group; });
            return pot;
        }
        int Score() => hud.Score;
        var first = Pot(1.5f);
        var second = Pot(4f);
        // Score() reads the HUD afresh at each call, while this local keeps the value from before
        // the first touch.
        int score = Score();
        f.WalkUntil(() => group.tempCount == 1, "the first pot");
        // Single fails on none and on two, so one touch has to show exactly one burst.
        var burst = f.Scene.FindBehaviours<ParticleEmitter>().Select(e => e.Node).Single(n => n.Name.StartsWith("Hit ", StringComparison.Ordinal) && n.ActiveSelf);
        Assert.True(System.Numerics.Vector3.Distance(burst.Position, f.Pet.Position) < 1.5f);
        Assert.Equal(score, Score());         // half a group scores nothing

        f.Runtime.Advance(LevelQuestManager.HitEffectSeconds + 0.1f);
        Assert.False(burst.ActiveInHierarchy, "the burst is gone after its time");
        first.Destroy();                                          // knocked out of the way
        f.WalkUntil(() => group.tempCount == 2, "the second pot");
        f.Runtime.RunFrames(2);
        Assert.Equal(score + 30, Score());
    }
}
