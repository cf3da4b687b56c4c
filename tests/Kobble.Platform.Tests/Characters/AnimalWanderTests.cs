/*
 * Runs a wandering animal in a headless scene and watches its state, target and position from
 * frame to frame. Meadow builds the scene, and each test then steps the runtime itself, moving a
 * tagged player node by hand where fleeing is wanted. The animal is tried with and without a
 * navigation agent, because it has to roam and flee either way. Distances are taken on the ground
 * plane only.
 */
using System.Numerics;
using Kobble.Platform.Characters;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Characters;

public class AnimalWanderTests
{
    /// <summary>
    /// The ground's top face lies at y = 0. The animal stands at the origin, which the roaming test
    /// takes as the centre of its 5 m area. The fixed seed keeps runs repeatable.
    /// </summary>
    static (GameRuntime Rt, Scene Scene, AnimalWander Animal) Meadow(bool withAgent, bool slowSearches = false)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 7);
        var scene = rt.CreateScene(0);
        var ground = scene.CreateNode("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f));
        if (slowSearches)
        {
            // a wall across the area, and every first path that does not go straight searched over frames
            var wall = scene.CreateNode("Wall");
            // The wall covers x from 1.3 to 1.7 and z from -3 to 3, well inside the area, so
            // strolls to the far side need a way round its ends.
            wall.Position = new Vector3(1.5f, 1f, 0f);
            wall.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(0.4f, 2f, 6f));
            var map = scene.GetSystem<NavMap>();
            map.FirstPathWorkAtOnce = 1;
            map.SearchWorkPerFrame = 20;
        }
        var node = scene.CreateNode("Duck");
        if (withAgent) node.AddBehaviour<NavMeshAgent>();
        var animal = node.AddBehaviour<AnimalWander>(a => { a.AreaRadius = 5f; a.PauseMin = 0.5f; a.PauseMax = 1f; });
        return (rt, scene, animal);
    }

    /// <summary>
    /// Leaves height out, so settling on the ground does not count as movement.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_animal_roams_its_area_with_pauses(bool withAgent, bool slowSearches)
    {
        var (rt, _, animal) = Meadow(withAgent, slowSearches);
        float furthest = 0f;
        int restingFrames = 0, spots = 0, reached = 0;
        var lastTarget = animal.Target;
        var lastState = animal.State;
        // 1800 frames at 60 a second make the 30 s that the messages speak of.
        for (int f = 0; f < 60 * 30; f++)
        {
            rt.Step();
            furthest = MathF.Max(furthest, Flat(animal.Node.Position, Vector3.Zero));
            if (animal.State == AnimalWander.Mood.Resting) restingFrames++;
            // Only a change of target counts as a new spot, so picking the same point twice
            // running would count once.
            if (animal.Target != lastTarget) { spots++; lastTarget = animal.Target; }
            // a stroll ends where it was going (beside it, for a spot in the wall)
            if (lastState == AnimalWander.Mood.Strolling && animal.State == AnimalWander.Mood.Resting && Flat(animal.Node.Position, animal.Target) < 0.6f) reached++;
            lastState = animal.State;
        }
        Assert.True(spots >= 4, $"only {spots} spots visited in 30 s");
        // One stroll may still be under way when the loop ends, hence the allowance of one.
        Assert.True(reached >= spots - 1, $"only {reached} of {spots} strolls got where they went");
        Assert.True(furthest <= 5.05f, $"strayed {furthest} m from the centre of a 5 m area");
        // With pauses of at least 0.5 s, more than 60 resting frames take more than a single
        // shortest pause.
        Assert.True(restingFrames > 60, "it pauses between strolls");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_animal_runs_from_the_player_when_it_comes_close(bool withAgent)
    {
        var (rt, scene, animal) = Meadow(withAgent);
        var player = scene.CreateNode("Pet");
        player.Tag = AnimalWander.PlayerTag;
        player.Position = new Vector3(8f, 0f, 0f);
        rt.RunFrames(30);
        Assert.False(animal.IsFleeing, "the player is still far away");

        // The animal may have strolled during the first 30 frames, so the player is placed
        // relative to where it is now, 1.5 m to its +x side.
        player.Position = animal.Node.Position + new Vector3(1.5f, 0f, 0f);
        float before = Flat(animal.Node.Position, player.Position);
        rt.RunFrames(60);
        Assert.True(animal.IsFleeing);
        float after = Flat(animal.Node.Position, player.Position);
        Assert.True(after > before + 2f, $"it got only from {before} to {after} m away in a second");
        // Distance alone would also grow if the animal ran past the player; this requires it to be
        // still on the -x side, and further off than the 1.5 m it started with.
        Assert.True(animal.Node.Position.X < player.Position.X - 1.5f, "it runs away from the player, not past it");

        player.Position = new Vector3(30f, 0f, 30f);
        rt.RunFrames(10);
        Assert.False(animal.IsFleeing, "with the player gone it calms down");
    }

    [Fact]
    public void Backed_against_a_fence_the_animal_runs_along_it_not_round_its_end()
    {
        var (rt, scene, animal) = Meadow(withAgent: true);
        var fence = scene.CreateNode("Fence");
        fence.Position = new Vector3(-2f, 1f, 0f);
        fence.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(0.4f, 2f, 30f)); // x = -2, z from -15 to 15
        // The fence's near face is at x = -1.8, only 0.8 m behind the animal. With the player
        // coming from +x, straight away from it leads into the fence.
        animal.Node.Position = new Vector3(-1f, 0f, 0f);
        var player = scene.CreateNode("Pet");
        player.Tag = AnimalWander.PlayerTag;
        player.Position = new Vector3(30f, 0f, 30f);
        // The player is far off for these frames, so the flight starts only after it is moved
        // close.
        rt.RunFrames(2);
        player.Position = new Vector3(0.5f, 0f, 0.2f);
        float before = Flat(animal.Node.Position, player.Position);
        rt.RunFrames(2);

        Assert.True(animal.IsFleeing);
        var agent = animal.Node.GetBehaviour<NavMeshAgent>()!;
        // Two corners are just a start and an end. A route round the fence, whose ends are 15 m
        // away, would need more corners and a far longer distance than the next check allows.
        Assert.Equal(2, agent.PathCorners.Count); // a straight run: straight away lies beyond the fence
        Assert.True(agent.RemainingDistance < animal.FleeDistance + 0.5f, $"a {agent.RemainingDistance} m flight for a {animal.FleeDistance} m run");
        rt.RunFrames(90);
        Assert.True(Flat(animal.Node.Position, player.Position) > before + 2f, $"it got only from {before} to {Flat(animal.Node.Position, player.Position)} m away");
        Assert.True(animal.Node.Position.X > -1.8f, $"it stayed on its side of the fence, at {animal.Node.Position}");
    }

    [Fact]
    public void Switched_off_the_animal_stays_where_it_is()
    {
        var (rt, _, animal) = Meadow(withAgent: true);
        rt.Advance(3f);
        animal.Enabled = false;
        var agent = animal.Node.GetBehaviour<NavMeshAgent>()!;
        // The agent is switched off too, so that neither behaviour is left to move the node.
        agent.Enabled = false;
        var at = animal.Node.Position;
        rt.Advance(5f);
        Assert.Equal(at, animal.Node.Position);

        agent.Enabled = true;
        animal.Enabled = true;
        // Ten seconds far exceed the longest pause of 1 s, so the animal must have set off again
        // by the end.
        rt.Advance(10f);
        Assert.NotEqual(at, animal.Node.Position);
    }
}
