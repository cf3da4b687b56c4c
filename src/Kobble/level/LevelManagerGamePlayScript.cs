using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Level;

/// <summary>Under a chapter scene's level holder: switches on the level the player chose.</summary>
public sealed class LevelManagerGamePlayScript : Behaviour
{
    /// <summary>The chapter's levels 0 to 4, all inactive in the scene.</summary>
    public SceneNode?[] Levels = new SceneNode?[PrefKeys.LevelsPerChapter];

    protected override void Awake()
    {
        if (Levels.Length == 0) return;
        var level = Levels[StoredIndex.Read(Runtime.Prefs, PrefKeys.LevelSelected, Levels.Length, Runtime.Log)];
        if (level.IsAlive()) level.SetActive(true);
    }
}
