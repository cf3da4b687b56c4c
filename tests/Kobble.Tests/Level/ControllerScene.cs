/*
 * Builds a complete chapter scene around one controller, so a test can drive it through its public
 * methods and read the result from the dialogs, nodes and store. The constructor works from the
 * leaves up: fixture and stored values, then HUD, dialogs and plain nodes, and last the controller
 * that is handed them all. `Sequencer` is a separate step for tests that need objectives, and it
 * links its manager back to that controller.
 */
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.World;

namespace Kobble.Tests.Level;

/// <summary>A chapter scene's controller with its dialogs, one pet, a level holder and a loading screen.</summary>
sealed class ControllerScene
{
    public readonly LevelFixture F;
    public readonly GameManagerScript Gms;
    public readonly ItemInteractManager Hud;
    public readonly WinMenuScreen Won;
    public readonly LooseMenuScreen LostOnTime, LostOnEnergy;
    public readonly SceneNode Pet, LevelHolder, Pause, ObjectiveMenu, LoadingScreen;
    public readonly Text PointText;

    public ControllerScene(int buildIndex = 2, int seed = 1, int level = 0, int mode = 0, Action<PreferenceStoreSetup>? prefs = null)
    {
        // `level` and `mode` are written before `prefs` runs, so a test's own callback can
        // overwrite them. The fixture applies them all before it creates the scene.
        F = new LevelFixture(buildIndex, seed, p =>
        {
            p.Int(Kobble.State.PrefKeys.LevelSelected, level);
            p.Int(Kobble.State.PrefKeys.GameModeSelect, mode);
            prefs?.Invoke(p);
        });
        Hud = F.Hud();
        Won = Dialog<WinMenuScreen>("Won", (d, c, b, s) => { d.CoinText = c; d.BiscuitText = b; d.ScoreText = s; d.rewardButton = F.Button("Double", d.Node, interactable: false); });
        LostOnTime = Dialog<LooseMenuScreen>("Lost on time", (d, c, b, s) => { d.CoinText = c; d.BiscuitText = b; d.PointText = s; });
        LostOnEnergy = Dialog<LooseMenuScreen>("Lost on energy", (d, c, b, s) => { d.CoinText = c; d.BiscuitText = b; d.PointText = s; });
        Pet = F.Scene.CreateNode("Pet");
        Pet.SetActive(false);
        LevelHolder = F.Scene.CreateNode("Levels");
        LevelHolder.SetActive(false);
        Pause = F.Node("Pause", active: false);
        ObjectiveMenu = F.Node("Objective dialog", active: false);
        var objectiveText = F.Text("Objective text", ObjectiveMenu);
        ObjectiveMenu.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = objectiveText);
        LoadingScreen = F.Node("Loading", active: false);
        LoadingScreen.AddBehaviour<LoadingScreenAsyncScript>();
        PointText = Hud.ScoreText!;
        // The controller comes last because its callback reads the dialogs, nodes and score text
        // made above.
        Gms = F.Scene.CreateNode("Controller").AddBehaviour<GameManagerScript>(g =>
        {
            g.WinDialog = Won.Node;
            g.LooseDialog = LostOnTime.Node;
            g.LooseDialogLowEnergy = LostOnEnergy.Node;
            g.Dogs = [Pet];
            g.LevelHolder = LevelHolder;
            g.PauseMenu = Pause;
            g.ObjectiveMenu = ObjectiveMenu;
            g.LoadingScreen = LoadingScreen;
            g.PointText = PointText;
        });
        F.Rt.Step();
    }

    /// <summary>
    /// `wire` lets one helper serve both dialog types, whose score fields differ: `ScoreText` on a
    /// win, `PointText` on a loss. The node starts inactive, so a test can tell when its dialog has
    /// opened.
    /// </summary>
    T Dialog<T>(string name, Action<T, Text, Text, Text> wire) where T : Kobble.Platform.Nodes.Behaviour, new()
    {
        var node = F.Node(name, active: false);
        var coins = F.Text("Coins", node);
        var bones = F.Text("Bones", node);
        var score = F.Text("Score", node);
        return node.AddBehaviour<T>(d => wire(d, coins, bones, score));
    }

    /// <summary>A mission sequencer under the level holder; its objects are plain nodes named after their objective.</summary>
    public LevelObjectiveManager Sequencer(params (string Name, int Target, int Objects)[] objectives)
    {
        var items = new InteractionItems[objectives.Length];
        for (int i = 0; i < objectives.Length; i++)
        {
            // For example, ("Vase", 1, 2) gives an item with target 1 and the nodes "Vase 0" and
            // "Vase 1". Target and object count are independent, and neither is checked here.
            var (name, target, count) = objectives[i];
            var nodes = new SceneNode?[count];
            for (int j = 0; j < count; j++) nodes[j] = F.Scene.CreateNode(name + " " + j);
            items[i] = new InteractionItems { Name = name, TaskDetail = "Do " + name, DetectionTag = "Player", TargetNumber = target, InteractItems = nodes };
        }
        var level = F.Scene.CreateNode("Level", LevelHolder);
        return level.AddBehaviour<LevelObjectiveManager>(m =>
        {
            m.GMS = Gms;
            m.ObjectiveDetail = "Reach everything";
            m.Items = items;
        });
    }
}
