/*
 * Checks the pet and accessory catalogues as data, then builds the models and checks where the
 * accessories sit on them. The data tests compare species, looks, skills and costs across the
 * entries. The geometry tests build each pet or owner in a fresh headless scene, dress it, and
 * measure the mesh parts against its neck, eyes or feet. Parts, At, HalfHeight and BeforeTheEyes
 * supply those measurements. Item 0 of a category stands for wearing nothing, so the position
 * checks skip it.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.State;

namespace Kobble.Tests.Store;

public class CatalogueTests
{
    [Fact]
    public void The_pets_follow_the_species_of_the_catalogue_and_all_23_look_different()
    {
        Assert.Equal(GameConstantsPicker.PetCount, PetCatalogue.Pets.Count);
        for (int i = 0; i < PetCatalogue.Pets.Count; i++) Assert.Equal(PetLooks.SpeciesOf(i), PetCatalogue.Pets[i].Species);
        Assert.Equal(PetCatalogue.Pets.Count, PetCatalogue.Pets.Select(p => p.Name).Distinct().Count());
        // The name is blanked before comparing, otherwise two pets with the same look would still
        // count as different because of their names.
        Assert.Equal(PetCatalogue.Pets.Count, PetCatalogue.Pets.Select(p => p.Model with { Name = "" }).Distinct().Count());
    }

    /// <summary>
    /// Skills are stored as text, so a value that is not a whole number fails in Score. The
    /// weakest-jumping cat must beat the best-jumping dog outright, while bite strength is compared
    /// among dogs alone.
    /// </summary>
    [Fact]
    public void The_skills_match_the_looks_cats_jump_highest_and_big_dogs_bite_hardest()
    {
        static int Score(string text) => int.Parse(text);
        foreach (var p in PetCatalogue.Pets)
            Assert.All(new[] { p.Attack1, p.Jump1, p.Run1, p.Feed1 }, t => Assert.InRange(Score(t), 1, 100));
        // Sorted from small to large, so dogs[0] is the smallest and dogs[^1] the biggest. Their
        // bites must equal the minimum and maximum, which lets other dogs tie with them.
        var dogs = PetCatalogue.Pets.Where(p => p.Species == PetSpecies.Dog).OrderBy(p => p.Model.Size).ToArray();
        var cats = PetCatalogue.Pets.Where(p => p.Species == PetSpecies.Cat);
        Assert.All(cats, c => Assert.True(Score(c.Jump1) > dogs.Max(d => Score(d.Jump1)), c.Name));
        Assert.Equal(dogs.Max(d => Score(d.Attack1)), Score(dogs[^1].Attack1));
        Assert.Equal(dogs.Min(d => Score(d.Attack1)), Score(dogs[0].Attack1));
    }

    public static TheoryData<string, int[]> Categories => new()
    {
        { "pet collars", AccessoryCatalogue.PetCollars.Select(i => i.Cost).ToArray() },
        { "pet glasses", AccessoryCatalogue.PetGlasses.Select(i => i.Cost).ToArray() },
        { "pet shoes", AccessoryCatalogue.PetShoes.Select(i => i.Cost).ToArray() },
        { "owner hats", AccessoryCatalogue.OwnerHats.Select(i => i.Cost).ToArray() },
        { "owner glasses", AccessoryCatalogue.OwnerGlasses.Select(i => i.Cost).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_category_has_a_free_none_and_8_to_12_items_the_reset_can_reach(string category, int[] costs)
    {
        // The upper limit is the smaller of 12 and the number of items the resetter handles. A
        // category that grows past AccessoryItems fails here, since the reset would miss its last
        // items.
        Assert.InRange(costs.Length, 8, Math.Min(12, PlayerPreffResetter.AccessoryItems));
        Assert.Equal(0, costs[0]);
        Assert.All(costs.Skip(1), c => Assert.True(c > 0, category));
    }

    static Scene NewScene() => Platform.GameRuntime.CreateHeadless(new Tests.State.InspectableStore(), seed: 1).CreateScene(1);

    /// <summary>
    /// Inactive nodes are included so that an item's parts are found even when it is not being
    /// worn.
    /// </summary>
    static MeshRenderer[] Parts(SceneNode? item) => item!.GetBehavioursInChildren<MeshRenderer>(includeInactive: true);

    static Vector3 At(SceneNode model, string part) => model.FindDeep(part)!.Position;

    /// <summary>Half the height of an upright primitive (cylinders and capsules are two units tall).</summary>
    static float HalfHeight(MeshRenderer r) => r.Shape is MeshShape.Cylinder or MeshShape.Capsule ? r.Size.Y : r.Size.Y * 0.5f;

    /// <summary>Whether every lens and frame of a pair of glasses is in front of the eyes (the model faces +Z).</summary>
    static bool BeforeTheEyes(SceneNode? glasses, float eyes)
    {
        var rims = Parts(glasses).Where(r => r.Node.Name.StartsWith("Lens", StringComparison.Ordinal) || r.Node.Name.StartsWith("Frame", StringComparison.Ordinal)).ToArray();
        // The length test is needed because All is true for an empty array, so glasses without any
        // lens or frame would otherwise pass.
        return rims.Length > 0 && rims.All(r => r.Node.Position.Z > eyes);
    }

    /// <summary>
    /// Dresses each pet and measures its items against that pet's own body, since size and leg
    /// length vary between entries. The messages name the pet and the item, because one test covers
    /// all the combinations.
    /// </summary>
    [Fact]
    public void Every_pet_accessory_is_on_every_pet_around_its_neck_before_its_eyes_and_down_at_its_paws()
    {
        var scene = NewScene();
        foreach (var entry in PetCatalogue.Pets)
        {
            var model = Quadruped.Build(scene.CreateNode(entry.Name), entry.Model);
            var outfit = AccessoryModels.DressPet(model);
            Assert.Equal([AccessoryCatalogue.PetCollars.Count, AccessoryCatalogue.PetGlasses.Count, AccessoryCatalogue.PetShoes.Count],
                new[] { outfit.Collars.Count, outfit.Glasses.Count, outfit.Shoes.Count });
            // Item 0 must exist in each list to keep the indices aligned, but it has no mesh to
            // draw.
            Assert.Empty(Parts(outfit.Collars[0]).Concat(Parts(outfit.Glasses[0])).Concat(Parts(outfit.Shoes[0])));

            float neck = model.FindDeep("NeckPart")!.GetBehaviour<MeshRenderer>()!.Size.X;
            foreach (var collar in outfit.Collars.Skip(1))
            {
                Assert.NotEmpty(Parts(collar));
                var band = collar!.FindChild("Band");
                // A collar without a child named "Band" skips the width check and needs just some
                // visible part.
                if (band is not null) Assert.True(band.GetBehaviour<MeshRenderer>()!.Size.X > neck, entry.Name + ": " + collar.Name + " fits round the neck");
            }
            float eyes = At(model, "EyeL").Z;
            foreach (var glasses in outfit.Glasses.Skip(1))
                Assert.True(BeforeTheEyes(glasses, eyes), entry.Name + ": " + glasses!.Name + " sits before the eyes");
            foreach (var shoe in outfit.Shoes.Skip(1))
            {
                // The list holds one shoe of the set and Others the rest, so the two together must
                // make four.
                var set = shoe!.GetBehaviour<LinkedAccessory>()!.Others.Append(shoe).ToArray();
                Assert.Equal(4, set.Length);
                foreach (var one in set)
                {
                    // The lowest edge is a part's centre less half its height: a cylinder with
                    // Size.Y 0.1 centred at 0.12 reaches 0.02. It must lie below a tenth of the
                    // scaled leg, so a leg length of 0.5 at size 2 gives a limit of 0.1.
                    float lowest = Parts(one).Min(r => r.Node.Position.Y - HalfHeight(r));
                    Assert.True(lowest < entry.Model.LegLength * entry.Model.Size * 0.1f, entry.Name + ": " + one!.Name + " reaches the ground");
                }
            }
        }
    }

    /// <summary>
    /// Hats are measured by the centres of their parts, not their lower edges, so a brim may reach
    /// a little lower than the check suggests. A hat without parts fails too, because Min throws on
    /// an empty sequence.
    /// </summary>
    [Fact]
    public void Every_owner_accessory_is_on_every_owner_hats_above_the_eyes_glasses_before_them()
    {
        var scene = NewScene();
        foreach (var look in OwnerLooks.All)
        {
            var model = Biped.Build(scene.CreateNode(look.Name), look);
            var outfit = AccessoryModels.DressOwner(model);
            Assert.Equal([AccessoryCatalogue.OwnerHats.Count, AccessoryCatalogue.OwnerGlasses.Count], new[] { outfit.Hats.Count, outfit.Glasses.Count });
            var eyes = At(model, "EyeL");
            foreach (var hat in outfit.Hats.Skip(1))
                Assert.True(Parts(hat).Min(r => r.Node.Position.Y) > eyes.Y, look.Name + ": " + hat!.Name + " sits above the eyes");
            foreach (var glasses in outfit.Glasses.Skip(1))
                Assert.True(BeforeTheEyes(glasses, eyes.Z), look.Name + ": " + glasses!.Name + " sits before the eyes");
        }
    }
}
