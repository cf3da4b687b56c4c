using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Level;

/// <summary>
/// The level-selection screen of the main menu: five chapters of five levels. On start it opens every chapter and
/// level the store says is unlocked (buttons start locked in the scene; this only ever opens them); a level
/// button records the choice and loads its chapter's scene. Rewarded videos unlock levels through
/// <see cref="OpenSelectedLevel"/>.
/// </summary>
public sealed class LevelManagerScript : Behaviour
{
    public SceneNode? LoadingScreen;

    /// <summary>Chapters 0 to 4; each node's child 0 holds the chapter's button, child 1 its lock overlay.</summary>
    public SceneNode?[] Chapters = new SceneNode?[PrefKeys.Chapters.Count];

    // Levels 0 to 4 of each chapter, laid out like the chapters.
    public SceneNode?[] ParkLevelButtons = new SceneNode?[PrefKeys.LevelsPerChapter];
    public SceneNode?[] OwnerHouseLevelButtons = new SceneNode?[PrefKeys.LevelsPerChapter];
    public SceneNode?[] FarmHouseLevelButtons = new SceneNode?[PrefKeys.LevelsPerChapter];
    public SceneNode?[] NeighBourHouseLevelButtons = new SceneNode?[PrefKeys.LevelsPerChapter];
    public SceneNode?[] DogHouseLevelButtons = new SceneNode?[PrefKeys.LevelsPerChapter];

    protected override void Start()
    {
        // The first three chapters are always open.
        for (int c = 0; c < 3; c++) Runtime.Prefs.SetInt(PrefKeys.Chapters[c].Unlock(0), 1);

        for (int c = 0; c < PrefKeys.Chapters.Count; c++)
            if (Runtime.Prefs.GetInt(PrefKeys.Chapters[c].Unlock(0)) == 1) OpenButton(At(Chapters, c));

        for (int i = 0; i < PrefKeys.LevelsPerChapter; i++)
            for (int c = 0; c < PrefKeys.Chapters.Count; c++)
                if (Runtime.Prefs.GetInt(PrefKeys.Chapters[c].Unlock(i)) == 1) OpenButton(At(LevelButtons(c), i));
    }

    public void PlayParkLevel(int level) => Play(0, level);
    public void PlayOwnerHouseLevel(int level) => Play(1, level);
    public void PlayFarmHouseLevel(int level) => Play(2, level);
    public void PlayNeighBourHouseLevel(int level) => Play(3, level);
    public void PlayDogHouseLevel(int level) => Play(4, level);

    void Play(int chapter, int level)
    {
        LoadingScreenAsyncScript.Open(LoadingScreen, PrefKeys.Chapters[chapter].BuildIndex);
        Runtime.Prefs.SetInt(PrefKeys.LevelSelected, level);
        Runtime.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
    }

    /// <summary>
    /// A rewarded video unlocked a level: it is stored as unlocked and as unlocked by video (the next reset locks
    /// it again), and its button opens. The chapter's own button is the chapter offer's business.
    /// </summary>
    public void OpenSelectedLevel(int chapter, int level)
    {
        if (chapter < 0 || chapter >= PrefKeys.Chapters.Count) return;
        var c = PrefKeys.Chapters[chapter];
        Runtime.Prefs.SetInt(c.Unlock(level), 1);
        Runtime.Prefs.SetInt(c.RewardedUnlock(level), 1);
        OpenButton(At(LevelButtons(chapter), level));
    }

    /// <summary>The level buttons of chapter c.</summary>
    public SceneNode?[] LevelButtons(int chapter) => chapter switch
    {
        0 => ParkLevelButtons,
        1 => OwnerHouseLevelButtons,
        2 => FarmHouseLevelButtons,
        3 => NeighBourHouseLevelButtons,
        _ => DogHouseLevelButtons,
    };

    /// <summary>Opens a chapter or level entry: the button on child 0 becomes interactable and the lock on child 1 goes.</summary>
    public static void OpenButton(SceneNode? entry)
    {
        if (!entry.IsAlive()) return;
        if (entry.ChildCount > 0)
        {
            var button = entry.GetChild(0).GetBehaviour<Button>();
            if (button.IsAlive()) button.Interactable = true;
        }
        if (entry.ChildCount > 1) entry.GetChild(1).SetActive(false);
    }

    static SceneNode? At(SceneNode?[] nodes, int i) => i >= 0 && i < nodes.Length ? nodes[i] : null;
}
