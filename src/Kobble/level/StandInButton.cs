using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Level;

/// <summary>
/// A button that stands in for another one the keys and the pad cannot reach (one on the HUD, from a dialog): it
/// can be pressed while the other can, and pressing it presses the other.
/// </summary>
public sealed class StandInButton : Behaviour
{
    public Button? Own, Other;

    protected override void Awake()
    {
        if (Own.IsAlive()) Own.OnClick.AddListener(this, static s => s.PressOther());
    }

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    void Follow()
    {
        if (Own.IsAlive()) Own.Interactable = Other.IsAlive() && Other.Interactable;
    }

    void PressOther()
    {
        if (Other.IsAlive() && Other.Interactable) Other.OnClick.Invoke();
    }
}
