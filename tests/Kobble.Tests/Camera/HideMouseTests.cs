/*
 * Checks how HideMouse drives the runtime's CursorState: its first frame hides and locks the
 * pointer, each press of Escape flips that, and moving on to another scene frees it again.
 */
using Kobble.Cameras;
using Kobble.Platform.Input;
using Kobble.Platform.Services;
using static Kobble.Tests.Camera.CameraFixture;

namespace Kobble.Tests.Camera;

public class HideMouseTests
{
    [Fact]
    public void EscapeLetsThePointerGoAndTakesItBack()
    {
        var (rt, scene) = Scene();
        var hide = scene.CreateNode("Pointer").AddBehaviour<HideMouse>();
        var cursor = rt.GetService<CursorState>();
        Assert.Equal((true, false), (cursor.Visible, cursor.Locked));   // a new game starts with a free pointer

        rt.Step();
        Assert.True(hide.MouseToggle);
        Assert.Equal((false, true), (cursor.Visible, cursor.Locked));

        // The first step has already captured the pointer, so three presses give free, captured,
        // free. Locked has to equal MouseToggle and Visible its opposite.
        bool[] expected = [false, true, false];
        foreach (var toggle in expected)
        {
            rt.Input.Press(Keys.Escape);
            rt.RunFrames(3);                             // one press flips it once, however long the key is seen
            Assert.Equal(toggle, hide.MouseToggle);
            Assert.Equal((!toggle, toggle), (cursor.Visible, cursor.Locked));
        }
    }

    [Fact]
    public void LeavingTheSceneGivesThePointerBack()
    {
        var (rt, scene) = Scene();
        scene.CreateNode("Pointer").AddBehaviour<HideMouse>();
        rt.Step();
        // The cursor service belongs to the runtime, not the scene, so what HideMouse set would
        // carry over if nothing undid it.
        rt.CreateScene(1);
        var cursor = rt.GetService<CursorState>();
        Assert.Equal((true, false), (cursor.Visible, cursor.Locked));
    }
}
