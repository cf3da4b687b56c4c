/*
 * Builds breakable props and machines from their prefabs in a test level and plays them through to
 * their end state. The breakables share one theory: head attacks are simulated through
 * WorldLevel.Touch, then pieces, coins, sound, score and clean-up are checked in the order they
 * happen. Props come in two behaviour kinds, one that bursts at once and one that falls apart
 * piece by piece, so the theory picks the kind at run time. Machines are started through their
 * button method, and the hot-dog cart has a test of its own for its grill.
 */
using System.Numerics;
using Kobble.Platform.Audio;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Prefabs;
using Kobble.World;

namespace Kobble.Tests.World;

public class BreakablePrefabTests
{
    /// <summary>
    /// Common signature of the prefabs' Build methods, so that a theory row can hold one as a
    /// method group.
    /// </summary>
    public delegate SceneNode Builder(Scene scene, SceneNode? parent, Vector3 position);

    /// <summary>
    /// The string is more than a label: the theory expects the score tab to show exactly this name
    /// after the break.
    /// </summary>
    public static TheoryData<string, Builder> Breakables => new()
    {
        { "Trash Can", TrashCanPrefab.Build },
        { "Picnic Basket", PicnicBasketPrefab.Build },
        { "Balloon", BalloonPrefab.Build },
        { "Flower Pot", FlowerPotPrefab.Build },
        { "Hot-Dog Cart", HotDogCartPrefab.Build },
        { "Vase", VasePrefab.Build },
        { "Lamp", LampPrefab.Build },
        { "Plate", PlatePrefab.Build },
        { "Crate", CratePrefab.Build },
        { "Hay Bale", HayBalePrefab.Build },
        { "Bucket", BucketPrefab.Build },
    };

    /// <summary>
    /// Here the string must equal the name of the root node that Build returns.
    /// </summary>
    public static TheoryData<string, Builder> Machines => new()
    {
        { "WashingMachine", WashingMachinePrefab.Build },
        { "BallLauncher", BallLauncherPrefab.Build },
    };

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top lies at y = 0. The coin heights checked
    /// later are measured from that plane.
    /// </summary>
    static void Ground(Scene scene)
    {
        var ground = scene.CreateNode("Ground");
        ground.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(40f, 1f, 40f); b.Center = new Vector3(0f, -0.5f, 0f); });
    }

    /// <summary>The collider kind a breakable switches off, as the type its own node must carry.</summary>
    static Type HitColliderType(Behaviour b) => b switch
    {
        DS_ObjectInteractionBehav s => ColliderType((int)s.colliderTypeObj),
        DS_MultiObjectInteractionBehav m => ColliderType((int)m.colliderTypeObj),
        _ => throw new InvalidOperationException("not a breakable"),
    };

    /// <summary>
    /// Maps the numeric value of either behaviour's collider enum to a type; a value other than 0,
    /// 1 or 2 counts as a mesh collider.
    /// </summary>
    static Type ColliderType(int kind) => kind switch
    {
        0 => typeof(SphereCollider),
        1 => typeof(BoxCollider),
        2 => typeof(CapsuleCollider),
        _ => typeof(MeshCollider),
    };

    /// <summary>
    /// One body serves both breakable kinds, so each property is read through a type test. Pieces,
    /// coin count and sound are taken before the attack, while the object is still whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakables))]
    public void HeadAttacksBreakEachPropIntoItsPiecesCoinsAndScore(string name, Builder build)
    {
        var level = new WorldLevel();
        Ground(level.Scene);
        var root = build(level.Scene, null, new Vector3(2f, 0f, 1f));
        level.Advance(1f);
        var breakable = root.GetBehaviour<DS_ObjectInteractionBehav>() as Behaviour ?? root.GetBehaviour<DS_MultiObjectInteractionBehav>()!;
        // Compares exact types and takes the first match, so a prefab with two colliders of this
        // kind must add the solid one first.
        var hitCollider = (Collider)root.Behaviours.First(b => b.GetType() == HitColliderType(breakable));
        Assert.True(hitCollider.Enabled && !hitCollider.IsTrigger, $"{name}: its own collider is the solid hit volume");
        var pieces = breakable is DS_ObjectInteractionBehav one ? one.Pieces : ((DS_MultiObjectInteractionBehav)breakable).Pieces;
        int coins = breakable is DS_ObjectInteractionBehav s ? s.NumberOfCoinsOnBreak : ((DS_MultiObjectInteractionBehav)breakable).NumberOfCoinsOnBreak;
        var sound = breakable is DS_ObjectInteractionBehav a ? a.BreakSound : ((DS_MultiObjectInteractionBehav)breakable).BreakSound;
        Assert.NotEmpty(pieces);
        Assert.NotNull(sound);

        // Props that fall apart piece by piece may need several hits. Each round waits 0.8 s
        // because such a prop ignores hits for 0.7 s after an accepted one, and the loop ends
        // early once the hit collider is off.
        for (int hit = 0; hit < 3 && !root.IsDestroyed && hitCollider.Enabled; hit++)
        {
            level.Touch(breakable, Tags.DogHeadAttack);
            level.Advance(0.8f);
        }

        Assert.False(hitCollider.Enabled);
        // && binds tighter than ||: a piece passes if it is already destroyed, or if it is both
        // non-kinematic and active.
        Assert.All(pieces, p => Assert.True(p.IsDestroyed || !p.IsKinematic && p.Node.ActiveInHierarchy, $"{name}: {p.Node.Name} released"));
        Assert.Equal(coins, level.Coins.Count);
        Assert.NotEmpty(level.Audio.PlaysOf(sound!));
        Assert.Equal(name, level.Tab!.ItemName!.Content);
        Assert.True(level.Hud!.Score > 0);

        // The wreck goes at most (pieces + 4) s after the break, so one more second leaves a
        // margin: with 3 pieces it is due at 7 s and checked after 8 s.
        level.Advance(pieces.Count + 5f);
        Assert.True(root.IsDestroyed, $"{name}: the wreck is cleared");
        foreach (var coin in level.Coins)
        {
            var offset = coin.Position - root.Position;
            // Height is checked apart from distance: the 6 m limit applies to X and Z only.
            Assert.True(coin.Position.Y is > 0f and < 0.4f && new Vector2(offset.X, offset.Z).Length() < 6f,
                $"{name}: a spilled coin rests on the ground within reach, at {coin.Position}");
        }
        Assert.DoesNotContain(level.Rt.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The material is captured before the start because the machine is expected to swap it. The
    /// 2.5 s wait must outlast the wind-up, after which the touch box is off while the solid box
    /// still blocks the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Machines))]
    public void EachMachineOffersTheButtonAndWindsUpWhenStarted(string name, Builder build)
    {
        var level = new WorldLevel();
        Ground(level.Scene);
        var root = build(level.Scene, null, Vector3.Zero);
        level.Rt.Step();
        var machine = root.GetBehaviour<DogObjectInteractionScript>()!;
        var touch = root.GetBehaviour<BoxCollider>()!;
        var solid = root.FindChild("Solid")!.GetBehaviour<BoxCollider>()!;
        var material = machine.MS!.Material;

        Assert.Equal(name, root.Name);
        Assert.Equal(Tags.InteractableObjects, root.Tag);
        Assert.True(touch.Size.X > solid.Size.X && touch.Size.Z > solid.Size.Z, "the pet meets the touch box before the solid one");

        machine.ButtonInteraction();
        level.Advance(2.5f);

        Assert.False(machine.SwitchOn);
        Assert.Equal(machine.AfterInteractionSpeed, machine.temp);
        Assert.False(touch.Enabled);
        Assert.True(solid.Enabled);
        Assert.All(machine.ActivateObjects, n => Assert.True(n.ActiveSelf));
        Assert.All(machine.DeactivateObjects, n => Assert.False(n.ActiveSelf));
        // Compares references, so a machine that only altered its material in place would fail.
        Assert.NotSame(material, machine.MS.Material);
        var sounds = level.Rt.GetService<GameSounds>();
        Assert.Single(level.Audio.PlaysOf(sounds.ElectricBuzz));
        Assert.Single(level.Audio.PlaysOf(sounds.Scream));
    }

    /// <summary>
    /// The grill's collider must be solid and separate from the cart's own hit collider: the break
    /// ends the cart's check flag, yet the fire stays enabled for as long as the wreck stands.
    /// </summary>
    [Fact]
    public void TheHotDogCartsGrillBurnsAndStaysUntilTheWreckIsCleared()
    {
        var level = new WorldLevel();
        var cart = HotDogCartPrefab.Build(level.Scene, null, Vector3.Zero);
        level.Rt.Step();
        var grill = level.Scene.FindWithTag(Tags.PickObjectsFire)!;
        var fire = grill.GetBehaviour<BoxCollider>()!;

        Assert.True(grill.IsChildOf(cart));
        Assert.False(fire.IsTrigger);
        Assert.True(grill.GetBehaviourInChildren<ParticleEmitter>()!.IsPlaying);

        level.Touch(cart.GetBehaviour<DS_MultiObjectInteractionBehav>()!, Tags.DogHeadAttack);
        level.Advance(0.8f);
        Assert.False(cart.GetBehaviour<DS_MultiObjectInteractionBehav>()!.check);
        Assert.True(fire.Enabled);
    }
}
