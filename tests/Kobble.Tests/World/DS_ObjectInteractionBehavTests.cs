/*
 * Covers the breakable that bursts in one go. An accepted head attack, or the AttackAfterTongue1
 * message, swaps the whole object for its pieces, throws them, spills the coins and starts the
 * timed clean-up. The flags check and checkAll both drop at the break, which keeps a second hit
 * from repeating it. The tests also call SideActivatePieces and SpawnCoins directly to examine
 * directions and forces, mostly after a single physics step so that velocity still mirrors the
 * applied force.
 */
using System.Numerics;
using Kobble.Platform.Physics;
using Kobble.World;

namespace Kobble.Tests.World;

public class DS_ObjectInteractionBehavTests
{
    /// <summary>
    /// Sideways speed divided by forward speed for the directions a piece may take: a full or a
    /// half share to the left or right.
    /// </summary>
    static readonly float[] BurstSlopes = [-1f, 1f, -0.5f, 0.5f];

    /// <summary>
    /// The three pieces go at 4, 5 and 6 s and the object at 7 s. The rows look 0.1 s to one side
    /// of these moments, so a delay that is off by more than that shows up.
    /// </summary>
    [Fact]
    public void AHeadAttackBurstsEveryPieceAtOnceAndClearsThemOnTheirDelays()
    {
        var level = new WorldLevel();
        var vase = level.Single(pieces: 3, coins: 2);
        var root = vase.Node;
        var hitBox = root.GetBehaviour<BoxCollider>()!;

        level.Touch(vase, Tags.DogHeadAttack);

        Assert.False(vase.checkAll);
        Assert.False(vase.check);
        Assert.False(vase.UnBreakableObject!.ActiveSelf);
        Assert.True(vase.ActivateObjects[0].ActiveSelf);
        Assert.False(hitBox.Enabled);
        Assert.True(vase.MainRB!.IsKinematic);
        Assert.All(vase.Pieces, p => Assert.True(p.Node.ActiveInHierarchy));
        Assert.Equal(1, level.BreakSounds);
        Assert.Equal(2, level.Coins.Count);

        // piece k goes k + 4 s after the break, the object itself (pieces + 4) s after it
        var pieces = vase.Pieces.Select(p => p.Node).ToArray();
        (float at, bool[] piecesLeft, bool objectLeft)[] timeline =
        [
            (3.9f, [true, true, true], true),
            (4.1f, [false, true, true], true),
            (5.1f, [false, false, true], true),
            (6.1f, [false, false, false], true),
            (7.1f, [false, false, false], false),
        ];
        float elapsed = 2f / 60f; // the touch took two frames
        foreach (var (at, piecesLeft, objectLeft) in timeline)
        {
            // Row times count from the touch, so only the difference is advanced: the first row
            // runs 3.9 - 0.033 = 3.867 s.
            level.Advance(at - elapsed);
            elapsed = at;
            Assert.Equal(piecesLeft, pieces.Select(p => !p.IsDestroyed).ToArray());
            Assert.Equal(objectLeft, !root.IsDestroyed);
        }
        Assert.Equal(2, level.Coins.Count); // spilled coins stay for the pet to pick up
    }

    /// <summary>
    /// Only states 0 and 1 let a head attack break the object. A touch by the pet's body never
    /// breaks it in these rows but frees its main rigidbody, whatever the state.
    /// </summary>
    [Theory]
    [InlineData(0, Tags.DogHeadAttack, true, false)]
    [InlineData(1, Tags.DogHeadAttack, true, false)]
    [InlineData(2, Tags.DogHeadAttack, false, true)]   // unbreakable by contact
    [InlineData(-1, Tags.DogHeadAttack, false, true)]
    [InlineData(0, Tags.Player, false, false)]         // the body only makes it pushable
    [InlineData(2, Tags.Player, false, false)]
    [InlineData(0, "DogHead", false, true)]                 // the tongue's catch trigger does not break it
    public void WhatATouchDoesDependsOnItsTagAndTheStateOfBreak(int stateOfBreak, string tag, bool breaks, bool staysKinematic)
    {
        var level = new WorldLevel();
        var b = level.Single(pieces: 2, stateOfBreak: stateOfBreak);

        level.Touch(b, tag);

        Assert.Equal(breaks, !b.check);
        Assert.Equal(breaks, !b.checkAll);
        Assert.Equal(breaks ? 1 : 0, level.BreakSounds);
        Assert.Equal(breaks ? 1 : 0, level.Coins.Count);
        // The main body ends kinematic for two different reasons: a break freezes it, and a touch
        // without effect leaves it as it was. Only the body's push clears the flag.
        Assert.Equal(breaks || staysKinematic, b.MainRB!.IsKinematic);
    }

    /// <summary>
    /// The message starts at a child node and travels up to the object. This path does not ask for
    /// the state of break, but it shares the once-only guard, so neither the second message nor the
    /// later touch adds a sound or a coin.
    /// </summary>
    [Fact]
    public void LettingGoAfterCarryingBreaksEvenAnUnbreakableObjectButOnlyOnce()
    {
        var level = new WorldLevel();
        var b = level.Single(pieces: 2, stateOfBreak: 2);
        var carried = level.Scene.CreateNode("Handle", b.Node);

        carried.SendMessageUpwards("AttackAfterTongue1");
        carried.SendMessageUpwards("AttackAfterTongue1");
        level.Touch(b, Tags.DogHeadAttack);

        Assert.False(b.check);
        Assert.Equal(1, level.BreakSounds);
        Assert.Single(level.Coins);
    }

    [Fact]
    public void PiecesFlyForwardAndUpToOneSideWithAForceFromTheRange()
    {
        var level = new WorldLevel(hud: false, wallet: false);
        var b = level.Single(pieces: 12);

        level.Touch(b, Tags.DogHeadAttack);

        foreach (var piece in b.Pieces)
        {
            var v = piece.Velocity;
            // one step of acceleration: the factor shows in the forward speed, the side share in the slope
            float factor = v.Z * 60f;
            // Speed after one step of 1/60 s, times 60, gives back the acceleration. The margin is
            // wider below than above because losses within the step can only lower the speed.
            Assert.InRange(factor, b.min_force * 0.97f, b.max_force * 1.01f);
            Assert.True(v.Y > 0f, $"{piece.Node.Name} flies up");
            // The force cancels out in X / Z, so the slope shows the direction alone, however
            // strong the throw was.
            Assert.Contains(BurstSlopes, s => MathF.Abs(v.X / v.Z - s) < 0.02f);
        }
    }

    /// <summary>
    /// Differs from the burst of a head attack in two ways seen here: it plays no sound, and it
    /// clears away the pieces but never the object. The direction is random, so the expected vector
    /// is derived from temp after the call.
    /// </summary>
    [Fact]
    public void TheSidewaysBurstSendsPiecesLeftRightOrBackAndLeavesTheObject()
    {
        var level = new WorldLevel();
        var b = level.Single(pieces: 1, coins: 3);
        var piece = b.Pieces[0];
        var directions = new HashSet<int>();

        b.SideActivatePieces();
        level.Rt.Step();
        var v = piece.Velocity;
        var expected = b.temp switch { 0 => -Vector3.UnitX, 1 => Vector3.UnitX, _ => -Vector3.UnitZ };
        var horizontal = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        // Height is dropped before the comparison; a dot product above 0.999 allows about 2.6
        // degrees of error.
        Assert.True(Vector3.Dot(horizontal, expected) > 0.999f, $"temp {b.temp} but flew along {horizontal}");
        Assert.Equal(3, level.Coins.Count);
        Assert.False(b.UnBreakableObject!.ActiveSelf);
        Assert.Equal(0, level.BreakSounds); // the sideways burst plays nothing by itself

        b.SideActivatePieces(); // only once
        // Ten seconds outlast the 4 s delay of the first piece and also the 5 s after which a head
        // attack would have removed a one-piece object.
        level.Advance(10f);
        Assert.True(piece.Node.IsDestroyed);
        Assert.False(b.Node.IsDestroyed);
        Assert.Equal(3, level.Coins.Count);
    }

    /// <summary>
    /// The object stands away from the origin, so coins placed in world coordinates by mistake
    /// would fall outside the offset ranges.
    /// </summary>
    [Fact]
    public void SpilledCoinsAreActiveCopiesJustAboveTheObjectPushedForwardAndUp()
    {
        var level = new WorldLevel();
        var at = new Vector3(5f, 0f, -3f);
        var b = level.Single(pieces: 1, coins: 6, at: at);

        b.SpawnCoins();
        Assert.Equal(6, level.Coins.Count);
        foreach (var coin in level.Coins)
        {
            var offset = coin.Position - at;
            Assert.InRange(offset.X, 0f, 1f);
            Assert.InRange(offset.Y, 1f, 3f);
            Assert.Equal(0f, offset.Z);
            Assert.Equal(Quaternion.Identity, coin.Rotation);
            Assert.Null(coin.Parent);
        }
        // Coins are made from an inactive template. It must stay inactive itself, or it would lie
        // in the level as one coin too many.
        Assert.False(level.CoinTemplate!.ActiveSelf);

        level.Rt.Step();
        foreach (var coin in level.Coins)
        {
            var body = coin.GetBehaviour<Rigidbody>()!;
            // 200 N for one step, less one step of air drag
            float expected = 200f / 60f / body.Mass * (1f - body.Drag / 60f);
            // With mass 1 and no drag this would be 200 / 60 = 3.33 m/s. The upward speed gets a
            // looser bound, as gravity takes another 0.16 m/s from it in the step.
            Assert.Equal(expected, body.Velocity.Z, 0.05f);
            Assert.True(body.Velocity.Y > expected - 0.5f);
        }
    }

    /// <summary>
    /// Takes away one optional part after another: the whole model, a node to activate, the sound,
    /// a known collider kind, the main rigidbody and one piece. The break must still finish and
    /// show the pieces that exist, and without a wallet no coin appears.
    /// </summary>
    [Fact]
    public void MissingOptionalReferencesOnlySkipTheirSteps()
    {
        var level = new WorldLevel(hud: false, wallet: false);
        var b = level.Single(pieces: 2, set: b =>
        {
            b.UnBreakableObject = null;
            b.ActivateObjects = [null!];
            b.BreakSound = null;
            b.colliderTypeObj = (DS_ObjectInteractionBehav.ColliderTypeObj)7;
        });
        Platform.Nodes.Behaviour.Destroy(b.Node.GetBehaviour<Rigidbody>());
        b.Pieces.Add(null!);
        // Runs after the rigidbody is destroyed and before the touch, so that the break meets an
        // object whose body is already gone.
        level.Rt.Step();

        level.Touch(b, Tags.DogHeadAttack);

        Assert.False(b.check);
        Assert.True(b.Node.GetBehaviour<BoxCollider>()!.Enabled); // an unknown collider kind switches nothing off
        Assert.True(b.Pieces[0].Node.ActiveInHierarchy);
        Assert.Empty(level.Coins);
        Assert.False(level.Rt.Log.Contains("", Platform.Diagnostics.LogLevel.Error));
    }
}
