using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Tests.Park;

/// <summary>Presses the start and menu scenes' widgets the way the pointer does.</summary>
static class MenuScreens
{
    public static void Click(GameRuntime rt, SceneNode widget)
    {
        Assert.True(widget.ActiveInHierarchy, $"'{widget.Path}' is not on screen");
        rt.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
        rt.RunFrames(2);
    }

    /// <summary>The first active node of that name in the scene.</summary>
    public static SceneNode Widget(GameRuntime rt, string name) =>
        rt.ActiveScene!.Find(name) ?? throw new InvalidOperationException($"No active '{name}' in the scene.");

    public static void Click(GameRuntime rt, string name) => Click(rt, Widget(rt, name));

    /// <summary>Taps the words of a named link of a rich text.</summary>
    public static void TapLink(GameRuntime rt, RichText text, string link)
    {
        var rect = text.RectTransform.ScreenRect;
        for (float y = rect.Y + 2; y < rect.Y + rect.Height; y += 3)
            for (float x = rect.X + 2; x < rect.X + rect.Width; x += 3)
                if (text.LinkAt(new Vector2(x, y)) == link)
                {
                    rt.ClickWhenReady(new Vector2(x, y));
                    rt.RunFrames(2);
                    return;
                }
        throw new InvalidOperationException($"No link '{link}' on screen.");
    }
}
