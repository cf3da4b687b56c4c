/*
 * Drives the pet store without a window and checks browsing, prices, buying, selecting, the video
 * unlock, a bad saved selection and the four pet actions. The nested helper builds a fixture, puts
 * the store panel into its scene and usually opens it. Tests then act through button clicks or
 * direct calls on the manager, and read the outcome back from the stored preferences, the labels
 * and which nodes are on show. Starting values have to go in through the preferences callback,
 * because the fixture runs it before the store opens.
 */
using Kobble.Content;
using Kobble.Menu;
using Kobble.Prefabs;
using Kobble.State;

namespace Kobble.Tests.Store;

public class PetStoreTests
{
    sealed class PetStore
    {
        public readonly StoreFixture F;
        public readonly StorePanels.PetStoreParts P;

        /// <summary>
        /// The preferences are written while the fixture is built, ahead of the panels. The root
        /// opens before the stats panel, with one frame run for each. Passing open as false leaves
        /// both closed, so a test can change the scene first.
        /// </summary>
        public PetStore(Action<Platform.Storage.PreferenceStore>? prefs = null, bool open = true)
        {
            F = new StoreFixture(prefs);
            P = StorePanels.PetStore(F.Scene, F.Canvas, F.Anchor());
            if (!open) return;
            F.Open(P.Root);
            F.Open(P.Stats);
        }

        public characterStoreManager M => P.Manager;

        /// <summary>Browses right until entry <paramref name="index"/> is on show.</summary>
        public void ShowEntry(int index)
        {
            while (M.StateOfBirdCounter != index) M.RightButtonFun();
        }

        /// <summary>Which models are on show.</summary>
        public int[] ModelsShown() => Enumerable.Range(0, P.Models.Count).Where(i => StoreFixture.Shown(P.Models[i].Node)).ToArray();

        /// <summary>
        /// The order of the fields is what the expected looks below rely on. Price is judged by the
        /// parent of the price text, so the surrounding box counts too. Actions is true when the
        /// pet, attack, feed and accessories buttons are all showing, so one hidden button is
        /// enough to make it false.
        /// </summary>
        public (bool Select, bool Selected, bool Buy, bool Video, bool Lock, bool Price, bool Actions) Buttons() =>
        (
            StoreFixture.Shown(M.SelectButton), StoreFixture.Shown(M.SelectedButton), StoreFixture.Shown(M.BuyButton),
            StoreFixture.Shown(M.UnlockSession), StoreFixture.Shown(M.LockImage), StoreFixture.Shown(M.BirdPriceText!.Node.Parent),
            StoreFixture.Shown(M.petButton) && StoreFixture.Shown(M.AttackButton) && StoreFixture.Shown(M.FeedButton) && StoreFixture.Shown(M.AccessoriesButt)
        );
    }

    /// <summary>
    /// Read in the order of Buttons(): the selected marker and the pet actions show, and the rest
    /// is hidden.
    /// </summary>
    static readonly (bool, bool, bool, bool, bool, bool, bool) SelectedLook = (false, true, false, false, false, false, true);
    /// <summary>
    /// Buy, video, lock and price show together, while select, the selected marker and the actions
    /// stay hidden.
    /// </summary>
    static readonly (bool, bool, bool, bool, bool, bool, bool) LockedLook = (false, false, true, true, true, true, false);
    /// <summary>
    /// An owned pet that is not the current one offers its select button, without the actions.
    /// </summary>
    static readonly (bool, bool, bool, bool, bool, bool, bool) OwnedLook = (true, false, false, false, false, false, false);

    [Fact]
    public void A_fresh_store_owns_the_starter_and_opens_on_it_selected_with_its_name_and_skills()
    {
        var s = new PetStore();
        // The keys count pets from one and the entries count from zero, so Bird1State belongs to
        // entry 0. No preference was set beforehand, so opening the store has to grant the
        // starter.
        Assert.Equal("1", s.F.Rt.Prefs.GetString("Bird1State"));
        Assert.Equal([0], s.ModelsShown());
        Assert.Equal("Biscuit   1/23", s.M.NameText!.Content);
        var starter = PetCatalogue.Pets[0];
        Assert.Equal([starter.Attack1, starter.Jump1, starter.Run1, starter.Feed1],
            new[] { s.M.AttackText!.Content, s.M.JumpText!.Content, s.M.RunText!.Content, s.M.FeedText!.Content });
        Assert.Equal(SelectedLook, s.Buttons());
        // The entry being browsed has its own key, apart from BirdSelect_User, which holds the
        // chosen pet.
        Assert.Equal(0, s.F.Rt.Prefs.GetInt("BirdSelectView_User"));
        // every entry got the catalogue's price and stored state
        Assert.Equal(["0", "3000", "4000", "5500", "5000"], s.M.BirdObjects_.Take(5).Select(e => e.getCash()));
        Assert.Equal(["1", "", ""], s.M.BirdObjects_.Take(3).Select(e => e.StateOfBird()));
    }

    [Theory]
    [InlineData(1, 1, "2/23")]
    [InlineData(-1, 22, "23/23")]     // left from the first is the last
    [InlineData(23, 0, "1/23")]       // right past the last is the first
    [InlineData(-24, 22, "23/23")]
    public void The_arrows_go_round_the_list_one_model_on_show(int steps, int shown, string position)
    {
        var s = new PetStore();
        // For -24 the first 23 steps to the left come back round to entry 0, and one more lands on
        // 22, shown as 23/23.
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            if (steps > 0) s.M.RightButtonFun(); else s.M.LeftButtonFun();
            // Checked after every step, so a model left standing halfway round is caught even if
            // the final view is right.
            Assert.Single(s.ModelsShown());
        }
        Assert.Equal([shown], s.ModelsShown());
        Assert.Equal(PetCatalogue.Pets[shown].Name + "   " + position, s.M.NameText!.Content);
        // Browsing saves the position as it goes, although nothing has been selected.
        Assert.Equal(shown, s.F.Rt.Prefs.GetInt("BirdSelectView_User"));
        Assert.Equal(PetCatalogue.Pets[shown].Attack1, s.M.AttackText!.Content);
    }

    [Fact]
    public void A_locked_pet_shows_its_price_and_an_owned_one_only_its_select_button()
    {
        // Bird4State is entry 3. It is owned here, but the stored selection still points to the
        // starter, which gives the owned look and not the selected one.
        var s = new PetStore(p => p.SetString("Bird4State", "1"));
        // ShowEntry goes round the list until the counter matches, so the index must be one the
        // list has, or the loop would not end.
        s.ShowEntry(2);
        Assert.Equal(LockedLook, s.Buttons());
        Assert.Equal("4000", s.M.BirdPriceText!.Content);
        s.ShowEntry(3);
        Assert.Equal(OwnedLook, s.Buttons());
        // Browsing goes to the right, so entry 0 is reached from entry 3 by passing the last pet.
        s.ShowEntry(0);
        Assert.Equal(SelectedLook, s.Buttons());
    }

    /// <summary>
    /// Entry 4 costs 5000, so 4999 is the closest miss and 5000 leaves nothing. At entry 9 the
    /// 12000 coins drop to 3000, a price of 9000.
    /// </summary>
    [Theory]
    [InlineData(4000, 4, false, 4000)]   // 5000 coins for pet 5: the not-enough pop-up, nothing else
    [InlineData(4999, 4, false, 4999)]
    [InlineData(5000, 4, true, 0)]       // exactly the price is enough
    [InlineData(12000, 9, true, 3000)]
    public void Buying_takes_the_price_when_there_are_enough_coins_and_changes_nothing_otherwise(int coins, int entry, bool bought, int coinsAfter)
    {
        var s = new PetStore(p => p.SetInt(PrefKeys.Coins, coins));
        s.ShowEntry(entry);
        // Taken after browsing, because browsing writes BirdSelectView_User. An earlier snapshot
        // would differ even when the purchase is refused.
        var before = s.F.Store.Snapshot();
        var template = s.M.NotEnoughStarDialog!;

        s.F.Click(s.M.BuyButton!);

        Assert.Equal(coinsAfter, s.F.Coins);
        Assert.Equal(coinsAfter.ToString(), s.P.CoinText.Content);
        if (!bought)
        {
            // The pop-up is a copy placed beside its template under the same name. The template
            // itself must stay inactive.
            Assert.Equal(1, StoreFixture.OpenCopies(template));
            Assert.False(template.ActiveSelf);
            Assert.Equal(before, s.F.Store.Snapshot());
            Assert.Equal(LockedLook, s.Buttons());
            return;
        }
        Assert.Equal(0, StoreFixture.OpenCopies(template));
        Assert.Equal("1", s.F.Rt.Prefs.GetString(PrefKeys.PetState(entry + 1)));
        Assert.Equal(0, s.F.Rt.Prefs.GetInt("BirdSelect_User")); // bought, not selected
        Assert.Equal(OwnedLook, s.Buttons());
    }

    [Fact]
    public void The_not_enough_pop_up_closes_with_its_button_and_can_open_again()
    {
        var s = new PetStore();
        s.ShowEntry(1);
        var template = s.M.NotEnoughStarDialog!;
        s.F.Click(s.M.BuyButton!);
        // The copy shares the template's name, so it is picked out as the sibling that is not the
        // template. Single also fails if two copies were opened.
        var copy = template.Parent!.Children.Single(c => c != template && c.Name == template.Name);
        s.F.Rt.RunFrames(30); // it pops in

        s.F.Click(copy.FindDeep("OK")!);
        // The variable still holds a reference, so this passes through the node's own equality,
        // which reports a destroyed node as null. An "is null" test would not do the same.
        Assert.True(copy == null);
        Assert.Equal(0, StoreFixture.OpenCopies(template));
        s.F.Click(s.M.BuyButton!);
        Assert.Equal(1, StoreFixture.OpenCopies(template));
    }

    [Fact]
    public void Selecting_a_bought_pet_stores_it_shows_its_actions_and_the_store_reopens_on_it()
    {
        // 3000 is exactly the price of entry 1, so the purchase goes through and the select button
        // appears.
        var s = new PetStore(p => p.SetInt(PrefKeys.Coins, 3000));
        s.ShowEntry(1);
        s.F.Click(s.M.BuyButton!);
        s.F.Click(s.M.SelectButton!);
        Assert.Equal(1, s.F.Rt.Prefs.GetInt("BirdSelect_User"));
        Assert.Equal(SelectedLook, s.Buttons());

        // Closing and reopening makes the store read its saved selection again, instead of keeping
        // what was on screen.
        s.F.Close(s.P.Root);
        s.F.Open(s.P.Root);
        Assert.Equal([1], s.ModelsShown());
        Assert.Equal((1, 1), (s.M.StateOfBirdCounter, s.M.selectedBird));
        Assert.Equal("1", s.M.BirdObjects_[1].StateOfBird());
        Assert.Equal(SelectedLook, s.Buttons());
        s.M.LeftButtonFun(); // the starter is still owned, no longer selected
        Assert.Equal(OwnedLook, s.Buttons());
    }

    [Fact]
    public void The_video_unlocks_the_pet_on_show_with_its_marker_and_the_next_reset_takes_it_back()
    {
        var s = new PetStore(p => p.SetInt(PrefKeys.Coins, 100));
        // Entry 6 has the keys Bird7State and DogPurchasedByVideo7. The marker sets a pet unlocked
        // by video apart from one paid for with coins.
        s.ShowEntry(6);
        s.F.WatchOffer(s.P.Offer);

        Assert.Equal("1", s.F.Rt.Prefs.GetString("Bird7State"));
        Assert.Equal(1, s.F.Rt.Prefs.GetInt("DogPurchasedByVideo7"));
        Assert.Equal(100, s.F.Coins);
        Assert.Equal(OwnedLook, s.Buttons());
        Assert.Equal(0, s.F.Warnings("Routine not started")); // the hidden button asks for its next video when it shows again

        // The resetter does its work within one step and stores "0" for the pet carrying the video
        // marker.
        s.F.Scene.CreateNode("Reset").AddBehaviour<PlayerPreffResetter>();
        s.F.Rt.Step();
        Assert.Equal("0", s.F.Rt.Prefs.GetString("Bird7State"));
    }

    /// <summary>
    /// Valid entries run from 0 to 22, so -1 and 23 lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(23)]
    [InlineData(4000)]
    public void A_stored_selection_the_list_does_not_have_opens_on_the_starter_with_a_warning(int stored)
    {
        var s = new PetStore(p => p.SetInt("BirdSelect_User", stored));
        Assert.Equal([0], s.ModelsShown());
        Assert.Equal("Biscuit   1/23", s.M.NameText!.Content);
        Assert.True(s.F.Warnings("BirdSelect_User") >= 1);
        Assert.Equal(stored, s.F.Rt.Prefs.GetInt("BirdSelect_User")); // the save itself is left alone
    }

    /// <summary>The performer on a store model: what the store's actions command.</summary>
    static MainMenuDogAnimationHandler Performer(StoreCharactorCustomizationScript model) => model.Node.GetBehaviour<MainMenuDogAnimationHandler>()!;

    /// <summary>
    /// Reads the body animator, AnimMain, where the store's actions raise their parameters.
    /// </summary>
    static bool Commanded(StoreCharactorCustomizationScript model, string parameter) => Performer(model).AnimMain!.GetBool(parameter);

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(5, true, 4)]
    public void Feeding_costs_a_bone_and_with_none_opens_the_bones_pop_up_and_the_pet_does_not_eat(int bones, bool fed, int bonesAfter)
    {
        var s = new PetStore(p => p.SetInt(PrefKeys.Bones, bones));
        s.F.Click(s.P.Root.FindDeep("Feed")!.FindChild("Button")!);
        Assert.Equal(bonesAfter, s.F.Bones);
        Assert.Equal(bonesAfter.ToString(), s.P.BoneText.Content);
        Assert.Equal(fed ? 0 : 1, StoreFixture.OpenCopies(s.M.NotEnoughBonesDIalog!));
        Assert.Equal(fed, Commanded(s.P.Models[0], MainMenuDogAnimationHandler.MainFeedParam));
    }

    [Fact]
    public void The_actions_command_the_selected_pet_even_when_another_screen_changed_the_selection()
    {
        var s = new PetStore(p => { p.SetInt(PrefKeys.Bones, 3); p.SetString("Bird12State", "1"); });
        // Written straight to the preferences with no refresh of the open store, so the actions
        // must look up the selection when they are called. Entry 11 matches Bird12State.
        s.F.Rt.Prefs.SetInt("BirdSelect_User", 11); // the surprise gift, say, while the store is open
        s.M.HitDog();
        s.M.PetDog();
        s.M.FeedDog();
        foreach (var parameter in new[] { MainMenuDogAnimationHandler.MainHitParam, MainMenuDogAnimationHandler.MainPetParam, MainMenuDogAnimationHandler.MainFeedParam })
        {
            Assert.True(Commanded(s.P.Models[11], parameter), parameter);
            Assert.False(Commanded(s.P.Models[0], parameter), parameter);
        }
        // Of the three actions, feeding alone costs a bone: 3 becomes 2.
        Assert.Equal(2, s.F.Bones);
    }

    [Fact]
    public void Without_a_wallet_nothing_is_bought_and_a_warning_says_why()
    {
        // The store stays closed until the wallet is gone. The step after Destroy lets the removal
        // take effect before the panel opens.
        var s = new PetStore(p => p.SetInt(PrefKeys.Coins, 9000), open: false);
        s.F.Wallet.Node.Destroy();
        s.F.Rt.Step();
        s.F.Open(s.P.Root);
        s.ShowEntry(1);
        s.M.BuyBird();
        Assert.Equal("", s.F.Rt.Prefs.GetString("Bird2State"));
        Assert.Equal(9000, s.F.Coins);
        Assert.True(s.F.Warnings("no wallet") == 1);
    }
}
