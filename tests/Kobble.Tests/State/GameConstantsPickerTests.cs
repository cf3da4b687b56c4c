/*
 * Checks the static picker that keeps prices, ownership states, selections and counters, with the
 * stored values in the current runtime's preferences. Each test gets a fresh runtime with an empty
 * store from the constructor, and then calls static methods with no runtime passed. The stats
 * getters fill and return one shared list per kind, so a result holds only until the next getter
 * or setter call for that kind; the tests check that rule along with the literal preference keys.
 */
using Kobble.Platform;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.State;

public class GameConstantsPickerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, and CreateHeadless makes its runtime the
    /// current one, so no case sees values stored by another.
    /// </summary>
    public GameConstantsPickerTests() => GameRuntime.CreateHeadless(new MemoryPreferenceStore());

    [Fact]
    public void FreshStoreReadsZeroZeroAndEmpty()
    {
        var prefs = GameRuntime.Current.Prefs;
        Assert.Equal(0, prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(0f, prefs.GetFloat(PrefKeys.SoundVolume));
        Assert.Equal("", prefs.GetString(PrefKeys.PetState(1)));
        Assert.Equal(0, GameConstantsPicker.getBirdSelect());
    }

    [Fact]
    public void EveryPetAndOwnerHasItsPrice()
    {
        // Eleven listed prices and twelve of 5000 make 23 pets; entry 0 is pet 1, as the numbers
        // passed to the picker start at 1.
        string[] pets = ["0", "3000", "4000", "5500", "5000", "4500", "6000", "5000", "6000", "9000", "9000", .. Enumerable.Repeat("5000", 12)];
        // Seven listed prices and nine of 5000 make 16 owners.
        string[] owners = ["0", "3000", "4000", "4500", "3000", "4500", "4000", .. Enumerable.Repeat("5000", 9)];
        // The list is reused by each call, so the price is taken out as a string before the next
        // number is asked for.
        Assert.Equal(pets, Enumerable.Range(1, GameConstantsPicker.PetCount).Select(n => GameConstantsPicker.getBirdsStats(n)[0]));
        Assert.Equal(owners, Enumerable.Range(1, GameConstantsPicker.OwnerCount).Select(n => GameConstantsPicker.getCharactersStats(n)[0]));
    }

    [Theory]
    [InlineData(1, "0")]
    [InlineData(2, "3000")]
    [InlineData(4, "5500")]
    [InlineData(7, "6000")]
    [InlineData(10, "9000")]
    [InlineData(11, "9000")]
    [InlineData(12, "5000")]
    [InlineData(23, "5000")]
    public void PetEntriesGivePriceThenStoredState(int pet, string price)
    {
        Assert.Equal([price, ""], GameConstantsPicker.getBirdsStats(pet));
        GameConstantsPicker.setBirdsStats(pet, "1");
        // The getter is called again because the setter emptied the list returned before.
        Assert.Equal([price, "1"], GameConstantsPicker.getBirdsStats(pet));
        Assert.Equal("1", GameRuntime.Current.Prefs.GetString("Bird" + pet + "State"));
    }

    [Theory]
    [InlineData(1, "0", "Character1State")]
    [InlineData(4, "4500", "Character4State")]
    [InlineData(6, "4500", "Character6State")]
    [InlineData(7, "4000", "CharacterState")]
    [InlineData(8, "5000", "Character8State")]
    [InlineData(16, "5000", "Character16State")]
    public void OwnerEntriesReadTheirOwnKeyAndTheSeventhReadsCharacterState(int owner, string price, string key)
    {
        // Written by literal key and read through the picker, then the other way round, so a
        // getter and setter that agreed on a wrong key would still fail.
        GameRuntime.Current.Prefs.SetString(key, "1");
        Assert.Equal([price, "1"], GameConstantsPicker.getCharactersStats(owner));
        GameConstantsPicker.setCharactersStats(owner, "0");
        Assert.Equal("0", GameRuntime.Current.Prefs.GetString(key));
    }

    [Fact]
    public void SeventhOwnerNeverTouchesCharacter7State()
    {
        GameConstantsPicker.setCharactersStats(7, "1");
        Assert.Equal("", GameRuntime.Current.Prefs.GetString("Character7State"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(24)]
    public void PetNumbersOutsideTheCatalogueGiveAnEmptyListAndStoreNothing(int pet)
    {
        // Fills the shared list first, so the empty result below proves that an invalid number
        // clears it, not that it was never filled.
        GameConstantsPicker.getBirdsStats(1);
        Assert.Empty(GameConstantsPicker.getBirdsStats(pet));
        GameConstantsPicker.setBirdsStats(pet, "1");
        Assert.Equal("", GameRuntime.Current.Prefs.GetString("Bird" + pet + "State"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void OwnerNumbersOutsideTheCatalogueGiveAnEmptyList(int owner) =>
        Assert.Empty(GameConstantsPicker.getCharactersStats(owner));

    [Fact]
    public void ResultListsAreSharedAndEmptiedByTheNextSetterCall()
    {
        var pets = GameConstantsPicker.getBirdsStats(7);
        Assert.Same(GameConstantsPicker.perks, pets);
        // Setting pet 3 empties the list that was returned for pet 7, because both calls use the
        // same object.
        GameConstantsPicker.setBirdsStats(3, "1");
        Assert.Empty(pets);

        var owners = GameConstantsPicker.getCharactersStats(2);
        Assert.Same(GameConstantsPicker.Perks2, owners);
        GameConstantsPicker.getBirdsStats(5);             // the pet list is a different list
        Assert.Equal(2, owners.Count);
        GameConstantsPicker.setCharactersStats(99, "1");  // even an ignored number clears it
        Assert.Empty(owners);
    }

    [Fact]
    public void EachGameHasItsOwnResultLists()
    {
        var first = GameConstantsPicker.getBirdsStats(2);
        GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        // Number 0 clears the pet list of the new runtime; the two entries read under the first
        // runtime must survive.
        GameConstantsPicker.getBirdsStats(0);
        Assert.NotSame(first, GameConstantsPicker.perks);
        Assert.Equal(2, first.Count);
    }

    [Fact]
    public void SelectionsReadAndWriteTheirOwnKeys()
    {
        // Four different values make a getter or setter that uses a neighbour's key show up.
        GameConstantsPicker.setBirdSelect(3);
        GameConstantsPicker.setBirdView(4);
        GameConstantsPicker.setCharacterSelect(5);
        GameConstantsPicker.setCharacterViewSelect(6);
        var prefs = GameRuntime.Current.Prefs;
        Assert.Equal([3, 4, 5, 6],
            new[] { prefs.GetInt("BirdSelect_User"), prefs.GetInt("BirdSelectView_User"), prefs.GetInt("CharacterSelect_User"), prefs.GetInt("CharacterSelectView_User") });
        Assert.Equal([3, 4, 5, 6],
            new[] { GameConstantsPicker.getBirdSelect(), GameConstantsPicker.getBirdView(), GameConstantsPicker.getCharacterSelect(), GameConstantsPicker.getCharacterViewSelect() });
    }

    [Fact]
    public void CountersAddSubtractAndReset()
    {
        GameConstantsPicker.incrementStars(30);
        GameConstantsPicker.DecrementStars(50);
        // 0 + 30 - 50 = -20: no floor holds the count at zero.
        Assert.Equal(-20, GameRuntime.Current.Prefs.GetInt("Stars_user"));
        GameConstantsPicker.ResetPlayerPreff();
        // A reset does not mean zero here: it leaves 20000 stars.
        Assert.Equal(20000, GameConstantsPicker.getStars());

        GameConstantsPicker.setTrophy(5);
        GameConstantsPicker.incrementTrophy(3);
        GameConstantsPicker.DecrementTrophy(1);
        Assert.Equal(7, GameRuntime.Current.Prefs.GetInt("Trophy_user"));

        GameConstantsPicker.SetPlayerLevel(int.MaxValue);
        GameConstantsPicker.IncrementPlayerLevel();
        Assert.Equal(int.MaxValue, GameRuntime.Current.Prefs.GetInt("PlayerLevelPlay"));   // held, not wrapped
    }

    [Fact]
    public void PlainCountersRoundTripUnderTheirKeys()
    {
        GameConstantsPicker.SetStateOfRetry(1);
        GameConstantsPicker.setSound(2);
        GameConstantsPicker.setMusic(3);
        GameConstantsPicker.setPickerSelect(4);
        var prefs = GameRuntime.Current.Prefs;
        Assert.Equal([1, 2, 3, 4], new[] { prefs.GetInt("GetStateOfRetry"), prefs.GetInt("Sound"), prefs.GetInt("Music"), prefs.GetInt("PickerSelect_User") });
        Assert.Equal([1, 2, 3, 4], new[] { GameConstantsPicker.GetStateOfRetry(), GameConstantsPicker.getSound(), GameConstantsPicker.getMusic(), GameConstantsPicker.getPickerSelect() });
    }
}
