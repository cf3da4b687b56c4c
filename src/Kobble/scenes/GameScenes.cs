/*
 * Registers a builder for each scene with the catalogue, through the table type named in the
 * assembly attribute; chapters come from ChapterBook.All, so a chapter added there needs no line
 * here.
 */
using Kobble.Platform.Scenes;
using Kobble.Scenes;
using Kobble.Scenes.Chapters;

[assembly: GameSceneTable(typeof(GameScenes))]

namespace Kobble.Scenes;

/// <summary>The game's scenes, one builder per build index of <see cref="BuildIndices"/>.</summary>
public sealed class GameScenes : ISceneTable
{
    public void RegisterAll(SceneCatalogue catalogue)
    {
        catalogue.Register(new StartScene());
        catalogue.Register(new MainMenuScene());
        foreach (var chapter in ChapterBook.All) catalogue.Register(new ChapterScene(chapter));
        catalogue.Register(new TrainingScene());
        catalogue.Register(new BreakablesShowcase());
    }
}
