/*
 * Checks that each concrete behaviour class in the game's assembly turns up on a node of some
 * loaded scene, or is named in the Unplaced table with a reason. Open starts a headless runtime on
 * one scene, and Collect walks its node tree and adds the runtime types it meets to one shared
 * set. PressStart goes further for missions, since some behaviours appear only once a level has
 * begun. The set is then compared with the reflected classes in both directions, so the table can
 * neither miss a class nor keep an outdated entry.
 */
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.Wiring;

/// <summary>Every behaviour the game defines is attached somewhere a player can reach.</summary>
public class SceneWiringTests
{
    /// <summary>Behaviour classes that no scene of the catalogue attaches yet, each with why.</summary>
    static readonly Dictionary<string, string> Unplaced = new()
    {
        ["ShowcaseKnocker"] = "drives the props showcase (--scene 120), a maintainer's tool outside the catalogue",
        ["JumpToMainMenu"] = "every way back to the menu goes through the loading screen, so no screen needs the immediate load",
        ["extraBigBannerWithIDLeftEnableDisable"] = "a big banner of its own ad unit; the house's two big banners already fill both corners of every screen that has room",
        ["extraBigBannerWithIDRightEnableDisable"] = "as the left one",
    };

    /// <summary>
    /// An entry in Unplaced whose class was renamed or removed also fails here, because its name is
    /// then absent from the missing classes too.
    /// </summary>
    [Fact]
    public void Every_behaviour_class_of_the_game_is_attached_by_some_scene_of_the_catalogue()
    {
        var game = typeof(GameManagerScript).Assembly;
        var classes = game.GetTypes().Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract).ToList();

        var attached = new HashSet<Type>();
        var catalogue = SceneCatalogue.ForGame();
        var indices = catalogue.BuildIndices.Where(i => i is >= 0 and <= 7).ToList();
        // Guards against a hollow pass: if one of these four scenes dropped out of the catalogue,
        // the loops below would simply visit less.
        Assert.Equal([0, 1, 2, 7], indices.Intersect([0, 1, 2, 7]).Order());
        foreach (int index in indices)
        {
            Collect(Open(index, mode: 0, level: 0), attached);
            Collect(Open(index, mode: 1, level: 0), attached);
        }
        // the reporters and rows a mission adds when its start button is pressed, in every level of every chapter
        foreach (var chapter in PrefKeys.Chapters)
        {
            if (!indices.Contains(chapter.BuildIndex)) continue;
            for (int level = 0; level < PrefKeys.LevelsPerChapter; level++)
            {
                // A new runtime per level, because the level is chosen by a preference that must
                // be set before the scene loads.
                var rt = Open(chapter.BuildIndex, mode: 0, level);
                PressStart(rt);
                Collect(rt, attached);
            }
        }

        // a class counts as placed when it, or a class built on it, is attached
        bool Placed(Type t) => attached.Any(t.IsAssignableFrom);
        var missing = classes.Where(t => !Placed(t)).Select(t => t.Name).Order().ToList();
        var unexplained = missing.Where(m => !Unplaced.ContainsKey(m)).ToList();
        Assert.True(unexplained.Count == 0, "No scene attaches: " + string.Join(", ", unexplained));
        var stale = Unplaced.Keys.Where(k => !missing.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "Placed now, strike from the list: " + string.Join(", ", stale));
    }

    /// <summary>
    /// Preferences are written before LoadScene so the scene starts in the wanted mode and level;
    /// the five frames let first-frame set-up run before anything is inspected.
    /// </summary>
    static GameRuntime Open(int index, int mode, int level)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.GameModeSelect, mode);
        prefs.SetInt(PrefKeys.LevelSelected, level);
        prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);               // the tutorial is behind the player
        var rt = GameRuntime.CreateHeadless(prefs, seed: 1);
        rt.LoadScene(index);
        rt.RunFrames(5);
        return rt;
    }

    /// <summary>Presses the level's start button (the objective card, or the timed level's start panel).</summary>
    static void PressStart(GameRuntime rt)
    {
        SceneNode? card = null;
        // The lambda stores the card it finds, so after the wait card holds the node that ended
        // it.
        rt.RunUntil(() => (card = StartCard(rt)) != null, 900, "the start card of level " + rt.Prefs.GetInt(PrefKeys.LevelSelected) + " of scene " + rt.ActiveScene!.BuildIndex);
        rt.ClickWhenReady(RectTransform.Of(card!.FindDeep("Start")!).ScreenRect.Center);
        rt.RunFrames(30);
    }

    /// <summary>
    /// Returns null until a card is showing, which lets PressStart poll it. The objective menu is
    /// tried first, then the start dialog; each is tested for presence before its active state is
    /// read.
    /// </summary>
    static SceneNode? StartCard(GameRuntime rt)
    {
        var scene = rt.ActiveScene!;
        var objective = scene.FindBehaviour<GameManagerScript>()?.ObjectiveMenu;
        if (objective && objective!.ActiveInHierarchy) return objective;
        var dialog = scene.FindBehaviour<ObjectiveObjectHandler>()?.StartDialog;
        return dialog && dialog!.ActiveInHierarchy ? dialog : null;
    }

    static void Collect(GameRuntime rt, HashSet<Type> into)
    {
        foreach (var root in rt.ActiveScene!.Roots) Collect(root, into);
    }

    /// <summary>
    /// Visits the node, then its children depth first. Activity is not checked, so a behaviour on a
    /// switched-off node counts as attached.
    /// </summary>
    static void Collect(SceneNode node, HashSet<Type> into)
    {
        foreach (var b in node.Behaviours) into.Add(b.GetType());
        foreach (var c in node.Children) Collect(c, into);
    }
}
