using System.Collections;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.World;

/// <summary>Hides its node some seconds of game time after it is shown, so that showing it again replays its effect.</summary>
public sealed class HideAfter : Behaviour
{
    public float Seconds = 1f;

    protected override void OnEnable() => StartRoutine(HideLater());

    IEnumerator HideLater()
    {
        yield return Wait.Seconds(Seconds);
        Node.SetActive(false);
    }
}
