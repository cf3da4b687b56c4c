/*
 * Loads a level in a headless runtime at several window sizes, lets the fly-in begin, and compares
 * the screen rectangle of Skip with what the UI system is about to draw. A failure lists the node
 * paths of the covered items.
 */
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.Camera;

/// <summary>The fly-in's "Skip" button lies clear of everything else on the screen, at every window shape.</summary>
public class IntroSkipLayoutTests
{
    public static TheoryData<int, int, int> Windows => new()
    {
        { BuildIndices.Park, 960, 540 }, { BuildIndices.Park, 1280, 720 }, { BuildIndices.Park, 1920, 1080 }, { BuildIndices.Park, 2560, 1080 },
        { BuildIndices.OwnersHouse, 960, 540 }, { BuildIndices.OwnersHouse, 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_skip_button_covers_no_other_control_or_text_during_the_fly_in(int index, int width, int height)
    {
        // Window size and preferences go in before LoadScene, so the level starts up with them
        // already in place.
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Screen.Width = width;
        rt.Screen.Height = height;
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
        rt.Prefs.SetInt(PrefKeys.LevelSelected, 0);
        rt.LoadScene(index);
        rt.RunFrames(20);
        var skip = rt.ActiveScene!.FindBehaviours<Button>().Single(b => b.Node.Name == "Skip").Node;
        var box = RectTransform.Of(skip).ScreenRect;
        Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= width && box.Y + box.Height <= height, $"Skip at {box} lies in the window");

        var items = new List<UiDrawItem>();
        rt.ActiveScene.GetSystem<UiSystem>().CollectDrawList(items);
        // Nearly transparent items, blank text and Skip's own parts don't count as covered. Text
        // is measured by its Rect, other items by their VisibleRect.
        var covered = items
            .Where(i => i.Color.A >= 0.05f && !Within(i.Source.Node, skip) && !(i.Kind == UiDrawKind.Text && string.IsNullOrWhiteSpace(i.Text)))
            .Where(i => Overlap(box, i.Kind == UiDrawKind.Text ? i.Rect : i.VisibleRect))
            .Select(i => i.Source.Node.Path).ToList();
        Assert.True(covered.Count == 0, $"{width}x{height}: Skip covers " + string.Join(", ", covered));
    }

    static bool Within(SceneNode node, SceneNode root)
    {
        // The walk starts at the node itself, so a root lies within itself.
        for (var n = node; n is not null; n = n.Parent)
            if (ReferenceEquals(n, root)) return true;
        return false;
    }

    /// <summary>
    /// The shared length on an axis is the nearer far edge minus the further near edge, negative
    /// when the boxes are apart. Spans 0 to 100 and 99 to 200 share 1, which is under the 2
    /// allowed, so boxes that just touch pass.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 2f
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 2f;
}
