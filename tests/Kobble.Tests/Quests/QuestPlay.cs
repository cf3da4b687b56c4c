using System.Numerics;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.Quests;

/// <summary>
/// One play of a small chapter scene with side quests: a wallet, the HUD (score and one hit effect), the messages,
/// and a quest manager with a row template. Plays made on the same store are one player's later runs.
/// </summary>
sealed class QuestPlay
{
    public const string Prefix = "QuestProgress0_";

    public readonly GameRuntime Rt;
    public readonly Scene Scene;
    public readonly SceneNode Canvas;
    public readonly LevelQuestManager Quests;
    public readonly NotificationManager Messages;
    public readonly ItemInteractManager Hud;
    public readonly CoinsManagerScript? Wallet;

    public QuestPlay(PreferenceStore store, QuestTab[] quests, int seed = 1, bool wallet = true, int firstPlayDone = 1, bool questsShown = true)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(3, "Elsewhere", static _ => { });
        Rt = GameRuntime.CreateHeadless(store, seed, catalogue);
        Rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, firstPlayDone);
        Scene = Rt.CreateScene(2);
        Canvas = Scene.CreateNode("Canvas");
        Canvas.AddBehaviour<Canvas>();
        if (wallet) Wallet = Scene.CreateNode("Wallet").AddBehaviour<CoinsManagerScript>();

        var score = Ui("Score").AddBehaviour<Text>();
        var spark = Scene.CreateNode("Spark");
        spark.SetActive(false);
        Hud = Ui("Hud").AddBehaviour<ItemInteractManager>(h => { h.ScoreText = score; h.HitPoints = [spark]; });

        SceneNode Template(string name)
        {
            var node = Ui(name, active: false);
            var text = Ui("Text", node).AddBehaviour<Text>();
            node.AddBehaviour<NotificationHandlerUIObject>(h => h.TabText = text);
            return node;
        }
        var big = Template("Big");
        var note = Template("Note");
        var reward = Ui("Reward pop-up", active: false);
        Messages = Ui("Messages").AddBehaviour<NotificationManager>(m => { m.MessageToUser = big; m.NotificationObj = note; m.RewardHolder = reward; });

        var container = Ui("Rows");
        var rect = RectTransform.Of(container);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.SizeDelta = Vector2.Zero;
        var row = Ui("Row", container, active: false);
        var name = Ui("Name", row).AddBehaviour<Text>();
        var count = Ui("Count", row).AddBehaviour<Text>();
        var tick = Ui("Tick", row, active: false);
        var filler = Ui("Filler", row).AddBehaviour<Image>();
        var claim = Ui("Claim", row, active: false);
        row.AddBehaviour<LevelQuestTab>(t => { t.Name = name; t.Count = count; t.Tick = tick; t.Filler = filler; t.Reward = claim; });
        Quests = Ui("Quests").AddBehaviour<LevelQuestManager>(m =>
        {
            m.QuestStoreString = Prefix;
            m.LevelQuest = quests;
            m.QuestTabRowObject = row;
            m.TabInstantiateTo = container;
        });
        // A hidden quest panel has not started its manager; its markers still report to it.
        Quests.Node.SetActive(questsShown);
        Rt.Step();
    }

    public static QuestTab Quest(string id, int count, string text = "") =>
        new() { QuestID = id, Count = count, QuestDetails = text == "" ? "Do " + count + " " + id : text };

    SceneNode Ui(string name, SceneNode? parent = null, bool active = true)
    {
        var n = Scene.CreateNode(name, parent ?? Canvas);
        RectTransform.Of(n);
        n.SetActive(active);
        return n;
    }

    public LevelQuestTab Row(int i) => Quests.LQTList[i];

    public (string Count, float Fill, bool Tick, bool Reward) Shown(int i)
    {
        var r = Row(i);
        return (r.Count!.Content, r.Filler!.FillAmount, r.Tick!.ActiveSelf, r.Reward!.ActiveSelf);
    }

    public int Progress(int quest) => Rt.Prefs.GetInt(Prefix + quest);
    public int RewardState(int quest) => Rt.Prefs.GetInt(Prefix + quest + "rd");

    /// <summary>A static block in the world, 2 m wide, marked for a quest (once a play).</summary>
    public SceneNode Thing(QuestMarkerKind how, string questId, float x)
    {
        var n = Scene.CreateNode(how + " " + questId + " " + x);
        n.Position = new Vector3(x, 0, 0);
        n.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(2, 1, 2));
        LevelQuestMarkers.Add(n, how, questId, questId, 10, Quests);
        return n;
    }

    /// <summary>Drops a ball tagged <paramref name="tag"/> onto the thing at <paramref name="x"/>; a trigger ball falls through it.</summary>
    public void Drop(string tag, float x, bool trigger = false)
    {
        var n = Scene.CreateNode("Ball " + tag);
        n.Tag = tag;
        n.Position = new Vector3(x, 2f, 0);
        n.AddBehaviour<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = trigger; });
        n.AddBehaviour<Rigidbody>();
        Rt.Advance(1f);
        n.Destroy();
        Rt.Step();
    }

    /// <summary>The texts of the message copies on screen, as "template: text".</summary>
    public List<string> Shown() => Messages.Node.Children
        .Where(c => c.ActiveSelf)
        .Select(c => c.Name + ": " + (c.GetBehaviour<NotificationHandlerUIObject>()?.TabText?.Content ?? ""))
        .ToList();
}
