/*
 * Checks which widget receives pointer events, and in what order, when widgets overlap, sit on
 * different canvases or let the pointer through. A test builds a headless UiFixture, places images
 * that carry a Recorder, and runs one frame before it moves or clicks the pointer. The recorders
 * of a test write to one shared list, so a single comparison covers both who was called and the
 * order across widgets. Exit of the old widget is expected before enter of the new one, and click
 * comes after up.
 */
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>Writes every pointer event it gets as "name:event".</summary>
    sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Must be set before the first pointer event, because Add dereferences it without a check;
        /// Record does so in the AddBehaviour callback.
        /// </summary>
        public List<string>? Log;
        void Add(string what) => Log!.Add(Name + ":" + what);
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
    }

    /// <summary>
    /// The image gives the pointer something to hit, and the Recorder on the same node receives the
    /// result. Coordinates are canvas units relative to the parent, or to the fixture's canvas when
    /// parent is null.
    /// </summary>
    static Recorder Record(UiFixture f, string name, float x, float y, float w, float h, List<string> log, SceneNode? parent = null)
    {
        var image = f.Image(name, x, y, w, h, parent);
        return image.Node.AddBehaviour<Recorder>(r => r.Log = log);
    }

    [Fact]
    public void OnlyTheTopmostActiveWidgetTakesThePointer()
    {
        var f = new UiFixture();
        var log = new List<string>();
        Record(f, "Back", 50, 50, 1000, 1000, log); // clear of the pointer's start at 0,0
        Record(f, "Front", 100, 100, 200, 200, log);                  // a later sibling draws on top
        var hidden = Record(f, "Hidden", 100, 100, 200, 200, log);      // would be on top, but inactive
        hidden.Node.SetActive(false);
        f.Rt.Step();

        f.Click(150, 150);
        Assert.Equal(["Front:enter", "Front:down", "Front:up", "Front:click"], log);
        Assert.True(f.Rt.Input.PointerOverUi);

        // The pointer stays over Front after the first click, so the next list has to open with
        // Front's exit.
        log.Clear();
        f.Click(500, 500);
        Assert.Equal(["Front:exit", "Back:enter", "Back:down", "Back:up", "Back:click"], log);
    }

    [Fact]
    public void CanvasSortOrderDecidesBeforeHierarchyOrder()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var overlay = f.Scene.CreateNode("Overlay").AddBehaviour<Canvas>(c => c.SortOrder = 5);
        // Passing the overlay's node as parent puts Popup on the second canvas; without it the
        // image would land on the fixture's own canvas beside Hud.
        Record(f, "Popup", 0, 0, 400, 400, log, overlay.Node);
        Record(f, "Hud", 0, 0, 400, 400, log); // on the first canvas, added later
        f.Rt.Step();

        f.Click(50, 50);
        Assert.Equal(["Popup:enter", "Popup:down", "Popup:up", "Popup:click"], log);

        // Changing the order at run time must take effect on the next click: 5 put the overlay
        // above the first canvas, -1 puts it below.
        overlay.SortOrder = -1;
        log.Clear();
        f.Click(60, 60);
        Assert.Equal(["Popup:exit", "Hud:enter", "Hud:down", "Hud:up", "Hud:click"], log);
    }

    [Fact]
    public void HandlersOnAncestorsGetEventsFromWidgetsThatHaveNone()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var row = Record(f, "Row", 0, 0, 800, 100, log);
        // Label covers 10 to 310 across and 10 to 90 down, so the click at (50, 50) hits it rather
        // than Row's own image. Row hears of it only because events climb to a parent with
        // handlers.
        f.Image("Label", 10, 10, 300, 80, row.Node);
        f.Rt.Step();

        f.Click(50, 50);
        Assert.Equal(["Row:enter", "Row:down", "Row:up", "Row:click"], log);
    }

    [Theory]
    [InlineData("no raycast")]
    [InlineData("group passes the pointer")]
    [InlineData("behaviour disabled")]
    public void WidgetThatDoesNotBlockLetsThePointerThrough(string how)
    {
        var f = new UiFixture();
        var log = new List<string>();
        Record(f, "Back", 0, 0, 1000, 1000, log);
        var front = Record(f, "Front", 100, 100, 200, 200, log);
        // Only the image or its group is changed below. Front's node stays active and its Recorder
        // enabled, so silence from Front shows that the hit test skipped it.
        var image = front.Node.GetBehaviour<Image>()!;
        switch (how)
        {
            case "no raycast": image.RaycastTarget = false; break;
            case "group passes the pointer": front.Node.AddBehaviour<CanvasGroup>().BlocksRaycasts = false; break;
            case "behaviour disabled": image.Enabled = false; break;
        }
        f.Rt.Step();

        f.Click(150, 150);
        Assert.Equal(["Back:enter", "Back:down", "Back:up", "Back:click"], log);
    }

    [Fact]
    public void NothingUnderThePointerLeavesTheWorldItsClicks()
    {
        var f = new UiFixture();
        f.Image("Corner", 0, 0, 100, 100);
        f.Rt.Step();
        f.Rt.Input.Click(f.Screen(1500, 900));
        // A single frame is run, not the two of f.Click, so the flag is read in the frame of the
        // press, when game code would decide whether the click is its own.
        f.Rt.Step();
        Assert.False(f.Rt.Input.PointerOverUi);
        Assert.Null(f.Ui.HoveredGraphic);
    }

    [Fact]
    public void DeactivatingAPressedWidgetDropsItsRelease()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var r = Record(f, "Panel", 0, 0, 400, 400, log);
        f.Rt.Step();
        f.MoveTo(50, 50, held: true);
        // The pointer is still held here. The following release must bring neither up, click nor
        // exit to the inactive node, so the log ends at down.
        r.Node.SetActive(false);
        f.MoveTo(50, 50);
        Assert.Equal(["Panel:enter", "Panel:down"], log);
        Assert.False(f.Rt.Input.PointerOverUi);
    }
}
