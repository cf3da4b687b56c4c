using System.Globalization;
using System.Numerics;
using Kobble.Platform.Tweening;
using Kobble.Platform.UI;

namespace Kobble.Level;

/// <summary>The counted figures of the won and lost dialogs: plain decimal text and real-time scale pulses.</summary>
static class DialogFigures
{
    public static void Show(Text? text, int value)
    {
        if (text) text!.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    public static void Pulse(Text? text, float scale, float seconds)
    {
        if (text) Tween.Scale(text!.Node, new Vector3(scale, scale, scale), seconds).SetRealtime(true);
    }
}
