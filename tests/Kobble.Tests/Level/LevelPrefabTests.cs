/*
 * Builds the level interface from its prefab and plays it with clicks and key presses, checking
 * which dialogs show, what the HUD says and what gets stored. Each test starts from a Chapter,
 * whose constructor seeds the preferences, connects the prefab to a game manager, puts one mission
 * level and one timed level under a holder and runs one step. The number given to Chapter is
 * stored as the selected level, so 0 plays the mission and 1 the timed level. From there the tests
 * wait with Until for dialogs that open after a delay and reach the buttons through Click.
 */
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.State;

namespace Kobble.Tests.Level;

/// <summary>The level's screens as the chapter scenes build them, driven by clicks on what a player sees.</summary>
public class LevelPrefabTests
{
    sealed class Chapter
    {
        public readonly LevelFixture F;
        public readonly LevelUiPrefab Ui;
        public readonly GameManagerScript Gms;
        public readonly SceneNode Pet;
        public readonly LevelObjectiveManager Mission;
        public readonly ObjectiveObjectHandler Timed;

        public Chapter(int level, int width = 1280, int height = 720)
        {
            // The preferences are set before any node is created, so the chosen level is already
            // stored when the level manager is added below.
            F = new LevelFixture(prefs: p => { p.Int(PrefKeys.LevelSelected, level); p.Int(PrefKeys.DogPlayerFirstPay, 1); });
            F.Rt.Screen.Width = width;
            F.Rt.Screen.Height = height;
            Ui = LevelUiPrefab.Build(F.Scene);
            Pet = F.Scene.CreateNode("Pet");
            Pet.SetActive(false);
            var holder = F.Scene.CreateNode("Levels");
            holder.SetActive(false);
            Gms = F.Scene.CreateNode("Game Manager").AddBehaviour<GameManagerScript>(g =>
            {
                Ui.ApplyTo(g);
                g.Dogs = [Pet];
                g.LevelHolder = holder;
            });
            // ApplyTo runs inside the callback while the manager is being added, and Connect needs
            // the manager that AddBehaviour returns. Both come before the levels, which take Gms
            // as an argument.
            Ui.Connect(Gms);
            var start = F.Scene.CreateNode("Start");
            var vases = new SceneNode?[] { F.Scene.CreateNode("Vase 0"), F.Scene.CreateNode("Vase 1") };
            // TargetNumber equals the number of vases, so both have to be hit before the mission
            // is won, and the HUD row counts from "0 / 2" to "2 / 2".
            Mission = Ui.MissionLevel(holder, "Level 0", Gms, "Knock over two vases", start,
                [new InteractionItems { Name = "Vase", TaskDetail = "Knock over the vases", DetectionTag = "Player", TargetNumber = 2, InteractItems = vases }]);
            var cans = new SceneNode?[] { F.Scene.CreateNode("Can 0") };
            // The last argument is the level's time in seconds, which the HUD shows as "0:30" once
            // the start button has been clicked.
            Timed = Ui.TimedLevel(holder, "Level 1", Gms, "Tip the can before time runs out", start, "Player", cans, 1, 30);
            // The order here has to match the stored level number: index 0 is the mission and
            // index 1 the timed level.
            holder.AddBehaviour<LevelManagerGamePlayScript>(l => l.Levels = [Mission.Node, Timed.Node]);
            F.Rt.Step();
        }

        /// <summary>
        /// Clicks the centre of the button's rectangle on the screen instead of calling its
        /// handler, so the click takes the same way as a player's. A hidden button fails first,
        /// with its path in the message. The two frames afterwards let the effects of the click
        /// show before the caller checks them.
        /// </summary>
        public void Click(Button button)
        {
            Assert.True(button.Node.ActiveInHierarchy, button.Node.Path + " is on screen");
            F.Rt.ClickWhenReady(RectTransform.Of(button.Node).ScreenRect.Center);
            F.Rt.RunFrames(2);
        }
    }

    [Fact]
    public void A_mission_plays_from_its_objective_dialog_to_the_won_dialog_and_back_to_the_level_screen()
    {
        var c = new Chapter(level: 0);
        c.F.Until(() => c.Ui.Objective.Root.ActiveSelf, 7f, "the objective dialog");
        Assert.Equal("Knock over two vases", c.Ui.Objective.ObjectiveText.Content);
        Assert.False(c.Ui.Hud.Controls.ActiveSelf);

        c.Click(c.Ui.Objective.StartButton);
        Assert.False(c.Ui.Objective.Root.ActiveSelf);
        Assert.True(c.Ui.Hud.Controls.ActiveSelf && c.Ui.Hud.ObjectivePanel.ActiveSelf);
        // Single throws unless there is exactly one row, which is right here because the mission
        // has one InteractionItems entry.
        var row = c.Ui.Hud.Rows.LQTList.Single().GetBehaviour<UILevelObjectiveRow>()!;
        Assert.Equal("0 / 2", row.CounterText!.Content);

        // The handlers exist on the vases only because the mission has started; after a declined
        // dialog they are missing. The tag passed in matches the DetectionTag of the items.
        foreach (var vase in c.Mission.Items[0].InteractItems) vase!.GetBehaviour<LevelObjectiveItemsHandler>()!.AttackAfterTongue("Player");
        Assert.Equal("2 / 2", row.CounterText.Content);
        c.F.Until(() => c.Ui.Won.Root.ActiveSelf, 2.6f, "the won dialog");
        // The reward is not one fixed sum, so a range is checked, with both ends allowed.
        Assert.InRange(c.F.Coins, 140, 169);
        // Winning level 0 stores 1 under the key that carries the number of the next level, not of
        // the one just won.
        Assert.Equal(1, c.F.Rt.Prefs.GetInt("ParkLevelLock1"));

        c.Click(c.Ui.Won.LevelsButton);
        // Build index 1 is the main menu scene. The test stops there and checks the stored flag,
        // not the level screen itself.
        c.F.Rt.RunUntil(() => c.F.Rt.ActiveScene!.BuildIndex == 1, 10, "the main menu");
        Assert.Equal(1, c.F.Rt.Prefs.GetInt(PrefKeys.JumpToLevelScreen));
    }

    [Fact]
    public void Not_now_on_the_objective_dialog_gives_back_the_controls_and_the_mission_never_starts()
    {
        var c = new Chapter(level: 0);
        c.F.Until(() => c.Ui.Objective.Root.ActiveSelf, 7f, "the objective dialog");
        c.Click(c.Ui.Objective.CancelButton);
        Assert.False(c.Ui.Objective.Root.ActiveSelf);
        Assert.True(c.Ui.Hud.Controls.ActiveSelf);

        // Ten seconds is longer than the 7 allowed above for the dialog to open, so one that came
        // back by itself would be seen.
        c.F.Rt.Advance(10f);
        Assert.False(c.Ui.Objective.Root.ActiveSelf);
        Assert.DoesNotContain(c.Ui.Hud.Rows.LQTList, r => r.ActiveInHierarchy);
        Assert.DoesNotContain(c.Ui.Hud.PointerLayer.Children, p => p.ActiveSelf);
        // Starting the mission is what puts the handlers on the vases, so their absence shows that
        // it never began.
        foreach (var vase in c.Mission.Items[0].InteractItems) Assert.Null(vase!.GetBehaviour<LevelObjectiveItemsHandler>());
        Assert.Equal(0, c.F.Rt.Prefs.GetInt("ParkLevelLock1"));

        // The HUD offers the pause control as a plain node, not a Button, so the click is aimed
        // here and not through Chapter.Click.
        c.F.Rt.ClickWhenReady(RectTransform.Of(c.Ui.Hud.PauseButtonNode).ScreenRect.Center);   // the pause dialog still tells the mission
        c.F.Rt.RunFrames(3);
        Assert.True(c.Ui.Pause.Root.ActiveSelf);
        Assert.Equal("Knock over two vases", c.Ui.Pause.ObjectiveText.Content);
    }

    [Fact]
    public void A_timed_level_starts_its_clock_from_its_own_time_and_ends_in_the_lost_dialog_when_declined()
    {
        var c = new Chapter(level: 1);
        var start = c.Timed.StartDialog!;
        Assert.True(start.ActiveSelf);
        c.Click(start.GetBehaviourInChildren<Button>()!);
        Assert.True(c.Ui.Hud.TimedPanel.ActiveSelf);
        Assert.Equal("0:30", c.Ui.Hud.TimerText.Content);
        // The clock falls in whole seconds, so 10.05 seconds take 10 off the 30. The extra 0.05
        // makes sure the tenth tick has come before the text is read.
        c.F.Rt.Advance(10.05f);
        Assert.Equal("0:20", c.Ui.Hud.TimerText.Content);

        // About 20 seconds are left on the clock, so a limit of 22 covers the rest with a little
        // to spare.
        c.F.Until(() => c.Ui.ExtraTime.Root.ActiveSelf, 22f, "the extra-time offer");
        c.Click(c.Ui.ExtraTime.DeclineButton);
        Assert.True(c.Ui.LostOnTime.Root.ActiveSelf);
        Assert.Equal(10, c.F.Coins);
    }

    [Fact]
    public void Escape_on_a_timed_levels_start_card_opens_the_pause_dialog_over_it_and_resuming_comes_back_to_the_card()
    {
        var c = new Chapter(level: 1);
        var start = c.Timed.StartDialog!;
        Assert.True(start.ActiveSelf);
        // Waits out the press guard, so that the Back press does not fall within PressGuardSeconds
        // of the card appearing.
        c.F.Rt.Advance(Platform.UI.UiLayer.PressGuardSeconds);
        c.F.Rt.Input.Press(Platform.Input.MenuControls.Back);
        c.F.Rt.RunFrames(2);
        Assert.True(c.Ui.Pause.Root.ActiveSelf, "no way out of the start card");
        // The start card stays active underneath, so ActiveSelf alone would not tell which of the
        // two is on top; the top modal does.
        Assert.Same(c.Ui.Pause.Root, c.F.Scene.GetSystem<Platform.UI.UiSystem>().TopModal?.Node);

        c.F.Rt.Input.Press(Platform.Input.MenuControls.Back);
        c.F.Rt.RunFrames(2);
        Assert.False(c.Ui.Pause.Root.ActiveSelf);
        Assert.True(start.ActiveSelf);
        Assert.False(c.Ui.Hud.TimedPanel.ActiveSelf, "the clock started without its button");
    }

    [Fact]
    public void The_pause_button_on_screen_opens_the_pause_dialog_and_resume_closes_it()
    {
        var c = new Chapter(level: 0);
        c.F.Rt.ClickWhenReady(RectTransform.Of(c.Ui.Hud.PauseButtonNode).ScreenRect.Center);
        c.F.Rt.RunFrames(3);
        Assert.True(c.Ui.Pause.Root.ActiveSelf);
        c.Click(c.Ui.Pause.ResumeButton);
        Assert.False(c.Ui.Pause.Root.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_dialog_fits_the_window_with_readable_text(int width, int height)
    {
        var c = new Chapter(level: 0, width, height);
        SceneNode[] dialogs =
        [
            c.Ui.Objective.Root, c.Ui.Pause.Root, c.Ui.ExtraTime.Root, c.Ui.Won.Root, c.Ui.LostOnTime.Root,
            c.Ui.LostOnEnergy.Root, c.Ui.Hud.Root, c.Ui.LoadingScreen,
        ];
        var window = new Rect(0, 0, width, height);
        // Each root is switched on by hand and left on, so later rounds run with the earlier
        // dialogs still showing. Only the graphics below the current root are measured.
        foreach (var d in dialogs)
        {
            d.SetActive(true);
            foreach (var g in d.GetBehavioursInChildren<Graphic>())
            {
                var r = RectTransform.Of(g.Node).ScreenRect;
                // Graphics with these names may reach past the window edge, so they skip both
                // checks.
                if (g.Node.Name is "Backdrop" or "Background" or "Camera drag area") continue;
                // One pixel of slack on each side keeps rounding in the layout from failing the
                // check.
                Assert.True(r.X >= -1 && r.Y >= -1 && r.Right <= width + 1 && r.Bottom <= height + 1, $"{g.Node.Path} at {r} leaves the {window} window");
                // The size on screen is the font size times the canvas scale, with 19.9 as the
                // least allowed. The limit would shrink only for windows lower than 720, and all
                // four sizes are at least that high: 768 / 720 is above 1, so Min gives 1 and the
                // limit stays at 19.9.
                if (g is Text t && t.Content.Length > 0)
                    Assert.True(t.FontSize * RectTransform.Of(t.Node).ScaleFactor >= 19.9f * MathF.Min(1f, height / 720f), $"{g.Node.Path} is too small to read");
            }
        }
    }
}
