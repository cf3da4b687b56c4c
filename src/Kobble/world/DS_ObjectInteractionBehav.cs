using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.World;

/// <summary>
/// A breakable that bursts into all its pieces at once: when the pet's head attack reaches it, or when the pet
/// lets go of it after carrying it with its tongue. The pet's body only makes it pushable. Breaking hides the
/// intact model, flings the pieces, spills coins and removes each piece 4 s later plus 1 s per place in the list;
/// the object itself goes (pieces + 4) s after the break.
/// </summary>
public sealed class DS_ObjectInteractionBehav : BreakableBase
{
    /// <summary>The plain force that sends each spilled coin forward and up.</summary>
    public const float CoinPush = 200f;

    /// <summary>The intact model, hidden on breaking.</summary>
    public SceneNode? UnBreakableObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!checkAll) return;
        var node = other.Node;
        if (node.CompareTag(Tags.Player) && MainRB.IsAlive()) MainRB.IsKinematic = false;
        if (StateOfBreak is 0 or 1 && node.CompareTag(Tags.DogHeadAttack)) Break();
    }

    /// <summary>The pet let go of the object after carrying it.</summary>
    public void AttackAfterTongue1()
    {
        if (checkAll) Break();
    }

    void Break()
    {
        checkAll = false;
        ActivatePieces();
        Breakage.ShowAll(ActivateObjects);
        Breakage.PlaySound(BreakSound);
    }

    /// <summary>The burst: every piece flies forward and up, to one side or the other.</summary>
    public void ActivatePieces()
    {
        if (!check) return;
        MainColliderDeactive();
        Breakage.MakeKinematic(MainRB);
        check = false;
        if (UnBreakableObject.IsAlive()) UnBreakableObject.SetActive(false);
        var random = Runtime.Random;
        for (int k = 0; k < Pieces.Count; k++)
        {
            var piece = Pieces[k];
            if (!piece) continue;
            var direction = Breakage.BurstDirection(random.Range(0, 4));
            Breakage.Launch(piece, direction, random.Range(min_force, max_force), k + PieceLifeSeconds);
        }
        SpawnCoins();
        Breakage.Broken(Node);
        Destroy(Node, Pieces.Count + PieceLifeSeconds);
    }

    /// <summary>The sideways burst: the pieces fly left, right or back, and the emptied object stays.</summary>
    public void SideActivatePieces()
    {
        if (!check) return;
        MainColliderDeactive();
        Breakage.MakeKinematic(MainRB);
        SpawnCoins();
        if (UnBreakableObject.IsAlive()) UnBreakableObject.SetActive(false);
        check = false;
        var random = Runtime.Random;
        for (int k = 0; k < Pieces.Count; k++)
        {
            var piece = Pieces[k];
            if (!piece) continue;
            temp = random.Range(0, 3);
            Breakage.Launch(piece, Breakage.SidewaysDirection(temp), random.Range(min_force, max_force), k + PieceLifeSeconds);
        }
        Breakage.Broken(Node);
    }

    /// <summary>Coins copied from the wallet's coin object, just above the object, pushed forward and up.</summary>
    public void SpawnCoins()
    {
        var coin = Breakage.CoinTemplate();
        if (coin is null) return;
        var random = Runtime.Random;
        var at = Node.Position;
        for (int n = 0; n < NumberOfCoinsOnBreak; n++)
        {
            var offset = new Vector3(random.Range(0f, 1f), random.Range(1f, 3f), 0f);
            Breakage.Spill(coin, at + offset, (Breakage.F + Breakage.U) * CoinPush);
        }
    }
}
