using System.Collections;
using System.Globalization;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;
using Kobble.Platform.UI;

namespace Kobble.Level;

/// <summary>The counted figures of the won and lost dialogs: plain decimal text and real-time scale pulses.</summary>
static class DialogFigures
{
    static string[] _texts = [];

    /// <summary>Pulses running at once while a dialog counts a figure every frame, with room for the dialog's own tweens.</summary>
    public const int TweensAtOnce = 160;

    /// <summary>Makes the texts of 0 to <paramref name="upTo"/> now (at a level's load), so counting up makes no strings.</summary>
    public static void Prepare(int upTo)
    {
        if (upTo < _texts.Length) return;
        int from = _texts.Length;
        Array.Resize(ref _texts, upTo + 1);
        for (int i = from; i <= upTo; i++) _texts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public static void Show(Text? text, int value)
    {
        if (!text.IsAlive()) return;
        text.Content = (uint)value < (uint)_texts.Length ? _texts[value] : value.ToString(CultureInfo.InvariantCulture);
    }

    public static void Pulse(Text? text, float scale, float seconds)
    {
        if (text.IsAlive()) Tween.Scale(text.Node, new Vector3(scale, scale, scale), seconds).SetRealtime(true);
    }

    /// <summary>
    /// A figure counting up in real time, in one routine: a pulse to <c>pulse.Up</c>, then steps of
    /// <paramref name="seconds"/>; each step that <paramref name="advance"/> moves pulses up again while more follow,
    /// shows the new count and pulses to <c>pulse.End</c>.
    /// </summary>
    public static IEnumerator Count(Text? text, float seconds, (float Up, float End, float Seconds) pulse, Func<(int Count, bool More)?> advance)
    {
        Pulse(text, pulse.Up, pulse.Seconds);
        while (true)
        {
            yield return Wait.Realtime(seconds);
            bool more = false;
            if (advance() is var (count, next))
            {
                more = next;
                if (more) Pulse(text, pulse.Up, pulse.Seconds);
                Show(text, count);
            }
            Pulse(text, pulse.End, pulse.Seconds);
            if (!more) yield break;
        }
    }

    /// <summary>Adds one to <paramref name="count"/> below <paramref name="total"/>: the new count and whether it is still below, or null at the total.</summary>
    public static (int Count, bool More)? Advance(ref int count, int total) => count < total ? (++count, count < total) : null;
}
