/*
 * Exercises the controller's whole life in a scene: setup, objectives, pause, win, loss and
 * leaving. A win opens the next level within the call, then pays and shows its dialog about 2.5
 * real seconds later, whereas a loss does both at once. Tests therefore advance time before they
 * check a win's reward but not a loss's. The food pointer and free roam tests build their own
 * controller on a bare `LevelFixture`, because they assert what it does while being added.
 */
using Kobble.Objectives;
using Kobble.Platform.Input;
using Kobble.State;

namespace Kobble.Tests.Level;

public class GameManagerScriptTests
{
    [Fact]
    public void Two_completions_in_one_frame_start_one_win_sequence()
    {
        var s = new ControllerScene(level: 1);
        // Two objectives share a key, so the first report completes both; the second report in the same frame
        // finds every objective complete and asks for the win again.
        var level = s.Sequencer(("Vase", 1, 1), ("Vase", 1, 1));
        level.LevelObjectiveHebahourCallBack("Vase");
        level.LevelObjectiveHebahourCallBack("Vase");
        s.F.Rt.Advance(3f);

        Assert.False(s.Gms.wincheck);
        // The message is logged when a win opens a level, so a single entry means the second
        // request was dropped.
        Assert.Single(s.F.Rt.Log.Entries, e => e.Message.Contains("Level Open "));
        Assert.InRange(s.F.Coins, 140, 169);
        Assert.Equal(s.F.Coins, s.Won.cointTotal);
        // A second sequence would pay again after its own delay. The 10 s give it time to show,
        // and the wallet must still equal the one reward displayed.
        s.F.Rt.Advance(10f);
        Assert.Equal(s.Won.cointTotal, s.F.Coins);
    }

    [Fact]
    public void The_won_dialog_opens_two_and_a_half_real_seconds_after_the_win_while_the_game_is_paused()
    {
        var s = new ControllerScene();
        s.Hud.WinParticles = s.F.Node("Confetti", active: false);
        // Stopping game time shows that the delay before the dialog runs on real time.
        s.F.Rt.Time.TimeScale = 0f;
        s.Gms.GameWinCall();
        Assert.False(s.Hud.GameUI[0].ActiveSelf);
        Assert.True(s.Hud.WinParticles.ActiveSelf);

        // The checks at 2.45 s and 2.55 s bracket the delay, and the empty wallet at the first
        // shows that the reward is paid with the dialog, not with the win.
        s.F.Rt.Advance(2.45f);
        Assert.False(s.Won.Node.ActiveSelf);
        Assert.Equal(0, s.F.Coins);
        s.F.Rt.Advance(0.1f);
        Assert.True(s.Won.Node.ActiveSelf);
        Assert.InRange(s.F.Coins, 140, 169);
        Assert.InRange(s.F.Bones, 0, 1);
        Assert.Equal((s.F.Coins, s.F.Bones), (s.Won.cointTotal, s.Won.biscutTotal));
    }

    [Fact]
    public void The_win_reward_covers_140_to_169_coins_and_0_to_1_bones()
    {
        var coins = new HashSet<int>();
        var bones = new HashSet<int>();
        // Seeds 1 to 300 make the sample repeatable. Both ends of the coin range have to turn up
        // in it, so a change to the random draws before the reward can fail this test even if the
        // range is intact.
        for (int seed = 1; seed <= 300; seed++)
        {
            var s = new ControllerScene(seed: seed);
            s.Gms.GameWinCall();
            s.F.Rt.Advance(2.6f);
            coins.Add(s.F.Coins);
            bones.Add(s.F.Bones);
        }
        Assert.Equal(140, coins.Min());
        Assert.Equal(169, coins.Max());
        Assert.Equal([0, 1], bones.Order());
    }

    /// <summary>
    /// The build index picks the chapter's key prefix and the zero-based level picks the number,
    /// one higher: level 2 in scene 2 opens "ParkLevelLock3". Of these chapters, only scene 2 also
    /// sets `PlayerClearLevel`.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "ParkLevelLock3", true)]
    [InlineData(2, 4, "ParkLevelLock5", true)]            // no level 5 to show, and no next chapter opens
    [InlineData(3, 0, "OwnerHouseLock1", false)]
    [InlineData(4, 3, "FarmHouseLock4", false)]
    [InlineData(5, 4, "NeighBourHouseLevelLock5", false)]
    [InlineData(6, 1, "DogHouseLevelLock2", false)]
    public void A_win_opens_the_next_level_of_its_chapter(int buildIndex, int level, string key, bool clearsPark)
    {
        var s = new ControllerScene(buildIndex, level: level);
        s.Gms.GameWinCall();

        // No frame has run since the call, so the unlock must be stored at once, not with the
        // delayed reward.
        Assert.Equal([key], UnlockKeys(s));
        Assert.Equal(clearsPark ? 1 : 0, s.F.Rt.Prefs.GetInt(PrefKeys.PlayerClearLevel));
        // For scene 2 and level 2 the text reads "2Level Open 2", and it is logged at error level.
        Assert.True(s.F.Rt.Log.Contains(buildIndex + "Level Open " + level, Kobble.Platform.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// Levels 5 and 9 lie past the last one that opens anything. Scene 1 has a valid level number
    /// but no chapter, so it covers the other way to miss.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 9)]
    [InlineData(1, 2)] // not a chapter scene
    public void A_win_above_level_4_or_outside_a_chapter_opens_nothing_but_still_pays(int buildIndex, int level)
    {
        var s = new ControllerScene(buildIndex, level: level);
        s.Gms.GameWinCall();
        s.F.Rt.Advance(2.6f);

        Assert.Empty(UnlockKeys(s));
        Assert.Equal(0, s.F.Rt.Prefs.GetInt(PrefKeys.PlayerClearLevel));
        Assert.True(s.Won.Node.ActiveSelf);
        Assert.InRange(s.F.Coins, 140, 169);
    }

    [Fact]
    public void A_level_lent_by_a_video_and_then_won_into_stays_open_after_the_next_reset()
    {
        // level 2 was opened by a video; winning level 1 earns it, so the reset at the next start keeps it
        var s = new ControllerScene(level: 1, prefs: p =>
        {
            // Each lent level has two values: the lock key says it is open, and the "Ads" key says
            // a video opened it. Level 4 is the control, lent in the same way but not won into.
            p.Int("ParkLevelLock2", 1); p.Int("ParkLevelLockAds2", 1);
            p.Int("ParkLevelLock4", 1); p.Int("ParkLevelLockAds4", 1);
        });
        // The win must come before the resetter. It clears the "Ads" mark of level 2, so the
        // resetter passes that level by and closes only level 4.
        s.Gms.GameWinCall();
        s.F.Scene.CreateNode("Resetter").AddBehaviour<PlayerPreffResetter>();
        s.F.Rt.Step();

        Assert.Equal((1, 0), (s.F.Rt.Prefs.GetInt("ParkLevelLock2"), s.F.Rt.Prefs.GetInt("ParkLevelLockAds2")));
        Assert.Equal((0, 0), (s.F.Rt.Prefs.GetInt("ParkLevelLock4"), s.F.Rt.Prefs.GetInt("ParkLevelLockAds4"))); // still only lent
    }

    static List<string> UnlockKeys(ControllerScene s)
    {
        var keys = new List<string>();
        foreach (var k in s.F.Store.Snapshot().Keys)
            foreach (var c in PrefKeys.Chapters)
                if (k.StartsWith("i " + c.UnlockPrefix, StringComparison.Ordinal)) keys.Add(k[2..]);
        return keys;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loss_credits_the_coins_it_shows_and_the_score(bool onEnergy)
    {
        var s = new ControllerScene();
        s.PointText.Content = "37";
        if (onEnergy) s.Gms.GameLooseCallLooseDialogLowEnergy(); else s.Gms.GameLooseCall();
        var dialog = onEnergy ? s.LostOnEnergy : s.LostOnTime;
        var other = onEnergy ? s.LostOnTime : s.LostOnEnergy;

        Assert.True(dialog.Node.ActiveSelf);
        Assert.False(other.Node.ActiveSelf);
        // The coins are in the wallet before any frame runs. The same 10 after 3 s of counting
        // shows that the dialog only displays them and does not pay again.
        Assert.Equal(10, s.F.Coins);
        Assert.Equal((10, 0, 37), (dialog.cointTotal, dialog.biscutTotal, dialog.PointTotal));
        s.F.Rt.Advance(3f);
        Assert.Equal("10", dialog.CoinText!.Content);
        Assert.Equal(10, s.F.Coins);
        // A loss leaves `wincheck` true, while a finished win leaves it false.
        Assert.True(s.Gms.wincheck);
        Assert.Empty(UnlockKeys(s));
    }

    [Fact]
    public void A_score_text_that_is_not_a_number_reads_as_zero()
    {
        var s = new ControllerScene();
        s.PointText.Content = "lots";
        s.Gms.GameLooseCall();
        Assert.Equal(0, s.LostOnTime.PointTotal);
    }

    // How the pause dialog is closed: the pause button again, its resume button, or something else hiding it.
    public enum Close { PauseButton, Resume, Hidden }

    [Theory]
    [InlineData(1f, Close.PauseButton)]
    [InlineData(0.5f, Close.PauseButton)] // slow motion survives a pause
    [InlineData(0.5f, Close.Resume)]
    [InlineData(1f, Close.Hidden)]
    public void The_pause_button_stops_the_world_and_closing_the_dialog_brings_back_the_time_scale_it_had(float scale, Close close)
    {
        var s = new ControllerScene();
        s.F.Rt.Time.TimeScale = scale;
        s.F.Rt.Input.Press(Controls.PauseButton);
        s.F.Rt.Step();
        Assert.True(s.Pause.ActiveSelf);
        Assert.True(s.Gms.IsPaused);
        Assert.False(s.Hud.GameUI[0].ActiveSelf);
        Assert.Equal(0f, s.F.Rt.Time.TimeScale);
        // Game time is compared across 2 real seconds, which proves the world stands still and not
        // just that the scale reads 0.
        double gameTime = s.F.Rt.Time.Time;
        s.F.Rt.Advance(2f);
        Assert.Equal(gameTime, s.F.Rt.Time.Time);

        switch (close)
        {
            // A button press needs frames to be read, and a dialog hidden from elsewhere needs one
            // for the controller to notice. `UnPause` acts within the call, so no frame runs
            // there.
            case Close.PauseButton: s.F.Rt.Input.Press(Controls.PauseButton); s.F.Rt.RunFrames(2); break;
            case Close.Resume: s.Gms.UnPause(); break;
            case Close.Hidden: s.Pause.SetActive(false); s.F.Rt.Step(); break;
        }
        Assert.False(s.Pause.ActiveSelf);
        Assert.False(s.Gms.IsPaused);
        Assert.Equal(scale, s.F.Rt.Time.TimeScale);
        // Hiding the dialog directly is only required to restore the time scale, so the controls
        // are not checked in that case.
        if (close != Close.Hidden) Assert.True(s.Hud.GameUI[0].ActiveSelf);
    }

    [Fact]
    public void Resuming_brings_back_only_the_controls_that_were_showing()
    {
        var s = new ControllerScene(prefs: p => p.Int(PrefKeys.DogPlayerFirstPay, 1));
        s.Sequencer(("Vase", 1, 2));
        s.F.Until(() => s.ObjectiveMenu.ActiveSelf, 7f, "the objective dialog, which hides the controls");
        Assert.False(s.Hud.GameUI[0].ActiveSelf);
        // The first press pauses and the second resumes. The controls were already hidden before
        // the pause, so resuming must not show them.
        s.F.Rt.Input.Press(Controls.PauseButton);
        s.F.Rt.RunFrames(2);
        s.F.Rt.Input.Press(Controls.PauseButton);
        s.F.Rt.RunFrames(2);
        Assert.False(s.Gms.IsPaused);
        Assert.False(s.Hud.GameUI[0].ActiveSelf, "the controls stay hidden under the objective dialog");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // slow motion belongs to the level left
    public void Leaving_the_scene_from_the_pause_dialog_leaves_the_next_scene_running_at_full_speed(float scale)
    {
        var s = new ControllerScene();
        s.F.Rt.Time.TimeScale = scale;
        s.F.Rt.Input.Press(Controls.PauseButton);
        s.F.Rt.Step();
        Assert.Equal(0f, s.F.Rt.Time.TimeScale);
        // The scene is replaced while still paused. The new one must run at 1, neither frozen at 0
        // nor slowed by the 0.5 that resuming would have brought back.
        s.F.Rt.CreateScene(1);
        Assert.Equal(1f, s.F.Rt.Time.TimeScale);
    }

    [Fact]
    public void Cancelling_the_objective_dialog_closes_it_and_starts_nothing()
    {
        var s = new ControllerScene(prefs: p => p.Int(PrefKeys.DogPlayerFirstPay, 1));
        var level = s.Sequencer(("Vase", 1, 2));
        s.F.Until(() => s.ObjectiveMenu.ActiveSelf, 7f, "the objective dialog");
        Assert.Equal("Reach everything", s.ObjectiveMenu.GetBehaviour<Kobble.Level.ObjectiveMenuHandler>()!.ObjectiveText!.Content);
        Assert.False(s.Hud.GameUI[0].ActiveSelf);

        s.ObjectiveMenu.GetBehaviour<Kobble.Level.ObjectiveMenuHandler>()!.ObjectiveCancel();
        s.F.Rt.Advance(2f);

        Assert.False(s.ObjectiveMenu.ActiveSelf);
        Assert.True(s.Hud.GameUI[0].ActiveSelf);
        // Starting an objective would attach handlers and pointers to its objects, so after 2 s
        // their absence shows that cancelling began nothing.
        foreach (var node in level.Items[0].InteractItems)
        {
            Assert.Null(node!.GetBehaviour<LevelObjectiveItemsHandler>());
            Assert.Null(node.GetBehaviour<Kobble.Level.FoodIndecatorsScript>());
        }
    }

    /// <summary>
    /// Restart reloads the chapter's own scene 2. The other two both load scene 1 and differ only
    /// in the stored flag that asks for the level screen.
    /// </summary>
    [Theory]
    [InlineData("restart", 2, 0)]
    [InlineData("menu", 1, 0)]
    [InlineData("levels", 1, 1)]
    public void Leaving_a_level_goes_through_the_loading_screen(string button, int loads, int jumpToLevels)
    {
        var s = new ControllerScene();
        switch (button)
        {
            case "restart": s.Gms.RestartLevl(); break;
            case "menu": s.Gms.JumpToMainMenu(); break;
            default: s.Gms.JumpToMainLevlSelection(); break;
        }
        Assert.True(s.LoadingScreen.ActiveSelf);
        // The limit is 10 frames, not seconds, so the load has to finish almost at once.
        s.F.Rt.RunUntil(() => s.F.Rt.ActiveScene != s.F.Scene, 10, "the next scene");
        Assert.Equal(loads, s.F.Rt.ActiveScene!.BuildIndex);
        Assert.Equal(jumpToLevels, s.F.Rt.Prefs.GetInt(PrefKeys.JumpToLevelScreen));
    }

    [Fact]
    public void A_level_makes_a_hidden_pointer_pair_for_each_food_and_shows_them_on_demand()
    {
        var f = new LevelFixture();
        var holder = f.Node("Pointers");
        var onScreen = f.Image("Food icon", holder).Node;
        var offScreen = f.Image("Food arrow", holder).Node;
        var foods = new[] { f.Scene.CreateNode("Bowl"), f.Scene.CreateNode("Bone"), f.Scene.CreateNode("No marker") };
        // The markers start disabled, so finding them enabled later is the controller's work. The
        // third food has no marker and must be skipped without an error.
        var markers = foods[..2].Select(n => n.AddBehaviour<Kobble.Level.FoodIndecatorsScript>(m => m.Enabled = false)).ToArray();
        var gms = f.Scene.CreateNode("Controller").AddBehaviour<Kobble.Level.GameManagerScript>(g =>
        {
            g.FoodObjects = foods;
            g.OnScreenEnemyIndecators = onScreen;
            g.OffScreenEnemyIndecators = offScreen;
            g.parentOfIndicators = holder;
        });

        // Two templates plus two markers with two copies each make 2 + 2 × 2 = 6. The unmarked
        // food adds none.
        Assert.Equal(6, holder.ChildCount); // the two templates and two copies per marked food
        foreach (var m in markers)
        {
            Assert.True(m.Enabled);
            Assert.NotNull(m.OnScreenSprite);
            Assert.NotNull(m.OffScreenSprite);
            Assert.NotSame(onScreen, m.OnScreenSprite!.Node);
            Assert.False(m.OnScreenSprite.Node.ActiveSelf || m.OffScreenSprite!.Node.ActiveSelf);
        }
        Assert.NotSame(markers[0].OnScreenSprite, markers[1].OnScreenSprite);

        gms.ActivateFoodPointers(true);
        Assert.All(markers, m => Assert.True(m.OnScreenSprite!.Node.ActiveSelf && m.OffScreenSprite!.Node.ActiveSelf));
        gms.ActivateFoodPointers(false);
        Assert.All(markers, m => Assert.False(m.OnScreenSprite!.Node.ActiveSelf));
    }

    [Fact]
    public void Free_roam_puts_the_pet_at_the_spawn_point_and_leaves_the_levels_off()
    {
        // Mode 1 selects free roam. The nodes expected to be on all start off, so each one found
        // active was switched on by the controller as it was added, with no frame run in between.
        var f = new LevelFixture(prefs: p => p.Int(PrefKeys.GameModeSelect, 1));
        var hud = f.Hud();
        hud.GameUI[0].SetActive(false);
        var pet = f.Scene.CreateNode("Pet");
        pet.SetActive(false);
        var spawn = f.Scene.CreateNode("Spawn");
        // A position away from the origin ensures that a pet left where it was created cannot
        // pass.
        spawn.Position = new System.Numerics.Vector3(4, 0, -7);
        var levels = f.Scene.CreateNode("Levels");
        levels.SetActive(false);
        var button = f.Node("Objective button", active: false);
        var mode = f.Node("Free roam objective", active: false);
        f.Scene.CreateNode("Controller").AddBehaviour<Kobble.Level.GameManagerScript>(g =>
        {
            g.Dogs = [pet];
            g.DogModeSpawnPoint = spawn;
            g.LevelHolder = levels;
            g.ObjectiveButton = button;
            g.ModeObjectiveDialog = mode;
        });

        Assert.True(pet.ActiveSelf);
        Assert.Equal(spawn.Position, pet.Position);
        Assert.True(button.ActiveSelf && mode.ActiveSelf && hud.GameUI[0].ActiveSelf);
        Assert.False(levels.ActiveSelf);
    }
}
