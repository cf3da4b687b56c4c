/*
 * Loads scenes through small builders made for the purpose and checks what the player sees
 * meanwhile. LoadingScreenTests follows the fill bar during a load in five parts and during one
 * that is over at once. FailedLoadTests goes through the main menu into a scene that throws
 * halfway, and checks that the panel closes, a message appears and the menu still works. Both run
 * headless with a catalogue that holds just the scenes they register, so any other index has
 * nothing to load.
 */
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;

namespace Kobble.Tests.Level;

public class LoadingScreenTests
{
    /// <summary>A scene built in five chunks, reporting 0.2, 0.4 ... 1 as it goes.</summary>
    sealed class ChunkedScene : ISceneBuilder
    {
        public int BuildIndex => 3;
        public string Name => "Chunked";
        /// <summary>
        /// Being an iterator, it creates each chunk only when the next value is asked for, so the
        /// load can be spread over several frames. The values are i / 5, from 0.2 up to 1.
        /// </summary>
        public IEnumerable<float> Build(Scene scene)
        {
            for (int i = 1; i <= 5; i++)
            {
                scene.CreateNode("Chunk " + i);
                yield return i / 5f;
            }
        }
    }

    static (GameRuntime rt, Image bar, LoadingScreenAsyncScript loader) Make()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(new ChunkedScene());
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), catalogue: catalogue);
        var scene = rt.CreateScene(2);
        var panel = scene.CreateNode("Loading");
        // The bar starts at 0.3, a value that none of the five progress steps gives, so a bar that
        // was left alone can be told from one that was set.
        var bar = scene.CreateNode("Bar", panel).AddBehaviour<Image>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.3f; });
        // The bar has to exist first, because the loader receives it in its callback.
        var loader = panel.AddBehaviour<LoadingScreenAsyncScript>(l => l.fillImage = bar);
        return (rt, bar, loader);
    }

    [Fact]
    public void The_bar_shows_the_progress_over_0_9_until_the_new_scene_takes_over()
    {
        var (rt, bar, loader) = Make();
        var old = rt.ActiveScene;
        loader.StartLoading(3);
        // Read straight after StartLoading, which by then has put the bar from 0.3 back to 0;
        // hence the 0 at the head of the expected list.
        var seen = new List<float> { bar.FillAmount };
        while (rt.ActiveScene == old && seen.Count < 20)
        {
            rt.Step();
            // Notes a value only when the bar has really changed, since several frames may pass
            // with the same progress. The step that swaps the scenes is still read, so the final 1
            // is not lost.
            if (MathF.Abs(bar.FillAmount - seen[^1]) > 1e-4f) seen.Add(bar.FillAmount);
        }
        Assert.Equal(3, rt.ActiveScene!.BuildIndex);
        // Rounding to three places removes float noise. Apart from the leading 0, the values are
        // those the builder reported.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f], seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_load_that_is_done_at_the_first_check_leaves_the_bar_as_it_was()
    {
        var (rt, bar, loader) = Make();
        loader.StartLoading(42); // no such scene: done (failed) at once
        rt.RunFrames(3);
        // Exact equality is fine, as 0.3 must not have been written over at all.
        Assert.Equal(0.3f, bar.FillAmount);
        Assert.Equal(2, rt.ActiveScene!.BuildIndex);
    }
}

public class FailedLoadTests
{
    sealed class BrokenTraining : ISceneBuilder
    {
        public int BuildIndex => Kobble.Scenes.TrainingScene.Index;
        public string Name => "Broken training";
        /// <summary>
        /// Throws only after a node has been created and 0.3 reported, so the load fails when it is
        /// already under way and has something to discard.
        /// </summary>
        public IEnumerable<float> Build(Scene scene)
        {
            scene.CreateNode("Half built");
            yield return 0.3f;
            throw new InvalidDataException("a damaged scene");
        }
    }

    [Fact]
    public void A_failed_load_closes_the_panel_and_leaves_the_player_on_the_screen_they_were_on_with_a_message()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(new Kobble.Scenes.MainMenuScene());
        catalogue.Register(new BrokenTraining());
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), catalogue: catalogue);
        rt.Prefs.SetInt(Kobble.State.PrefKeys.PlayerClearLevel, 1); // training is open
        rt.LoadScene(1);
        rt.RunFrames(2);
        // The menu is taken to its mode selection first, because the Training button is clicked
        // there and that is where the player should be after the failure.
        var menu = rt.ActiveScene!.FindBehaviour<Kobble.Menu.DS_MainMenuScript>()!;
        menu.MainMenuFunction();
        menu.ModeSelect();
        rt.RunFrames(2);
        var menuScene = rt.ActiveScene;

        Kobble.Tests.Park.MenuScreens.Click(rt, "Training");
        rt.RunUntil(() => !menu.LoadingScreen!.ActiveSelf, 600, "the loading panel to close");
        // Compares the object and not the index, so a menu that had been loaded afresh would fail.
        Assert.Same(menuScene, rt.ActiveScene);
        Assert.True(menu.ModeMenu!.ActiveInHierarchy);
        var note = rt.ActiveScene!.Find("Load failed")!;
        Assert.True(note.ActiveSelf);
        Assert.Equal(Kobble.Prefabs.LoadingScreenPrefab.FailedText, note.GetBehaviourInChildren<Text>()!.Content);
        // The node made before the exception must not have ended up in the menu scene.
        Assert.Null(rt.ActiveScene.Find("Half built"));
        // The message goes away by itself; just over four seconds later it has to be gone.
        rt.Advance(4.1f);
        Assert.False(note.ActiveSelf);

        Kobble.Tests.Park.MenuScreens.Click(rt, "Missions");               // and the menu still works
        Assert.True(menu.LevelMenu!.ActiveSelf);
    }
}
