using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.World;

/// <summary>
/// A level with the HUD's sound player and item meter, a wallet with the spilled-coin template, and
/// helpers that build breakables and touch them the way the pet does: with its head-attack trigger or its body.
/// </summary>
sealed class WorldLevel
{
    public static readonly AudioClip Crash = new("crash", new float[64], 22050);

    public readonly GameRuntime Rt;
    public readonly Scene Scene;
    public readonly RecordingAudioBackend Audio = new();
    public readonly ItemInteractManager? Hud;
    public readonly ItemMeterTabHolder? Tab;
    public readonly SceneNode? CoinTemplate;

    public WorldLevel(bool hud = true, bool wallet = true)
    {
        Rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        Rt.GetService<AudioOutput>().Backend = Audio;
        Scene = Rt.CreateScene(2);
        if (hud)
        {
            var tabNode = Scene.CreateNode("Item Meter");
            Text MakeText(string name) => Scene.CreateNode(name, tabNode).AddBehaviour<Text>();
            var name = MakeText("Name");
            var number = MakeText("Number");
            Tab = tabNode.AddBehaviour<ItemMeterTabHolder>(t => { t.ItemName = name; t.ItemNUmber = number; });
            var node = Scene.CreateNode("HUD");
            node.AddBehaviour<AudioSource>();
            Hud = node.AddBehaviour<ItemInteractManager>(m => m.IMTH = Tab);
        }
        if (wallet)
        {
            var coin = SpillCoinPrefab.Build(Scene, null, Vector3.Zero);
            CoinTemplate = coin;
            Scene.CreateNode("Wallet").AddBehaviour<CoinsManagerScript>(w => w.CoinObject = coin);
        }
        Rt.Step();
    }

    /// <summary>The spilled coins: active copies of the wallet's coin object.</summary>
    public List<SceneNode> Coins => Scene.FindAllWithTag(Tags.Coin);

    public int BreakSounds => Audio.PlaysOf(Crash).Count;

    /// <summary>
    /// A breakable's root at <paramref name="at"/>: a kinematic body, a 1 m hit box and a touch trigger, with
    /// <paramref name="pieces"/> pieces one metre apart so that none meets another in flight.
    /// </summary>
    public (SceneNode Root, BreakableKit.PieceList Pieces) Root(int pieces, bool inPlace, Vector3 at)
    {
        var (root, _) = BreakableKit.Root(Scene, null, "Breakable", at, mass: 2f);
        BreakableKit.HitBox(Scene, root, Vector3.One, new Vector3(0f, 0.5f, 0f));
        var list = new BreakableKit.PieceList(Scene, root, inPlace);
        for (int k = 0; k < pieces; k++)
            list.Add("Piece " + k, MeshShape.Box, new Vector3(k - (pieces - 1) / 2f, 3f, 0f), new Vector3(0.2f), Color.White, 0.2f);
        return (root, list);
    }

    public DS_ObjectInteractionBehav Single(int pieces, int stateOfBreak = 0, int coins = 1, Vector3 at = default,
        Action<DS_ObjectInteractionBehav>? set = null)
    {
        var (root, list) = Root(pieces, inPlace: false, at);
        var intact = Scene.CreateNode("Intact", root);
        var b = root.AddBehaviour<DS_ObjectInteractionBehav>(b =>
        {
            b.UnBreakableObject = intact;
            b.Pieces = list.Bodies;
            b.colliderTypeObj = DS_ObjectInteractionBehav.ColliderTypeObj.Box;
            b.min_force = 120;
            b.max_force = 240;
            b.StateOfBreak = stateOfBreak;
            b.NumberOfCoinsOnBreak = coins;
            b.BreakSound = Crash;
            b.ActivateObjects = [Effect(root)];
            set?.Invoke(b);
        });
        Rt.Step();
        return b;
    }

    public DS_MultiObjectInteractionBehav Multi(int pieces, int stateOfBreak = 0, bool playerCheck = true, int coins = 1,
        bool withColliders = true, Action<DS_MultiObjectInteractionBehav>? set = null)
    {
        var (root, list) = Root(pieces, inPlace: true, default);
        var b = root.AddBehaviour<DS_MultiObjectInteractionBehav>(b =>
        {
            b.Pieces = list.Bodies;
            b.MC = withColliders ? list.Colliders : [];
            b.colliderTypeObj = DS_MultiObjectInteractionBehav.ColliderTypeObj.Box;
            b.min_force = 120;
            b.max_force = 240;
            b.StateOfBreak = stateOfBreak;
            b.PlayerCheck = playerCheck;
            b.NumberOfCoinsOnBreak = coins;
            b.BreakSound = Crash;
            b.ActivateObjects = [Effect(root)];
            set?.Invoke(b);
        });
        Rt.Step();
        return b;
    }

    SceneNode Effect(SceneNode root)
    {
        var effect = Scene.CreateNode("Effect", root);
        effect.SetActive(false);
        return effect;
    }

    /// <summary>
    /// The pet touches the object for one frame: its head-attack collider (a trigger) or its body (a solid
    /// collider, met by the object's touch trigger), or anything else by its tag.
    /// </summary>
    public void Touch(Behaviour target, string tag)
    {
        var hitter = Scene.CreateNode("Hitter " + tag);
        hitter.Tag = tag;
        hitter.LocalPosition = target.Node.Position + new Vector3(0f, 0.5f, 0f);
        hitter.AddBehaviour<Rigidbody>(b => b.IsKinematic = true);
        hitter.AddBehaviour<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = tag != Tags.Player; });
        Rt.Step();
        hitter.Destroy();
        Rt.Step();
    }

    public void Advance(float seconds) => Rt.Advance(seconds);
}
