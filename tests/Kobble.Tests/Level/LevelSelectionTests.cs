/*
 * Checks how LevelManagerScript turns stored lock values into open chapters and levels, stores new
 * unlocks and loads the chosen chapter, and how LevelManagerGamePlayScript then switches on the
 * chosen level. Most tests use Screen, which builds five chapters of five levels by hand, all
 * locked, and runs one step so that the manager can open what the preferences allow. Open then
 * lists the open entries in a fixed order, so a whole screen can be compared with one list. The
 * last test needs no selection screen and builds only the level nodes of a chapter.
 */
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.Level;

public class LevelSelectionTests
{
    /// <summary>The selection screen with every chapter and level entry locked, as the scene has them.</summary>
    sealed class Screen
    {
        public readonly LevelFixture F;
        public readonly LevelManagerScript Lms;
        public readonly SceneNode LoadingScreen;

        public Screen(Action<PreferenceStoreSetup>? prefs = null)
        {
            F = new LevelFixture(buildIndex: 1, prefs: prefs);
            // Starts inactive, so finding it active later shows that a play method switched it on.
            LoadingScreen = F.Node("Loading", active: false);
            LoadingScreen.AddBehaviour<LoadingScreenAsyncScript>();
            SceneNode?[] Entries(string name)
            {
                var list = new SceneNode?[5];
                for (int i = 0; i < 5; i++) list[i] = Entry(name + " " + i);
                return list;
            }
            var chapters = Entries("Chapter");
            Lms = F.Node("Levels").AddBehaviour<LevelManagerScript>(l =>
            {
                l.LoadingScreen = LoadingScreen;
                l.Chapters = chapters;
                l.ParkLevelButtons = Entries("Park");
                l.OwnerHouseLevelButtons = Entries("Owner");
                l.FarmHouseLevelButtons = Entries("Farm");
                l.NeighBourHouseLevelButtons = Entries("Neighbour");
                l.DogHouseLevelButtons = Entries("Dog house");
            });
            F.Rt.Step();
        }

        /// <summary>
        /// The order of the children matters: the button must be child 0 and the lock child 1,
        /// because IsOpen finds them by index.
        /// </summary>
        SceneNode Entry(string name)
        {
            var entry = F.Node(name);
            F.Button("Button", entry, interactable: false);
            F.Node("Lock", entry);
            return entry;
        }

        /// <summary>
        /// Both signs have to agree: an entry whose button works while its lock still shows counts
        /// as closed.
        /// </summary>
        public static bool IsOpen(SceneNode? entry) =>
            entry!.GetChild(0).GetBehaviour<Button>()!.Interactable && !entry.GetChild(1).ActiveSelf;

        /// <summary>Which chapters, and which levels of each chapter, are open ("c" for a chapter, "c.l" for a level).</summary>
        public List<string> Open()
        {
            // Each chapter is followed by its own levels, so the expected lists must be written in
            // that order, for example "1", "1.0", "1.1", "2".
            var open = new List<string>();
            for (int c = 0; c < 5; c++)
            {
                if (IsOpen(Lms.Chapters[c])) open.Add(c.ToString());
                for (int l = 0; l < 5; l++)
                    if (IsOpen(Lms.LevelButtons(c)[l])) open.Add(c + "." + l);
            }
            return open;
        }
    }

    [Fact]
    public void A_fresh_install_opens_the_first_three_chapters_and_their_first_levels()
    {
        var s = new Screen();
        Assert.Equal(["0", "0.0", "1", "1.0", "2", "2.0"], s.Open());
        // The first start also writes to the store: the key of an open first level reads 1, while
        // that of chapter 3, still locked, reads 0.
        Assert.Equal(1, s.F.Rt.Prefs.GetInt("FarmHouseLock0"));
        Assert.Equal(0, s.F.Rt.Prefs.GetInt("NeighBourHouseLevelLock0"));
    }

    [Fact]
    public void Won_and_rewarded_levels_open_on_the_next_start()
    {
        var s = new Screen(p =>
        {
            // The key names are not uniform: chapters 1 and 2 use "OwnerHouseLock" and
            // "FarmHouseLock", the others have "LevelLock" in theirs. This one adds "1.1" to the
            // list.
            p.Int("OwnerHouseLock1", 1);          // level 0 of chapter 1 was won
            // One key opens two entries, "4" and "4.0", since a chapter counts as open when its
            // level 0 is.
            p.Int("DogHouseLevelLock0", 1);       // chapter 4 opened by a video
            p.Int("DogHouseLevelLock3", 1);
            p.Int("ParkLevelLock2", 2);           // only 1 counts as open
        });
        Assert.Equal(["0", "0.0", "1", "1.0", "1.1", "2", "2.0", "4", "4.0", "4.3"], s.Open());
    }

    [Fact]
    public void A_rewarded_chapter_unlock_stores_the_level_as_opened_by_video_and_opens_its_button()
    {
        var s = new Screen();
        // Two keys are written, the plain lock and the Ads one that marks the level as opened by
        // video.
        s.Lms.OpenSelectedLevel(3, 0);
        Assert.Equal(1, s.F.Rt.Prefs.GetInt("NeighBourHouseLevelLock0"));
        Assert.Equal(1, s.F.Rt.Prefs.GetInt("NeighBourHouseLevelLockAds0"));
        Assert.Contains("3.0", s.Open());
        Assert.DoesNotContain("3", s.Open()); // the chapter offer opens the chapter's own button

        // Chapters run from 0 to 4, so 5 and -1 lie just outside on either side. Such a call must
        // leave the store exactly as it was.
        var before = s.F.Store.Snapshot();
        s.Lms.OpenSelectedLevel(5, 0);
        s.Lms.OpenSelectedLevel(-1, 0);
        Assert.Equal(before, s.F.Store.Snapshot());
    }

    /// <summary>
    /// The build index is the chapter number plus 2, so chapter 3 loads scene 5.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(1, 0, 3)]
    [InlineData(2, 4, 4)]
    [InlineData(3, 1, 5)]
    [InlineData(4, 3, 6)]
    public void A_level_button_records_the_choice_and_loads_its_chapter(int chapter, int level, int buildIndex)
    {
        // The mode starts at 1 so that the check for 0 below proves that the button resets it; an
        // unset key would read 0 anyway.
        var s = new Screen(p => p.Int(PrefKeys.GameModeSelect, 1));
        // Each chapter has its own play method taking only the level, and the default arm stands
        // for chapter 4.
        Action<int> play = chapter switch
        {
            0 => s.Lms.PlayParkLevel,
            1 => s.Lms.PlayOwnerHouseLevel,
            2 => s.Lms.PlayFarmHouseLevel,
            3 => s.Lms.PlayNeighBourHouseLevel,
            _ => s.Lms.PlayDogHouseLevel,
        };
        play(level);
        Assert.Equal(level, s.F.Rt.Prefs.GetInt(PrefKeys.LevelSelected));
        Assert.Equal(0, s.F.Rt.Prefs.GetInt(PrefKeys.GameModeSelect));
        // Checked before any frame has run, so the play method itself must show the loading
        // screen.
        Assert.True(s.LoadingScreen.ActiveSelf);
        // Waits for any scene but the menu, so loading the wrong chapter shows up as a wrong index
        // below and not as a timeout.
        s.F.Rt.RunUntil(() => s.F.Rt.ActiveScene!.BuildIndex != 1, 10, "the chapter scene");
        Assert.Equal(buildIndex, s.F.Rt.ActiveScene!.BuildIndex);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 0)] // a hand-edited save: the first level plays, with a warning
    public void The_chapter_scene_switches_on_the_chosen_level(int stored, int expected)
    {
        var f = new LevelFixture(prefs: p => p.Int(PrefKeys.LevelSelected, stored));
        var levels = new SceneNode?[5];
        // All levels start inactive, so the one found active was switched on by the script. No
        // step is run, so the choice has to be made while the behaviour is being added.
        for (int i = 0; i < 5; i++) { levels[i] = f.Scene.CreateNode("Level " + i); levels[i]!.SetActive(false); }
        f.Scene.CreateNode("Holder").AddBehaviour<LevelManagerGamePlayScript>(l => l.Levels = levels);
        for (int i = 0; i < 5; i++) Assert.Equal(i == expected, levels[i]!.ActiveSelf);
    }
}
