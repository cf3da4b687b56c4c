using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>Keeps its buttons locked until a level of the Park has been won ("PlayerClearLevel").</summary>
public sealed class ModeMenuHandler : Behaviour
{
    public List<Button> LevelButton = [];

    protected override void Start() => Gate(Runtime.Prefs.GetInt(PrefKeys.PlayerClearLevel) == 1, LevelButton);

    internal static void Gate(bool open, List<Button> buttons)
    {
        foreach (var button in buttons)
            if (button) button.Interactable = open;
    }
}

/// <summary>
/// Like <see cref="ModeMenuHandler"/>, and shows its lock marks (<see cref="Objects"/>) until a level of the Park
/// has been won.
/// </summary>
public sealed class CharacterOpenHandler : Behaviour
{
    public List<Button> LevelButton = [];

    /// <summary>The lock marks over the buttons.</summary>
    public List<SceneNode> Objects = [];

    protected override void Start()
    {
        bool open = Runtime.Prefs.GetInt(PrefKeys.PlayerClearLevel) == 1;
        ModeMenuHandler.Gate(open, LevelButton);
        foreach (var mark in Objects)
            if (mark) mark.SetActive(!open);
    }
}
