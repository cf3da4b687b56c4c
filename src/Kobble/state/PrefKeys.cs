using System.Globalization;

namespace Kobble.State;

/// <summary>One mission chapter: its scene and the prefixes of its level keys (prefix + level, 0..5).</summary>
public sealed record Chapter(int Index, int BuildIndex, string Name, string UnlockPrefix, string RewardedUnlockPrefix)
{
    /// <summary>1: the level is playable (level 0 also opens the chapter; 5 is written by winning level 4).</summary>
    public string Unlock(int level) => PrefKeys.Indexed(UnlockPrefix, level);

    /// <summary>1: the level was opened by a rewarded video and is locked again by the next reset.</summary>
    public string RewardedUnlock(int level) => PrefKeys.Indexed(RewardedUnlockPrefix, level);

    /// <summary>The prefix of this chapter's quest keys (its quest manager's store string).</summary>
    public string QuestPrefix => PrefKeys.QuestPrefix + Index.ToString(CultureInfo.InvariantCulture) + "_";
}

/// <summary>One accessory slot: which items are owned, which were opened by a video, which one is worn.</summary>
public sealed record AccessorySlot(string PurchasePrefix, string? RewardedPrefix, string SelectedKey)
{
    public string Purchase(int item) => PrefKeys.Indexed(PurchasePrefix, item);

    /// <summary>The rewarded marker of an item; only the pet's slots have one.</summary>
    public string Rewarded(int item) => PrefKeys.Indexed(RewardedPrefix ?? throw new InvalidOperationException($"The slot {PurchasePrefix} has no rewarded items."), item);
}

/// <summary>
/// Every key the game stores, in one place; docs/save-format.md describes each. An indexed key is its prefix
/// followed at once by the decimal index ("ParkLevelLock" + 3 is "ParkLevelLock3"). These names are the save
/// format: never rename one.
/// </summary>
public static class PrefKeys
{
    public static string Indexed(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- chapters and levels

    public const int LevelsPerChapter = 5;

    public static readonly IReadOnlyList<Chapter> Chapters =
    [
        new(0, BuildIndices.Park, "park", "ParkLevelLock", "ParkLevelLockAds"),
        new(1, BuildIndices.OwnersHouse, "owner's house", "OwnerHouseLock", "OwnerHouseLockAds"),
        new(2, BuildIndices.FarmHouse, "farm house", "FarmHouseLock", "FarmHouseLockAds"),
        new(3, BuildIndices.NeighboursHouse, "neighbour's house", "NeighBourHouseLevelLock", "NeighBourHouseLevelLockAds"),
        new(4, BuildIndices.DogHouse, "dog house", "DogHouseLevelLock", "DogHouseLevelLockAds"),
    ];

    /// <summary>1: the player has won a level of the park.</summary>
    public const string PlayerClearLevel = "PlayerClearLevel";

    /// <summary>The level (0..4) chosen in the chapter about to be played.</summary>
    public const string LevelSelected = "DG_levelSelected";

    /// <summary>0: a mission level; any other value: free roam.</summary>
    public const string GameModeSelect = "GameModeSelect";

    /// <summary>1: the main menu opens on the level-selection screen (and sets it back to 0).</summary>
    public const string JumpToLevelScreen = "JumpToLevelScreen";

    /// <summary>1: the tutorial has been played.</summary>
    public const string DogPlayerFirstPay = "DogPlayerFirstPay";

    /// <summary>When the on-screen touch controls show: 0 with the device (touch shows them), 1 always, 2 never.</summary>
    public const string TouchControls = "TouchControls";

    public const int FreeRoamEntries = 5;

    /// <summary>1: free-roam entry i (0..4) is open.</summary>
    public static string FreeRoamOpen(int entry) => Indexed("DG_FreeROpen", entry);

    /// <summary>1: free-roam entry 3 or 4 was opened by a rewarded video.</summary>
    public static string FreeRoamOpenRewarded(int entry) => FreeRoamOpen(entry) + "Ads";

    // ---------------------------------------------------------------- pets and owners (numbered from 1)

    /// <summary>"1": pet N (1..23) is owned.</summary>
    public static string PetState(int number) => Indexed("Bird", number) + "State";

    /// <summary>"1": owner N (1..16) is owned. The seventh owner's key is "CharacterState".</summary>
    public static string OwnerState(int number) => number == 7 ? "CharacterState" : Indexed("Character", number) + "State";

    /// <summary>1: pet N (numbered from 1) was unlocked by a rewarded video.</summary>
    public static string PetPurchasedByVideo(int number) => Indexed("DogPurchasedByVideo", number);

    /// <summary>Index (from 0) of the pet the player plays.</summary>
    public const string PetSelect = "BirdSelect_User";

    /// <summary>Index (from 0) of the pet last shown in the pet store.</summary>
    public const string PetView = "BirdSelectView_User";

    /// <summary>Index (from 0) of the chosen owner.</summary>
    public const string OwnerSelect = "CharacterSelect_User";

    /// <summary>Index (from 0) of the owner last shown in the owner store.</summary>
    public const string OwnerView = "CharacterSelectView_User";

    // ---------------------------------------------------------------- accessories (items from 0)

    public static readonly AccessorySlot PetHat = new("ChHatPurchase", "ChHatPurchaseAds", "HatSelectedIndex");
    public static readonly AccessorySlot PetGlasses = new("ChGlassesPurchase", "ChGlassesPurchaseAds", "GLassesSelectedIndex");
    public static readonly AccessorySlot PetShoes = new("ChShoesPurchase", "ChShoesPurchaseAds", "ShoesSelectedIndex");
    public static readonly AccessorySlot OwnerHat = new("HumanHatPurchase", null, "HumanHatSelectedIndex");
    public static readonly AccessorySlot OwnerGlasses = new("HumanGlassesPurchase", null, "HumanGLassesSelectedIndex");

    /// <summary>The owner's chosen cloth, per owner character index.</summary>
    public static string OwnerCloth(int owner) => Indexed("ChSelectedClothIndex", owner);

    // ---------------------------------------------------------------- wallet and quests

    /// <summary>The coin balance (the wallet's default <c>CoinStorageNameString</c>).</summary>
    public const string Coins = "CoinsValue";

    /// <summary>The bone balance (the wallet's default <c>BoneStorageNameString</c>).</summary>
    public const string Bones = "BonesValue";

    /// <summary>
    /// The start of every quest key. Each chapter's quests use <see cref="Chapter.QuestPrefix"/> ("QuestProgress2_"
    /// for chapter 2), so quest 0 of one chapter never shares progress with quest 0 of another.
    /// </summary>
    public const string QuestPrefix = "QuestProgress";

    /// <summary>The progress count of quest q under a quest manager's prefix.</summary>
    public static string QuestProgress(string questPrefix, int quest) => Indexed(questPrefix, quest);

    /// <summary>The reward state of quest q: 0 not earned, 1 earned and not claimed, 2 claimed.</summary>
    public static string QuestReward(string questPrefix, int quest) => QuestProgress(questPrefix, quest) + "rd";

    // ---------------------------------------------------------------- rewards

    /// <summary>The next day (1..5, above 5 the cycle restarts) of the daily reward.</summary>
    public const string UserRewardRecord = "UserRewardRecord";

    /// <summary>1: the daily reward of day slot d (0..4) of this cycle was collected.</summary>
    public static string UserRewardRecordClaim(int day) => Indexed("UserRewardRecordClaim", day);

    public const string UserMonthlyReward = "UserMonthlyReward";
    public const string UserDayReward = "UserDayReward";

    /// <summary>The year of the last daily-reward check; 0 in a save from before it was kept.</summary>
    public const string UserYearReward = "UserYearReward";

    /// <summary>The surprise gift: 0 never started, 1 counting down, 2 ready, 3 collected.</summary>
    public const string SurpriseGiftState = "24HRewardCheck";

    /// <summary>When the surprise-gift countdown started (a packed local date-time as decimal text).</summary>
    public const string SurpriseGiftStart = "sysString";

    // ---------------------------------------------------------------- sound

    public const string SoundVolume = "PBGameSoundStore";
    public const string MusicVolume = "PBGameMusicStore";

    /// <summary>1 once the default volumes have been stored.</summary>
    public const string FirstTimePlay = "FirstTimePlay";

    // ---------------------------------------------------------------- controls (read through GameSettings)

    /// <summary>Factor on the mouse camera's turn per pixel, 0.1..5 (1 when not set).</summary>
    public const string MouseSensitivity = "SettingMouseSensitivity";

    /// <summary>Factor on the pad stick's camera turn rate, 0.1..5 (1 when not set).</summary>
    public const string PadSensitivity = "SettingPadSensitivity";

    /// <summary>1: turning the camera sideways is reversed.</summary>
    public const string InvertX = "SettingInvertX";

    /// <summary>1: tilting the camera up and down is reversed.</summary>
    public const string InvertY = "SettingInvertY";

    // ---------------------------------------------------------------- display (read through GameSettings)

    /// <summary>The 3D view's resolution in per cent of the window's (50..100), or 0: chosen by the game to hold 60 fps.</summary>
    public const string RenderScale = "RenderScale";

    /// <summary>0 windowed, 1 full screen.</summary>
    public const string WindowMode = "SettingWindowMode";

    /// <summary>0 vsync, 30, 60 or 120 frames a second, -1 no limit.</summary>
    public const string FrameLimit = "SettingFrameLimit";

    /// <summary>Interface scale in per cent, 75..150 (100 when not set).</summary>
    public const string InterfaceScale = "SettingInterfaceScale";

    /// <summary>1: the frame-rate counter shows.</summary>
    public const string FpsCounter = "SettingFpsCounter";

    // ---------------------------------------------------------------- advertising

    /// <summary>1: the player has answered the start-up advertising question.</summary>
    public const string TermsShown = "TermsShown";

    /// <summary>1: the player agreed to personalised advertising.</summary>
    public const string UserConsent = "userConsent";

    /// <summary>1: banners and interstitials may show (from the last successful remote configuration fetch).</summary>
    public const string RemoteConfigCheck = Kobble.Platform.Services.AdvertisingWrapper.SwitchKey;

    // ---------------------------------------------------------------- counters kept only by GameConstantsPicker

    public const string Stars = "Stars_user";
    public const string Trophy = "Trophy_user";
    public const string StateOfRetry = "GetStateOfRetry";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string PickerSelect = "PickerSelect_User";
    public const string PlayerLevel = "PlayerLevelPlay";
}
