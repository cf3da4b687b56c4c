/*
 * Runs the Park's first level in a headless runtime and checks its tutorial, the wording of the
 * tips per device, and when the touch controls can be seen. Each test builds its own runtime on an
 * in-memory store, writes preferences or key bindings, loads scene 2 and then drives input frame
 * by frame, at 60 frames to the second. TutorialPlayer finds the tutorial and, in the first test,
 * plays it by pointer; the keyboard tests push axes and buttons themselves.
 * ItemInteractManager.Instance is static, so it is read after the load, and its GameUI[0] holds
 * the HUD's own touch controls.
 */
using System.Numerics;
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.World;
using static Kobble.Objectives.LevelObjectiveTutorialLevel;

namespace Kobble.Tests.Tutorial;

/// <summary>The Park's first level on a fresh install and on a later play, played through what is on screen.</summary>
public class ParkTutorialTests
{
    /// <summary>
    /// The preferences go in before LoadScene so that the level starts with them already set: 0 for
    /// firstPlayDone lets the tutorial run, 1 skips it. The single frame afterwards lets the scene
    /// start before a test looks at it.
    /// </summary>
    static GameRuntime FirstLevel(int firstPlayDone)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, firstPlayDone);
        rt.Prefs.SetInt(PrefKeys.LevelSelected, 0);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
        rt.LoadScene(2);
        rt.Step();
        return rt;
    }

    static SceneNode Overlay(GameRuntime rt) => rt.ActiveScene!.Find("Level UI")!.FindChild("Tutorial")!;

    [Fact]
    public void A_first_play_teaches_every_control_on_screen_then_the_mission_starts_with_the_real_controls()
    {
        var rt = FirstLevel(firstPlayDone: 0);
        var player = new TutorialPlayer(rt);
        var hud = ItemInteractManager.Instance!;
        var tips = new List<string>();
        // The callback runs when a new tip is first seen and before the player answers it, so the
        // checks inside it meet the tip while it is still on screen.
        player.PlayThrough(tip =>
        {
            tips.Add(tip);
            Assert.False(hud.GameUI[0].ActiveSelf); // the HUD's own controls make way
            var text = player.Tutorial.TipText!;
            // Font size times the canvas scale gives the size in pixels: 36 units at a scale of
            // 0.7 would be 25.2 and pass.
            Assert.True(text.FontSize * RectTransform.Of(text.Node).ScaleFactor >= 24f, "the tip reads well at 1280x720");
            Assert.True(new Rect(0, 0, 1280, 720).Contains(RectTransform.Of(player.Tutorial.TipDialog!).ScreenRect.Center));
        });
        Assert.Equal([TouchPadTip, JoystickTip, JumpTip, AttackTip, TongueTip, HealthTip], tips);
        Assert.True(rt.Log.Contains("TUTORIAL ENDED"));
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.DogPlayerFirstPay));

        var dialog = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!.ObjectiveMenu!;
        rt.RunUntil(() => dialog.ActiveInHierarchy, 60 * 3, "the objective dialog");
        player.Tap(dialog.FindDeep("Start")!);
        // The HUD's controls were switched off during the tutorial, so Jump has to be back, and at
        // full scale, while the overlay's children are all off.
        var jump = hud.GameUI[0].FindDeep("Jump")!;
        Assert.True(jump.ActiveInHierarchy);
        Assert.Equal(Vector3.One, jump.LocalScale);
        Assert.All(Overlay(rt).Children, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void A_later_play_goes_straight_to_the_objective_and_the_tutorial_never_shows()
    {
        var rt = FirstLevel(firstPlayDone: 1);
        // The player only serves to find the tutorial here; nothing is played.
        var tutorial = new TutorialPlayer(rt).Tutorial;
        var dialog = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!.ObjectiveMenu!;
        int frames = rt.RunUntil(() => dialog.ActiveInHierarchy, 60 * 7, "the objective dialog");
        // RunUntil returns the number of frames it ran, so 5 s is 300 frames and the range allows
        // 294 to 312.
        Assert.InRange(frames / 60f, 4.9f, 5.2f); // 4 s, the objective text, then 1 s
        Assert.False(tutorial.Enabled);
        Assert.Equal(0, tutorial.stateOfTutorail);
        Assert.All(Overlay(rt).Children, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void On_the_keyboard_the_tips_name_the_keys_the_touch_controls_stay_hidden_and_a_pad_changes_the_words()
    {
        var rt = FirstLevel(firstPlayDone: 0);
        rt.Input.LastDevice = InputDevice.KeyboardMouse;
        var tutorial = new TutorialPlayer(rt).Tutorial;
        rt.RunUntil(() => tutorial.Enabled, 60 * 7, "the tutorial, 6 s in");
        // Keyed by the wording shown on the keyboard, since Hint rewrites the touch text for the
        // device. HealthTip has no entry because no control answers it; the loop just steps until
        // it goes.
        var answers = new Dictionary<string, string>
        {
            [Hint(TouchPadTip, InputDevice.KeyboardMouse)] = Controls.HorizontalTouch,
            [Hint(JoystickTip, InputDevice.KeyboardMouse)] = Controls.VerticleMove,
            [Hint(JumpTip, InputDevice.KeyboardMouse)] = Controls.Jump,
            [Hint(AttackTip, InputDevice.KeyboardMouse)] = Controls.Attack,
            [Hint(TongueTip, InputDevice.KeyboardMouse)] = Controls.Toungue,
        };
        var tips = new List<string>();
        for (int frame = 0; frame < 60 * 40 && tutorial.Enabled; frame++)
        {
            // A hidden dialog counts as no tip, because the text keeps its last content after the
            // dialog closes.
            string tip = tutorial.TipDialog!.ActiveSelf ? tutorial.TipText!.Content : "";
            if (tip != "" && (tips.Count == 0 || tips[^1] != tip))
            {
                tips.Add(tip);
                // On the keyboard the tutorial may still switch its touch controls on, but their
                // canvas group must keep them invisible. They are checked once per new tip.
                foreach (var control in new[] { tutorial.JumpButton, tutorial.AttackButton, tutorial.JoystickButton })
                    if (control!.ActiveInHierarchy) Assert.Equal(0f, control.GetBehaviour<CanvasGroup>()!.Alpha);
            }
            if (answers.TryGetValue(tip, out var answer))
            {
                // Axes are told from buttons by the start of their name: an axis is pushed to 1, a
                // button is pressed.
                if (answer.StartsWith("Horizontal") || answer.StartsWith("Verticle")) rt.Input.SetAxis(answer, 1f);
                else rt.Input.Press(answer);
                // Two frames let the tutorial notice the input; the axis then goes back to 0 so
                // that it does not stay pushed into the next step.
                rt.RunFrames(2);
                rt.Input.SetAxis(answer, 0f);
            }
            else rt.Step();
        }
        Assert.Equal(["HOLD THE RIGHT MOUSE BUTTON AND DRAG, OR HOLD A OR D, TO TURN THE CAMERA", "USE W A S D OR THE ARROW KEYS TO MOVE THE PET",
            "PRESS SPACE TO JUMP", "CLICK OR PRESS J TO ATTACK OBJECTS", "PRESS E TO GRAB OBJECTS WITH THE TONGUE", HealthTip], tips);
        // Passes when the HUD has no canvas group as well as when its alpha is 0; only a visible
        // group fails.
        Assert.False(ItemInteractManager.Instance!.GameUI[0].GetBehaviour<CanvasGroup>() is { Alpha: > 0f });

        // the same tip read on a pad
        Assert.Equal("PRESS A TO JUMP", Hint(JumpTip, InputDevice.Gamepad));
    }

    [Fact]
    public void The_tips_name_the_keys_and_pad_buttons_bound_in_the_settings_now()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
        var bindings = GameSettings.Of(rt).Bindings;
        Assert.Equal(BindResult.Bound, bindings.BindKey(Controls.Jump, 0, "K"));
        Assert.Equal(BindResult.Bound, bindings.BindKey("MoveForward", 0, "I"));
        Assert.Equal(BindResult.Bound, bindings.BindKey("MoveForward", 1, "None"));
        Assert.Equal(BindResult.Bound, bindings.BindPad(Controls.Jump, "RT"));
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 0);
        rt.LoadScene(2);
        rt.Input.LastDevice = InputDevice.KeyboardMouse;
        var tutorial = new TutorialPlayer(rt).Tutorial;
        rt.RunUntil(() => tutorial.Enabled, 60 * 7, "the tutorial");
        string Tip() => tutorial.TipDialog!.ActiveSelf ? tutorial.TipText!.Content : "";

        // The axis is held until the next tip appears, so it answers the camera tip whenever that
        // comes up, and is released before the move step is answered.
        rt.Input.SetAxis(Controls.HorizontalTouch, 1f);
        rt.RunUntil(() => Tip().Contains("MOVE THE PET"), 60 * 10, "the move tip");
        rt.Input.SetAxis(Controls.HorizontalTouch, 0f);
        Assert.Equal("USE I A S D TO MOVE THE PET", Tip()); // the arrows lost their forward key: only the full set is named
        rt.Input.SetAxis(Controls.VerticleMove, 1f);
        rt.RunUntil(() => Tip().Contains("JUMP"), 60 * 10, "the jump tip");
        rt.Input.SetAxis(Controls.VerticleMove, 0f);
        Assert.Equal("PRESS K TO JUMP", Tip());
        // The device changes while the jump tip is already up. One frame later the same tip must
        // name the pad button, so the wording follows the device live and is not fixed when the
        // tip opens.
        rt.Input.LastDevice = InputDevice.Gamepad;
        rt.Step();
        Assert.Equal("PRESS RT TO JUMP", Tip());
    }

    [Theory]
    [InlineData(0, InputDevice.KeyboardMouse, false)]
    [InlineData(0, InputDevice.Gamepad, false)]
    [InlineData(0, InputDevice.Touch, true)]
    [InlineData(1, InputDevice.KeyboardMouse, true)]
    [InlineData(2, InputDevice.Touch, false)]
    public void The_touch_controls_show_by_touch_or_when_the_setting_asks(int setting, InputDevice device, bool shown)
    {
        // Setting 0 follows the last device used, so touch shows the controls while keyboard and
        // pad hide them; 1 shows them even on the keyboard, and 2 hides them even on touch. The
        // first play is marked done so that the tutorial does not switch the HUD off.
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.TouchControls, setting);
        rt.LoadScene(2);
        rt.Step();
        rt.Input.LastDevice = device;
        rt.RunFrames(2);
        var controls = ItemInteractManager.Instance!.GameUI[0];
        Assert.Equal(shown ? 1f : 0f, controls.GetBehaviour<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_mouse_press_on_a_hidden_on_screen_control_brings_the_controls_back_and_a_key_hides_them()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.LoadScene(2);
        rt.Step();
        // The objective dialog has to be closed through Start first, so that the press on Jump
        // happens in the running level.
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        rt.RunUntil(() => gms.ObjectiveMenu!.ActiveInHierarchy, 60 * 7, "the objective dialog");
        rt.ClickWhenReady(RectTransform.Of(gms.ObjectiveMenu!.FindDeep("Start")!).ScreenRect.Center);
        rt.RunFrames(3);
        rt.Input.LastDevice = InputDevice.KeyboardMouse;
        rt.RunFrames(2);
        var controls = ItemInteractManager.Instance!.GameUI[0];
        var group = controls.GetBehaviour<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);

        var jump = controls.FindDeep("Jump")!;
        // The invisible button must still take the pointer: Jump reads as held two frames after
        // the press, and once the pointer is up the whole group is visible again at alpha 1.
        rt.Input.SetPointer(RectTransform.Of(jump).ScreenRect.Center, true);
        rt.RunFrames(2);
        Assert.True(rt.Input.GetButton(Controls.Jump));
        rt.Input.SetPointer(RectTransform.Of(jump).ScreenRect.Center, false);
        rt.Step();
        Assert.Equal(1f, group.Alpha);

        rt.Input.LastDevice = InputDevice.KeyboardMouse; // what the host does on a key
        rt.Step();
        Assert.Equal(0f, group.Alpha);
    }
}
