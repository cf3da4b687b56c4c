using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.UI;

namespace Kobble.Tests;

static class PlayerClicks
{
    /// <summary>
    /// Clicks as a player does: a dialog that has just opened takes no press for its first moments, so the click
    /// waits (in frames) until the topmost dialog is ready for it.
    /// </summary>
    public static void ClickWhenReady(this GameRuntime rt, Vector2 position)
    {
        for (int i = 0; i < 120 && rt.ActiveScene?.FindSystem<UiSystem>()?.TopModal is { Guarded: true }; i++) rt.Step();
        rt.Input.Click(position);
    }
}
