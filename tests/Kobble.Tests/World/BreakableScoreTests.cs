/*
 * Follows the score and the item tab while props break. A break adds the prefab's Points once, and
 * the tab shows the name of the last kind with a count that starts again when the kind changes.
 * The tests cover props that burst in one hit, a bale that needs two, and a level built without a
 * HUD.
 */
using System.Numerics;
using Kobble.Prefabs;
using Kobble.World;

namespace Kobble.Tests.World;

public class BreakableScoreTests
{
    [Fact]
    public void EachObjectScoresOnceUnderItsNameAndTheMeterCountsAKindInARow()
    {
        var level = new WorldLevel();
        var hud = level.Hud!;
        var vases = new[] { VasePrefab.Build(level.Scene, null, new Vector3(-3f, 0f, 0f)), VasePrefab.Build(level.Scene, null, new Vector3(0f, 0f, 0f)) };
        var lamp = LampPrefab.Build(level.Scene, null, new Vector3(3f, 0f, 0f));
        level.Rt.Step();

        foreach (var vase in vases)
        {
            var b = vase.GetBehaviour<DS_ObjectInteractionBehav>()!;
            level.Touch(b, Tags.DogHeadAttack);
            vase.SendMessageUpwards("AttackAfterTongue1");    // already broken: no second score
        }
        Assert.Equal(2 * VasePrefab.Points, hud.Score);
        // The count is compared as text: the second vase in a row turns it to 2.
        Assert.Equal(("Vase", "2"), (level.Tab!.ItemName!.Content, level.Tab.ItemNUmber!.Content));

        level.Touch(lamp.GetBehaviour<DS_ObjectInteractionBehav>()!, Tags.DogHeadAttack);
        Assert.Equal(2 * VasePrefab.Points + LampPrefab.Points, hud.Score);
        // The score is checked straight after the touch, but the tab only 2.1 s later, when it
        // must show the new kind with its count back at 1.
        level.Advance(2.1f);
        Assert.Equal(("Lamp", "1"), (level.Tab.ItemName.Content, level.Tab.ItemNUmber.Content));
    }

    /// <summary>
    /// The first hit releases 1 + 8 = 9 blocks and scores nothing. The second releases the last 3
    /// of the 12, and the step after them is the collapse that brings the points.
    /// </summary>
    [Fact]
    public void APieceByPieceObjectScoresWhenItCollapsesNotAtEveryHit()
    {
        var level = new WorldLevel();
        var bale = HayBalePrefab.Build(level.Scene, null, Vector3.Zero).GetBehaviour<DS_MultiObjectInteractionBehav>()!;
        level.Rt.Step();

        level.Touch(bale, Tags.Player);                  // one block, eight more 0.7 s later
        level.Advance(0.75f);
        Assert.True(bale.check);
        Assert.Equal(0, level.Hud!.Score);

        level.Touch(bale, Tags.Player);                  // the last three and the collapse
        level.Advance(0.75f);
        Assert.False(bale.check);
        Assert.Equal(HayBalePrefab.Points, level.Hud.Score);
        Assert.Equal("Hay Bale", level.Tab!.ItemName!.Content);
    }

    /// <summary>
    /// Scoring is the only part that depends on the HUD: the vase still breaks and spills its two
    /// coins.
    /// </summary>
    [Fact]
    public void WithoutAHudNothingIsScoredAndNothingFails()
    {
        var level = new WorldLevel(hud: false);
        var vase = VasePrefab.Build(level.Scene, null, Vector3.Zero);
        level.Rt.Step();

        level.Touch(vase.GetBehaviour<DS_ObjectInteractionBehav>()!, Tags.DogHeadAttack);

        Assert.False(vase.GetBehaviour<DS_ObjectInteractionBehav>()!.check);
        Assert.Equal(2, level.Coins.Count);
        Assert.DoesNotContain(level.Rt.Log.Entries, e => e.Level != Platform.Diagnostics.LogLevel.Info);
    }
}
