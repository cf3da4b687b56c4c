/*
 * Checks that accessories chosen in the preferences are worn in the playable scenes, without going
 * through the store. Chosen seeds a store, the test loads a scene from it and runs a few frames,
 * and the two Wears methods compare the pet's and owner's lists with the seeded indices.
 */
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.Store;

public class DressedInPlayTests
{
    /// <summary>
    /// Hats and glasses get different indices for pet and owner (2 and 4, 3 and 1), so a mix-up of
    /// their keys would show. None is 0, the index that an unset choice gives.
    /// </summary>
    static MemoryPreferenceStore Chosen(int mode)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.GameModeSelect, mode);
        store.SetInt(PrefKeys.PetHat.SelectedKey, 2);       // a collar
        store.SetInt(PrefKeys.PetGlasses.SelectedKey, 3);
        store.SetInt(PrefKeys.PetShoes.SelectedKey, 1);
        store.SetInt(PrefKeys.OwnerHat.SelectedKey, 4);
        store.SetInt(PrefKeys.OwnerGlasses.SelectedKey, 1);
        return store;
    }

    /// <summary>The one item of a list that shows.</summary>
    static int Worn(List<SceneNode?> items)
    {
        var shown = Enumerable.Range(0, items.Count).Where(i => items[i]!.ActiveSelf).ToList();
        return Assert.Single(shown);
    }

    static void WearsThePetsChoice(SceneNode pet)
    {
        var outfit = pet.GetBehaviour<GameplayDogAccessoriesHandler>()!;
        Assert.Equal((2, 3, 1), (Worn(outfit.HatObjects), Worn(outfit.GlassesObject), Worn(outfit.ClothesObjects)));
        // Worn looks at the item's own flag, which stays true under a hidden parent, so the collar
        // is also checked through the hierarchy.
        Assert.True(outfit.HatObjects[2]!.ActiveInHierarchy, "the collar is on the pet the player sees");
    }

    static void WearsTheOwnersChoice(SceneNode owner)
    {
        var outfit = owner.GetBehaviour<GamePlayCostumeSetterScript>()!;
        Assert.Equal((4, 1), (Worn(outfit.HatObjects), Worn(outfit.GlassesObject)));
        Assert.True(outfit.HatObjects[4]!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void In_the_park_the_pet_and_its_owner_wear_what_the_player_chose(int mode)
    {
        var rt = GameRuntime.CreateHeadless(Chosen(mode), seed: 1);
        rt.LoadScene(2);
        rt.RunFrames(5);
        WearsThePetsChoice(rt.ActiveScene!.FindWithTag("Player")!);
        var owners = rt.ActiveScene.FindBehaviour<GameCharacterManager>(includeInactive: true)!;
        var owner = owners.Characters[0];
        // The owner starts out of sight, so the game runs until he is active, with a limit of 60 *
        // 30 = 1800. His outfit is checked after that because it must be visible.
        rt.RunUntil(() => owner.ActiveInHierarchy, 60 * 30, "the owner to join the pet");
        WearsTheOwnersChoice(owner);
    }

    [Fact]
    public void In_training_the_pet_and_the_owner_wear_what_the_player_chose()
    {
        var rt = GameRuntime.CreateHeadless(Chosen(0), seed: 1);
        rt.LoadScene(Kobble.Scenes.TrainingScene.Index);
        rt.RunFrames(5);
        // Single also requires that the scene has exactly one dressed pet, and likewise one owner
        // below.
        var pet = rt.ActiveScene!.FindBehaviours<GameplayDogAccessoriesHandler>().Single();
        WearsThePetsChoice(pet.Node);
        var owner = rt.ActiveScene.FindBehaviours<GamePlayCostumeSetterScript>().Single();
        WearsTheOwnersChoice(owner.Node);
    }
}
