namespace Kobble;

/// <summary>The build index of every scene of the game, declared once; the scene table registers a builder for each.</summary>
public static class BuildIndices
{
    public const int Start = 0;
    public const int MainMenu = 1;
    public const int Park = 2;
    public const int OwnersHouse = 3;
    public const int FarmHouse = 4;
    public const int NeighboursHouse = 5;
    public const int DogHouse = 6;
    public const int Training = 7;

    /// <summary>The breakables on show, for developers: reached by its index from the command line only.</summary>
    public const int BreakablesShowcase = 120;
}
