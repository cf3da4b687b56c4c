/*
 * Builds the level selection screen from its prefab in the menu scene and clicks through its
 * chapters, levels and video offers. Menu creates the fixture with the given preferences, builds
 * the screen and runs one step, after which the entries show what the store says is open. Every
 * entry has its play button under child 0 and its lock, with the "Watch video" button, under child
 * 1, and the tests rely on that order. The results are read from the buttons, the active scene and
 * the stored keys.
 */
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.State;

namespace Kobble.Tests.Level;

public class LevelSelectionPrefabTests
{
    sealed class Menu
    {
        public readonly LevelFixture F;
        public readonly LevelSelectionPrefab.Parts Screen;

        public Menu(Action<PreferenceStoreSetup>? prefs = null)
        {
            F = new LevelFixture(buildIndex: 1, prefs: prefs);
            Screen = LevelSelectionPrefab.Build(F.Canvas, LoadingScreenPrefab.Build(F.Scene));
            F.Rt.Step();
        }

        /// <summary>
        /// Both numbers count from zero, and the entry comes from the manager's own list for that
        /// chapter.
        /// </summary>
        public SceneNode Level(int chapter, int level) => Screen.Manager.LevelButtons(chapter)[level]!;

        /// <summary>
        /// Unlike a check on the button itself, this clicks a point on the screen, so whatever lies
        /// on top there takes the click. The test of a locked level depends on that.
        /// </summary>
        public void Click(SceneNode node)
        {
            F.Rt.ClickWhenReady(RectTransform.Of(node).ScreenRect.Center);
            F.Rt.RunFrames(2);
        }

        public static Button ButtonOf(SceneNode entry) => entry.GetChild(0).GetBehaviour<Button>()!;
    }

    [Fact]
    public void On_a_fresh_store_only_the_first_level_of_the_first_three_chapters_can_be_played()
    {
        var m = new Menu();
        for (int c = 0; c < 5; c++)
        {
            // Chapters 0 to 2 are open, each with its level 0 only; everything in chapters 3 and 4
            // is locked.
            Assert.Equal(c < 3, Menu.ButtonOf(m.Screen.Chapters[c]).Interactable);
            for (int l = 0; l < 5; l++) Assert.Equal(c < 3 && l == 0, Menu.ButtonOf(m.Level(c, l)).Interactable);
        }

        m.Click(m.Level(0, 1).GetChild(0)); // locked: the lock takes the click, nothing loads
        m.F.Rt.RunFrames(5);
        Assert.Equal(1, m.F.Rt.ActiveScene!.BuildIndex);

        // The chapter comes first, because its levels can be clicked only once its panel has
        // replaced that of chapter 0.
        m.Click(m.Screen.Chapters[2].GetChild(0));
        Assert.True(m.Screen.LevelPanels[2].ActiveSelf && !m.Screen.LevelPanels[0].ActiveSelf);
        m.Click(m.Level(2, 0).GetChild(0));
        // Chapter 2 loads build index 4.
        m.F.Rt.RunUntil(() => m.F.Rt.ActiveScene!.BuildIndex == 4, 10, "the farm house");
        Assert.Equal((0, 0), (m.F.Rt.Prefs.GetInt(PrefKeys.LevelSelected), m.F.Rt.Prefs.GetInt(PrefKeys.GameModeSelect)));
    }

    [Fact]
    public void A_won_level_opens_the_next_one_and_a_watched_video_opens_a_locked_one()
    {
        // The number in the key is the level that opens, so 1 under ParkLevelLock1 opens level 1
        // of chapter 0.
        var m = new Menu(p => p.Int("ParkLevelLock1", 1));
        Assert.True(Menu.ButtonOf(m.Level(0, 1)).Interactable);
        Assert.False(m.Level(0, 1).GetChild(1).ActiveSelf);

        var watch = m.Level(0, 3).GetChild(1).FindChild("Watch video")!;
        // The offer can be clicked only once a video has loaded, which takes some time after the
        // screen appears.
        m.F.Until(() => watch.GetBehaviour<Button>()!.Interactable, 3f, "a video for the locked level");
        m.Click(watch);
        m.F.WatchVideoToTheEnd();
        Assert.True(Menu.ButtonOf(m.Level(0, 3)).Interactable);
        // A level opened by video is stored under its own Ads key. It opens alone: level 2, just
        // before it, stays locked.
        Assert.Equal(1, m.F.Rt.Prefs.GetInt("ParkLevelLockAds3"));
        Assert.False(Menu.ButtonOf(m.Level(0, 2)).Interactable);
    }

    [Fact]
    public void A_video_closed_early_leaves_no_video_button_of_the_screen_that_shows_nothing()
    {
        var m = new Menu();
        var level = m.Level(0, 3).GetChild(1).FindChild("Watch video")!.GetBehaviour<Button>()!;
        var chapter = m.Screen.Chapters[4].GetChild(1).FindChild("Watch video")!.GetBehaviour<Button>()!;
        // Both offers draw on the same video, so using it up through one of them has to affect the
        // other as well.
        m.F.Until(() => level.Interactable && chapter.Interactable, 3f, "a video for both offers");
        m.Click(level.Node);
        m.F.Rt.Advance(1f);
        m.F.Video.Close();                               // closed early: no reward, and the video is used up
        m.F.Rt.RunFrames(2);
        Assert.False(Menu.ButtonOf(m.Level(0, 3)).Interactable);
        // Either outcome is right: the button is off, or the next video has already loaded and the
        // button has something to show.
        Assert.False(chapter.Interactable && !m.F.Video.IsLoaded(), "a button that would show nothing");

        // The early close must not block later offers, so the next video is awaited and watched,
        // and it opens the chapter.
        m.F.Until(() => chapter.Interactable, 5f, "the next video");
        m.Click(chapter.Node);
        m.F.WatchVideoAndClose();
        Assert.True(Menu.ButtonOf(m.Screen.Chapters[4]).Interactable);
    }

    [Fact]
    public void A_video_opens_a_locked_chapter_and_its_first_level()
    {
        var m = new Menu();
        var watch = m.Screen.Chapters[4].GetChild(1).FindChild("Watch video")!;
        m.F.Until(() => watch.GetBehaviour<Button>()!.Interactable, 3f, "a video for the locked chapter");
        m.Click(watch);
        m.F.WatchVideoAndClose();
        Assert.True(Menu.ButtonOf(m.Screen.Chapters[4]).Interactable);
        // A chapter opened by video is stored as its level 0, which is why both the chapter and
        // its first level can be played afterwards.
        Assert.Equal(1, m.F.Rt.Prefs.GetInt("DogHouseLevelLockAds0"));

        m.Click(m.Screen.Chapters[4].GetChild(0));
        Assert.True(m.Screen.LevelPanels[4].ActiveSelf);
        Assert.True(Menu.ButtonOf(m.Level(4, 0)).Interactable);
    }
}
