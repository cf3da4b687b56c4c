using Kobble.Platform.Nodes;

namespace Kobble.Menu;

/// <summary>Hands over to the main menu at once, without the loading screen.</summary>
public sealed class JumpToMainMenu : Behaviour
{
    public const int MainMenuBuildIndex = BuildIndices.MainMenu;

    protected override void Start() => Runtime.LoadScene(MainMenuBuildIndex);
}
