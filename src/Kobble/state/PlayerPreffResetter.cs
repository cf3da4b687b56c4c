using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;

namespace Kobble.State;

/// <summary>
/// Makes unlocks from rewarded videos temporary: each time it starts, everything carrying a rewarded marker is
/// locked again, its marker cleared, and a selection that pointed at a revoked item falls back to item 0.
/// Unlocks earned by winning, by coins or as gifts carry no marker and are never touched.
/// </summary>
public sealed class PlayerPreffResetter : Behaviour
{
    /// <summary>The accessory items (0..11) and pets (markers 0..17) the reset looks at.</summary>
    public const int AccessoryItems = 12, PetMarkers = 18;

    protected override void Start() => SetRewardedPurchaseReset();

    public void SetRewardedPurchaseReset()
    {
        var prefs = Runtime.Prefs;

        int glasses = prefs.GetInt(PrefKeys.PetGlasses.SelectedKey);
        int hat = prefs.GetInt(PrefKeys.PetHat.SelectedKey);
        int shoes = prefs.GetInt(PrefKeys.PetShoes.SelectedKey);

        foreach (int entry in (ReadOnlySpan<int>)[3, 4])
        {
            if (prefs.GetInt(PrefKeys.FreeRoamOpenRewarded(entry)) != 1) continue;
            prefs.SetInt(PrefKeys.FreeRoamOpen(entry), 0);
            prefs.SetInt(PrefKeys.FreeRoamOpenRewarded(entry), 0);
        }

        for (int i = 0; i < AccessoryItems; i++)
        {
            RevokeItem(prefs, PrefKeys.PetHat, i, hat);
            RevokeItem(prefs, PrefKeys.PetGlasses, i, glasses);
            RevokeItem(prefs, PrefKeys.PetShoes, i, shoes);
        }

        if (prefs.GetInt(PrefKeys.PetPurchasedByVideo(GameConstantsPicker.getBirdSelect() + 1)) == 1)
            GameConstantsPicker.setBirdSelect(0);

        for (int n = 0; n < PetMarkers; n++)
        {
            if (prefs.GetInt(PrefKeys.PetPurchasedByVideo(n)) != 1) continue;
            prefs.SetInt(PrefKeys.PetPurchasedByVideo(n), 0);
            GameConstantsPicker.setBirdsStats(n, "0");     // n = 0 is no pet: only its marker clears
        }

        for (int level = 0; level < PrefKeys.LevelsPerChapter; level++)
            foreach (var chapter in PrefKeys.Chapters)
            {
                if (prefs.GetInt(chapter.RewardedUnlock(level)) != 1) continue;
                prefs.SetInt(chapter.Unlock(level), 0);
                prefs.SetInt(chapter.RewardedUnlock(level), 0);
            }
    }

    static void RevokeItem(PreferenceStore prefs, AccessorySlot slot, int item, int selected)
    {
        if (prefs.GetInt(slot.Rewarded(item)) != 1) return;
        if (item == selected) prefs.SetInt(slot.SelectedKey, 0);
        prefs.SetInt(slot.Rewarded(item), 0);
        prefs.SetInt(slot.Purchase(item), 0);
    }
}
