namespace Kobble.Scenes.Chapters;

/// <summary>Every chapter of the game, in chapter order; each is one definition built by <see cref="ChapterScene"/>.</summary>
public static class ChapterBook
{
    public static readonly IReadOnlyList<ChapterDefinition> All = [ParkChapter.Definition, OwnersHouseChapter.Definition, FarmHouseChapter.Definition,
        NeighboursHouseChapter.Definition, DogHouseChapter.Definition];

    /// <summary>The definition of chapter <paramref name="chapter"/>.</summary>
    public static ChapterDefinition Of(int chapter) => All.First(c => c.Chapter == chapter);
}
