/*
 * Builds a small scene by hand in a headless runtime and samples it with ScreenTrace after each
 * change, comparing the exact text written. The steps build on one another: each expected text
 * holds only what changed since the sample before, so their order matters.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;

namespace Kobble.Desktop.Tests.Host;

public sealed class ScreenTraceTests
{
    [Fact]
    public void Screens_and_pressable_buttons_are_written_when_they_change_and_only_then()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        // Two thirds of the 1920x1080 canvas, so the positions traced are window pixels and not
        // canvas units.
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var scene = rt.CreateScene(5, "Yard");
        var canvas = scene.CreateNode("Canvas");
        canvas.AddBehaviour<Canvas>();
        RectTransform.Of(canvas).Stretch();
        var menu = scene.CreateNode("Menu", canvas);
        RectTransform.Of(menu).Stretch();
        var ok = scene.CreateNode("Ok", menu);
        // 300x150 reference pixels at the centre of a 1920x1080 canvas: (640, 360) on a 1280x720 window.
        RectTransform.Of(ok).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 150));
        ok.AddBehaviour<Image>();
        var okButton = ok.AddBehaviour<Button>();
        // Switched off from the start, so it must appear in no sample.
        var greyed = scene.CreateNode("Greyed", menu);
        greyed.AddBehaviour<Image>();
        greyed.AddBehaviour<Button>(b => b.Interactable = false);
        rt.Step(1f / 60f);

        var written = new StringWriter();
        var trace = new ScreenTrace(written);
        // Empties the writer after reading it, so each call returns only its own lines.
        string Sample()
        {
            trace.Sample(scene);
            string s = written.ToString();
            written.GetStringBuilder().Clear();
            return s.ReplaceLineEndings("\n");
        }

        Assert.Equal("scene: Yard\nscreen: Yard/Canvas/Menu\nbutton: Yard/Canvas/Menu/Ok 640 360\n", Sample());
        Assert.Equal("", Sample()); // nothing changed
        // 150 canvas units are 100 window pixels: 640 becomes 740.
        RectTransform.Of(ok).AnchoredPosition = new Vector2(150, 0);
        Assert.Equal("button: Yard/Canvas/Menu/Ok 740 360\n", Sample());
        okButton.Interactable = false;
        Assert.Equal("", Sample());
        // Pressable again counts as a change, though the button has not moved.
        okButton.Interactable = true;
        Assert.Equal("button: Yard/Canvas/Menu/Ok 740 360\n", Sample());
        // Closing a screen writes one line and none for its buttons; opening it again lists them
        // afresh.
        menu.SetActive(false);
        Assert.Equal("screen closed: Yard/Canvas/Menu\n", Sample());
        menu.SetActive(true);
        Assert.Equal("screen: Yard/Canvas/Menu\nbutton: Yard/Canvas/Menu/Ok 740 360\n", Sample());

        // the player's pet, when it appears and when it has moved far enough to tell
        var pet = scene.CreateNode("Pet");
        pet.Tag = "Player";
        pet.Position = new Vector3(1f, 0f, -2.5f);
        Assert.Equal("player: 1.00 0.00 -2.50\n", Sample());
        // A centimetre's move is below what is worth a line.
        pet.Position += new Vector3(0.01f, 0f, 0f);
        Assert.Equal("", Sample());
        pet.Position = new Vector3(3f, 0.5f, -2.5f);
        Assert.Equal("player: 3.00 0.50 -2.50\n", Sample());
    }
}
