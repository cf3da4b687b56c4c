/*
 * Plays the running tutorial with the pointer alone, for tests that have already loaded a level.
 * PlayThrough waits for the tutorial to be enabled, then loops: it reports a new tip to the caller
 * and lets Answer make the one gesture that the tip asks for, or step a frame. Tap and Drag
 * advance the runtime themselves.
 */
using System.Numerics;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using static Kobble.Objectives.LevelObjectiveTutorialLevel;

namespace Kobble.Tests.Tutorial;

/// <summary>Plays the tutorial of the level on screen as a player's finger would: it reads each tip and uses its on-screen control.</summary>
sealed class TutorialPlayer(GameRuntime rt)
{
    /// <summary>
    /// Single throws unless exactly one tutorial sits on an active node, so the level must be
    /// loaded before this object is made. The tutorial itself may still be disabled.
    /// </summary>
    public readonly LevelObjectiveTutorialLevel Tutorial =
        rt.ActiveScene!.FindBehaviours<LevelObjectiveTutorialLevel>(includeInactive: true).Single(t => t.Node.ActiveInHierarchy);

    /// <summary>
    /// Compares with the touch wording, so a tip reworded for keyboard or pad does not match and
    /// Answer would only step.
    /// </summary>
    public bool Shows(string tip) => Tutorial.TipDialog!.ActiveInHierarchy && Tutorial.TipText!.Content == tip;

    /// <summary>Waits for the tutorial to start, then answers every tip until it has handed over; <paramref name="onTip"/> sees each new tip.</summary>
    public void PlayThrough(Action<string>? onTip = null)
    {
        rt.RunUntil(() => Tutorial.Enabled, 60 * 7, "the tutorial, 6 s in");
        string last = "";
        // Counts answers rather than frames: a drag alone runs 10 frames in one pass.
        for (int frame = 0; frame < 60 * 40 && Tutorial.Enabled; frame++)
        {
            string tip = Tutorial.TipDialog!.ActiveSelf ? Tutorial.TipText!.Content : "";
            if (tip != "" && tip != last) onTip?.Invoke(tip);
            if (tip != "") last = tip;
            Answer();
        }
        Assert.False(Tutorial.Enabled, "the tutorial handed over");
    }

    /// <summary>
    /// The health tip and the pauses between tips fall through to a plain step.
    /// </summary>
    void Answer()
    {
        var t = Tutorial;
        var screen = new Vector2(rt.Screen.Width, rt.Screen.Height);
        if (Shows(TouchPadTip)) Drag(screen * new Vector2(0.6f, 0.8f), new Vector2(120, 0));
        else if (Shows(JoystickTip)) Drag(Centre(t.JoystickButton!), new Vector2(0, -60));
        else if (Shows(JumpTip)) Tap(t.JumpButton!);
        else if (Shows(AttackTip)) Tap(t.AttackButton!);
        else if (Shows(TongueTip)) Tap(t.TongueButton!);
        else rt.Step();
    }

    static Vector2 Centre(SceneNode n) => RectTransform.Of(n).ScreenRect.Center;

    public void Tap(SceneNode widget)
    {
        Assert.True(widget.ActiveInHierarchy, widget.Path + " is on screen");
        rt.ClickWhenReady(Centre(widget));
        rt.RunFrames(2);
    }

    /// <summary>
    /// Presses for a frame, moves in eight equal steps, then lets go: 120 pixels become 15 a frame.
    /// </summary>
    void Drag(Vector2 from, Vector2 by)
    {
        var input = rt.Input;
        input.SetPointer(from, true);
        rt.Step();
        for (int i = 1; i <= 8; i++)
        {
            input.SetPointer(from + by * (i / 8f), true);
            rt.Step();
        }
        input.SetPointer(from + by, false);
        rt.Step();
    }
}
