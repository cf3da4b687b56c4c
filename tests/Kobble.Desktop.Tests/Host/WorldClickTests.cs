using System.Numerics;
using Kobble.Desktop.Input;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.World;
using Raylib_cs;

namespace Kobble.Desktop.Tests.Host;

/// <summary>A left click in the view is the pet's attack, wherever it lands away from what is drawn on screen.</summary>
public class WorldClickTests
{
    sealed class Mouse : IDeviceState
    {
        public bool Left;
        public Vector2 MousePosition { get; set; }
        public float MouseWheel => 0f;
        public bool IsKeyDown(KeyboardKey key) => false;
        public bool WasKeyPressed(KeyboardKey key) => false;
        public bool IsMouseButtonDown(MouseButton button) => button == MouseButton.Left && Left;
        public bool WasMouseButtonPressed(MouseButton button) => false;
        public bool IsGamepadAvailable => false;
        public float GamepadAxis(GamepadAxis axis) => 0f;
        public bool IsGamepadButtonDown(GamepadButton button) => false;
    }

    readonly Mouse _mouse = new();
    readonly GameRuntime _rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);

    public WorldClickTests() =>
        // as the window host wires it
        _rt.Input.AddSource(new DesktopInput(_mouse, p => _rt.ActiveScene?.FindSystem<UiSystem>()?.Raycast(p) is not null));

    /// <summary>Presses the left button at a point for a few frames; true when the pet was told to attack.</summary>
    bool Click(Vector2 at)
    {
        _mouse.MousePosition = at;
        _rt.Step();
        _mouse.Left = true;
        bool attacked = false;
        for (int i = 0; i < 6; i++)
        {
            _rt.Step();
            attacked |= _rt.Input.GetButtonDown(Controls.Attack);
        }
        _mouse.Left = false;
        _rt.RunFrames(2);
        return attacked;
    }

    SceneNode GameControls => ItemInteractManager.Instance!.GameUI[0];

    [Theory]
    [InlineData(0.5f, 0.6f)] // the pet, in the middle of the view
    [InlineData(0.8f, 0.35f)] // the right of the view, under the camera drag area
    [InlineData(0.2f, 0.4f)]
    public void In_a_mission_a_click_in_the_view_attacks_and_leaves_the_touch_controls_hidden(float x, float y)
    {
        _rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        _rt.LoadScene(2);
        var dialog = _rt.ActiveScene!.FindBehaviour<GameManagerScript>()!.ObjectiveMenu!;
        _rt.RunUntil(() => dialog.ActiveInHierarchy, 60 * 7, "the objective dialog");
        _rt.RunFrames(60);
        Assert.False(Click(RectTransform.Of(dialog.FindDeep("Start")!).ScreenRect.Center), "a button press is no attack");
        _rt.RunFrames(30);

        Assert.True(Click(new Vector2(_rt.Screen.Width * x, _rt.Screen.Height * y)), "the pet attacks");
        Assert.Equal(0f, GameControls.GetBehaviour<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_tutorials_attack_tip_is_answered_by_a_click_on_the_pet_and_shown_touch_controls_keep_their_drag_area()
    {
        _rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 0);
        _rt.LoadScene(2);
        var tutorial = _rt.ActiveScene!.FindBehaviours<LevelObjectiveTutorialLevel>(includeInactive: true).Single(t => t.Node.ActiveInHierarchy);
        _rt.RunUntil(() => tutorial.Enabled, 60 * 7, "the tutorial");
        var centre = new Vector2(_rt.Screen.Width * 0.5f, _rt.Screen.Height * 0.6f);
        // the earlier steps answered as their tips say
        foreach (var control in new[] { Controls.HorizontalTouch, Controls.VerticleMove, Controls.Jump })
        {
            _rt.RunUntil(() => tutorial.TipDialog!.ActiveSelf, 60 * 10, "a tip");
            if (control == Controls.Jump) _rt.Input.Press(control);
            else _rt.Input.SetAxis(control, 1f);
            _rt.RunFrames(2);
            _rt.Input.SetAxis(control, 0f);
            _rt.RunUntil(() => !tutorial.TipDialog!.ActiveSelf, 60 * 10, "the tip to go");
        }
        _rt.RunUntil(() => tutorial.TipDialog!.ActiveSelf, 60 * 10, "the attack tip");
        Assert.Equal(LevelObjectiveTutorialLevel.Hint(LevelObjectiveTutorialLevel.AttackTip, InputDevice.KeyboardMouse), tutorial.TipText!.Content);
        Assert.True(Click(centre));
        _rt.RunFrames(2);
        Assert.False(tutorial.TipDialog!.ActiveSelf, "the attack step is passed");

        // played by touch, the drag area is there again: a press on it turns the camera instead
        _rt.Input.LastDevice = InputDevice.Touch;
        _rt.RunFrames(2);
        Assert.False(Click(centre));
    }
}
