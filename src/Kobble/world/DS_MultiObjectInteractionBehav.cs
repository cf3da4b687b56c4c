using System.Collections;
using System.Globalization;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;

namespace Kobble.World;

/// <summary>
/// A breakable that gives up its pieces a few at a time, hit after hit, and collapses when the last piece is
/// gone. Its pieces are the visible object. After a hit it ignores further hits for 0.7 s of real time; a head
/// attack releases one piece at once and up to ten more 0.7 s later, the pet's body one piece and then eight.
/// </summary>
public sealed class DS_MultiObjectInteractionBehav : BreakableBase
{
    /// <summary>Real seconds between a hit and the next one accepted, and before a hit's burst.</summary>
    public const float HitPauseSeconds = 0.7f;

    public const int DoubleSteps = 8, TripleSteps = 10;

    /// <summary>Spilled coins are pushed up by a plain force of a whole number in [150, 200).</summary>
    public const int CoinPushMin = 150, CoinPushMax = 200;

    /// <summary>One collider per piece, enabled when that piece is released; may be empty.</summary>
    public List<Collider> MC = [];

    /// <summary>The pet's body also breaks the object.</summary>
    public bool PlayerCheck = true;

    /// <summary>The next piece to release.</summary>
    public int i;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!checkAll) return;
        var node = other.Node;
        bool headAttack = node.CompareTag(Tags.DogHeadAttack);
        if (StateOfBreak == 1)
        {
            if (!headAttack) return;
            checkAll = false;
            StartRoutine(ActivateDoublePiece());
            StartRoutine(ResetHitPoint());
        }
        else if (StateOfBreak == 0 && headAttack)
        {
            checkAll = false;
            ActivatePieces();
            StartRoutine(ActivateTriplePiece());
            StartRoutine(ResetHitPoint());
        }
        else if (StateOfBreak == 0 && PlayerCheck && node.CompareTag(Tags.Player))
        {
            checkAll = false;
            ActivatePieces();
            StartRoutine(ResetHitPoint());
            StartRoutine(ActivateDoublePiece());
        }
        else return;
        Breakage.ShowAll(ActivateObjects);
    }

    /// <summary>The object accepts the next hit 0.7 s of real time later.</summary>
    public IEnumerator ResetHitPoint()
    {
        yield return Wait.Realtime(HitPauseSeconds);
        checkAll = true;
    }

    public IEnumerator ActivateDoublePiece() => Burst(DoubleSteps);

    public IEnumerator ActivateTriplePiece() => Burst(TripleSteps);

    IEnumerator Burst(int steps)
    {
        yield return Wait.Realtime(HitPauseSeconds);
        for (int n = 0; n < steps; n++) ActivatePieces();
        StartRoutine(ResetHitPoint());
        Breakage.ShowAll(ActivateObjects);
    }

    /// <summary>One step: the break sound, then the next piece flies off, or the object collapses when none is left.</summary>
    public void ActivatePieces()
    {
        Breakage.PlaySound(BreakSound);
        if (!check) return;
        if (i < Pieces.Count)
        {
            if (MC.Count > 0) EnableCollider(i);
            Release(Pieces[i], Breakage.BurstDirection(Runtime.Random.Range(0, 4)));
        }
        else Collapse();
        i++;
    }

    /// <summary>The sideways step: like <see cref="ActivatePieces"/>, but the piece flies left, right or back.</summary>
    public void SideActivatePieces()
    {
        Runtime.Log.Info(i.ToString(CultureInfo.InvariantCulture));
        Breakage.PlaySound(BreakSound);
        if (check)
        {
            if (i < Pieces.Count)
            {
                EnableCollider(i);
                temp = Runtime.Random.Range(0, 3);
                Release(Pieces[i], Breakage.SidewaysDirection(temp));
            }
            else Collapse();
        }
        i++;
    }

    void EnableCollider(int index)
    {
        if (index < MC.Count && MC[index]) MC[index].Enabled = true;
    }

    void Release(Rigidbody? piece, Vector3 direction)
    {
        if (!piece.IsAlive()) return;
        piece.IsKinematic = false;
        piece.UseGravity = true;
        Breakage.Launch(piece, direction, Runtime.Random.Range(min_force, max_force), i + PieceLifeSeconds);
    }

    void Collapse()
    {
        MainColliderDeactive();
        Breakage.MakeKinematic(MainRB);
        check = false;
        SpawnCoins();
        Breakage.Broken(Node);
        Destroy(Node, i + PieceLifeSeconds);
    }

    /// <summary>Coins copied from the wallet's coin object around the object, pushed up.</summary>
    public void SpawnCoins()
    {
        var coin = Breakage.CoinTemplate();
        if (coin is null) return;
        var random = Runtime.Random;
        var at = Node.Position;
        for (int n = 0; n < NumberOfCoinsOnBreak; n++)
        {
            var offset = new Vector3(random.Range(0f, 2f), random.Range(1f, 2f), random.Range(0f, 2f));
            Breakage.Spill(coin, at + offset, Breakage.U * random.Range(CoinPushMin, CoinPushMax));
        }
    }
}
