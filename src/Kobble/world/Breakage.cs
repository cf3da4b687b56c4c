using System.Numerics;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.State;

namespace Kobble.World;

/// <summary>What the two breakables share: push directions, their own collider, effects, sounds and coins.</summary>
internal static class Breakage
{
    /// <summary>World axes of the pushes: forward, up and left.</summary>
    public static readonly Vector3 F = Vector3.UnitZ, U = Vector3.UnitY, L = -Vector3.UnitX;

    /// <summary>A piece of a burst flies forward and up, and more or less to one side: choice 0..3.</summary>
    public static Vector3 BurstDirection(int choice) => choice switch
    {
        0 => F + U + L,
        1 => F + U - L,
        2 => F + U - L / 2f,
        _ => F + U + L / 2f,
    };

    /// <summary>A piece of a sideways burst flies left, right or back: choice 0..2.</summary>
    public static Vector3 SidewaysDirection(int choice) => choice switch
    {
        0 => L,
        1 => -L,
        _ => -F,
    };

    /// <summary>Switches off the node's own collider of a kind (0 sphere, 1 box, 2 capsule, 3 mesh); another kind does nothing.</summary>
    public static void SwitchOffCollider(SceneNode node, int kind)
    {
        Collider? collider = kind switch
        {
            0 => node.GetBehaviour<SphereCollider>(),
            1 => node.GetBehaviour<BoxCollider>(),
            2 => node.GetBehaviour<CapsuleCollider>(),
            3 => node.GetBehaviour<MeshCollider>(),
            _ => null,
        };
        if (collider.IsAlive()) collider.Enabled = false;
    }

    public static void MakeKinematic(Rigidbody? body)
    {
        if (body.IsAlive()) body.IsKinematic = true;
    }

    /// <summary>Releases a piece: shown, gone <paramref name="lifeSeconds"/> later, pushed along a direction.</summary>
    public static void Launch(Rigidbody piece, Vector3 direction, int factor, float lifeSeconds)
    {
        piece.Node.SetActive(true);
        Behaviour.Destroy(piece.Node, lifeSeconds);
        piece.AddForce(direction * factor, ForceMode.Acceleration);
    }

    public static void ShowAll(List<SceneNode> nodes)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i]) nodes[i].SetActive(true);
    }

    /// <summary>A break sound through the level's shared sound player, if the level has one.</summary>
    public static void PlaySound(AudioClip? clip)
    {
        var manager = ItemInteractManager.Instance;
        if (manager.IsAlive()) manager.PlayAudio(clip);
    }

    /// <summary>The wallet's coin object that spilled coins copy, or null when the scene has none.</summary>
    public static SceneNode? CoinTemplate()
    {
        var wallet = CoinsManagerScript._instance;
        if (!wallet.IsAlive()) return null;
        var coin = wallet.GetCoinObject();
        return coin ? coin : null;
    }

    /// <summary>A spilled coin: one of the scene's stock (or a copy of the template), active, pushed by a plain force.</summary>
    public static void Spill(SceneNode template, Vector3 position, Vector3 force)
    {
        var stock = template.Scene.FindSystem<CoinStock>();
        var coin = stock is not null ? stock.Take(template, position, Quaternion.Identity) : template.Instantiate(position, Quaternion.Identity);
        coin.SetActive(true);
        var body = coin.GetBehaviour<Rigidbody>();
        if (body.IsAlive()) body.AddForce(force, ForceMode.Force);
    }

    /// <summary>Tells the object's score reporter, if it has one, that the object is broken.</summary>
    public static void Broken(SceneNode node)
    {
        var score = node.GetBehaviour<BreakableScore>();
        if (score.IsAlive()) score.ObjectBroken();
    }
}
