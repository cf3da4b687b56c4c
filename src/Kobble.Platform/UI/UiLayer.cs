using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>
/// Marks a node as a dialog or a menu screen. While a <see cref="Modal"/> layer is open it owns the screen: it is
/// drawn over the rest of its canvas, the pointer reaches nothing outside it, the game's controls read as idle,
/// and for its first <see cref="PressGuardSeconds"/> of real time it takes no press at all (so a click meant for
/// what was under it cannot land on one of its buttons). Layers stack in the order they open. Escape (or the
/// pad's B) presses the <see cref="BackButton"/> of the topmost layer, modal or not.
/// </summary>
public sealed class UiLayer : Behaviour
{
    public const float PressGuardSeconds = 0.3f;

    /// <summary>A dialog (the default); a menu screen is not modal and only gives Escape a target.</summary>
    public bool Modal = true;

    /// <summary>What Escape presses here; none leaves Escape to what is under the layer.</summary>
    public Button? BackButton;

    /// <summary>The pause key (P, the pad's start) also presses <see cref="BackButton"/>: the pause dialog's toggle.</summary>
    public bool ClosesOnPauseKey;

    /// <summary>Where the keyboard's and the pad's focus starts when the dialog opens (else the first button in screen order).</summary>
    public Button? DefaultButton;

    /// <summary>Real time at which the layer last opened.</summary>
    public double OpenedAt { get; private set; }

    [NonSerialized] internal int OpenOrder;

    /// <summary>Still inside its press guard.</summary>
    public bool Guarded => Runtime.Time.RealTime - OpenedAt < PressGuardSeconds;

    protected internal override void OnEnable()
    {
        OpenedAt = Runtime.Time.RealTime;
        Scene.GetSystem<UiSystem>().Open(this);
    }

    protected internal override void OnDisable() => Scene.GetSystem<UiSystem>().Close(this);
}
