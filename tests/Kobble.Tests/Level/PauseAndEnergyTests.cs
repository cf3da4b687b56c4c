/*
 * Checks that the world, the level clock and the pet's energy stand still whenever play is held,
 * and go on correctly afterwards. Play is held by the pause dialog, a lost pad, the window going
 * away, a video offer, or the steps before a mission begins. Free roam runs on ParkPetFixture, and
 * the levels on ParkAutopilot, where PressStart closes the start dialog and the clock counts once
 * IsPlaying turns true after the fly-in. The tests mostly note a value, let time pass, compare it
 * exactly, then resume and compare again.
 */
using System.Numerics;
using Kobble.Objectives;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.Tests.Park;
using Kobble.Tests.Pet;

namespace Kobble.Tests.Level;

/// <summary>The pause dialog and the energy drain in the Park, played through the virtual controls.</summary>
public class PauseAndEnergyTests
{
    /// <summary>
    /// Acts like a drag that never stops: each sample adds the same amount to the look movement, on
    /// top of what other sources give.
    /// </summary>
    sealed class Drag : IInputSource
    {
        public Vector2 PerFrame;
        public void Sample(InputState input) => input.LookDelta += PerFrame;
    }

    /// <summary>Where every node of the world stands (the interface left out).</summary>
    static Dictionary<SceneNode, Vector3> World(Scene scene)
    {
        var all = new Dictionary<SceneNode, Vector3>();
        // Stops at a node with a Canvas and leaves out all below it, because dialogs may move
        // during a pause. Positions are stored per node, so two snapshots can be matched even
        // where names repeat.
        void Walk(SceneNode n)
        {
            if (n.GetBehaviour<Canvas>() is not null) return;
            all[n] = n.Position;
            for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i));
        }
        foreach (var root in scene.Roots) Walk(root);
        return all;
    }

    [Fact]
    public void Under_the_pause_dialog_nothing_in_the_world_moves_and_the_pet_takes_no_input()
    {
        var f = new ParkPetFixture();
        var input = f.Runtime.Input;
        // This axis stays held through the whole pause. It would move the pet if input got
        // through, and it makes the pet run on once the pause ends.
        input.SetAxis(Controls.VerticleMove, 1f);
        f.AfterACheck(); // running up the avenue
        float health = f.Energy.health;

        f.Press(Controls.PauseButton);
        Assert.True(f.Controller.PauseMenu!.ActiveSelf);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        // Taken after the dialog has opened, so movement from before the pause does not count.
        var before = World(f.Scene);
        var drag = new Drag { PerFrame = new Vector2(30f, 10f) };
        input.AddSource(drag);
        input.SetAxis(Controls.HorizontalMove, 1f);
        // Half a second passes after each of the six buttons, so a delayed effect would show as
        // well; together that is 3 seconds of pause.
        foreach (var button in new[] { Controls.Jump, Controls.Attack, Controls.Toungue, Controls.Sad, Controls.TimeButton, Controls.Run })
        {
            f.Press(button);
            f.Runtime.Advance(0.5f);
        }
        // Only the drag and the sideways axis are undone. The forward axis stays held for the
        // check after the pause.
        input.RemoveSource(drag);
        input.SetAxis(Controls.HorizontalMove, 0f);

        var after = World(f.Scene);
        // Any difference counts, however small, and the paths of the moved nodes go into the
        // message. Nodes that are gone from the second snapshot are skipped.
        var moved = before.Where(kv => after.TryGetValue(kv.Key, out var p) && p != kv.Value).Select(kv => kv.Key.Path).ToList();
        Assert.True(moved.Count == 0, "moved under the pause dialog: " + string.Join(", ", moved));
        Assert.Equal(health, f.Energy.health);
        Assert.False(f.Pet.GetBehaviour<ThirdPersonInputMobile>()!.Timecheck, "the slow-motion key did nothing");

        // the pause button again: the world goes on at full speed, and the pet with it
        f.Press(Controls.PauseButton);
        Assert.False(f.Controller.PauseMenu.ActiveSelf);
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        var at = f.Pet.Position;
        f.Runtime.Advance(0.5f);
        Assert.True(Vector3.Distance(at, f.Pet.Position) > 0.5f, "the pet runs on after the pause");
        Assert.False(f.Pet.GetBehaviour<Platform.Characters.ThirdPersonMotor>()!.isJumping, "no jump pressed under the pause comes out after it");
    }

    /// <summary>
    /// The pause sets the time scale to 0, so resuming has to bring back the scale from before it
    /// and not simply 1. The last press shows that the slow-motion key still knows it is on, since
    /// it returns to full speed.
    /// </summary>
    [Fact]
    public void Slow_motion_survives_a_pause()
    {
        var f = new ParkPetFixture();
        f.Press(Controls.TimeButton);
        Assert.Equal(ThirdPersonInputMobile.SlowMotionScale, f.Runtime.Time.TimeScale);
        f.Press(Controls.PauseButton);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        f.Click(f.Controller.PauseMenu!.FindDeep("Resume")!);
        Assert.False(f.Controller.PauseMenu.ActiveSelf);
        Assert.Equal(ThirdPersonInputMobile.SlowMotionScale, f.Runtime.Time.TimeScale);
        f.Press(Controls.TimeButton);
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_level_clock_and_the_energy_hold_while_the_game_is_paused()
    {
        var pilot = ParkAutopilot.StartLevel(2); // the timed level
        pilot.PressStart();
        var clock = pilot.Scene.FindBehaviour<ObjectiveObjectHandler>()!;
        pilot.Runtime.RunUntil(() => pilot.Controller.IsPlaying, 60 * 8, "the fly-in to end");
        // Two ticks of the clock have to pass first. The check below that time has gone by keeps
        // the test from passing with a clock that never ran.
        pilot.Runtime.Advance(2.05f);
        float left = clock.tempCounter, health = pilot.Energy.health;
        Assert.True(left < clock.TimeinSeconds);

        pilot.Runtime.Input.Press(Controls.PauseButton);
        pilot.Runtime.RunFrames(2);
        Assert.True(pilot.Controller.IsPaused);
        pilot.Runtime.Advance(5f);
        Assert.Equal(left, clock.tempCounter);
        Assert.Equal(health, pilot.Energy.health);

        pilot.Runtime.Input.Press(Controls.PauseButton);
        pilot.Runtime.RunFrames(2);
        pilot.Runtime.Advance(2.05f);
        // The clock goes down in whole seconds, so the comparison can be exact: 2.05 seconds take
        // off 2, and a counter at 50 would read 48. The 5 paused seconds must not show in it.
        Assert.Equal(left - 2f, clock.tempCounter);
        Assert.True(pilot.Energy.health < health);
    }

    [Fact]
    public void A_pad_lost_in_the_timed_level_pauses_it_and_the_clock_waits_for_the_player()
    {
        var pilot = ParkAutopilot.StartLevel(2);
        pilot.PressStart();
        var clock = pilot.Scene.FindBehaviour<ObjectiveObjectHandler>()!;
        pilot.Runtime.RunUntil(() => pilot.Controller.IsPlaying, 60 * 8, "the fly-in to end");
        pilot.Runtime.Advance(1f);

        // The loss of the pad arrives as an input press, just like a button.
        pilot.Runtime.Input.Press(Controls.PadLost);
        pilot.Runtime.RunFrames(2);
        Assert.True(pilot.Controller.IsPaused);
        Assert.True(pilot.Controller.PauseMenu!.ActiveSelf);
        float left = clock.tempCounter;
        pilot.Runtime.Advance(10f);
        Assert.Equal(left, clock.tempCounter);

        // lost again under the open dialog: it stays open
        pilot.Runtime.Input.Press(Controls.PadLost);
        pilot.Runtime.RunFrames(2);
        // A second press of the pause button would close the dialog; a second loss of the pad must
        // not.
        Assert.True(pilot.Controller.PauseMenu!.ActiveSelf);
    }

    [Fact]
    public void The_window_going_away_mid_level_leaves_it_under_the_pause_dialog_until_the_player_resumes()
    {
        var pilot = ParkAutopilot.StartLevel(2); // the timed level
        var rt = pilot.Runtime;
        pilot.PressStart();
        var clock = pilot.Scene.FindBehaviour<ObjectiveObjectHandler>()!;
        rt.RunUntil(() => pilot.Controller.IsPlaying, 60 * 8, "the fly-in to end");
        rt.Advance(1f);

        // No frame runs between the window going and coming back, so the dialog has to be opened
        // by these calls themselves.
        rt.Pause(true);
        rt.Pause(false);
        Assert.True(pilot.Controller.PauseMenu!.ActiveSelf);
        float left = clock.tempCounter, health = pilot.Energy.health;
        rt.Advance(10f);
        Assert.Equal(left, clock.tempCounter);
        Assert.Equal(health, pilot.Energy.health);

        rt.Input.Press(Controls.PauseButton);
        rt.RunFrames(2);
        Assert.False(pilot.Controller.PauseMenu.ActiveSelf);
        // Counting starts again from the held value: 2 seconds come off, and none of the 10 spent
        // under the dialog.
        rt.Advance(2.05f);
        Assert.Equal(left - 2f, clock.tempCounter);
    }

    [Fact]
    public void In_free_roam_the_pet_running_when_the_window_went_away_waits_for_the_resume_button()
    {
        var f = new ParkPetFixture();
        f.Runtime.Input.SetAxis(Controls.VerticleMove, 1f);
        f.Runtime.Advance(0.5f);

        f.Runtime.Pause(true);
        f.Runtime.Pause(false);
        // The position is taken once the window is back, with the forward axis still held, so only
        // the pause keeps the pet where it is.
        var at = f.Pet.Position;
        f.Runtime.Advance(1f);
        Assert.True(Vector3.Distance(at, f.Pet.Position) < 0.01f, "the pet ran on after the window came back");
        Assert.False(f.ControlsShown);

        // Lets the press guard run out, with a little extra, so that the Resume click is not made
        // too soon after the dialog opened.
        f.Runtime.Advance(UiLayer.PressGuardSeconds + 0.05f);
        f.Click(f.Controller.PauseMenu!.FindDeep("Resume")!);
        Assert.False(f.Controller.IsPaused);
        Assert.True(f.ControlsShown);
        f.Runtime.Advance(0.5f);
        Assert.True(Vector3.Distance(at, f.Pet.Position) > 0.5f, "the pet runs on after the resume");
    }

    /// <summary>
    /// In these four states the game is not in normal play, so losing the window must leave both
    /// the pause dialog and the paused flag as they were.
    /// </summary>
    [Theory]
    [InlineData("the start card")]
    [InlineData("the fly-in")]
    [InlineData("photo mode")]
    [InlineData("the won dialog")]
    public void The_window_going_away_opens_no_pause_dialog_over(string state)
    {
        // Photo mode is tried in free roam, so the autopilot is attached to a running park there;
        // the other three states need the timed level.
        var pilot = state == "photo mode" ? ParkAutopilot.Attach(new ParkPetFixture().Runtime) : ParkAutopilot.StartLevel(2);
        var rt = pilot.Runtime;
        var game = pilot.Controller;
        switch (state)
        {
            case "the start card":
                // Waits for whichever dialog opens the level, the objective menu or the timed
                // level's own start card.
                rt.RunUntil(() => game.ObjectiveMenu!.ActiveInHierarchy || pilot.Scene.FindBehaviour<ObjectiveObjectHandler>()!.StartDialog!.ActiveInHierarchy, 900, state);
                break;
            case "the fly-in":
                pilot.PressStart();
                // Makes sure that the fly-in is still running, as otherwise the case would test
                // normal play.
                Assert.False(game.IsPlaying);
                break;
            case "photo mode":
                rt.Input.Press(Controls.PhotoMode);
                rt.RunFrames(2);
                Assert.True(game.PhotoModeOn);
                break;
            case "the won dialog":
                pilot.PressStart();
                rt.RunUntil(() => game.IsPlaying, 60 * 8, "the fly-in to end");
                // Calls the win directly to skip playing the level; the dialog follows a little
                // later.
                game.GameWinCall();
                rt.RunUntil(() => game.WinDialog!.ActiveInHierarchy, 60 * 4, state);
                break;
        }

        // The values are compared with those from before and not with false, because a state may
        // already count as paused.
        bool menu = game.PauseMenu!.ActiveInHierarchy, paused = game.IsPaused;
        rt.Pause(true);
        rt.Pause(false);
        rt.RunFrames(2);
        Assert.Equal(menu, game.PauseMenu.ActiveInHierarchy);
        Assert.Equal(paused, game.IsPaused);
        if (state != "photo mode") return;
        // Esc goes back to play, not to a pause dialog
        rt.Input.Press(Keys.Escape);
        // Both presses arrive before the next frame, as one Esc gives both. Leaving photo mode
        // must use up the pause press too, or the dialog would open at once.
        rt.Input.Press(Controls.PauseButton);
        rt.RunFrames(2);
        Assert.False(game.PhotoModeOn);
        Assert.False(game.IsPaused);
    }

    [Fact]
    public void Under_a_video_offer_the_energy_and_the_clock_hold()
    {
        var pilot = ParkAutopilot.StartLevel(2); // the timed level
        pilot.PressStart();
        var clock = pilot.Scene.FindBehaviour<ObjectiveObjectHandler>()!;
        var rt = pilot.Runtime;
        rt.RunUntil(() => pilot.Controller.IsPlaying, 60 * 8, "the fly-in to end");

        // the time runs out: while the extra-time offer waits for an answer, no energy is used
        clock.tempCounter = 1f;
        // The counter was set to 1 to skip the rest of the level, so the next tick brings up the
        // offer.
        rt.RunUntil(() => clock.RewardedPopup!.ActiveInHierarchy, 60 * 3, "the extra-time offer");
        // Read only after the offer is up, because energy is still used until then.
        float health = pilot.Energy.health;
        rt.Advance(4f);
        Assert.Equal(health, pilot.Energy.health);
        clock.ResetTimer(); // as the video would

        // the energy runs out: while the refill offer waits, the clock holds
        pilot.Energy.health = 0.5f;
        var refill = pilot.Energy.HealthRewardPopou!;
        // Energy drops by one a second, so the 0.5 that was set is gone within a second of play.
        // The clock was reset above and is counting again, so holding it now means something.
        rt.RunUntil(() => refill.ActiveInHierarchy, 60 * 3, "the refill offer");
        float left = clock.tempCounter;
        rt.Advance(4f);
        Assert.Equal(left, clock.tempCounter);
    }

    [Fact]
    public void A_new_player_loses_no_energy_to_the_fly_in_the_tutorial_or_the_objective_dialog()
    {
        // The empty store makes this a new player, and the fixed seed keeps the run repeatable.
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
        rt.Prefs.SetInt(PrefKeys.LevelSelected, 0);
        rt.LoadScene(ParkAutopilot.ParkBuildIndex);
        rt.RunFrames(5);
        var pilot = ParkAutopilot.Attach(rt);
        // The maximum is the reference, so energy lost at any point before the dialog would show
        // up below.
        float full = pilot.Energy.MaxHealth;

        new Tutorial.TutorialPlayer(rt).PlayThrough();
        var dialog = pilot.Controller.ObjectiveMenu!;
        rt.RunUntil(() => dialog.ActiveInHierarchy, 60 * 10, "the objective dialog");
        rt.Advance(10f); // reading it slowly
        Assert.Equal(full, pilot.Energy.health);
        Assert.False(pilot.Controller.IsPlaying);

        pilot.PressStart();
        // Energy falls by one each second once play has begun: 3.05 seconds take 3 off the full
        // value, with 0.05 to spare for the last tick.
        rt.Advance(3.05f);
        Assert.Equal(full - 3f, pilot.Energy.health);
    }
}
