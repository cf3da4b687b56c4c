/*
 * Checks how the chosen owner joins a level, follows the pet and reacts to objectives. The Level
 * helper stores the choice, builds the owners at their spawn and leaves the pet switched off, so a
 * test decides when the owner may appear by activating the pet or by calling SetCharacter itself.
 * Reactions are read from the owner's flags and animator and from the fixture's recorded sounds.
 * The last tests cover the shared manager instance and the catalogue of looks.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Objectives;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Prefabs;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.People;

public class OwnerTests
{
    /// <summary>A level with the owners waiting at their spawn and, once placed, the pet standing 15 m away.</summary>
    sealed class Level
    {
        public readonly PeopleFixture F;
        public readonly GameCharacterManager Manager;
        public readonly SceneNode Spawn, Pet;

        public Level(int? stored)
        {
            // The stored choice has to be in the preferences before the owners are built, because
            // the manager's index is already settled when the constructor returns.
            F = new PeopleFixture(ownerSelect: stored);
            var owners = OwnerBystanderPrefab.Build(F.Scene, null, new Vector3(-5f, 0f, 0f));
            Manager = owners.GetBehaviour<GameCharacterManager>()!;
            Spawn = owners.FindChild(OwnerBystanderPrefab.SpawnName)!;
            Pet = F.Marker("Pet", new Vector3(10f, 0f, 0f));
            Pet.Tag = Tags.Player;
            Pet.SetActive(false); // the level's controller switches the pet on at its start
        }

        /// <summary>
        /// The characters all exist from the start and only their active flag changes, so an empty
        /// result means that no owner has been placed.
        /// </summary>
        public List<SceneNode> Shown() => Manager.Characters.FindAll(c => c.ActiveSelf);
    }

    /// <summary>
    /// An index outside the catalogue falls back to owner 0 with a warning, as 16 and -1 show. With
    /// nothing stored, owner 0 is chosen too, but silently, since that is no damaged save.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(5, 5, false)]
    [InlineData(15, 15, false)]
    [InlineData(16, 0, true)]   // a save from a bigger catalogue, or edited by hand
    [InlineData(-1, 0, true)]
    public void The_chosen_owner_joins_the_level_when_the_pet_is_there_and_follows_it(int? stored, int expected, bool warns)
    {
        var l = new Level(stored);
        Assert.Equal(GameConstantsPicker.OwnerCount, l.Manager.Characters.Count);
        Assert.Equal(expected, l.Manager.index);
        Assert.Equal(warns, l.F.Rt.Log.Contains(PrefKeys.OwnerSelect, LogLevel.Warning));
        l.F.Seconds(1f);
        Assert.Empty(l.Shown()); // no pet yet, no owner

        l.Pet.SetActive(true);
        l.F.Seconds(0.5f);
        var owner = Assert.Single(l.Shown());
        Assert.Same(l.Manager.Characters[expected], owner);
        Assert.Equal("Owner " + PeopleLooks.Owners[expected].Name, owner.Name);
        var agent = owner.GetBehaviour<AgentBehaviourScriptGameplay>()!;
        Assert.Same(l.Pet, agent.ObjectPosition);
        Assert.True(PeopleFixture.Flat(owner.Position, l.Spawn.Position) < 1f, "starts at the spawn point");

        l.F.SecondsUntil(() => Vector3.Distance(owner.Position, l.Pet.Position) <= 6f, 15f, "the owner walks up to the pet");
        l.F.Seconds(2f);
        // Two seconds after arriving the owner must still be just inside 6 m, so it neither creeps
        // closer nor drifts away.
        Assert.InRange(Vector3.Distance(owner.Position, l.Pet.Position), 5.5f, 6f);

        // The owner stands near x = 4 by now, which puts the pet about 13 m away, well past the 6
        // m at which it stops.
        l.Pet.Position = new Vector3(10f, 0f, 12f); // the pet runs off: the owner follows
        l.F.SecondsUntil(() => agent.Anim().GetFloat(AgentBehaviourScript.ForwardParam) > 0f, 1f, "the owner sets off");
        l.F.SecondsUntil(() => Vector3.Distance(owner.Position, l.Pet.Position) <= 6f, 15f, "the owner catches up");
    }

    [Fact]
    public void The_owner_reacts_to_each_objective_the_sequencer_tells_the_pet_of()
    {
        var l = new Level(3);
        l.Pet.SetActive(true);
        l.F.Seconds(1f);
        var owner = l.Manager.SelectedCharacter!;
        Assert.True(owner.achievebehaviourcheck);

        // The message goes to the pet's node and not to the manager, so this covers the whole
        // route from pet to owner.
        l.Pet.SendMessage(LevelObjectiveManager.ObjectiveEffectMessage);
        Assert.False(owner.achievebehaviourcheck);
        // The exclusive or demands exactly one of the two poses and leaves open which one is
        // picked.
        Assert.True(owner.Anim().GetBool(AgentBehaviourScriptGameplay.SurprisedParam) ^ owner.Anim().GetBool(AgentBehaviourScriptGameplay.PointingForwardParam));
        Assert.False(owner.StartWalk);
        Assert.Equal(1, l.F.PlaysOf(l.F.Achieve));
    }

    [Fact]
    public void An_objective_before_the_owner_is_placed_plays_its_sound_and_leaves_the_owner_ready_to_react()
    {
        var l = new Level(2);
        l.F.Seconds(0.5f);
        // The pet is still off, so no owner is placed. The sound must play, but the flag has to
        // stay true, or the reaction would be used up before anyone could see it.
        l.Manager.ActivateObjectiveAchieveBehaviour();
        Assert.Equal(1, l.F.PlaysOf(l.F.Achieve));
        Assert.True(l.Manager.SelectedCharacter!.achievebehaviourcheck);

        // Placing the owner directly, with the pet still inactive, shows that the next objective
        // does trigger the reaction.
        l.Manager.SetCharacter(l.Spawn, l.Pet);
        l.F.Seconds(0.5f);
        l.Manager.ActivateObjectiveAchieveBehaviour();
        Assert.False(l.Manager.SelectedCharacter!.achievebehaviourcheck);
    }

    [Fact]
    public void The_first_manager_of_a_game_stays_the_shared_one_and_each_game_has_its_own()
    {
        var a = new PeopleFixture();
        var b = new PeopleFixture();
        var first = a.Scene.CreateNode("First").AddBehaviour<GameCharacterManager>();
        var second = a.Scene.CreateNode("Second").AddBehaviour<GameCharacterManager>();
        var other = b.Scene.CreateNode("Other game").AddBehaviour<GameCharacterManager>();
        // The instance belongs to whichever game stepped last, so it is read through InGame, which
        // steps the wanted game first.
        Assert.Same(first, InGame(a.Rt));
        Assert.Same(other, InGame(b.Rt));

        Behaviour.Destroy(first);
        a.Rt.Step();
        // The second manager still exists here but does not inherit the slot, which is filled only
        // when a manager is created.
        Assert.Null(InGame(a.Rt)); // the slot is free again, and taken by the next manager created
        var third = a.Scene.CreateNode("Third").AddBehaviour<GameCharacterManager>();
        Assert.Same(third, InGame(a.Rt));
        Assert.NotSame(second, third);
    }

    static GameCharacterManager? InGame(GameRuntime rt)
    {
        rt.Step(); // makes it the current game
        return GameCharacterManager.Instance;
    }

    [Fact]
    public void Every_catalogue_owner_has_a_look_of_its_own()
    {
        // One index picks both the character and its look, so the two counts have to agree.
        Assert.Equal(GameConstantsPicker.OwnerCount, PeopleLooks.Owners.Count);
        Assert.Equal(PeopleLooks.Owners.Count, PeopleLooks.Owners.Distinct().Count());
        // Names are compared separately because two looks that share a name but differ elsewhere
        // would pass the check above.
        Assert.Equal(PeopleLooks.Owners.Count, PeopleLooks.Owners.Select(o => o.Name).Distinct().Count());
    }
}
