/*
 * Covers the breakable that comes apart piece by piece. A hit starts a run of steps, the first at
 * once for some hits and the rest 0.7 s later; each step releases the next piece, and the step
 * past the last piece collapses the object and spills its coins. In these tests check stays true
 * until the collapse, checkAll is false while a hit is being worked off, and i counts the steps.
 * Most tests drive this through Touch, while two call the sideways step and the coin spill
 * directly.
 */
using Kobble.Platform.Physics;
using Kobble.World;

namespace Kobble.Tests.World;

public class DS_MultiObjectInteractionBehavTests
{
    /// <summary>
    /// Pieces are held in place by being kinematic, so a non-kinematic body is a released one.
    /// </summary>
    static int Released(DS_MultiObjectInteractionBehav b) => b.Pieces.Count(p => !p.IsKinematic);

    /// <summary>
    /// A head attack in state 0 takes 1 + 10 = 11 steps. With 5 pieces, steps 1 to 5 release them,
    /// step 6 collapses the object and leaves i at 6, and steps 7 to 11 only play the sound.
    /// </summary>
    [Fact]
    public void AHeadAttackOnFivePiecesReleasesOneAtOnceAndTheRestWithTheCollapseInOneBurst()
    {
        var level = new WorldLevel();
        var crate = level.Multi(pieces: 5, coins: 3);
        var root = crate.Node;

        level.Touch(crate, Tags.DogHeadAttack);
        Assert.Equal(1, Released(crate));
        Assert.True(crate.Pieces[0].UseGravity);
        Assert.True(crate.MC[0].Enabled);
        Assert.False(crate.MC[1].Enabled);
        Assert.True(crate.ActivateObjects[0].ActiveSelf);
        Assert.Equal(1, level.BreakSounds);
        Assert.True(crate.check);

        level.Advance(0.7f);
        Assert.Equal(5, Released(crate));
        Assert.All(crate.MC, c => Assert.True(c.Enabled));
        Assert.False(crate.check);
        Assert.Equal(6, crate.i);
        Assert.Equal(3, level.Coins.Count);              // spilled once, at the step past the last piece
        Assert.Equal(11, level.BreakSounds);             // every step of the burst plays it
        Assert.False(root.GetBehaviour<BoxCollider>()!.Enabled);
        Assert.True(crate.MainRB!.IsKinematic);

        // the object goes (i + 4) s after the collapse, i being 5 then
        level.Advance(8.9f);
        Assert.False(root.IsDestroyed);
        level.Advance(0.2f);
        Assert.True(root.IsDestroyed);
    }

    /// <summary>
    /// With 20 pieces no row reaches the collapse, so the counts show the size of each burst: 1 +
    /// 10 for the head and 1 + 8 for the body in state 0, and 8 delayed ones for the head in state
    /// 1.
    /// </summary>
    [Theory]
    // state of break, touching tag, the body counts: pieces released at once, then 0.7 s later
    [InlineData(0, Tags.DogHeadAttack, true, 1, 11)]
    [InlineData(1, Tags.DogHeadAttack, true, 0, 8)]
    [InlineData(0, Tags.Player, true, 1, 9)]
    [InlineData(0, Tags.Player, false, 0, 0)]
    [InlineData(1, Tags.Player, true, 0, 0)]
    [InlineData(2, Tags.DogHeadAttack, true, 0, 0)]
    [InlineData(0, "DogHead", true, 0, 0)]
    public void EachKindOfHitReleasesItsOwnNumberOfPieces(int stateOfBreak, string tag, bool playerCheck, int atOnce, int after)
    {
        var level = new WorldLevel();
        var bale = level.Multi(pieces: 20, stateOfBreak: stateOfBreak, playerCheck: playerCheck);

        level.Touch(bale, tag);
        Assert.Equal(atOnce, Released(bale));
        // checkAll drops only when a hit is accepted, so it must stay true in the rows that
        // release nothing.
        Assert.Equal(after == 0, bale.checkAll);
        Assert.Equal(after > 0, bale.ActivateObjects[0].ActiveSelf);

        level.Advance(0.75f);
        Assert.Equal(after, Released(bale));
        Assert.True(bale.checkAll);
        Assert.True(bale.check);
    }

    /// <summary>
    /// At half speed the two waits of 0.4 s make 0.8 s of real time but only 0.4 s of game time, so
    /// a pause counted in game time would still be running at the third touch. The 40 pieces leave
    /// room for two bursts of 8 without a collapse.
    /// </summary>
    [Fact]
    public void ASecondHitWithinTheRealTimePauseIsIgnoredEvenInSlowMotion()
    {
        var level = new WorldLevel();
        var bale = level.Multi(pieces: 40, stateOfBreak: 1);
        level.Rt.Time.TimeScale = 0.5f;

        level.Touch(bale, Tags.DogHeadAttack);
        level.Advance(0.4f);
        level.Touch(bale, Tags.DogHeadAttack);    // still within 0.7 s: nothing
        level.Advance(0.4f);
        Assert.Equal(8, Released(bale));
        Assert.True(bale.checkAll);

        level.Touch(bale, Tags.DogHeadAttack);    // accepted again
        level.Advance(0.75f);
        Assert.Equal(16, Released(bale));
    }

    /// <summary>
    /// A body hit plays 1 + 8 = 9 sounds even on a collapsed object. Coins and i stay as they were,
    /// because the collapse happens only once.
    /// </summary>
    [Fact]
    public void AfterTheCollapseHitsStillPlayTheSoundButReleaseNothing()
    {
        var level = new WorldLevel();
        var b = level.Multi(pieces: 0, coins: 2);

        level.Touch(b, Tags.Player);              // no pieces: the first step collapses it
        Assert.False(b.check);
        Assert.Equal(2, level.Coins.Count);
        level.Advance(0.8f);                           // the burst's eight steps: sounds only
        Assert.Equal(9, level.BreakSounds);
        Assert.Equal(2, level.Coins.Count);

        level.Touch(b, Tags.Player);              // its own collider is off now; its touch volume still feels the pet
        level.Advance(0.8f);
        Assert.Equal(9 + 9, level.BreakSounds);
        Assert.Equal(2, level.Coins.Count);
        Assert.Equal(1, b.i);                          // a step after the collapse stops before counting
    }

    /// <summary>
    /// The 11 steps outnumber the 3 pieces, so the object collapses even here. Only the
    /// switching-on of piece colliders is left out, hence they end up still disabled.
    /// </summary>
    [Fact]
    public void WithoutPieceCollidersThePiecesStillFly()
    {
        var level = new WorldLevel();
        var b = level.Multi(pieces: 3, withColliders: false);

        level.Touch(b, Tags.DogHeadAttack);
        level.Advance(0.75f);

        Assert.Equal(3, Released(b));
        Assert.False(b.check);
        Assert.All(b.Pieces, p => Assert.False(p.Node.GetBehaviour<BoxCollider>()!.Enabled));
    }

    /// <summary>
    /// temp holds the direction picked for the step: 0 is left, 1 is right, anything else is back.
    /// Unlike the step taken on a hit, this one keeps counting i after the collapse, so three calls
    /// give 3, with three sounds but one spill.
    /// </summary>
    [Fact]
    public void TheSidewaysStepLogsTheIndexAndCountsOnAfterTheCollapse()
    {
        var level = new WorldLevel();
        var b = level.Multi(pieces: 1, coins: 1);

        b.SideActivatePieces();                        // releases the piece
        level.Rt.Step();
        var v = b.Pieces[0].Velocity;
        Assert.True(b.temp switch { 0 => v.X < -1f, 1 => v.X > 1f, _ => v.Z < -1f }, $"temp {b.temp}, velocity {v}");
        b.SideActivatePieces();                        // collapses
        b.SideActivatePieces();                        // after the collapse: logs and counts only

        Assert.Equal(3, b.i);
        Assert.False(b.check);
        Assert.Single(level.Coins);
        Assert.Equal(3, level.BreakSounds);
        var lines = level.Rt.Log.Entries.Select(e => e.Message).ToList();
        // Each call logs the index before raising it, hence 0 to 2. Other log messages are
        // filtered out first.
        Assert.Equal(["0", "1", "2"], lines.Where(l => l is "0" or "1" or "2"));
    }

    /// <summary>
    /// SpawnCoins is called directly, so the offsets are read before physics moves the coins; the
    /// speeds are read one step later.
    /// </summary>
    [Fact]
    public void CoinsSpillAroundTheObjectAndFlyUp()
    {
        var level = new WorldLevel();
        var b = level.Multi(pieces: 1, coins: 8);

        b.SpawnCoins();
        Assert.Equal(8, level.Coins.Count);
        foreach (var coin in level.Coins)
        {
            var offset = coin.Position - b.Node.Position;
            Assert.InRange(offset.X, 0f, 2f);
            Assert.InRange(offset.Y, 1f, 2f);
            Assert.InRange(offset.Z, 0f, 2f);
        }
        level.Rt.Step();
        foreach (var coin in level.Coins)
        {
            var body = coin.GetBehaviour<Rigidbody>()!;
            // a plain force of 150 to 199 N for one step, less a step of drag and gravity
            float keep = 1f - body.Drag / 60f;
            // The lower bound starts from 150 / 60 = 2.5 m/s and takes off drag, 9.81 / 60 = 0.16
            // for gravity and a small tolerance. Mass does not enter, so the bounds fit a coin of
            // mass 1.
            Assert.InRange(body.Velocity.Y, 150f / 60f * keep - 9.81f / 60f - 0.02f, 200f / 60f);
            Assert.Equal(0f, body.Velocity.X, 0.01f);
        }
    }
}
