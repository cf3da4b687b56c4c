/*
 * Drives the pet and owner accessory screens through their buttons and checks the labels, stored
 * preferences and accessory nodes that result. PetScreen and OwnerScreen build a store and an
 * accessory screen over the same models, so a choice made in the screen can be read from the
 * store's models. Preferences are seeded before any panel is built, and the store is normally
 * opened and closed before the screen opens. Worn and Buttons turn the scene's visibility into
 * values that the tests compare. The last tests check that models outside the screen read the same
 * stored choices.
 */
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Nodes;
using Kobble.Prefabs;
using Kobble.State;

namespace Kobble.Tests.Store;

public class AccessoryScreenTests
{
    /// <summary>The pet store and its accessory screen, opened as the menu does: the store first, then the screen over the pet on show.</summary>
    sealed class PetScreen
    {
        public readonly StoreFixture F;
        public readonly StorePanels.PetStoreParts Store;
        public readonly AccessoryPanels.Parts<DogAccessoriesManagerMenuScript> P;

        /// <summary><paramref name="browse"/>: right-arrow presses in the store first; null opens the screen straight on the stored view.</summary>
        public PetScreen(Action<Platform.Storage.PreferenceStore>? prefs = null, int? browse = 0)
        {
            // The seed preferences go in with the fixture, before the store and screen exist. The
            // store must come next because the accessory screen is handed its models.
            F = new StoreFixture(prefs);
            Store = StorePanels.PetStore(F.Scene, F.Canvas, F.Anchor());
            P = AccessoryPanels.PetAccessories(F.Scene, F.Canvas, Store.Models);
            if (browse is int presses)
            {
                // With the default of 0 the store is still opened and closed, just without a
                // press. With 2 the pet at index 2 is left on show, and that is the one the screen
                // then dresses.
                F.Open(Store.Root);
                for (int i = 0; i < presses; i++) Store.Manager.RightButtonFun();
                F.Close(Store.Root);
            }
            F.Open(P.Root);
        }

        public DogAccessoriesManagerMenuScript M => P.Manager;

        public StoreCharactorCustomizationScript Model(int pet) => Store.Models[pet];
    }

    /// <summary>
    /// The owner counterpart of PetScreen. It always opens and closes the store first and never
    /// browses, so the screen starts from the store's own opening entry.
    /// </summary>
    sealed class OwnerScreen
    {
        public readonly StoreFixture F;
        public readonly StorePanels.OwnerStoreParts Store;
        public readonly AccessoryPanels.Parts<HumanAccessoriesManagerScript> P;

        public OwnerScreen(Action<Platform.Storage.PreferenceStore>? prefs = null)
        {
            F = new StoreFixture(prefs);
            Store = StorePanels.OwnerStore(F.Scene, F.Canvas, F.Anchor());
            P = AccessoryPanels.OwnerAccessories(F.Scene, F.Canvas, Store.Models);
            F.Open(Store.Root);
            F.Close(Store.Root);
            F.Open(P.Root);
        }

        public HumanAccessoriesManagerScript M => P.Manager;
    }

    /// <summary>The item of a list that is on show (null when none or several are).</summary>
    static int? Worn(List<SceneNode?> nodes)
    {
        // ActiveSelf ignores hidden parents, so the worn item can be read even from a model that
        // is not on show. Entries must not be null.
        var shown = Enumerable.Range(0, nodes.Count).Where(i => nodes[i]!.ActiveSelf).ToArray();
        return shown.Length == 1 ? shown[0] : null;
    }

    /// <summary>
    /// Reads the item's state from what is visible: (false, true, false, false) means owned and
    /// selected, (true, false, false, false) owned but not selected, and (false, false, true, true)
    /// still for sale. The price is judged by the parent of its text, since the whole price box is
    /// shown or hidden.
    /// </summary>
    static (bool Select, bool Selected, bool Buy, bool Price) Buttons(AccessoryScreen m) =>
        (StoreFixture.Shown(m.SelectButton), StoreFixture.Shown(m.SelectedButton), StoreFixture.Shown(m.BuyButton), StoreFixture.Shown(m.PriceText!.Node.Parent));

    /// <summary>
    /// With no stored data, opening the screen itself must write ownership of item 0 in the three
    /// categories. For a pet, HatObjects holds the collars and ClothesObjects the shoes, which is
    /// why the labels differ from the list names.
    /// </summary>
    [Fact]
    public void A_fresh_pet_screen_owns_and_wears_item_0_of_every_category()
    {
        var s = new PetScreen();
        foreach (var key in new[] { "ChHatPurchase0", "ChGlassesPurchase0", "ChShoesPurchase0" }) Assert.Equal(1, s.F.Rt.Prefs.GetInt(key));
        Assert.Equal("NO COLLAR", s.M.NameText!.Content);
        Assert.Equal((false, true, false, false), Buttons(s.M));
        Assert.False(StoreFixture.Shown(s.M.UnlockSession));
        var pet = s.Model(0);
        Assert.Equal((0, 0, 0), (Worn(pet.HatObjects), Worn(pet.GlassesObject), Worn(pet.ClothesObjects)));

        s.F.Click(s.P.Tabs[1]);
        // Tabs count from 0 but ScreenIndex counts from 1, so clicking Tabs[1] gives screen 2.
        Assert.Equal(("NO GLASSES", 2), (s.M.NameText!.Content, s.M.ScreenIndex));
        s.F.Click(s.P.Tabs[2]);
        Assert.Equal("NO SHOES", s.M.NameText!.Content);
        Assert.Equal((false, true, false, false), Buttons(s.M));
    }

    /// <summary>
    /// The first number is the one-based screen index given to SetSceneIndex. The word is the label
    /// stem, as in "NO COLLAR" for item 0 and "COLLAR 1" for the next.
    /// </summary>
    public static TheoryData<int, int, string> Categories => new()
    {
        { 1, AccessoryCatalogue.PetCollars.Count, "COLLAR" },
        { 2, AccessoryCatalogue.PetGlasses.Count, "GLASSES" },
        { 3, AccessoryCatalogue.PetShoes.Count, "SHOES" },
    };

    /// <summary>
    /// Walks a whole category starting from item 0, checking label, buttons and worn node after
    /// each press. Nothing beyond item 0 has been bought, so every other item must appear for sale.
    /// </summary>
    [Theory]
    [MemberData(nameof(Categories))]
    public void The_right_arrow_visits_every_item_once_and_comes_back_and_the_left_arrow_goes_round_the_other_way(int tab, int count, string word)
    {
        var s = new PetScreen(browse: 2); // dressing the pet on show in the store, not the starter
        s.M.SetSceneIndex(tab);
        var worn = tab switch { 1 => s.Model(2).HatObjects, 2 => s.Model(2).GlassesObject, _ => s.Model(2).ClothesObjects };
        var seen = new List<int>();
        for (int press = 1; press <= count; press++)
        {
            s.M.RIghtFun();
            // The remainder turns the last press into item 0: with 9 items, press 8 expects item 8
            // and press 9 expects item 0 again.
            int item = press % count;
            // Worn gives null unless exactly one item shows, so this also fails if the previous
            // item was left on or the new one was not put on.
            seen.Add(Worn(worn)!.Value);
            Assert.Equal(item == 0 ? "NO " + word : word + " " + item, s.M.NameText!.Content);
            Assert.Equal(item == 0 ? (false, true, false, false) : (false, false, true, true), Buttons(s.M));
        }
        // The order matters as well as the content: 1 up to count - 1, then 0, with no item
        // skipped or repeated.
        Assert.Equal(Enumerable.Range(1, count - 1).Append(0), seen);
        Assert.Equal((0, 0), (Worn(s.Model(0).HatObjects), Worn(s.Model(0).ClothesObjects))); // the starter was left alone

        // The walk ended on item 0, so one step left must wrap to the last item.
        s.M.LeftFun();
        Assert.Equal(word + " " + (count - 1), s.M.NameText!.Content);
        Assert.Equal(count - 1, Worn(worn));
    }

    /// <summary>
    /// Each case puts the balance on one side of the price. For shoes 2 at 1200, 899 coins are
    /// refused, while 1200 are accepted and leave a balance of 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 899, false)]   // shoes 2 cost 1200
    [InlineData(3, 2, 1200, true)]   // exactly the cost is enough
    [InlineData(2, 5, 5000, true)]
    [InlineData(1, 9, 2999, false)]
    public void Buying_shows_and_takes_the_item_s_own_cost_or_opens_the_not_enough_pop_up(int tab, int item, int coins, bool bought)
    {
        var s = new PetScreen(p => p.SetInt(PrefKeys.Coins, coins));
        s.M.SetSceneIndex(tab);
        // The screen starts on item 0, so this many presses land on the item under test.
        for (int i = 0; i < item; i++) s.M.RIghtFun();
        int cost = tab switch { 1 => AccessoryCatalogue.PetCollars[item].Cost, 2 => AccessoryCatalogue.PetGlasses[item].Cost, _ => AccessoryCatalogue.PetShoes[item].Cost };
        Assert.Equal(cost.ToString(), s.M.PriceText!.Content);
        Assert.True(StoreFixture.Shown(s.M.UnlockSession));
        // Taken after the browsing, so a difference found later can come only from the click on
        // Buy.
        var before = s.F.Store.Snapshot();

        s.F.Click(s.M.BuyButton!);

        // Ownership keys are a category prefix followed by the item index, for example
        // "ChShoesPurchase2".
        string key = (tab switch { 1 => "ChHatPurchase", 2 => "ChGlassesPurchase", _ => "ChShoesPurchase" }) + item;
        if (!bought)
        {
            Assert.Equal(1, StoreFixture.OpenCopies(s.M.NotEnoughStarDialog!));
            // A refused purchase must leave all preferences as they were, not just the coins and
            // this item's key.
            Assert.Equal(before, s.F.Store.Snapshot());
            return;
        }
        Assert.Equal((1, coins - cost), (s.F.Rt.Prefs.GetInt(key), s.F.Coins));
        Assert.Equal((true, false, false, false), Buttons(s.M));   // owned, not yet selected
        Assert.False(StoreFixture.Shown(s.M.UnlockSession));
    }

    /// <summary>
    /// Follows one choice from the screen into storage, onto the store's models and onto a newly
    /// made level pet. Glasses 2 are seeded as owned, so two presses reach an item that can be
    /// selected without buying.
    /// </summary>
    [Fact]
    public void Selecting_glasses_dresses_every_pet_and_the_levels_pet_wears_them_too()
    {
        var s = new PetScreen(p => { p.SetInt("ChGlassesPurchase2", 1); }, browse: 4);
        s.F.Click(s.P.Tabs[1]);
        s.F.Click(s.P.Root.FindChild("Right")!);
        s.F.Click(s.P.Root.FindChild("Right")!);
        Assert.Equal((true, false, false, false), Buttons(s.M));
        s.F.Click(s.M.SelectButton!);

        // The capital L in this key is part of the stored name. Spelling it differently would read
        // another preference.
        Assert.Equal(2, s.F.Rt.Prefs.GetInt("GLassesSelectedIndex"));
        Assert.Equal((false, true, false, false), Buttons(s.M));
        // Covers all the models, not just pet 4 that was browsed to, because the selection is
        // shared by the pets.
        Assert.All(s.Store.Models, m => Assert.Equal(2, Worn(m.GlassesObject)));

        // a pet model of a level puts the choice on when it is made
        var pet = StoreModels.Pet(s.F.Scene.CreateNode("Level pet"), 13);
        pet.Node.SetActive(true);
        var handler = pet.Node.GetBehaviour<GameplayDogAccessoriesHandler>()!;
        Assert.Equal((0, 2, 0), (Worn(handler.HatObjects), Worn(handler.GlassesObject), Worn(handler.ClothesObjects)));
    }

    /// <summary>
    /// The clothes list holds a single shoe per set, and its LinkedAccessory names the other three.
    /// Showing or hiding the listed shoe must carry the linked ones along, although they hang from
    /// different paws.
    /// </summary>
    [Fact]
    public void A_set_of_shoes_is_worn_on_all_four_paws_and_taken_off_from_all_four()
    {
        var s = new PetScreen();
        s.F.Click(s.P.Tabs[2]);
        s.M.RIghtFun();
        var shoe = s.Model(0).ClothesObjects[1]!;
        var others = shoe.GetBehaviour<LinkedAccessory>()!.Others;
        // The names are sorted before comparing, so it does not matter which paw holds the listed
        // shoe.
        Assert.Equal(["PawBL", "PawBR", "PawFL", "PawFR"], others.Append(shoe).Select(n => n!.Parent!.Name).Order());
        Assert.All(others.Append(shoe), n => Assert.True(n!.ActiveInHierarchy));

        s.Model(0).Node.SetActive(false); // hidden with the model, back with it
        s.Model(0).Node.SetActive(true);
        Assert.All(others, n => Assert.True(n!.ActiveInHierarchy));

        // Moves on to shoes 2. ActiveSelf is checked here because the model is still visible, so
        // each shoe of set 1 must have been switched off itself.
        s.M.RIghtFun();
        Assert.All(others.Append(shoe), n => Assert.False(n!.ActiveSelf));
    }

    /// <summary>
    /// An item gained by video gets the usual purchase key plus a second "Ads" key, and the 50
    /// coins stay untouched. It can be selected like a bought one until the reset clears both
    /// ownership and selection.
    /// </summary>
    [Fact]
    public void The_video_unlocks_the_item_on_show_with_its_marker_and_the_next_reset_takes_it_back()
    {
        var s = new PetScreen(p => p.SetInt(PrefKeys.Coins, 50));
        s.F.Click(s.P.Tabs[1]);
        for (int i = 0; i < 3; i++) s.M.RIghtFun();
        s.F.WatchOffer(s.P.Offer!);

        Assert.Equal((1, 1, 50), (s.F.Rt.Prefs.GetInt("ChGlassesPurchase3"), s.F.Rt.Prefs.GetInt("ChGlassesPurchaseAds3"), s.F.Coins));
        Assert.Equal((true, false, false, false), Buttons(s.M));
        Assert.Equal(0, s.F.Warnings("Routine not started"));
        s.F.Click(s.M.SelectButton!);
        Assert.Equal(3, s.F.Rt.Prefs.GetInt("GLassesSelectedIndex"));

        // The preferences are read after one step, which gives the newly added resetter a frame to
        // run in.
        s.F.Scene.CreateNode("Reset").AddBehaviour<PlayerPreffResetter>();
        s.F.Rt.Step();
        Assert.Equal((0, 0), (s.F.Rt.Prefs.GetInt("ChGlassesPurchase3"), s.F.Rt.Prefs.GetInt("GLassesSelectedIndex")));
    }

    /// <summary>
    /// Each seeded index is outside its list: 40 with 23 pets, 12 with at most 12 collars (valid up
    /// to 11), and a negative one for shoes. Passing null for browse keeps the store closed, so the
    /// screen meets the bad view index directly.
    /// </summary>
    [Fact]
    public void Stored_selections_the_lists_do_not_have_show_item_0_with_a_warning()
    {
        var s = new PetScreen(p =>
        {
            p.SetInt("BirdSelectView_User", 40);
            p.SetInt("HatSelectedIndex", 12);
            p.SetInt("ShoesSelectedIndex", -2);
        }, browse: null);
        Assert.Equal(0, s.M.charactorIndex);
        Assert.Equal((0, 0), (s.M.ViewHatIndex, s.M.ViewShoesIndex));
        Assert.Equal((0, 0), (Worn(s.Model(0).HatObjects), Worn(s.Model(0).ClothesObjects)));
        Assert.Equal("NO COLLAR", s.M.NameText!.Content);
        // At least one warning per key is required rather than an exact count, so the same key may
        // be read more than once.
        foreach (var key in new[] { "BirdSelectView_User", "HatSelectedIndex", "ShoesSelectedIndex" }) Assert.True(s.F.Warnings(key) >= 1, key);
        Assert.True(s.F.Rt.Log.Contains("Character Select == 0"));
    }

    /// <summary>
    /// Runs buying, selecting and refusal in one session, so later steps depend on earlier ones.
    /// Hat 1 costs 500 and leaves 1500 of the 2000 coins, which is then too little for glasses 8.
    /// </summary>
    [Fact]
    public void The_owner_screen_buys_and_selects_hats_and_glasses_and_every_owner_model_wears_them()
    {
        var s = new OwnerScreen(p => { p.SetInt(PrefKeys.Coins, 2000); p.SetInt("HumanHatPurchase4", 1); });
        Assert.Equal((1, 1), (s.F.Rt.Prefs.GetInt("HumanHatPurchase0"), s.F.Rt.Prefs.GetInt("HumanGlassesPurchase0")));
        Assert.Equal("NO HAT", s.M.NameText!.Content); // an owner wears hats
        Assert.Equal((false, true, false, false), Buttons(s.M));

        s.M.RIghtFun();
        Assert.Equal(("HAT 1", "500"), (s.M.NameText!.Content, s.M.PriceText!.Content));
        s.F.Click(s.M.BuyButton!);
        Assert.Equal((1, 1500), (s.F.Rt.Prefs.GetInt("HumanHatPurchase1"), s.F.Coins));
        s.F.Click(s.M.SelectButton!);
        Assert.Equal(1, s.F.Rt.Prefs.GetInt("HumanHatSelectedIndex"));
        Assert.All(s.Store.Models, m => Assert.Equal(1, Worn(m.HatObjects)));

        s.F.Click(s.P.Tabs[1]); // the glasses tab has its own item, buttons and label
        Assert.Equal(("NO GLASSES", 2), (s.M.NameText!.Content, s.M.ScreenIndex));
        Assert.Equal((false, true, false, false), Buttons(s.M));
        // Left from item 0 wraps to the last pair, index 8.
        s.M.LeftFun();
        Assert.Equal("GLASSES 8", s.M.NameText!.Content);
        s.F.Click(s.M.BuyButton!);
        Assert.Equal(1, StoreFixture.OpenCopies(s.M.NotEnoughStarDialog!));
        Assert.Equal(0, s.F.Rt.Prefs.GetInt("HumanGlassesPurchase8"));
    }

    /// <summary>
    /// The choices are stored before anything is built and never clicked. The owner at index 1
    /// comes on show through the right arrow and must pick them up by itself.
    /// </summary>
    [Fact]
    public void Owner_models_put_on_the_chosen_hat_and_glasses_when_they_first_show()
    {
        var s = new OwnerScreen(p => { p.SetInt("HumanHatSelectedIndex", 3); p.SetInt("HumanGLassesSelectedIndex", 5); });
        s.F.Close(s.P.Root);
        s.F.Open(s.Store.Root);
        s.Store.Manager.RightButtonFun();
        s.F.Rt.Step();
        var owner = s.Store.Models[1];
        Assert.Equal((3, 5), (Worn(owner.HatObjects), Worn(owner.GlassesObject)));
    }

    /// <summary>
    /// Owners and pets have separate selection keys, seeded here with different values so that
    /// reading the wrong one gives a wrong index. ClothCheck decides whether the cloth and leg
    /// lists are touched at all.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_owner_wears_the_owners_hat_and_glasses_and_with_clothes_on_cloth_item_0(bool clothes)
    {
        var f = new StoreFixture(p =>
        {
            p.SetInt("HumanHatSelectedIndex", 2);
            p.SetInt("HumanGLassesSelectedIndex", 1);
            p.SetInt("HatSelectedIndex", 1);              // the pets' choice is not the owners'
            p.SetInt("GLassesSelectedIndex", 2);
        });
        // Makes three new nodes per list. They start active, so an untouched list shows three
        // items and Worn returns null for it.
        List<SceneNode?> Items(string name) => [.. Enumerable.Range(0, 3).Select(i => (SceneNode?)f.Scene.CreateNode(name + i))];
        // The lists are filled in the callback because the setter dresses the owner as it is
        // added: the result is checked without a step in between.
        var setter = f.Scene.CreateNode("Farmer").AddBehaviour<GamePlayCostumeSetterScript>(c =>
        {
            c.HatObjects = Items("Hat");
            c.GlassesObject = Items("Glasses");
            c.ClothesObjects = Items("Cloth");
            c.LeftLeg = Items("Left");
            c.RightLeg = Items("Right");
            c.CharactorIndex = 4;
            c.ClothCheck = clothes;
        });
        Assert.Equal((2, 1), (Worn(setter.HatObjects), Worn(setter.GlassesObject)));
        // without clothes the three lists are left as the scene made them (all shown)
        foreach (var list in new[] { setter.ClothesObjects, setter.LeftLeg, setter.RightLeg })
            Assert.Equal(clothes ? 0 : null, Worn(list));
    }
}
