using System.Numerics;
using Kobble.Cameras;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Rendering;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Camera;

public class PhotoModeTests
{
    [Fact]
    public void The_pause_dialogs_photo_mode_flies_a_free_camera_with_the_interface_hidden_and_Back_returns_to_the_dialog()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.GameModeSelect, 1);
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        rt.LoadScene(2);
        rt.RunFrames(5);
        var scene = rt.ActiveScene!;
        var game = Platform.Rendering.Camera.Main(scene)!;
        rt.Input.Press(Controls.PauseButton);
        rt.RunFrames(3);
        var pause = scene.Find("Pause dialog")!;
        Click(rt, pause.FindDeep("Photo mode")!);

        var ui = scene.FindBehaviours<Platform.UI.Canvas>(includeInactive: true).Single(c => c.Node.Name == "Level UI").Node;
        Assert.False(ui.ActiveSelf);
        var photo = Platform.Rendering.Camera.Main(scene)!;
        Assert.NotSame(game, photo);
        Assert.True(Vector3.Distance(game.Node.Position, photo.Node.Position) < 0.05f, "the free camera starts where the game camera was");
        Assert.False(rt.GetService<CursorState>().Visible);

        rt.Input.SetAxis(Keys.Vertical, 1f);                      // W
        rt.RunFrames(30);
        rt.Input.SetAxis(Keys.Vertical, 0f);
        Assert.True(Vector3.Distance(game.Node.Position, photo.Node.Position) > 1f, "the free camera flew off");

        rt.Input.Press(Keys.Escape);                               // the pointer, to press Back
        rt.RunFrames(2);
        Assert.True(rt.GetService<CursorState>().Visible);
        Click(rt, scene.Find("Photo mode")!.FindChild("Back")!);
        Assert.True(ui.ActiveSelf);
        Assert.True(pause.ActiveInHierarchy);
        Assert.Same(game, Platform.Rendering.Camera.Main(scene));
        Assert.True(rt.GetService<CursorState>().Visible);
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
        rt.ClickWhenReady(Platform.UI.RectTransform.Of(skip).ScreenRect.Center);
        rt.RunFrames(2);
        Assert.True(follow.Enabled);
        Assert.False(rt.ActiveScene.FindBehaviour<DogIntroCameraHandler>(includeInactive: true)!.Node.ActiveSelf);
    }
}
