/*
 * Checks which stored unlocks the resetter takes back when it starts: those with a marker for an
 * unlock by video, along with selections that rest on them. Reset fills a store, runs the resetter
 * for one frame and returns the store before and after. One test fills every area of the save and
 * demands an exact result; the others set a few keys to pin single rules and the ends of the index
 * ranges. Snapshot keys carry a type prefix, "i " for ints and "s " for strings, which expected
 * keys must include.
 */
using Kobble.State;

namespace Kobble.Tests.State;

public class PlayerPreffResetterTests
{
    /// <summary>
    /// Key prefixes as stored: a level's flag is the prefix plus its number, and its marker has
    /// "Ads" in between, as in ParkLevelLock2 and ParkLevelLockAds2.
    /// </summary>
    static readonly string[] ChapterUnlockPrefixes = ["ParkLevelLock", "OwnerHouseLock", "FarmHouseLock", "NeighBourHouseLevelLock", "DogHouseLevelLock"];
    static readonly string[] PetSlots = ["Hat", "Glasses", "Shoes"];

    /// <summary>Runs the resetter's start in a scene over a store filled by <paramref name="fill"/>; returns the store before and after.</summary>
    static (SortedDictionary<string, string> before, SortedDictionary<string, string> after) Reset(Action<Platform.Storage.PreferenceStore> fill)
    {
        var (rt, store) = StateFixture.Runtime();
        fill(store);
        var before = store.Snapshot();
        rt.CreateScene(1).CreateNode("Resetter").AddBehaviour<PlayerPreffResetter>();
        rt.Step();
        return (before, store.Snapshot());
    }

    /// <summary>Every key the game stores, set as if the player had unlocked, bought and chosen everything.</summary>
    static void FillEverything(Platform.Storage.PreferenceStore p)
    {
        // Numbers run to 5, one past the last level the reset covers, so resetting too far would
        // show.
        foreach (var prefix in ChapterUnlockPrefixes)
            for (int n = 0; n <= 5; n++) { p.SetInt(prefix + n, 1); p.SetInt(prefix + "Ads" + n, 1); }
        foreach (var key in new[] { "PlayerClearLevel", "JumpToLevelScreen", "DogPlayerFirstPay", "GameModeSelect" }) p.SetInt(key, 1);
        p.SetInt("DG_levelSelected", 3);
        // The marker suffix comes after the number here, unlike in the level and accessory keys.
        for (int i = 0; i < 5; i++) { p.SetInt("DG_FreeROpen" + i, 1); p.SetInt("DG_FreeROpen" + i + "Ads", 1); }

        for (int n = 1; n <= 23; n++) p.SetString("Bird" + n + "State", "1");
        // The seventh owner's state is stored without its number.
        for (int n = 1; n <= 16; n++) p.SetString(n == 7 ? "CharacterState" : "Character" + n + "State", "1");
        for (int n = 0; n <= 23; n++) p.SetInt("DogPurchasedByVideo" + n, 1);
        p.SetInt("BirdSelect_User", 5);
        p.SetInt("BirdSelectView_User", 5);
        p.SetInt("CharacterSelect_User", 2);
        p.SetInt("CharacterSelectView_User", 2);

        // Items 12 and 13 lie beyond the reset's last item, 11, and must come through unchanged.
        foreach (var slot in PetSlots)
            for (int i = 0; i <= 13; i++) { p.SetInt("Ch" + slot + "Purchase" + i, 1); p.SetInt("Ch" + slot + "PurchaseAds" + i, 1); }
        p.SetInt("HatSelectedIndex", 4);
        p.SetInt("GLassesSelectedIndex", 12);
        p.SetInt("ShoesSelectedIndex", 0);
        for (int i = 0; i <= 13; i++) { p.SetInt("HumanHatPurchase" + i, 1); p.SetInt("HumanGlassesPurchase" + i, 1); }
        p.SetInt("HumanHatSelectedIndex", 3);
        p.SetInt("HumanGLassesSelectedIndex", 2);
        for (int c = 0; c < 16; c++) p.SetInt("ChSelectedClothIndex" + c, 1);

        p.SetInt("CoinsValue", 12345);
        p.SetInt("BonesValue", 67);
        p.SetInt("QuestProgress0_0", 4);
        p.SetInt("QuestProgress0_0rd", 1);
        p.SetInt("UserRewardRecord", 3);
        for (int d = 0; d < 5; d++) p.SetInt("UserRewardRecordClaim" + d, 1);
        p.SetInt("UserMonthlyReward", 12);
        p.SetInt("UserDayReward", 22);
        p.SetInt("24HRewardCheck", 2);
        p.SetString("sysString", "5249230944000000000");
        p.SetFloat("PBGameSoundStore", 0.5f);
        p.SetFloat("PBGameMusicStore", 0.75f);
        foreach (var key in new[] { "FirstTimePlay", "TermsShown", "userConsent", "RemoteConfigCheck" }) p.SetInt(key, 1);
        foreach (var key in new[] { "Stars_user", "Trophy_user", "GetStateOfRetry", "Sound", "Music", "PickerSelect_User", "PlayerLevelPlay" }) p.SetInt(key, 9);
    }

    [Fact]
    public void RevokesExactlyWhatCarriesAMarkerAndNothingElse()
    {
        var (before, after) = Reset(FillEverything);

        // Starts from a copy of the store and changes just the keys that should be revoked, so any
        // other difference fails the test, including a key the resetter adds.
        var expected = new SortedDictionary<string, string>(before, StringComparer.Ordinal);
        void Revoked(string key) => expected["i " + key] = "0";
        foreach (var prefix in ChapterUnlockPrefixes)
            for (int level = 0; level <= 4; level++) { Revoked(prefix + level); Revoked(prefix + "Ads" + level); }
        // Entries 0 to 2 hold markers too, yet stay open; the reset covers 3 and 4.
        foreach (var entry in new[] { 3, 4 }) { Revoked("DG_FreeROpen" + entry); Revoked("DG_FreeROpen" + entry + "Ads"); }
        foreach (var slot in PetSlots)
            for (int i = 0; i <= 11; i++) { Revoked("Ch" + slot + "Purchase" + i); Revoked("Ch" + slot + "PurchaseAds" + i); }
        Revoked("HatSelectedIndex");                      // item 4 was revoked; glasses 12 is outside the reset
        // Marker n belongs to pet n, and marker 0 belongs to no pet, so markers start at 0 and
        // states at 1.
        for (int n = 0; n <= 17; n++) Revoked("DogPurchasedByVideo" + n);
        for (int n = 1; n <= 17; n++) expected["s Bird" + n + "State"] = "0";
        Revoked("BirdSelect_User");                       // pet index 5 is pet 6, unlocked by video

        Assert.Equal(expected, after);
    }

    /// <summary>
    /// Each row gives a description, the keys to set and the keys whose reading must change; an
    /// empty last array means that nothing may change.
    /// </summary>
    public static TheoryData<string, string[], string[]> SingleUnlocks() => new()
    {
        // what is set (flags to 1, ownership states to "1") ... and which of those change, to 0 or "0"
        { "rewarded level 0 of the park", ["ParkLevelLock0", "ParkLevelLockAds0"], ["ParkLevelLock0", "ParkLevelLockAds0"] },
        { "rewarded level 2 of the dog house, level 3 won after it", ["DogHouseLevelLock2", "DogHouseLevelLockAds2", "DogHouseLevelLock3"], ["DogHouseLevelLock2", "DogHouseLevelLockAds2"] },
        { "level 4 of the neighbour's house", ["NeighBourHouseLevelLock4", "NeighBourHouseLevelLockAds4"], ["NeighBourHouseLevelLock4", "NeighBourHouseLevelLockAds4"] },
        { "won levels carry no marker", ["OwnerHouseLock1", "FarmHouseLock1"], [] },
        { "marker 5 is outside the levels", ["ParkLevelLock5", "ParkLevelLockAds5"], [] },
        { "free roam 3 by video", ["DG_FreeROpen3", "DG_FreeROpen3Ads"], ["DG_FreeROpen3", "DG_FreeROpen3Ads"] },
        { "free roam 4 by video", ["DG_FreeROpen4", "DG_FreeROpen4Ads"], ["DG_FreeROpen4", "DG_FreeROpen4Ads"] },
        { "free roam 2 carries no marker", ["DG_FreeROpen2", "DG_FreeROpen2Ads"], [] },
        { "free roam 3 and 4 won without a video stay open", ["DG_FreeROpen3", "DG_FreeROpen4"], [] },
        { "a marker on its own is cleared", ["FarmHouseLockAds3"], ["FarmHouseLockAds3"] },
        { "hat 11 by video", ["ChHatPurchase11", "ChHatPurchaseAds11"], ["ChHatPurchase11", "ChHatPurchaseAds11"] },
        { "glasses 0 by video", ["ChGlassesPurchase0", "ChGlassesPurchaseAds0"], ["ChGlassesPurchase0", "ChGlassesPurchaseAds0"] },
        { "shoes 12 are outside the reset", ["ChShoesPurchase12", "ChShoesPurchaseAds12"], [] },
        { "owner accessories carry no markers", ["HumanHatPurchase1", "HumanGlassesPurchase2"], [] },
        { "pet 17 by video", ["DogPurchasedByVideo17", "Bird17State"], ["DogPurchasedByVideo17", "Bird17State"] },
        { "a bought pet keeps its ownership", ["Bird3State"], [] },
        { "pet 18 is outside the reset", ["DogPurchasedByVideo18", "Bird18State"], [] },
        { "marker 0 matches no pet", ["DogPurchasedByVideo0"], ["DogPurchasedByVideo0"] },
    };

    /// <summary>What a key reads as: a missing int reads 0 and a missing string "".</summary>
    static string Reading(SortedDictionary<string, string> store, string typedKey) =>
        store.TryGetValue(typedKey, out var v) ? v : typedKey.StartsWith("i ", StringComparison.Ordinal) ? "0" : "";

    [Theory]
    [MemberData(nameof(SingleUnlocks))]
    public void RevokesOneRewardedUnlock(string because, string[] set, string[] revoked)
    {
        // State keys hold strings and the others ints, so the suffix chooses the snapshot prefix
        // here and the setter below.
        static string Typed(string key) => (key.EndsWith("State", StringComparison.Ordinal) ? "s " : "i ") + key;
        var (before, after) = Reset(p =>
        {
            foreach (var key in set)
                if (key.EndsWith("State", StringComparison.Ordinal)) p.SetString(key, "1"); else p.SetInt(key, 1);
        });
        // Compares readings, not raw entries: a 0 written to an int key that was absent reads the
        // same as before and is not a change.
        var changed = before.Keys.Union(after.Keys).Where(k => Reading(before, k) != Reading(after, k)).Order(StringComparer.Ordinal).ToList();
        // Through Assert.True the failure message can name the row and list the changed keys.
        Assert.True(revoked.Select(Typed).Order(StringComparer.Ordinal).SequenceEqual(changed), $"{because}: changed {string.Join(", ", changed)}");
        // Indexing throws on an absent key, so a revoked value must be stored as 0, not deleted.
        Assert.All(changed, k => Assert.Equal("0", after[k]));
    }

    [Theory]
    [InlineData(4, 5, true, "0")]      // pet index 4 is pet 5: selection and ownership go
    [InlineData(4, 6, false, "0")]     // another pet's marker leaves the selection alone
    [InlineData(20, 21, true, "1")]    // pet 21 loses the selection but is outside the ownership reset
    public void SelectedPetUnlockedByVideoFallsBackToPetZero(int selected, int marked, bool selectionLost, string markedState)
    {
        // The selection is an index from 0 while markers and states count from 1, so selection 4
        // is checked against marker 5.
        var (_, after) = Reset(p =>
        {
            p.SetInt("BirdSelect_User", selected);
            p.SetInt("DogPurchasedByVideo" + marked, 1);
            p.SetString("Bird" + marked + "State", "1");
        });
        // With 4 selected and pet 6 marked, the selection stays 4, though pet 6 still loses its
        // state.
        Assert.Equal(selectionLost ? "0" : selected.ToString(), after["i BirdSelect_User"]);
        Assert.Equal(markedState, after["s Bird" + marked + "State"]);
    }

    [Theory]
    [InlineData("Hat", "HatSelectedIndex", 3, 3, "0")]
    [InlineData("Glasses", "GLassesSelectedIndex", 3, 4, "3")]
    [InlineData("Shoes", "ShoesSelectedIndex", 11, 11, "0")]
    public void WornAccessoryUnlockedByVideoFallsBackToItemZero(string slot, string selectedKey, int selected, int marked, string after)
    {
        // Accessory selections and markers share one numbering: hat 3 worn with hat 3 marked gives
        // 0, while glasses 3 worn with glasses 4 marked stays 3.
        var (_, store) = Reset(p =>
        {
            p.SetInt(selectedKey, selected);
            p.SetInt("Ch" + slot + "Purchase" + marked, 1);
            p.SetInt("Ch" + slot + "PurchaseAds" + marked, 1);
        });
        Assert.Equal(after, store["i " + selectedKey]);
    }
}
