using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>The free-roam map list: the first three maps open on the first visit, the others by video.</summary>
public sealed class FreeRoamMenuManager : Behaviour
{
    public const int MapCount = 5;

    /// <summary>One node per map: child 0 carries the map's button, child 1 is its lock mark.</summary>
    public List<SceneNode> ModeButtons = [];
    public SceneNode? LoadingScreen;

    protected override void Start()
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(PrefKeys.FreeRoamOpen(0)) == 0)
        {
            prefs.SetInt(PrefKeys.FreeRoamOpen(0), 1);
            prefs.SetInt(PrefKeys.FreeRoamOpen(1), 1);
            prefs.SetInt(PrefKeys.FreeRoamOpen(2), 1);
        }
        for (int i = 0; i < MapCount && i < ModeButtons.Count; i++)
        {
            if (prefs.GetInt(PrefKeys.FreeRoamOpen(i)) != 1) continue;
            var entry = ModeButtons[i];
            if (!entry || entry.ChildCount < 2) continue;
            var button = entry.GetChild(0).GetBehaviour<Button>();
            if (button.IsAlive()) button.Interactable = true;
            entry.GetChild(1).SetActive(false);
        }
    }

    /// <summary>Opens a chapter scene in free roam.</summary>
    public void PlayFreeRoam(int index)
    {
        Runtime.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        LoadingScreenAsyncScript.Open(LoadingScreen, index);
    }

    public void PlayActivatedMode() { }
}
