/*
 * Exercises the owner store through its arrows and buttons: browsing, buying, selecting and
 * recovering from a bad stored selection. The nested OwnerStore seeds the preferences, builds the
 * panel and opens it, and its helpers report which models and buttons are visible. Tests then
 * compare that view with the stored keys, which hold ownership as the text "1" and the selection
 * as an index.
 */
using Kobble.Content;
using Kobble.Menu;
using Kobble.Prefabs;
using Kobble.State;

namespace Kobble.Tests.Store;

public class OwnerStoreTests
{
    sealed class OwnerStore
    {
        public readonly StoreFixture F;
        public readonly StorePanels.OwnerStoreParts P;

        public OwnerStore(Action<Platform.Storage.PreferenceStore>? prefs = null)
        {
            F = new StoreFixture(prefs);
            P = StorePanels.OwnerStore(F.Scene, F.Canvas, F.Anchor());
            F.Open(P.Root);
        }

        public HumanStoreManager M => P.Manager;

        /// <summary>
        /// Presses right until the counter matches, so the index must be one the list has (0 to
        /// 15); any other would never end the loop.
        /// </summary>
        public void ShowEntry(int index)
        {
            while (M.StateOfBirdCounter != index) M.RightButtonFun();
        }

        /// <summary>
        /// Returns all visible indices, so comparing with [0] also proves that no second model is
        /// showing.
        /// </summary>
        public int[] ModelsShown() => Enumerable.Range(0, P.Models.Count).Where(i => StoreFixture.Shown(P.Models[i].Node)).ToArray();

        public (bool Select, bool Selected, bool Buy, bool Lock, bool Price) Buttons() =>
        (
            StoreFixture.Shown(M.SelectButton), StoreFixture.Shown(M.SelectedButton), StoreFixture.Shown(M.BuyButton),
            StoreFixture.Shown(M.LockImage), StoreFixture.Shown(M.BirdPriceText!.Node.Parent)
        );
    }

    [Fact]
    public void A_fresh_store_owns_the_first_owner_and_opens_on_it_with_its_name_and_place_in_the_list()
    {
        var s = new OwnerStore();
        Assert.Equal("1", s.F.Rt.Prefs.GetString("Character1State"));
        Assert.Equal([0], s.ModelsShown());
        Assert.Equal(("Sam", "1/16"), (s.M.NameText!.Content, s.M.CharacterIndexText!.Content));
        Assert.Equal((false, true, false, false, false), s.Buttons());

        s.M.LeftButtonFun();
        // Left from the first owner wraps to index 15, displayed as "16/16" because the label
        // counts from 1.
        Assert.Equal((OwnerLooks.All[15].Name, "16/16"), (s.M.NameText!.Content, s.M.CharacterIndexText!.Content));
        Assert.Equal((false, false, true, true, true), s.Buttons());
        Assert.Equal("5000", s.M.BirdPriceText!.Content);
        // Browsing stores the entry on view under its own key, apart from "CharacterSelect_User",
        // which changes on Select.
        Assert.Equal(15, s.F.Rt.Prefs.GetInt("CharacterSelectView_User"));
    }

    /// <summary>
    /// The coins equal the price, so a successful purchase leaves 0. Keys normally use the index
    /// plus one, as with entry 1 and "Character2State".
    /// </summary>
    [Theory]
    [InlineData(6, 4000, "CharacterState")]     // the seventh owner keeps its odd key
    [InlineData(1, 3000, "Character2State")]
    public void Buying_an_owner_stores_it_under_its_key_and_it_stays_owned_when_the_store_opens_again(int entry, int price, string key)
    {
        var s = new OwnerStore(p => p.SetInt(PrefKeys.Coins, price));
        s.ShowEntry(entry);
        Assert.Equal(price.ToString(), s.M.BirdPriceText!.Content);
        s.F.Click(s.M.BuyButton!);
        Assert.Equal(("1", 0), (s.F.Rt.Prefs.GetString(key), s.F.Coins));
        Assert.Equal((true, false, false, false, false), s.Buttons());

        // Reopening makes the store work out its buttons again, so ownership must come back from
        // the stored key.
        s.F.Close(s.P.Root);
        s.F.Open(s.P.Root);
        s.ShowEntry(entry);
        Assert.Equal((true, false, false, false, false), s.Buttons());
        s.F.Click(s.M.SelectButton!);
        Assert.Equal(entry, s.F.Rt.Prefs.GetInt("CharacterSelect_User"));
        Assert.Equal((false, true, false, false, false), s.Buttons());
    }

    /// <summary>
    /// Entry 7 costs more than the 4000 coins given. The snapshot is taken after browsing, which
    /// itself writes the view key.
    /// </summary>
    [Fact]
    public void With_too_few_coins_the_not_enough_pop_up_opens_and_nothing_changes()
    {
        var s = new OwnerStore(p => p.SetInt(PrefKeys.Coins, 4000));
        s.ShowEntry(7);
        var before = s.F.Store.Snapshot();
        s.F.Click(s.M.BuyButton!);
        Assert.Equal(1, StoreFixture.OpenCopies(s.M.NotEnoughStarDialog!));
        Assert.Equal(before, s.F.Store.Snapshot());
    }

    /// <summary>
    /// Covers both ends: 16 is just past the last index, 15, and -3 lies below the first.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(-3)]
    public void A_stored_selection_the_list_does_not_have_opens_on_the_first_owner_with_a_warning(int stored)
    {
        var s = new OwnerStore(p => p.SetInt("CharacterSelect_User", stored));
        Assert.Equal([0], s.ModelsShown());
        Assert.Equal("Sam", s.M.NameText!.Content);
        Assert.True(s.F.Warnings("CharacterSelect_User") >= 1);
    }
}
