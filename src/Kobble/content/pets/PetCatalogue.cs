using System.Globalization;
using Kobble.Platform.Models;

namespace Kobble.Content;

/// <summary>
/// One pet of the catalogue as the store shows it: its look and the four attribute texts (each a score out of
/// 100, matching the look: big dogs bite harder, cats jump higher, horses run faster).
/// </summary>
public sealed record PetEntry(PetLook Look, string Attack1, string Jump1, string Run1, string Feed1)
{
    public string Name => Look.Name;
    public PetSpecies Species => Look.Species;
    public QuadrupedParams Model => Look.Model;
}

/// <summary>
/// The 23 pets by list index (index i is catalogue number i + 1): the looks of <see cref="PetLooks"/> (cats at 1,
/// 7 and 13, horses at 5, 10 and 18, 10 being the surprise gift, dogs everywhere else), each with its skills.
/// </summary>
public static class PetCatalogue
{
    public const int Count = 23;

    /// <summary>Attack, jump, speed and appetite by list index.</summary>
    static readonly (int Attack, int Jump, int Run, int Feed)[] Skills =
    [
        (50, 50, 50, 50), (35, 90, 65, 30), (40, 45, 50, 45), (55, 60, 70, 55), (35, 20, 35, 60), (60, 70, 90, 80),
        (55, 55, 65, 55), (40, 95, 70, 30), (70, 55, 75, 70), (20, 55, 55, 20), (70, 85, 95, 75), (90, 35, 50, 90),
        (45, 65, 95, 45), (30, 85, 55, 40), (60, 60, 75, 60), (40, 40, 45, 55), (50, 65, 70, 50), (100, 25, 40, 100),
        (85, 55, 80, 95), (55, 55, 60, 55), (35, 20, 40, 60), (65, 50, 65, 75), (80, 60, 80, 75),
    ];

    public static readonly IReadOnlyList<PetEntry> Pets = Build();

    static PetEntry[] Build()
    {
        var pets = new PetEntry[Count];
        for (int i = 0; i < Count; i++)
        {
            var (attack, jump, run, feed) = Skills[i];
            pets[i] = new PetEntry(PetLooks.ForIndex(i), T(attack), T(jump), T(run), T(feed));
        }
        return pets;
    }

    static string T(int score) => score.ToString(CultureInfo.InvariantCulture);
}
