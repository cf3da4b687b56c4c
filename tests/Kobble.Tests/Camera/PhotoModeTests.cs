/*
 * Drives photo mode through a headless Park level with key presses, stick axes and clicks, as a
 * player would. Enter starts free roam, switches photo mode on and hands back a Photo holding the
 * nodes and scripts that the tests then watch. The tests cover what is frozen and hidden, how
 * leaving restores it, the limits on the free camera, and picture requests with their toast. The
 * last three load a mission level instead, where a fly-in is running, and check how it shares the
 * screen and Escape with photo mode and the pause dialog.
 */
using System.Numerics;
using Kobble.Cameras;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Camera;

public class PhotoModeTests
{
    /// <summary>
    /// What a test needs once photo mode is on. Game is the camera that was main before entering,
    /// so it can be compared with the free one.
    /// </summary>
    sealed class Photo
    {
        public required GameRuntime Rt;
        public required Scene Scene;
        public required SceneNode Ui, Pause, Pet;
        public required Platform.Rendering.Camera Game;
        public required PhotoModeScript Script;
        /// <summary>
        /// Read from the script at each use rather than stored, and only meaningful once photo mode
        /// has been entered.
        /// </summary>
        public SceneNode Flying => Script.FlyingCamera!;
    }

    /// <summary>Free roam in the Park, photo mode entered with the photo key or from the pause dialog.</summary>
    static Photo Enter(bool fromPause)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.GameModeSelect, 1);
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        rt.LoadScene(2);
        rt.RunFrames(5);
        var scene = rt.ActiveScene!;
        // Must be fetched before photo mode starts, because from then on Camera.Main returns the
        // free camera.
        var game = Platform.Rendering.Camera.Main(scene)!;
        if (fromPause)
        {
            // The pause dialog has to be open before its "Photo mode" entry can be clicked.
            rt.Input.Press(Controls.PauseButton);
            rt.RunFrames(3);
            Click(rt, scene.Find("Pause dialog")!.FindDeep("Photo mode")!);
        }
        else
        {
            rt.Input.Press(Controls.PhotoMode);
            rt.RunFrames(2);
        }
        // Photo mode has already switched "Level UI" off by now, so the canvas search has to
        // include inactive nodes.
        return new Photo
        {
            Rt = rt, Scene = scene, Game = game, Pet = scene.FindWithTag("Player")!, Script = scene.FindBehaviour<PhotoModeScript>()!,
            Ui = scene.FindBehaviours<Platform.UI.Canvas>(includeInactive: true).Single(c => c.Node.Name == "Level UI").Node,
            Pause = scene.FindBehaviours<Platform.UI.Canvas>(includeInactive: true).Single(c => c.Node.Name == "Level UI").Node.FindDeep("Pause dialog")!,
        };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Photo_mode_stills_the_world_hides_the_interface_flies_free_and_Escape_returns_where_it_was_entered(bool fromPause)
    {
        var p = Enter(fromPause);
        var rt = p.Rt;
        Assert.True(p.Script.On);
        Assert.False(p.Ui.ActiveSelf, "the interface hides");
        Assert.Equal(0f, rt.Time.TimeScale);
        var photo = Platform.Rendering.Camera.Main(p.Scene)!;
        Assert.NotSame(p.Game, photo);
        Assert.True(Vector3.Distance(p.Game.Node.Position, photo.Node.Position) < 0.05f, "the free camera starts where the game camera was");
        Assert.False(rt.GetService<CursorState>().Visible);
        Assert.Empty(rt.GetService<PhotoCapture>().Requested); // the key that opens photo mode takes no picture

        // The game is stopped at a time scale of 0, yet the free camera must still fly and turn,
        // while the pet may not move at all.
        var petAt = p.Pet.Position;
        rt.Input.SetAxis(Keys.Vertical, 1f);                      // W
        rt.RunFrames(30);
        rt.Input.SetAxis(Keys.Vertical, 0f);
        Assert.True(Vector3.Distance(p.Game.Node.Position, photo.Node.Position) > 1f, "the free camera flew off");
        float yaw = photo.Node.EulerAngles.Y;
        rt.Input.SetAxis(Controls.HorizontalTouch, 1f);           // the right stick turns it
        rt.RunFrames(20);
        rt.Input.SetAxis(Controls.HorizontalTouch, 0f);
        // DeltaAngle takes the short way round, so a turn from 355 to 10 degrees counts as 15 and
        // not 345.
        Assert.True(MathF.Abs(Platform.MathUtil.DeltaAngle(yaw, photo.Node.EulerAngles.Y)) > 10f, "the view turned");
        Assert.True(Vector3.Distance(petAt, p.Pet.Position) < 1e-3f, "the world holds still");

        rt.Input.Press(Keys.Escape);
        // Both presses land in the same frame. They may only end photo mode: the pause button must
        // neither open the dialog in free play nor close the one photo mode was entered from.
        rt.Input.Press(Controls.PauseButton);                     // Escape is the pause button too
        rt.RunFrames(3);
        Assert.False(p.Script.On);
        Assert.True(p.Ui.ActiveSelf);
        Assert.Same(p.Game, Platform.Rendering.Camera.Main(p.Scene));
        Assert.Equal(fromPause, p.Pause.ActiveInHierarchy);
        // Entered from the dialog, the game is still paused afterwards and time stays at 0;
        // entered with the key, play resumes at 1.
        Assert.Equal(fromPause ? 0f : 1f, rt.Time.TimeScale);
        Assert.True(rt.GetService<CursorState>().Visible);
    }

    [Fact]
    public void The_hint_names_the_photo_key_bound_now_and_on_a_pad_its_buttons_and_B_goes_back()
    {
        var p = Enter(fromPause: true);
        var hint = p.Script.Hint!;
        Assert.StartsWith("Press F12 or PrtScn to save a picture.", hint.Content);
        // Leave and enter again around the rebinding: the same hint object is read afterwards, so
        // its text has to be made anew from the current bindings. "None" in the second slot leaves
        // K as the only key to name.
        p.Script.Leave();
        GameSettings.Of(p.Rt).Bindings.BindKey(Controls.PhotoMode, 0, "K");
        GameSettings.Of(p.Rt).Bindings.BindKey(Controls.PhotoMode, 1, "None");
        Click(p.Rt, p.Pause.FindDeep("Photo mode")!);
        Assert.StartsWith("Press K to save a picture.", hint.Content);
        Assert.DoesNotContain("F12", hint.Content);

        // Here photo mode stays on, so the hint has to follow a change of device within one step.
        p.Rt.Input.LastDevice = InputDevice.Gamepad;
        p.Rt.Step();
        Assert.Equal("Press Left stick to save a picture. The left stick flies, the right stick looks. B goes back.", hint.Content);
        p.Rt.Input.Press(MenuControls.Back);
        p.Rt.RunFrames(2);
        Assert.False(p.Script.On);
    }

    [Fact]
    public void The_free_camera_stays_over_the_ground_and_within_thirty_metres_of_the_pet()
    {
        var p = Enter(fromPause: false);
        var rt = p.Rt;
        rt.Input.SetAxis(Controls.VerticleTouch, -1f);            // look straight down
        rt.RunFrames(90);
        rt.Input.SetAxis(Controls.VerticleTouch, 0f);
        // Forward follows the view, which now points down, so this is a dive. Neither the axis nor
        // Shift is released, and both carry on into the level flight below.
        rt.Input.SetAxis(Keys.Vertical, 1f);
        rt.Input.Hold(Keys.LeftShift);
        float lowest = float.MaxValue;
        for (int f = 0; f < 300; f++)
        {
            rt.Step();
            lowest = MathF.Min(lowest, p.Flying.Position.Y);
        }
        Assert.True(lowest >= PhotoModeScript.GroundClearance - 0.05f, $"dived to {lowest}");
        // Without this the check above would also pass for a camera that never came near the
        // ground.
        Assert.True(lowest < 0.6f, $"reached the ground ({lowest})");

        rt.Input.SetAxis(Controls.VerticleTouch, 1f);             // level, and away
        rt.RunFrames(60);
        // A slight push stays on the stick, so the view goes on tilting during the flight.
        rt.Input.SetAxis(Controls.VerticleTouch, 0.3f);
        float furthest = 0f;
        for (int f = 0; f < 600; f++)
        {
            rt.Step();
            // Distance is taken from a point half a unit above the pet's position, not from the
            // position itself.
            furthest = MathF.Max(furthest, Vector3.Distance(p.Flying.Position, p.Pet.Position + Vector3.UnitY * 0.5f));
        }
        Assert.True(furthest <= PhotoModeScript.MaxDistance + 0.01f, $"went {furthest} m from the pet");
        // The two checks together pin the furthest point between 1 short of MaxDistance and 0.01
        // beyond it, so the limit is really reached.
        Assert.True(furthest > PhotoModeScript.MaxDistance - 1f, $"only {furthest} m: the flight was stopped early at {p.Flying.Position}");
    }

    [Fact]
    public void The_photo_key_asks_for_a_picture_under_the_pictures_folder_and_a_toast_names_the_saved_file()
    {
        // Entered through the dialog, so the photo key hasn't been pressed yet and the press below
        // is the first.
        var p = Enter(fromPause: true);
        var rt = p.Rt;
        var capture = rt.GetService<PhotoCapture>();
        Assert.Empty(capture.Requested);
        rt.Input.Press(Controls.PhotoMode);
        rt.RunFrames(1);
        Assert.True(p.Script.On, "the photo key in photo mode takes a picture, and stays");
        var path = Assert.Single(capture.Requested);
        Assert.Equal(Path.Combine(PicturesFolder.Current(), "Kobble"), Path.GetDirectoryName(path));
        Assert.EndsWith(".png", path);
        // Taking a request hands its path to the saver but leaves it in Requested, which is why
        // the count below reaches 2.
        Assert.True(capture.TryTake(out var taken) && taken == path);

        rt.RunFrames(2);
        rt.Input.Press(Controls.PhotoMode);                       // a second picture in the same second gets a name of its own
        rt.RunFrames(1);
        Assert.Equal(2, capture.Requested.Distinct().Count());

        // The test plays the saver's part: a null error reports success, a text reports failure.
        // The script shows the outcome on a later frame.
        capture.Finish(path, null);
        rt.RunFrames(1);
        var toast = p.Script.Toast!;
        Assert.True(toast.Node.ActiveInHierarchy);
        Assert.Contains(Path.GetFileName(path), toast.Content);
        // Photo mode is still on and the game stopped, so the toast has to run out without the
        // help of game time.
        rt.Advance(PhotoModeScript.ToastSeconds + 0.5f);
        Assert.False(toast.Node.ActiveInHierarchy, "the toast goes");
        capture.Finish(path, "disk full");
        rt.RunFrames(1);
        Assert.Contains("disk full", toast.Content);
    }

    [Fact]
    public void Photo_mode_over_a_fly_in_hides_its_skip_button_until_it_goes_back()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        // Mode 0 plays the level as a mission, which opens with the fly-in; the free roam used by
        // Enter is mode 1.
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
        rt.LoadScene(2);
        rt.RunFrames(5);
        var skip = rt.ActiveScene!.Find("Intro Camera")!.FindDeep("Skip")!;
        Assert.True(skip.ActiveInHierarchy);
        rt.Input.Press(Controls.PhotoMode);
        rt.RunFrames(2);
        Assert.False(skip.ActiveInHierarchy);
        rt.Input.Press(Keys.Escape);
        rt.RunFrames(2);
        Assert.True(skip.ActiveInHierarchy);
    }

    [Fact]
    public void Escape_skips_the_fly_in_rather_than_pausing_behind_it()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
        rt.LoadScene(2);
        rt.RunFrames(5);
        var follow = rt.ActiveScene!.FindBehaviour<Platform.Characters.ThirdPersonCamera>(includeInactive: true)!;
        // The follow camera is off for as long as the fly-in runs, so its Enabled flag tells when
        // that has ended.
        Assert.False(follow.Enabled);
        rt.Input.Press(MenuControls.Back);
        rt.RunFrames(2);
        Assert.True(follow.Enabled, "Escape did not end the fly-in");
        // ActiveSelf is the dialog's own switch. ActiveInHierarchy would also be false under a
        // hidden parent and could pass for the wrong reason.
        Assert.False(rt.ActiveScene.Find("Level UI")!.FindDeep("Pause dialog")!.ActiveSelf, "Escape paused the fly-in instead");

        rt.RunFrames(30);
        rt.Input.Press(Controls.PauseButton); // after it, the pause key pauses as ever
        rt.RunFrames(2);
        Assert.True(rt.ActiveScene.Find("Level UI")!.FindDeep("Pause dialog")!.ActiveSelf);
    }

    [Fact]
    public void Skip_ends_the_fly_in_of_a_mission_level_at_once_behind_the_pet()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
        rt.LoadScene(2);
        rt.RunFrames(5);
        var follow = rt.ActiveScene!.FindBehaviour<Platform.Characters.ThirdPersonCamera>(includeInactive: true)!;
        Assert.False(follow.Enabled);
        var skip = rt.ActiveScene.Find("Intro Camera")!.FindDeep("Skip")!;
        // The click is aimed at the middle of the button's screen rectangle, as a real pointer
        // would be.
        rt.ClickWhenReady(Platform.UI.RectTransform.Of(skip).ScreenRect.Center);
        rt.RunFrames(2);
        Assert.True(follow.Enabled);
        Assert.False(rt.ActiveScene.FindBehaviour<DogIntroCameraHandler>(includeInactive: true)!.Node.ActiveSelf);
    }
}
