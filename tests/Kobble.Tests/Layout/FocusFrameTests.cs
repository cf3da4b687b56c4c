/*
 * Measures how well the keyboard focus frame contrasts with what is painted beneath it, by
 * calculation from the interface's draw list and not from pixels. Each test opens a screen in a
 * headless runtime and hands it to Walk, which presses direction keys and calls Contrast whenever
 * the focus lands on a new button. Contrast picks sample points on the frame, has Behind blend the
 * earlier draw items there, and compares the colours through Ratio and Luminance. Faults are
 * gathered as text across the screens of a test and asserted once at the end, so one failure lists
 * them all.
 */
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.Layout;

/// <summary>
/// A keys-only player walks the focus over every button of the screens they meet; wherever it lands the frame
/// must stand out from what lies behind it.
/// </summary>
public class FocusFrameTests
{
    /// <summary>
    /// Smallest accepted result of Ratio, which runs from 1 for equal colours to 21 for black
    /// against white.
    /// </summary>
    const float Needed = 3f;

    /// <summary>
    /// The callback runs after the consent values are set, so a test can override them. No scene is
    /// loaded yet; the caller does that once the preferences are in place.
    /// </summary>
    static GameRuntime Menu(Action<PreferenceStore>? prefs = null)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        rt.Prefs.SetInt(PrefKeys.TermsShown, 1);
        rt.Prefs.SetInt(PrefKeys.UserConsent, 1);
        prefs?.Invoke(rt.Prefs);
        rt.Input.LastDevice = InputDevice.KeyboardMouse;
        return rt;
    }

    /// <summary>
    /// The frames after the press give the interface time to act on it before the caller reads the
    /// focus.
    /// </summary>
    static void Key(GameRuntime rt, string control)
    {
        rt.Input.Press(control);
        rt.RunFrames(3);
    }

    /// <summary>Moves the focus every way a few times; checks the frame at each button it reaches.</summary>
    static List<string> Walk(GameRuntime rt, string screen)
    {
        var problems = new List<string>();
        var seen = new HashSet<Behaviour>();
        var ui = rt.ActiveScene!.GetSystem<UiSystem>();
        // Eight legs of five presses make 40 moves. Directions come back in a different order so
        // that rows and columns missed on one leg can be reached on a later one.
        foreach (var way in new[] { MenuControls.Down, MenuControls.Right, MenuControls.Down, MenuControls.Left, MenuControls.Up, MenuControls.Right, MenuControls.Right, MenuControls.Down })
        {
            for (int i = 0; i < 5; i++)
            {
                Key(rt, way);
                // Add returns false for a button already visited, so a button is measured only on
                // the first landing.
                if (ui.Focused is not { } f || !seen.Add(f)) continue;
                // A null result, when no sample point lies in the window, does not match the
                // pattern and counts as no problem.
                if (Contrast(rt) is var (ratio, where) && ratio < Needed)
                    problems.Add($"{screen}: the focus frame round {f.Node.Path} stands out {ratio:0.0}:1 at {where}");
            }
        }
        // Without this check a screen where the keys focus nothing would return an empty list and
        // pass.
        Assert.True(seen.Count > 0, $"{screen}: the keys reached no button");
        return problems;
    }

    /// <summary>The worst contrast of the frame (its better colour at each side) against what is drawn behind it.</summary>
    static (float Ratio, string Where)? Contrast(GameRuntime rt)
    {
        var items = new List<UiDrawItem>();
        var ui = rt.ActiveScene!.GetSystem<UiSystem>();
        ui.CollectDrawList(items);
        Assert.True(ui.FocusShown, "the keys show the focus");
        // The list is in painting order, so what precedes this index lies behind the frame. The
        // frame is recognised by its two colours alone, and everything from the first match
        // onwards is taken as part of it.
        int frameStart = items.FindIndex(i => i.Color == UiSystem.FocusColor || i.Color == UiSystem.FocusEdgeColor);
        Assert.True(frameStart >= 0, "the focus frame is drawn");
        var bars = items.Skip(frameStart).ToList();
        var colours = bars.Select(b => b.Color).Distinct().ToList();
        (float, string)? worst = null;
        foreach (var bar in bars.Where(b => b.Color == UiSystem.FocusEdgeColor))
        {
            var at = bar.Rect.Center;
            // A bar whose centre is outside the window cannot be seen there, so it gives no
            // sample.
            if (at.X < 0 || at.Y < 0 || at.X >= rt.Screen.Width || at.Y >= rt.Screen.Height) continue;
            foreach (var world in new[] { Color.White, Color.Black }) // the 3D world behind the interface, light or dark
            {
                var behind = Behind(items, frameStart, at, world);
                // One of the frame's colours standing out is enough at a point: scores of 1.5 and
                // 4 count as 4. The lowest such score over the points is what gets returned.
                float best = colours.Max(c => Ratio(c, behind));
                if (worst is null || best < worst.Value.Item1) worst = (best, $"({at.X:0},{at.Y:0}) over {behind}");
            }
        }
        return worst;
    }

    /// <summary>
    /// Starts from the world colour and blends the first `end` items over it in painting order,
    /// giving the colour seen at the point just before the frame is drawn.
    /// </summary>
    static Color Behind(List<UiDrawItem> items, int end, System.Numerics.Vector2 at, Color world)
    {
        var c = world;
        for (int i = 0; i < end; i++)
        {
            var item = items[i];
            if (item.Kind == UiDrawKind.Text) continue;
            // Only a sprite with a shape has a colour that can be worked out here. Others get the
            // default colour, whose zero alpha makes the next check skip them.
            var colour = item.Kind == UiDrawKind.Sprite
                ? item.Sprite is { Shape: not SpriteShape.None } s ? Multiply(s.ShapeColor, item.Color) : default
                : item.Color;
            if (colour.A <= 0f || !item.VisibleRect.Contains(at)) continue;
            // Ordinary alpha blending: black at alpha 0.5 over white gives 0.5 in each channel.
            c = new Color(c.R + (colour.R - c.R) * colour.A, c.G + (colour.G - c.G) * colour.A, c.B + (colour.B - c.B) * colour.A);
        }
        return c;
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The order of the arguments does not matter, and the added 0.05 keeps black from causing a
    /// division by zero: white on black is 1.05 / 0.05 = 21.
    /// </summary>
    static float Ratio(Color a, Color b)
    {
        float la = Luminance(a) + 0.05f, lb = Luminance(b) + 0.05f;
        return MathF.Max(la, lb) / MathF.Min(la, lb);
    }

    /// <summary>
    /// Undoes the sRGB curve before weighting the channels. The weights add up to 1, so a grey of
    /// 0.5 has a luminance of about 0.21, not 0.5.
    /// </summary>
    static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }

    [Fact]
    public void The_focus_frame_stands_out_wherever_the_keys_take_it_in_the_menus()
    {
        var rt = Menu();
        rt.LoadScene(1);
        rt.RunFrames(2);
        var problems = new List<string>();
        rt.Advance(7.5f); // the daily reward opens by itself
        problems.AddRange(Walk(rt, "daily reward"));
        Key(rt, MenuControls.Back);
        var menu = rt.ActiveScene!.FindBehaviour<Kobble.Menu.DS_MainMenuScript>()!;
        Key(rt, MenuControls.Submit); // the first Enter lands on the intro's Play, the second presses it
        Key(rt, MenuControls.Submit);
        rt.Advance(2f);
        Assert.True(menu.MainMenu!.ActiveSelf && !menu.IntroMenu!.ActiveSelf, "Enter opened the main menu");
        problems.AddRange(Walk(rt, "main menu"));
        // The walk leaves the focus on whichever button it reached last, so the next screens are
        // opened through the menu script and not with Enter.
        menu.ModeSelect();
        rt.Advance(1.2f);
        problems.AddRange(Walk(rt, "mode menu"));
        menu.LevelSelect();
        rt.Advance(1.2f);
        problems.AddRange(Walk(rt, "level selection"));
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void The_focus_frame_stands_out_in_the_pause_and_won_dialogs()
    {
        var rt = Menu(p =>
        {
            p.SetInt(PrefKeys.DogPlayerFirstPay, 1);
            p.SetInt(PrefKeys.LevelSelected, 0);
        });
        rt.LoadScene(2);
        // The condition is null-tolerant because it is also evaluated while the scene or its
        // manager may not be there yet.
        rt.RunUntil(() => rt.ActiveScene?.FindBehaviour<GameManagerScript>() is { } g && g.ObjectiveMenu!.ActiveInHierarchy, 60 * 30, "the objective dialog");
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        var problems = Walk(rt, "objective dialog");
        rt.Advance(0.5f);
        Key(rt, MenuControls.Submit);
        rt.Advance(1f);
        Key(rt, Controls.PauseButton);
        rt.Advance(0.5f);
        problems.AddRange(Walk(rt, "pause"));
        // The pause has to end before the win is called, or the won dialog would be walked with
        // the pause still in force.
        gms.UnPause();
        rt.RunFrames(2);
        gms.GameWinCall();
        rt.Advance(3f);
        problems.AddRange(Walk(rt, "won dialog"));
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }
}
