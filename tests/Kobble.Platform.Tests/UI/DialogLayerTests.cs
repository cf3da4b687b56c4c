/*
 * Checks that an open dialog takes the input and the top of the canvas for itself. Screen builds a
 * canvas with a button behind and, on request, full-screen dialogs that start closed and carry a
 * UiLayer; Clicks records in order which buttons fired. Tests open a dialog with SetActive(true),
 * send clicks, keys or frames, then read Clicks, the draw list or the top layer. A new dialog
 * refuses pointer presses for about 0.3 seconds, so a test that expects a click on one must let
 * that time pass first.
 */
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

public class DialogLayerTests
{
    sealed class Screen
    {
        public readonly UiFixture F = new(1920, 1080);
        public readonly Button Behind;
        public readonly List<string> Clicks = [];

        public Screen()
        {
            Behind = F.Button("Behind", 100, 100, 400, 200);
            Behind.OnClick.AddListener(() => Clicks.Add("behind"));
        }

        /// <summary>A full-screen dialog with an OK button at (800, 500) that closes it; built closed.</summary>
        public (SceneNode Root, Button Ok) Dialog(string name)
        {
            var root = F.Image(name, 0, 0, 1920, 1080).Node;
            root.SetActive(false);
            var ok = F.Button(name + " OK", 800, 500, 300, 120, root);
            ok.OnClick.AddListener(() => { Clicks.Add(name); root.SetActive(false); });
            // The layer's back button is OK itself, so the back key runs the same listener as a
            // click: it records the name and closes the dialog.
            root.AddBehaviour<UiLayer>(l => l.BackButton = ok);
            return (root, ok);
        }
    }

    [Fact]
    public void A_click_behind_an_open_dialog_reaches_nothing_and_works_again_once_it_closes()
    {
        var s = new Screen();
        var (dialog, _) = s.Dialog("Offer");
        // a widget the dialog does not cover, drawn later than the dialog
        var later = s.F.Button("Later", 1500, 900, 300, 120);
        later.OnClick.AddListener(() => s.Clicks.Add("later"));
        dialog.SetActive(true);
        // Waits past the opening delay, so the clicks below are refused because the dialog is open
        // and not because it is new.
        s.F.Rt.Advance(1f);

        s.F.Click(300, 200);
        s.F.Click(1600, 950);
        Assert.Empty(s.Clicks);

        dialog.SetActive(false);
        s.F.Click(300, 200);
        s.F.Click(1600, 950);
        Assert.Equal(["behind", "later"], s.Clicks);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.35f, true)]
    public void A_new_dialog_ignores_presses_in_its_first_three_tenths_of_a_second(float after, bool pressed)
    {
        var s = new Screen();
        var (dialog, _) = s.Dialog("Offer");
        dialog.SetActive(true);
        s.F.Rt.Advance(after);
        // (900, 550) lies on the OK button, which spans 800 to 1100 across and 500 to 620 down.
        s.F.Click(900, 550);
        Assert.Equal(pressed ? ["Offer"] : [], s.Clicks);
    }

    /// <summary>
    /// The pointer goes down where OK will appear and comes up when OK is there. The press did not
    /// begin on OK, so the release makes no click.
    /// </summary>
    [Fact]
    public void A_press_begun_before_a_dialog_opened_does_not_click_the_dialog_when_released()
    {
        var s = new Screen();
        var (dialog, _) = s.Dialog("Offer");
        s.F.MoveTo(900, 550, held: true);
        dialog.SetActive(true);
        s.F.Rt.Step();
        s.F.MoveTo(900, 550, held: false);
        s.F.Rt.Advance(0.5f);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Dialogs_stack_escape_closes_the_top_one_first_and_the_game_controls_wait_until_all_are_closed()
    {
        var s = new Screen();
        var (first, _) = s.Dialog("First");
        var (second, _) = s.Dialog("Second");
        var rt = s.F.Rt;
        first.SetActive(true);
        second.SetActive(true);
        Assert.Same(second.GetBehaviour<UiLayer>(), s.F.Ui.TopModal);

        rt.Input.Hold(Controls.Jump);
        rt.Step();
        Assert.False(rt.Input.GetButton(Controls.Jump)); // the world behind takes no keys

        rt.Input.Press(MenuControls.Back);
        rt.Step();
        Assert.Equal(["Second"], s.Clicks);
        Assert.True(first.ActiveSelf);
        // The dialog has used up the back press, which must not also count as the pause button.
        Assert.False(rt.Input.GetButtonDown(Controls.PauseButton));
        rt.Step(); // the key comes up

        rt.Input.Press(MenuControls.Back);
        rt.Step();
        Assert.Equal(["Second", "First"], s.Clicks);
        Assert.Null(s.F.Ui.TopModal);
        // The game controls get one more frame to come back after the last dialog closes.
        rt.Step();
        Assert.True(rt.Input.GetButton(Controls.Jump));
        Assert.False(rt.Input.GetButtonDown(Controls.Jump)); // still the same press: it does not fire again
    }

    [Fact]
    public void A_dialog_is_drawn_over_the_rest_of_its_canvas_whatever_its_place_among_the_siblings()
    {
        var s = new Screen();
        var (dialog, _) = s.Dialog("Offer");
        // As the first sibling, the dialog would be drawn under the rest if sibling order alone
        // decided.
        dialog.SetSiblingIndex(0);
        dialog.SetActive(true);
        s.F.Rt.Step();
        var items = new List<UiDrawItem>();
        s.F.Ui.CollectDrawList(items);
        int behind = items.FindIndex(i => i.Source == s.Behind.Node.GetBehaviour<Image>());
        int shade = items.FindIndex(i => i.Source == dialog.GetBehaviour<Image>());
        Assert.True(shade > behind, "the dialog's shade is drawn under the widget behind it");
        // (300, 200) is on the Behind button, so the hit test must agree with the drawing order
        // and find the dialog's image instead.
        Assert.Same(dialog.GetBehaviour<Image>(), s.F.Ui.Raycast(s.F.Screen(300, 200)));
    }

    [Fact]
    public void A_notification_toast_waits_out_of_sight_while_a_dialog_is_open()
    {
        var s = new Screen();
        var (dialog, _) = s.Dialog("Offer");
        dialog.SetActive(true);
        global::Kobble.Platform.Services.NotificationToast.Show(s.F.Scene, new global::Kobble.Platform.Services.LocalNotification("Wow!", "A gift waits", "", "", DateTime.Now));
        // More than the toast's whole show time passes, yet it still exists at alpha 0: its time
        // does not run out while it is hidden.
        s.F.Rt.Advance(global::Kobble.Platform.Services.NotificationToast.ShowSeconds + 1f);
        var toast = Assert.Single(s.F.Scene.FindBehaviours<global::Kobble.Platform.Services.NotificationToast>());
        Assert.Equal(0f, toast.Node.GetBehaviour<CanvasGroup>()!.Alpha);

        dialog.SetActive(false);
        s.F.Rt.Step();
        Assert.Equal(1f, toast.Node.GetBehaviour<CanvasGroup>()!.Alpha);
        s.F.Rt.Advance(global::Kobble.Platform.Services.NotificationToast.ShowSeconds + 0.5f);
        Assert.Empty(s.F.Scene.FindBehaviours<global::Kobble.Platform.Services.NotificationToast>());
    }
}
