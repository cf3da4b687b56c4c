using Kobble.Platform;
using Kobble.Platform.Storage;

namespace Kobble.State;

/// <summary>
/// The pet and owner catalogue (prices and ownership keys) and the accessors for selections, ownership and the
/// small stored counters. Pets are numbered 1..23 and owners 1..16; list index i in the stores is number i + 1.
/// Everything goes through the store of the running game (<see cref="GameRuntime.Current"/>).
/// </summary>
public static class GameConstantsPicker
{
    public const int PetCount = 23;
    public const int OwnerCount = 16;

    /// <summary>Pet prices in coins, by pet number - 1.</summary>
    static readonly string[] PetPrices =
    [
        "0", "3000", "4000", "5500", "5000", "4500", "6000", "5000", "6000", "9000", "9000",
        "5000", "5000", "5000", "5000", "5000", "5000", "5000", "5000", "5000", "5000", "5000", "5000",
    ];

    /// <summary>Owner prices in coins, by owner number - 1.</summary>
    static readonly string[] OwnerPrices =
    [
        "0", "3000", "4000", "4500", "3000", "4500", "4000",
        "5000", "5000", "5000", "5000", "5000", "5000", "5000", "5000", "5000",
    ];

    /// <summary>The two result lists of one game, shared by every call in it.</summary>
    sealed class ResultLists
    {
        public readonly List<string> Pets = [];
        public readonly List<string> Owners = [];
    }

    static PreferenceStore Prefs => GameRuntime.Current.Prefs;
    static ResultLists Lists => GameRuntime.Current.GetService<ResultLists>();

    /// <summary>
    /// The pet result list: every <see cref="getBirdsStats"/> and <see cref="setBirdsStats"/> call of the game
    /// clears and reuses this one list, so read its entries before the next call.
    /// </summary>
    public static List<string> perks => Lists.Pets;

    /// <summary>The owner result list, shared like <see cref="perks"/> by the owner operations.</summary>
    public static List<string> Perks2 => Lists.Owners;

    // ---------------------------------------------------------------- catalogue entries

    /// <summary>[price, stored state] of pet N, in the shared <see cref="perks"/>; empty for a number outside 1..23.</summary>
    public static List<string> getBirdsStats(int number) => Stats(perks, number, PetPrices, PrefKeys.PetState);

    /// <summary>Stores the ownership state of pet N ("1" owned); clears <see cref="perks"/>. Numbers outside 1..23 are ignored.</summary>
    public static void setBirdsStats(int number, string state) => SetStats(perks, number, PetCount, PrefKeys.PetState, state);

    /// <summary>[price, stored state] of owner N, in the shared <see cref="Perks2"/>; empty for a number outside 1..16.</summary>
    public static List<string> getCharactersStats(int number) => Stats(Perks2, number, OwnerPrices, PrefKeys.OwnerState);

    /// <summary>Stores the ownership state of owner N; clears <see cref="Perks2"/>. Numbers outside 1..16 are ignored.</summary>
    public static void setCharactersStats(int number, string state) => SetStats(Perks2, number, OwnerCount, PrefKeys.OwnerState, state);

    static List<string> Stats(List<string> list, int number, string[] prices, Func<int, string> key)
    {
        list.Clear();
        if (number < 1 || number > prices.Length) return list;
        list.Add(prices[number - 1]);
        list.Add(Prefs.GetString(key(number)));
        return list;
    }

    static void SetStats(List<string> list, int number, int count, Func<int, string> key, string state)
    {
        list.Clear();
        if (number < 1 || number > count) return;
        Prefs.SetString(key(number), state);
    }

    // ---------------------------------------------------------------- selections (indices from 0)

    public static int getBirdSelect() => Prefs.GetInt(PrefKeys.PetSelect);
    public static void setBirdSelect(int index) => Prefs.SetInt(PrefKeys.PetSelect, index);
    public static int getBirdView() => Prefs.GetInt(PrefKeys.PetView);
    public static void setBirdView(int index) => Prefs.SetInt(PrefKeys.PetView, index);
    public static int getCharacterSelect() => Prefs.GetInt(PrefKeys.OwnerSelect);
    public static void setCharacterSelect(int index) => Prefs.SetInt(PrefKeys.OwnerSelect, index);
    public static int getCharacterViewSelect() => Prefs.GetInt(PrefKeys.OwnerView);
    public static void setCharacterViewSelect(int index) => Prefs.SetInt(PrefKeys.OwnerView, index);

    // ---------------------------------------------------------------- counters

    public static int getStars() => Prefs.GetInt(PrefKeys.Stars);
    public static void setStars(int stars) => Prefs.SetInt(PrefKeys.Stars, stars);
    public static void incrementStars(int n) => Add(PrefKeys.Stars, n);
    public static void DecrementStars(int n) => Add(PrefKeys.Stars, -(long)n);

    /// <summary>Sets the stars to 20000.</summary>
    public static void ResetPlayerPreff() => setStars(20000);

    public static int getTrophy() => Prefs.GetInt(PrefKeys.Trophy);
    public static void setTrophy(int trophies) => Prefs.SetInt(PrefKeys.Trophy, trophies);
    public static void incrementTrophy(int n) => Add(PrefKeys.Trophy, n);
    public static void DecrementTrophy(int n) => Add(PrefKeys.Trophy, -(long)n);

    public static int GetStateOfRetry() => Prefs.GetInt(PrefKeys.StateOfRetry);
    public static void SetStateOfRetry(int state) => Prefs.SetInt(PrefKeys.StateOfRetry, state);

    public static int getSound() => Prefs.GetInt(PrefKeys.Sound);
    public static void setSound(int sound) => Prefs.SetInt(PrefKeys.Sound, sound);
    public static int getMusic() => Prefs.GetInt(PrefKeys.Music);
    public static void setMusic(int music) => Prefs.SetInt(PrefKeys.Music, music);

    public static int getPickerSelect() => Prefs.GetInt(PrefKeys.PickerSelect);
    public static void setPickerSelect(int picker) => Prefs.SetInt(PrefKeys.PickerSelect, picker);

    public static int getPlayerLevel() => Prefs.GetInt(PrefKeys.PlayerLevel);
    public static void SetPlayerLevel(int level) => Prefs.SetInt(PrefKeys.PlayerLevel, level);
    public static void IncrementPlayerLevel() => Add(PrefKeys.PlayerLevel, 1);

    static void Add(string key, long n) => Prefs.SetInt(key, StoredCount.Add(Prefs.GetInt(key), n));
}
