/*
 * Checks that on-screen buttons, joysticks and touch pads feed the same named inputs that game
 * code reads from the keyboard and mouse. Tests place a control on a UiFixture canvas, drive it
 * with MoveTo, which sets the pointer and runs one frame, and then read buttons or axes from
 * Rt.Input. A drag therefore needs at least two held moves: one to press inside the control and
 * one to move. Positions are canvas units with y growing down, while the axes count up as
 * positive.
 */
using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.UI;
using Kobble.Platform.UI.TouchControls;

namespace Kobble.Platform.Tests.UI;

public class TouchControlTests
{
    [Fact]
    public void OnScreenJumpReadsLikeTheJumpKey()
    {
        var f = new UiFixture();
        var normal = Sprite.Of(SpriteIcon.Jump);
        var pressed = Sprite.Of(SpriteIcon.Jump, shape: SpriteShape.Circle);
        var jump = f.Image("Jump", 1600, 800, 200, 200).Node.AddBehaviour<OnScreenButton>(b =>
        {
            b.ButtonName = Controls.Jump;
            b.NormalSprite = normal;
            b.PressedSprite = pressed;
        });
        var image = jump.Node.GetBehaviour<Image>()!;
        f.Rt.Step();

        // Runs the given input, then records down, held and up for three frames. Input is queued
        // before the first step, so the press shows in frame one, the release in frame two and
        // nothing in frame three.
        static List<(bool Down, bool Held, bool Up)> Trace(GameRuntime rt, Action start)
        {
            var trace = new List<(bool, bool, bool)>();
            start();
            for (int i = 0; i < 3; i++)
            {
                rt.Step();
                trace.Add((rt.Input.GetButtonDown(Controls.Jump), rt.Input.GetButton(Controls.Jump), rt.Input.GetButtonUp(Controls.Jump)));
            }
            return trace;
        }

        var byKey = Trace(f.Rt, () => f.Rt.Input.Press(Controls.Jump));
        // The key trace ends on an idle frame, so this one starts from the same state and the two
        // lists can be compared directly. The point is the centre of the button.
        var byScreen = Trace(f.Rt, () => f.Rt.Input.Click(f.Screen(1700, 900)));

        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], byKey);
        Assert.Equal(byKey, byScreen);
        Assert.Same(normal, image.Sprite);

        f.MoveTo(1700, 900, held: true);
        Assert.Same(pressed, image.Sprite);
        // The button belongs to the press that began on it, so leaving its rectangle does not
        // release it; only letting go does.
        f.MoveTo(100, 100, held: true);      // slid off but still held
        Assert.True(f.Rt.Input.GetButton(Controls.Jump));
        f.MoveTo(100, 100);
        Assert.False(f.Rt.Input.GetButton(Controls.Jump));
        Assert.Same(normal, image.Sprite);
    }

    // Base: 200 x 200 centred at (300, 800); range 100 canvas units; dead zone 0.2.
    [Theory]
    [InlineData(300, 800, 0, 0)]        // centre
    [InlineData(315, 800, 0, 0)]        // inside the dead zone
    [InlineData(400, 800, 1, 0)]        // full right
    [InlineData(300, 700, 0, 1)]        // full up (screen y grows down)
    [InlineData(260, 800, -0.25f, 0)]   // 0.4 of the range: (0.4 - 0.2) / 0.8
    [InlineData(300, 1300, 0, -1)]      // far below the base: clamped, still tracked
    [InlineData(400, 700, 0.7071f, 0.7071f)] // a corner is clamped to the circle
    public void JoystickFeedsItsAxesFromThePointerOffset(float x, float y, float h, float v)
    {
        var f = new UiFixture();
        var stick = f.Image("Stick", 200, 700, 200, 200);
        var knob = f.Image("Knob", 50, 50, 100, 100, stick.Node);
        var joy = stick.Node.AddBehaviour<OnScreenJoystick>(j =>
        {
            j.Knob = knob.RectTransform;
            j.Range = 100;
            j.DeadZone = 0.2f;
        });
        f.Rt.Step();

        // The press has to land in the base first, since a drag that begins elsewhere is ignored.
        // Starting at the exact centre makes the next offset simply (x - 300, y - 800).
        f.MoveTo(300, 800, held: true);      // press in the base
        f.MoveTo(x, y, held: true);
        Assert.Equal(h, f.Rt.Input.GetAxis(Controls.HorizontalMove), 3);
        Assert.Equal(v, f.Rt.Input.GetAxis(Controls.VerticleMove), 3);

        f.MoveTo(x, y);                      // release: back to the centre
        Assert.Equal(0, f.Rt.Input.GetAxis(Controls.HorizontalMove));
        Assert.Equal(0, f.Rt.Input.GetAxis(Controls.VerticleMove));
        // The knob was placed at (50, 50) inside the base, so that is its resting position, not
        // zero.
        AssertNear(new Vector2(50, 50), knob.RectTransform.AnchoredPosition);
        Assert.False(joy.IsTracking);
    }

    [Fact]
    public void KnobFollowsThePointerUpToTheRange()
    {
        var f = new UiFixture();
        var stick = f.Image("Stick", 200, 700, 200, 200);
        var knob = f.Image("Knob", 50, 50, 100, 100, stick.Node);
        stick.Node.AddBehaviour<OnScreenJoystick>(j => { j.Knob = knob.RectTransform; j.Range = 100; });
        f.Rt.Step();

        f.MoveTo(300, 800, held: true);
        f.MoveTo(340, 800, held: true);
        // The pointer is 40 units right of the centre, so the knob goes from 50 to 90.
        AssertNear(new Vector2(90, 50), knob.RectTransform.AnchoredPosition);
        f.MoveTo(300, 100, held: true);
        // The pointer is 700 units above the centre, but the range stops the knob at 100: 50 - 100
        // = -50.
        AssertNear(new Vector2(50, -50), knob.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Compares with a tolerance, because positions pass through the canvas scale to window points
    /// and back and pick up rounding.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void JoystickIgnoresDragsThatStartedElsewhere()
    {
        var f = new UiFixture();
        f.Image("Stick", 200, 700, 200, 200).Node.AddBehaviour<OnScreenJoystick>();
        f.Rt.Step();
        f.MoveTo(1000, 300, held: true);
        // This point is inside the base and 50 units above its centre, so a joystick that took
        // over the drag could show it on the vertical axis.
        f.MoveTo(300, 750, held: true);
        Assert.Equal(0, f.Rt.Input.GetAxis(Controls.VerticleMove));
    }

    [Fact]
    public void TouchPadFeedsTheCameraAxesFromEachFramesMovement()
    {
        var f = new UiFixture();
        f.Image("Pad", 960, 0, 960, 1080).Node.AddBehaviour<OnScreenTouchPad>(p => p.Sensitivity = 0.01f);
        f.Rt.Step();
        // The press only sets the point from which movement is measured; the next move is 50 right
        // and 20 up, which at 0.01 per unit gives 0.5 and 0.2.
        f.MoveTo(1200, 500, held: true);
        f.MoveTo(1250, 480, held: true);
        Assert.Equal(0.5f, f.Rt.Input.GetAxis(Controls.HorizontalTouch), 3);
        Assert.Equal(0.2f, f.Rt.Input.GetAxis(Controls.VerticleTouch), 3);
        // At the fixture's width of 1280 the scale is 2/3, so 50 canvas units are about 33.3
        // window pixels. Dividing by it brings the delta back to canvas units.
        var look = f.Rt.Input.LookDelta / (f.Rt.Screen.Width / 1920f); // window pixels, for the camera
        Assert.Equal(50f, look.X, 2);
        Assert.Equal(20f, look.Y, 2);
        f.MoveTo(1250, 480, held: true);     // holding still reads nothing
        Assert.Equal(0, f.Rt.Input.GetAxis(Controls.HorizontalTouch));
        Assert.Equal(System.Numerics.Vector2.Zero, f.Rt.Input.LookDelta);
    }
}
