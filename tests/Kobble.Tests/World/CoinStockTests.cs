/*
 * Breaks an object in the loaded Park scene with a hand-made head collider and checks that the
 * spilled coins are nodes which already existed before the hit. This proves that the break draws
 * on a stock and creates no coins while the game runs.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.World;

public sealed class CoinStockTests
{
    [Fact]
    public void A_break_in_the_Park_spills_coins_made_when_the_scene_loaded()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(BuildIndices.Park);
        rt.Advance(1f);
        var scene = rt.ActiveScene!;
        // Takes an unbroken object that a head attack can break (state 0 or 1) and that holds
        // coins; without coins the checks below would pass on an empty list.
        var target = scene.FindBehaviours<DS_ObjectInteractionBehav>().First(b => b.check && b.StateOfBreak is 0 or 1 && b.NumberOfCoinsOnBreak > 0);
        var head = scene.CreateNode("Head Attack");
        head.Tag = Tags.DogHeadAttack;
        // Parked far below the scene, so that it touches nothing until it is moved onto the
        // target.
        head.Position = new Vector3(0f, -50f, 0f);
        head.AddBehaviour<Rigidbody>(b => b.IsKinematic = true);
        head.AddBehaviour<SphereCollider>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
        rt.Step();
        var before = new HashSet<SceneNode>(scene.Roots);
        // Stock coins are expected among the roots yet not in this tag search; a coin found by tag
        // only after the break is therefore a spilled one.
        var coinsBefore = scene.FindAllWithTag(Tags.Coin).ToHashSet();

        head.Position = target.Node.Position + new Vector3(0f, 0.4f, 0f);
        rt.RunUntil(() => !target.check, 10, "the head attack to break it");
        rt.Step();

        var spilled = scene.FindAllWithTag(Tags.Coin).Where(c => !coinsBefore.Contains(c)).ToList();
        Assert.Equal(target.NumberOfCoinsOnBreak, spilled.Count);
        Assert.All(spilled, c => Assert.Contains(c, before));
        Assert.All(spilled, c => Assert.True(Vector3.Distance(c.Position, target.Node.Position) < 4f, $"a coin spilled at the object, at {c.Position}"));
    }
}
