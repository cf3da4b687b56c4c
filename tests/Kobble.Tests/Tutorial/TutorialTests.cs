/*
 * Checks the tutorial's steps on the small level built by TutorialScene: their order and timing,
 * which control passes which step, and what happens when a control is used early or is missing.
 * Tests wait with Until or PlayUntil, act with Use, and read stateOfTutorail, the nodes and the
 * recorded Events. The state is odd while a step waits for its control, 1, 3, 5, 7 and 9 for the
 * five in Answers, and goes up by one when that control is used; it ends at 11 after the health
 * bar.
 */
using System.Numerics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Input;
using Kobble.State;
using static Kobble.Objectives.LevelObjectiveTutorialLevel;

namespace Kobble.Tests.Tutorial;

public class TutorialTests
{
    const float Frame = 1f / 60f;

    /// <summary>What the tutorial shows and hides, each with the real seconds since the event before it.</summary>
    static readonly (string What, float After)[] Timeline =
    [
        ("enabled", 6f),
        ("-DeTongueButton", Frame),
        ("+TouchPadButton", 0.4f),
        ("+TouchPadHand", 0.4f),
        ("+TipDialog", 0.4f), ("tip " + TouchPadTip, 0f),
        ("-TipDialog", 0.5f), ("-TouchPadHand", 0f),                 // the player drags the camera
        ("+JoystickButton", 1f),
        ("+JoystickCircle", 0.7f),
        ("+TipDialog", 0.4f), ("tip " + JoystickTip, 0f),
        ("-TipDialog", 0.5f), ("-JoystickCircle", 0f),               // the player moves
        ("+JumpButton", 1f),
        ("+JumpButtonCircle", 0.7f),
        ("+TipDialog", 0.4f), ("tip " + JumpTip, 0f),
        ("-TipDialog", 0.5f), ("-JumpButtonCircle", 0f),             // jumps
        ("+AttackButton", 1f),
        ("+AttackCircle", 0.7f),
        ("+TipDialog", 0.4f), ("tip " + AttackTip, 0f),
        ("-TipDialog", 0.5f), ("-AttackCircle", 0f),                 // attacks
        ("+TongueButton", Frame),                                    // no lead for the tongue
        ("+TongueButtonCircle", 0.7f),
        ("+TipDialog", 0.4f), ("tip " + TongueTip, 0f),
        ("-TipDialog", 0.5f), ("-TongueButtonCircle", 0f),           // licks
        ("+HealthBar", Frame),
        ("+HealthBarCircle", 0.4f),
        ("+TipDialog", 0.4f), ("tip " + HealthTip, 0f),
        ("-HealthBarCircle", 2f),
        ("-TipDialog", 0.4f),
        ("-TouchPadButton", 2.5f), ("-JoystickButton", 0f), ("-JumpButton", 0f), ("-AttackButton", 0f), ("-TongueButton", 0f), ("-HealthBar", 0f),
        ("disabled", 1f),
    ];

    [Fact]
    public void The_controls_come_one_at_a_time_on_real_time_then_shrink_away_and_the_mission_begins()
    {
        var t = new TutorialScene();
        // Game time runs at half speed, so a wait counted in game time would take twice as long
        // and break the timeline.
        t.Rt.Time.TimeScale = 0.5f; // in slow motion all the same: every wait is on real time
        double start = t.Now;
        t.Until(() => t.Tutorial.Enabled, 7f, "the tutorial");
        Assert.False(t.S.Hud.GameUI[0].ActiveSelf); // the HUD's own controls make way
        foreach (var (tip, control) in TutorialScene.Answers)
        {
            t.Until(() => t.Shows(tip), 3f, tip);
            // Runs 29 frames and uses the control in the 30th, which gives the 0.5 s between a tip
            // and its hiding in the timeline.
            t.Run(0.5f - Frame);
            t.Use(control);
        }
        t.Until(() => t.Shows(HealthTip), 1f, "the health bar's tip");
        // The health bar is the last of the six controls in the recorded order, and all of them
        // are switched off in the same frame, so its going means the others are gone too.
        t.Until(() => !t.Tutorial.HealthBar!.ActiveSelf, 8f, "the controls to go");
        Assert.All(new[] { t.Tutorial.JumpButton, t.Tutorial.AttackButton, t.Tutorial.TongueButton, t.Tutorial.JoystickButton, t.Tutorial.HealthBar, t.Tutorial.TouchPadButton },
            n => Assert.True(n!.LocalScale.X < 0.01f, n.Name + " shrank away"));
        t.Until(() => !t.Tutorial.Enabled, 1.1f, "the ending");
        double ended = t.Now;

        // Names and order are compared first. This also proves that both lists have the same
        // length, which the loop below needs to index them together.
        Assert.Equal(Timeline.Select(e => e.What), t.Events.Select(e => e.What));
        double previous = start;
        for (int i = 0; i < Timeline.Length; i++)
        {
            double after = t.Events[i].At - previous;
            // Each gap is measured from the event before it, so small delays do not add up over
            // the list. The tolerance of 2.1 frames is 35 ms.
            Assert.True(Math.Abs(after - Timeline[i].After) <= 2.1 * Frame, $"{Timeline[i].What}: {after:0.000} s after the event before, not {Timeline[i].After} s");
            previous = t.Events[i].At;
        }
        // The ending is logged at Error level, so level and text are matched together.
        Assert.Contains(new LogEntry(LogLevel.Error, "TUTORIAL ENDED"), t.Rt.Log.Entries);

        // the mission of a first play: the tutorial is done for good, and the objective comes a second later
        Assert.Equal(1, t.Rt.Prefs.GetInt(PrefKeys.DogPlayerFirstPay));
        t.Until(() => t.ObjectiveText.Content == "Reach everything", 1.2f, "the objective text");
        // Allows 0.983 to 1.033 s of real time after the tutorial was disabled.
        Assert.InRange(t.Now - ended, 1f - Frame, 1f + 2 * Frame);
        t.Until(() => t.S.ObjectiveMenu.ActiveSelf, 1.1f, "the objective dialog");
        // Three more seconds show that the finished tutorial neither moves on from state 11 nor
        // starts again.
        t.Run(3f);
        Assert.Equal(11, t.Tutorial.stateOfTutorail);
        Assert.False(t.Tutorial.Enabled);
    }

    [Fact]
    public void Each_step_waits_for_its_own_control_and_the_tongue_release_stays_hidden()
    {
        var t = new TutorialScene();
        t.Until(() => t.Tutorial.Enabled, 7f, "the tutorial");
        var all = new[] { Controls.HorizontalTouch, Controls.VerticleTouch, Controls.HorizontalMove, Controls.VerticleMove, Controls.Jump, Controls.Attack, Controls.Toungue };
        // The controls that may pass each step, in the order of Answers. The camera and the
        // joystick accept two axes each, so both are left out of the wrong controls tried below.
        var ownControls = new[]
        {
            new[] { Controls.HorizontalTouch, Controls.VerticleTouch }, [Controls.HorizontalMove, Controls.VerticleMove],
            [Controls.Jump], [Controls.Attack], [Controls.Toungue],
        };
        for (int step = 0; step < TutorialScene.Answers.Length; step++)
        {
            var (tip, control) = TutorialScene.Answers[step];
            t.Until(() => t.Shows(tip), 3f, tip);
            int waiting = t.Tutorial.stateOfTutorail;
            Assert.Equal(2 * step + 1, waiting);
            foreach (var other in all.Except(ownControls[step]))
            {
                t.Use(other);
                Assert.Equal(waiting, t.Tutorial.stateOfTutorail);
            }
            // Step 1 is the joystick, where HorizontalMove is a right answer and would pass the
            // step. In the others, 12 frames of walking must change nothing.
            if (step != 1)
            {
                t.Rt.Input.SetAxis(Controls.HorizontalMove, 1f); // holding the joystick on
                t.Run(0.2f);
                t.Rt.Input.SetAxis(Controls.HorizontalMove, 0f);
                Assert.Equal(waiting, t.Tutorial.stateOfTutorail);
                Assert.True(t.Shows(tip));
            }

            // The test switches the release button on itself; the tutorial must hide it again
            // within one frame, at each step and not only at the start.
            t.Tutorial.DeTongueButton!.SetActive(true);
            t.Rt.Step();
            Assert.False(t.Tutorial.DeTongueButton.ActiveSelf);
            // For the joystick this is HorizontalMove, while Answers uses VerticleMove, so between
            // the tests either axis is shown to pass that step.
            t.Use(ownControls[step][0]);
            Assert.Equal(waiting + 1, t.Tutorial.stateOfTutorail);
            Assert.False(t.Tutorial.TipDialog!.ActiveSelf);
        }
    }

    [Fact]
    public void A_control_used_before_its_tip_passes_the_step_and_its_intro_still_shows_ring_and_tip()
    {
        var t = new TutorialScene();
        t.Until(() => t.Tutorial.Enabled, 7f, "the tutorial");
        t.PlayUntil(() => t.Tutorial.stateOfTutorail == 3, 5f, "the joystick intro");
        // State 3 is reached as the joystick's intro begins, before its button is shown. Using the
        // control now moves the state to 4 while the intro is still waiting.
        t.Use(Controls.VerticleMove); // the player was moving already
        Assert.Equal(4, t.Tutorial.stateOfTutorail);
        Assert.False(t.Tutorial.JoystickButton!.ActiveSelf);

        t.Until(() => t.Shows(JoystickTip), 2.5f, "the joystick's tip all the same");
        Assert.True(t.Tutorial.JoystickButton.ActiveSelf && t.Tutorial.JoystickCircle!.ActiveSelf);
        // The state already belongs to the jump while the joystick's tip is still up, so the two
        // intros overlap. That is why the jump's tip follows within 0.5 s instead of after its
        // usual 2.1 s (1 + 0.7 + 0.4).
        Assert.Equal(5, t.Tutorial.stateOfTutorail);
        t.Until(() => t.Shows(JumpTip), 0.5f, "the jump's tip after it");
    }

    /// <summary>
    /// Pairs the node left out with the tip that must then not appear.
    /// </summary>
    public static TheoryData<string, string> Missing => new()
    {
        { "TouchPadButton", TouchPadTip },
        { "JoystickButton", JoystickTip },
        { "JumpButton", JumpTip },
        { "AttackButton", AttackTip },
        { "TongueButton", TongueTip }, // a chapter whose pets have no tongue yet
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_control_the_scene_lacks_is_left_out_and_the_tutorial_still_hands_over(string missing, string itsTip)
    {
        var t = new TutorialScene(missing: missing);
        t.Until(() => t.Tutorial.Enabled, 7f, "the tutorial");
        t.PlayUntil(() => !t.Tutorial.Enabled, 30f, "the ending");
        // The slice drops the four characters of "tip " and leaves the text itself, in the order
        // shown.
        var tips = t.Events.Where(e => e.What.StartsWith("tip ")).Select(e => e.What[4..]).ToList();
        // The other tips must keep their order, with the health tip still last.
        var expected = TutorialScene.Answers.Select(a => a.Tip).Where(tip => tip != itsTip).Append(HealthTip);
        Assert.Equal(expected, tips);
        Assert.Equal(1, t.Rt.Prefs.GetInt(PrefKeys.DogPlayerFirstPay));
    }

    [Theory]
    [InlineData("JoystickButton", 1f)]   // the joystick grows to full size
    [InlineData("JumpButton", 0.8f)]     // a button grows back to the size it had
    public void A_control_pops_up_from_nothing(string control, float size)
    {
        var t = new TutorialScene();
        var node = control == "JoystickButton" ? t.Tutorial.JoystickButton! : t.Tutorial.JumpButton!;
        t.Until(() => t.Tutorial.Enabled, 7f, "the tutorial");
        t.PlayUntil(() => node.ActiveSelf, 10f, control);
        // The node is switched on at scale zero and stays there for 17 more frames, just short of
        // 0.3 s. After 26 frames it must be partly grown, and after 38, about 0.63 s, at its final
        // size to three decimals.
        Assert.Equal(Vector3.Zero, node.LocalScale);
        t.Run(0.3f - Frame);
        Assert.Equal(Vector3.Zero, node.LocalScale);
        t.Run(0.15f);
        Assert.InRange(node.LocalScale.X, 0.05f, size - 0.05f);
        t.Run(0.2f);
        Assert.Equal(size, node.LocalScale.X, 3);
    }

    [Fact]
    public void A_later_play_never_starts_the_tutorial()
    {
        var t = new TutorialScene(firstPlayDone: 1);
        t.Until(() => t.ObjectiveText.Content == "Reach everything", 4.2f, "the objective text after 4 s");
        // Goes on to about 8 s, well past the 6 s at which a first play would have started the
        // tutorial.
        t.Run(4f);
        Assert.False(t.Tutorial.Enabled);
        Assert.Equal(0, t.Tutorial.stateOfTutorail);
        Assert.DoesNotContain(t.Events, e => e.What.StartsWith('+'));
        // A running tutorial hides this button in its first frames, so finding it still on shows
        // that none ran.
        Assert.True(t.Tutorial.DeTongueButton!.ActiveSelf);
    }
}
