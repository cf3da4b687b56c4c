using System.Collections;
using System.Globalization;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;
using Kobble.Platform.UI;

namespace Kobble.World;

/// <summary>
/// The item meter's tab: the name of the last kind of object scored and how many of it in a row. A fresh tab
/// stays 8 s of game time; each further item of the same kind sets its countdown back to 1 s.
/// </summary>
public sealed class ItemMeterTabHolder : Behaviour
{
    public const float CloseAt = 8f, TimerStep = 0.5f;
    public const float FadeSeconds = 0.5f, PulseSeconds = 0.7f, PulseHoldSeconds = 1f;
    public const float NamePulseScale = 1.3f, NumberPulseScale = 1.5f;

    public Text? ItemName;
    public Text? ItemNUmber;
    public Text? CrossText;
    public int counter;

    /// <summary>Countdown progress; the tab closes at 8.</summary>
    public float timer;

    /// <summary>Whether the tab is showing (opened and not yet closed).</summary>
    public bool IsOpen { get; private set; }

    public void ActivateTab(string tex)
    {
        counter = 1;
        timer = 0f;
        if (ItemNUmber.IsAlive()) ItemNUmber.Content = "1";
        if (ItemName.IsAlive())
        {
            ItemName.Content = tex;
            ItemName.Node.SetActive(true);
        }
        Fade(1f);
        IsOpen = true;
        StartRoutine(ItemNameSize());
        StartRoutine(ItemNUmberSize());
        StartRoutine(ItemTimer());
    }

    public void incrementNumber()
    {
        counter++;
        if (ItemNUmber.IsAlive()) ItemNUmber.Content = counter.ToString(CultureInfo.InvariantCulture);
        timer = 1f;
        StartRoutine(ItemNUmberSize());
    }

    public void DeActivateTab()
    {
        Fade(0f);
        IsOpen = false;
        StartRoutine(ItemNameSize());
        StartRoutine(ItemNUmberSize());
    }

    public IEnumerator ItemNameSize() => Pulse(ItemName, NamePulseScale);

    public IEnumerator ItemNUmberSize() => Pulse(ItemNUmber, NumberPulseScale);

    static IEnumerator Pulse(Text? text, float scale)
    {
        if (text.IsAlive()) Tween.Scale(text.Node, new Vector3(scale), PulseSeconds);
        yield return Wait.Seconds(PulseHoldSeconds);
        if (text.IsAlive()) Tween.Scale(text.Node, Vector3.One, PulseSeconds);
    }

    public IEnumerator ItemTimer()
    {
        while (true)
        {
            yield return Wait.Seconds(TimerStep);
            timer += TimerStep;
            if (timer < CloseAt) continue;
            var manager = ItemInteractManager.Instance;
            if (manager.IsAlive()) manager.SetCheckToActive();
            DeActivateTab();
            yield break;
        }
    }

    void Fade(float alpha)
    {
        if (CrossText) Tween.Fade(CrossText!, alpha, FadeSeconds);
        if (ItemName) Tween.Fade(ItemName!, alpha, FadeSeconds);
        if (ItemNUmber) Tween.Fade(ItemNUmber!, alpha, FadeSeconds);
    }
}
