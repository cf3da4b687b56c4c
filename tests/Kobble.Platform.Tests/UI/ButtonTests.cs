/*
 * Checks how a button reacts to the pointer: its state and tint, when a press counts as a click,
 * and whom its listeners call. Setup builds a "Play" button from (100, 100) to (400, 200), with a
 * listener that adds an entry to a list per click, and steps one frame. Tests then move a
 * simulated pointer, with (200, 150) on the button and (900, 900) off it. The copy tests build a
 * dialog of their own and count with Counter instead.
 */
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The states have different colours, so a tint alone tells which state the button shows.
    /// </summary>
    static readonly ColorBlock Distinct = new()
    {
        NormalColor = new Color(1, 1, 1),
        HighlightedColor = new Color(0.9f, 0.9f, 0.5f),
        PressedColor = new Color(0.5f, 0.5f, 0.5f),
        DisabledColor = new Color(0.3f, 0.3f, 0.3f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    static (UiFixture f, Button button, Image image, List<int> clicks) Setup()
    {
        var f = new UiFixture();
        var button = f.Button("Play", 100, 100, 300, 100);
        button.Colors = Distinct;
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(1));
        f.Rt.Step();
        return (f, button, button.Node.GetBehaviour<Image>()!, clicks);
    }

    /// <summary>
    /// The state changes at once, but the tint needs the FadeDuration of 0.1 seconds to arrive, so
    /// the wait of 0.12 is just past it. The steps must run in this order on one button, since each
    /// starts from the state the last one left.
    /// </summary>
    [Fact]
    public void TintFollowsEnterPressReleaseAndLeaveAfterItsFade()
    {
        var (f, button, image, clicks) = Setup();
        Assert.Equal(Distinct.NormalColor, image.Tint);

        var steps = new (string What, Action Do, SelectionState State, Color Tint)[]
        {
            ("enter", () => f.MoveTo(200, 150), SelectionState.Highlighted, Distinct.HighlightedColor),
            ("press", () => f.MoveTo(200, 150, held: true), SelectionState.Pressed, Distinct.PressedColor),
            ("release", () => f.MoveTo(200, 150), SelectionState.Highlighted, Distinct.HighlightedColor),
            ("leave", () => f.MoveTo(900, 900), SelectionState.Normal, Distinct.NormalColor),
        };
        foreach (var (what, act, state, tint) in steps)
        {
            act();
            Assert.True(button.CurrentState == state, $"{what}: state {button.CurrentState}");
            Assert.NotEqual(tint, image.Tint); // the fade has only begun
            f.Rt.Advance(0.12f);
            Assert.True(tint == image.Tint, $"{what}: tint {image.Tint}");
        }
        Assert.Single(clicks);
    }

    [Fact]
    public void NonInteractableButtonTakesNoClickAndShowsItsDisabledColour()
    {
        var (f, button, image, clicks) = Setup();
        button.Interactable = false;
        f.Rt.Advance(0.2f);
        Assert.Equal(Distinct.DisabledColor, image.Tint);

        f.Click(200, 150);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        button.Interactable = true;
        // No time is given for the fade back: the button takes clicks again as soon as it is
        // interactable, whatever its tint.
        f.Click(200, 150);
        Assert.Single(clicks);
    }

    /// <summary>
    /// The button's own Interactable is left alone; the group on the canvas node above it is what
    /// disables it.
    /// </summary>
    [Fact]
    public void ButtonInANonInteractableGroupIsDisabledUntilTheGroupAllowsIt()
    {
        var (f, button, image, clicks) = Setup();
        var group = f.Canvas.Node.AddBehaviour<CanvasGroup>();
        group.Interactable = false;
        f.Rt.Advance(0.2f);
        Assert.Equal(Distinct.DisabledColor, image.Tint);
        f.Click(200, 150);
        Assert.Empty(clicks);

        group.Interactable = true;
        f.Click(200, 150);
        Assert.Single(clicks);
    }

    [Fact]
    public void ClickNeedsTheReleaseOnTheButtonThatWasPressed()
    {
        var (f, _, _, clicks) = Setup();
        f.MoveTo(200, 150, held: true);
        f.MoveTo(900, 900, held: true);
        // The release ends the first press, so the second half of the test starts with nothing
        // held.
        f.MoveTo(900, 900);
        Assert.Empty(clicks);

        // Pressed outside, released over it: not a click either.
        f.MoveTo(900, 900, held: true);
        f.MoveTo(200, 150, held: true);
        f.MoveTo(200, 150);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ListenerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var (f, button, _, clicks) = Setup();
        // Drops the listener that adds 1. The throwing one is then added first, so a result of [2]
        // shows that its failure did not stop the one after it.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add(2));
        f.Click(200, 150);
        Assert.Equal([2], clicks);
        Assert.True(f.Rt.Log.Contains("boom"));
    }

    sealed class Counter : Kobble.Platform.Nodes.Behaviour
    {
        public int Count;
        public void Hit() => Count++;
    }

    [Fact]
    public void CopiedButtonCallsTheCopyOfItsBoundBehaviour()
    {
        var (f, _, _, _) = Setup();
        var template = f.Box("Dialog", 0, 0, 1920, 1080);
        var counter = template.AddBehaviour<Counter>();
        var close = f.Button("Close", 100, 100, 200, 100, template);
        // The target is passed beside a static lambda that captures nothing, which lets the copied
        // button call Hit on the copy's own Counter.
        close.OnClick.AddListener(counter, static c => c.Hit());
        // Once hidden, the template cannot take the click meant for its copy, whose button lies at
        // the same place.
        template.SetActive(false);

        var copy = template.Instantiate(f.Canvas.Node);
        copy.SetActive(true);
        f.Rt.Step();
        f.Click(150, 150);

        Assert.Equal(0, counter.Count);
        Assert.Equal(1, copy.GetBehaviour<Counter>()!.Count);
    }

    [Fact]
    public void ACopyOfAButtonThatWasAlreadyClickedCallsOnlyTheCopy()
    {
        var (f, _, _, _) = Setup();
        var template = f.Box("Dialog", 0, 0, 1920, 1080);
        var counter = template.AddBehaviour<Counter>();
        var close = f.Button("Close", 100, 100, 200, 100, template);
        close.OnClick.AddListener(counter, static c => c.Hit());
        close.OnClick.Invoke();                          // the template's listeners have run once
        // Clears the count left by the direct Invoke, so a value above 0 at the end would have to
        // come from the click on the copy.
        counter.Count = 0;
        template.SetActive(false);

        var copy = template.Instantiate(f.Canvas.Node);
        copy.SetActive(true);
        f.Rt.Step();
        f.Click(150, 150);

        Assert.Equal(0, counter.Count);
        Assert.Equal(1, copy.GetBehaviour<Counter>()!.Count);
    }
}
