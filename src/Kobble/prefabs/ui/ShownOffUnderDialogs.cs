using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Prefabs;

/// <summary>
/// On a HUD button that stays on screen while a dialog is open over it: the button reads as switched off (its
/// disabled colours) while a modal layer it is not part of owns the pointer, as it cannot be pressed then.
/// </summary>
public sealed class ShownOffUnderDialogs : Behaviour
{
    Button? _button;

    protected override void Awake() => _button = Node.GetBehaviour<Button>();

    protected override void Update()
    {
        if (!_button.IsAlive()) return;
        var top = Scene.GetSystem<UiSystem>().TopModal;
        _button.Interactable = top is null || Node.IsChildOf(top.Node);
    }
}
