using System.Collections;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.UI;

namespace Kobble.Level;

/// <summary>
/// A level-lost dialog (one for a loss on time, one for a loss on health). The consolation coins are already
/// credited when it opens; it counts the coins and bones up from 0 with a pulse on each figure and shows the
/// level's points. The bone figure's pulse shrinks it to half size and leaves it there. All in real time.
/// </summary>
public sealed class LooseMenuScreen : Behaviour
{
    public const float CountStartSeconds = 1f;
    public const float CoinStepSeconds = 0.08f, BoneStepSeconds = 0.1f;
    public const float PulseSeconds = 0.5f;

    public Text? CoinText;
    public Text? BiscuitText;
    public Text? PointText;

    public int cointTotal, biscutTotal, PointTotal;
    public int tempCount1, tempCount2;

    public void StartDialog(int coins, int bones, int points)
    {
        cointTotal = coins;
        biscutTotal = bones;
        StartRoutine(CountingSequence());
        DialogFigures.Show(BiscuitText, tempCount2);
        DialogFigures.Show(CoinText, tempCount1);
        DialogFigures.Show(PointText, points);
        PointTotal = points;
    }

    IEnumerator CountingSequence()
    {
        yield return Wait.Realtime(CountStartSeconds);
        StartRoutine(CoinCount());
        yield return Wait.Realtime(CountStartSeconds);
        StartRoutine(BoneCount());
    }

    // made once: a step every frame makes no delegates
    Func<(int Count, bool More)?>? _coinAdvance, _boneAdvance;

    IEnumerator CoinCount() => DialogFigures.Count(CoinText, CoinStepSeconds, (0.5f, 1f, PulseSeconds),
        _coinAdvance ??= () => DialogFigures.Advance(ref tempCount1, cointTotal));

    // the bone figure stays at half size
    IEnumerator BoneCount() => DialogFigures.Count(BiscuitText, BoneStepSeconds, (0.5f, 0.5f, PulseSeconds),
        _boneAdvance ??= () => DialogFigures.Advance(ref tempCount2, biscutTotal));
}
