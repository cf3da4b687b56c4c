using System.Collections;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.World;

/// <summary>Hides its node some seconds after it is shown, so that showing it again replays its effect.</summary>
public sealed class HideAfter : Behaviour
{
    public float Seconds = 1f;

    /// <summary>Count real seconds, so that a paused game (time scale 0) hides it too.</summary>
    public bool Realtime;

    protected override void OnEnable() => StartRoutine(HideLater());

    IEnumerator HideLater()
    {
        yield return Realtime ? Wait.Realtime(Seconds) : Wait.Seconds(Seconds);
        Node.SetActive(false);
    }
}
