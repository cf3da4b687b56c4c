using System.Numerics;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Navigation;

public class NavigationTests
{
    // A 20 x 20 m floor whose top is at y = 0, centred on the origin.
    static (GameRuntime Rt, Scene Scene) Ground()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(0);
        Box(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        return (rt, scene);
    }

    static SceneNode Box(Scene scene, string name, Vector3 centre, Vector3 size, float yawDegrees = 0f, float pitchDegrees = 0f)
    {
        var node = scene.CreateNode(name);
        node.Position = centre;
        node.EulerAngles = new Vector3(pitchDegrees, yawDegrees, 0f);
        node.AddBehaviour<BoxCollider>(b => b.Size = size);
        return node;
    }

    static NavMeshAgent Agent(Scene scene, Vector3 at, float baseOffset = 0f)
    {
        var node = scene.CreateNode("Walker");
        node.Position = at + new Vector3(0f, baseOffset, 0f);
        return node.AddBehaviour<NavMeshAgent>(a => a.BaseOffset = baseOffset);
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_agent_walks_round_a_wall_to_its_destination_and_stops_there()
    {
        var (rt, scene) = Ground();
        Box(scene, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f)); // x = 0, z from -6 to 6
        var agent = Agent(scene, new Vector3(-4f, 0f, 0f));
        var goal = new Vector3(4f, 0f, 0f);

        Assert.True(agent.SetDestination(goal));
        rt.RunUntil(() => !agent.PathPending, 60, "the first path, too long a search for one frame");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.RemainingDistance > 2f * MathF.Sqrt(16f + 36f) - 0.5f, "the path goes round the wall, not through it");

        int frames = 0;
        while (Flat(agent.Node.Position, goal) > 0.01f && frames++ < 900)
        {
            rt.Step();
            var p = agent.Node.Position;
            Assert.False(MathF.Abs(p.X) < 0.45f && MathF.Abs(p.Z) < 6.2f, $"the agent cut through the wall at {p}");
        }
        Assert.True(frames < 900, "the agent never arrived");
        rt.RunFrames(5);
        Assert.Equal(0f, agent.Velocity.Length(), 3);
        Assert.Equal(0f, agent.RemainingDistance, 2);
        Assert.Equal(0f, agent.Node.Position.Y, 3);
    }

    [Fact]
    public void An_agent_following_a_target_round_a_wall_never_walks_through_it()
    {
        var (rt, scene) = Ground();
        Box(scene, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f));
        var agent = Agent(scene, new Vector3(-4f, 0f, -4f));
        agent.Speed = 1.8f; // a little slower than the target, so it falls behind
        // the target walks up the far side, round the wall's end and back down this side, as a pet would
        Vector3[] route = [new(3f, 0f, -4f), new(3f, 0f, 7.5f), new(-3f, 0f, 7.5f), new(-3f, 0f, 4f)];
        for (int f = 0; f < 1200; f++)
        {
            float t = Math.Min(f / 600f, 1f) * (route.Length - 1);
            int leg = Math.Min((int)t, route.Length - 2);
            agent.SetDestination(Vector3.Lerp(route[leg], route[leg + 1], t - leg));
            rt.Step();
            var p = agent.Node.Position;
            Assert.False(MathF.Abs(p.X) < 0.45f && MathF.Abs(p.Z) < 6.2f, $"the agent cut through the wall at {p}");
        }
        Assert.True(Flat(agent.Node.Position, route[^1]) < 0.05f, "the agent caught up with its target");
    }

    // A crowd following a target round a wall: the target's moves leave their paths behind again and again, yet
    // the map runs at most one search a frame for them and each agent at most one a repath interval, and every
    // agent still walks round the wall and catches up.
    [Fact]
    public void Agents_following_a_target_round_a_wall_search_at_a_bounded_rate_and_still_catch_up()
    {
        var (rt, scene) = Ground();
        Box(scene, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f));
        var agents = Enumerable.Range(0, 4).Select(i => Agent(scene, new Vector3(-4f - 0.5f * i, 0f, -4f))).ToArray();
        foreach (var a in agents) a.Speed = 1.8f;
        var map = scene.GetSystem<NavMap>();
        Vector3[] route = [new(3f, 0f, -4f), new(3f, 0f, 7.5f), new(-3f, 0f, 7.5f), new(-3f, 0f, 4f)];
        const int frames = 1200;
        int before = -1, worstFrame = 0;
        for (int f = 0; f < frames; f++)
        {
            float t = Math.Min(f / 600f, 1f) * (route.Length - 1);
            int leg = Math.Min((int)t, route.Length - 2);
            var target = Vector3.Lerp(route[leg], route[leg + 1], t - leg);
            if (before < 0) { foreach (var a in agents) a.SetDestination(target); before = map.Searches; continue; }
            int atStart = map.Searches;
            foreach (var a in agents) a.SetDestination(target);
            rt.Step();
            worstFrame = Math.Max(worstFrame, map.Searches - atStart);
            foreach (var a in agents)
            {
                var p = a.Node.Position;
                Assert.False(MathF.Abs(p.X) < 0.45f && MathF.Abs(p.Z) < 6.2f, $"an agent cut through the wall at {p}");
            }
        }
        Assert.True(worstFrame <= 1, $"{worstFrame} searches in one frame");
        float seconds = frames / 60f;
        Assert.True(map.Searches - before <= agents.Length * (seconds / NavMeshAgent.RepathInterval + 1),
            $"{map.Searches - before} searches in {seconds} s for {agents.Length} agents");
        foreach (var a in agents)
            Assert.True(Flat(a.Node.Position, route[^1]) < 0.3f, $"an agent at {a.Node.Position} never caught up");
    }

    // A maze on the 20 x 20 floor: three staggered walls, so a path from one side to the other zigzags.
    static void Maze(Scene scene)
    {
        Box(scene, "Wall A", new Vector3(-4f, 1f, -2f), new Vector3(0.4f, 2f, 16f)); // open at the north end
        Box(scene, "Wall B", new Vector3(0f, 1f, 2f), new Vector3(0.4f, 2f, 16f));   // open at the south end
        Box(scene, "Wall C", new Vector3(4f, 1f, -2f), new Vector3(0.4f, 2f, 16f));
        Box(scene, "Crate", new Vector3(6.5f, 1f, 3f), new Vector3(1.5f, 2f, 1.5f));
    }

    // A search carried over frames, whatever work it gets a frame, ends in the path the whole search finds at once.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(250)]
    [InlineData(int.MaxValue)]
    public void A_search_resumed_over_frames_finds_the_same_path_as_a_whole_one(int workPerFrame)
    {
        var (rt, scene) = Ground();
        Maze(scene);
        var map = scene.GetSystem<NavMap>();
        map.SearchWorkPerFrame = workPerFrame;
        var start = new Vector3(-8f, 0f, -8f);
        var agent = Agent(scene, start);
        Vector3[] goals = [new(8f, 0f, 8f), new(8f, 0f, -8f), new(-2f, 0f, 8.5f), new(6.5f, 0f, 3f)];
        var whole = new List<Vector3>();
        agent.SetDestination(new Vector3(-8f, 0f, -6f));
        agent.IsStopped = true; // it keeps its path and stands at the start
        foreach (var goal in goals)
        {
            var status = map.FindPath(start, goal, whole);
            int begun = map.Searches;
            agent.SetDestination(goal);
            rt.RunUntil(() => map.Searches > begun && !agent.Searching, 20_000, "the search over frames");
            Assert.Equal(status, agent.PathStatus);
            Assert.Equal(whole.Skip(1), agent.PathCorners.Skip(1));
            Assert.True(whole.Count > 2, "the maze makes the path turn");
        }
    }

    // An agent without a path whose first search is longer than it may take at once stands where it is while the
    // search goes on over frames, and then has the path a whole search finds, corner for corner.
    [Theory]
    [InlineData(1, 250, true)]
    [InlineData(40, 3, true)]
    [InlineData(int.MaxValue, 250, false)]
    public void A_first_path_carried_over_frames_is_the_path_a_whole_search_finds(int atOnce, int workPerFrame, bool carried)
    {
        var (rt, scene) = Ground();
        Maze(scene);
        var map = scene.GetSystem<NavMap>();
        map.FirstPathWorkAtOnce = atOnce;
        map.SearchWorkPerFrame = workPerFrame;
        var start = new Vector3(-8f, 0f, -8f);
        var agent = Agent(scene, start);
        agent.IsStopped = true; // it stands at the start with each path it is given
        var whole = new List<Vector3>();
        bool anyCarried = false;
        foreach (var goal in new Vector3[] { new(8f, 0f, 8f), new(-6f, 0f, -8f), new(-2f, 0f, 8.5f), new(30f, 0f, 3f) })
        {
            var status = map.FindPath(start, goal, whole);
            agent.ResetPath();
            Assert.True(agent.SetDestination(goal));
            for (int f = 0; agent.PathPending; f++)
            {
                anyCarried = true;
                Assert.True(f < 20_000, "the search over frames never ended");
                Assert.False(agent.HasPath);
                agent.SetDestination(goal); // asked again each frame, as a follower does: the search goes on
                rt.Step();
                Assert.Equal(start, agent.Node.Position);
            }
            Assert.Equal(status, agent.PathStatus);
            Assert.Equal(whole, agent.PathCorners);
        }
        Assert.Equal(carried, anyCarried);
    }

    // A target that runs on through the maze while the search for it goes slowly: the agent walks its old path
    // meanwhile, joins each new one where it stands, never crosses a wall and still catches the target up.
    [Theory]
    [InlineData(5)]
    [InlineData(250)]
    public void An_agent_following_a_target_through_a_maze_arrives_however_slowly_its_searches_run(int workPerFrame)
    {
        var (rt, scene) = Ground();
        Maze(scene);
        var map = scene.GetSystem<NavMap>();
        map.SearchWorkPerFrame = workPerFrame;
        var agent = Agent(scene, new Vector3(-8f, 0f, -8f));
        agent.Speed = 3f;
        Vector3[] route = [new(-6f, 0f, -8f), new(-6f, 0f, 8.5f), new(-2f, 0f, 8.5f), new(-2f, 0f, -8.5f), new(2f, 0f, -8.5f), new(2f, 0f, 8.5f), new(8f, 0f, 8.5f), new(8f, 0f, -8f)];
        const int walk = 900; // faster than the agent: it falls behind and loses sight of the target round the walls
        long worstWork = 0;
        for (int f = 0; f < walk + 2400; f++)
        {
            float t = Math.Min(f / (float)walk, 1f) * (route.Length - 1);
            int leg = Math.Min((int)t, route.Length - 2);
            agent.SetDestination(Vector3.Lerp(route[leg], route[leg + 1], t - leg));
            long work = map.SlicedWork;
            rt.Step();
            worstWork = Math.Max(worstWork, map.SlicedWork - work);
            var p = agent.Node.Position;
            foreach (float wallX in new[] { -4f, 0f, 4f })
                Assert.False(MathF.Abs(p.X - wallX) < 0.45f && MathF.Abs(p.Z - (wallX == 0f ? 2f : -2f)) < 8.2f, $"the agent crossed the wall at x = {wallX} at {p}");
        }
        Assert.True(Flat(agent.Node.Position, route[^1]) < 0.05f, $"the agent at {agent.Node.Position} never caught up");
        // a slice stops at its budget, give or take one sight test across the floor
        Assert.True(worstWork <= workPerFrame + 200, $"{worstWork} work in one frame");
    }

    // The agent rounds the wall's north end on its old path while a slow search, begun before it set off, finds
    // the shorter way round the south end: from where the agent then stands the new path's first turn is behind
    // the wall, so it goes on from the furthest corner it sees instead of back through the wall.
    [Fact]
    public void An_agent_that_walked_round_a_corner_while_its_search_ran_joins_the_new_path_where_it_sees_it()
    {
        var (rt, scene) = Ground();
        Box(scene, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f)); // x = 0, z from -6 to 6
        var map = scene.GetSystem<NavMap>();
        map.SearchWorkPerFrame = 2;
        var agent = Agent(scene, new Vector3(-2f, 0f, 1.5f));
        agent.SetDestination(new Vector3(2f, 0f, 1.5f));
        Assert.True(agent.PathCorners[1].Z > 6f, "the first path goes round the north end");
        rt.Step();
        var goal = new Vector3(2f, 0f, -9f);
        agent.SetDestination(goal);
        rt.RunUntil(() => agent.Searching, 30, "the search begins");
        for (int f = 0; f < 1200 && Flat(agent.Node.Position, goal) > 0.05f; f++)
        {
            agent.SetDestination(goal);
            rt.Step();
            var p = agent.Node.Position;
            Assert.False(MathF.Abs(p.X) < 0.45f && MathF.Abs(p.Z) < 6.2f, $"the agent cut through the wall at {p}");
        }
        Assert.True(Flat(agent.Node.Position, goal) < 0.05f, $"the agent at {agent.Node.Position} never arrived");
    }

    // The map rebuilt and the agent switched off while a search of its runs over frames: it is dropped, and the
    // agent finds its way on the new map once it walks again.
    [Fact]
    public void A_search_under_way_gives_way_to_a_rebuilt_map_and_to_the_agent_being_switched_off()
    {
        var (rt, scene) = Ground();
        Maze(scene);
        var map = scene.GetSystem<NavMap>();
        map.SearchWorkPerFrame = 3;
        var agent = Agent(scene, new Vector3(-8f, 0f, -8f));
        agent.SetDestination(new Vector3(-8f, 0f, -6f));
        rt.RunFrames(30);
        var goal = new Vector3(8f, 0f, 8f);
        agent.SetDestination(goal);
        rt.RunUntil(() => agent.Searching, 60, "the search begins");
        rt.RunFrames(5);

        agent.Enabled = false;
        Assert.False(agent.Searching);
        rt.RunFrames(5);
        agent.Enabled = true;
        agent.SetDestination(goal);
        map.SearchWorkPerFrame = 40;
        rt.RunUntil(() => agent.Searching || agent.RemainingDistance > 20f, 60, "a search again");
        rt.RunFrames(3);
        Box(scene, "Block", new Vector3(0f, 1f, -8f), new Vector3(0.4f, 2f, 4f)); // closes the gap round wall B
        map.Invalidate();
        rt.RunUntil(() => agent.HasPath && agent.RemainingDistance < 1e-3f, 3000, "the agent reaches the end of its path on the rebuilt map");
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Node.Position.X < 0f, $"the agent at {agent.Node.Position} got past the closed wall");
    }

    [Fact]
    public void An_agent_enabled_again_where_it_stopped_walks_on_without_a_new_search()
    {
        var (rt, scene) = Ground();
        Box(scene, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f));
        var agent = Agent(scene, new Vector3(-4f, 0f, 0f));
        var map = scene.GetSystem<NavMap>();
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        rt.RunUntil(() => !agent.PathPending, 120, "the first path");
        rt.RunFrames(20);
        agent.Enabled = false;
        rt.RunFrames(60);
        int searches = map.Searches;
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 0.3f)));
        Assert.Equal(searches, map.Searches);
        Assert.True(agent.RemainingDistance > 2f * MathF.Sqrt(16f + 36f) - 1.5f, "the path still goes round the wall");
        rt.RunUntil(() => Flat(agent.Node.Position, new Vector3(4f, 0f, 0.3f)) < 0.01f, 900, "the agent arrives");

        // moved while disabled: the old path no longer starts where it stands
        agent.Enabled = false;
        agent.Node.Position = new Vector3(-4f, 0f, -2f);
        agent.Enabled = true;
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        rt.RunUntil(() => !agent.PathPending, 120, "the new path");
        Assert.Equal(searches + 1, map.Searches);
    }

    [Fact]
    public void A_destination_nudged_to_the_far_side_of_a_thin_wall_gives_a_path_round_it()
    {
        var (rt, scene) = Ground();
        Box(scene, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 12f));
        var agent = Agent(scene, new Vector3(3f, 0f, 0f));
        agent.SetDestination(new Vector3(0.7f, 0f, 0f));
        rt.RunUntil(() => agent.RemainingDistance < 1e-3f, 300, "the agent reaches the wall");

        agent.SetDestination(new Vector3(-0.7f, 0f, 0f));
        rt.RunUntil(() => !agent.Searching, 60, "the search over frames");
        Assert.True(agent.RemainingDistance > 12f, $"a path of {agent.RemainingDistance} m cannot go round a 12 m wall");
    }

    // Destinations that cannot be reached lead to the reachable point closest to them: just outside what is in
    // the way, a walker's radius (and a little of the grid) away from it.
    [Theory]
    [InlineData(5f, 0f, 5f, 1.75f)]   // inside a closed pen: outside its nearest wall
    [InlineData(30f, 0f, 0f, 20.25f)] // off the edge of the floor: at the edge
    [InlineData(-5f, 2f, 5f, 1.25f)]  // on top of a tall crate: beside it
    public void An_unreachable_destination_leads_to_the_closest_reachable_point(float x, float y, float z, float expectedGap)
    {
        var (rt, scene) = Ground();
        // a pen of 2 m inside round (5, 5)
        Box(scene, "PenN", new Vector3(5f, 1f, 6.2f), new Vector3(2.8f, 2f, 0.4f));
        Box(scene, "PenS", new Vector3(5f, 1f, 3.8f), new Vector3(2.8f, 2f, 0.4f));
        Box(scene, "PenE", new Vector3(6.2f, 1f, 5f), new Vector3(0.4f, 2f, 2.8f));
        Box(scene, "PenW", new Vector3(3.8f, 1f, 5f), new Vector3(0.4f, 2f, 2.8f));
        Box(scene, "Crate", new Vector3(-5f, 1f, 5f), new Vector3(2f, 2f, 2f));
        var agent = Agent(scene, new Vector3(0f, 0f, 0f));

        var dest = new Vector3(x, y, z);
        Assert.True(agent.SetDestination(dest));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.Equal(dest, agent.Destination);
        rt.RunUntil(() => agent.HasPath && agent.RemainingDistance < 1e-3f, 900, "the agent reaches the end of its partial path");

        rt.Step();
        var p = agent.Node.Position;
        Assert.Equal(expectedGap, Flat(p, dest), 1);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_disabled_agent_stays_where_it_is_and_walks_again_once_enabled()
    {
        var (rt, scene) = Ground();
        var agent = Agent(scene, new Vector3(-3f, 0f, 0f), baseOffset: 0.5f);
        agent.SetDestination(new Vector3(3f, 0f, 0f));
        rt.RunFrames(30);
        var stoppedAt = agent.Node.Position;
        Assert.True(stoppedAt.X > -3f, "the agent set off");

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 3f)), "a disabled agent takes no destination");
        rt.RunFrames(120);
        Assert.Equal(stoppedAt, agent.Node.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        rt.RunUntil(() => Flat(agent.Node.Position, new Vector3(3f, 0f, 0f)) < 0.01f, 600, "the re-enabled agent arrives");
        Assert.Equal(0.5f, agent.Node.Position.Y, 3);
    }

    [Fact]
    public void An_agent_standing_inside_a_low_obstacle_walks_out_over_the_floor_not_onto_the_obstacle()
    {
        var (rt, scene) = Ground();
        Box(scene, "Bench", new Vector3(0f, 0.5f, 0f), new Vector3(1.8f, 1f, 0.6f)); // a seat someone sat down on
        var agent = Agent(scene, new Vector3(0f, 0f, 0.05f));
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 1f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        float highest = 0f;
        rt.RunUntil(() =>
        {
            highest = MathF.Max(highest, agent.Node.Position.Y);
            return Flat(agent.Node.Position, new Vector3(5f, 0f, 1f)) < 0.01f;
        }, 600, "the agent walks off to its destination");
        Assert.Equal(0f, highest, 3);
    }

    [Fact]
    public void Copies_of_an_agent_walk_their_own_paths()
    {
        var (rt, scene) = Ground();
        var template = Agent(scene, Vector3.Zero);
        template.Node.SetActive(false);
        var a = template.Node.Instantiate().GetBehaviour<NavMeshAgent>()!;
        var b = template.Node.Instantiate().GetBehaviour<NavMeshAgent>()!;
        a.Node.SetActive(true);
        b.Node.SetActive(true);
        Assert.True(a.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.True(b.SetDestination(new Vector3(0f, 0f, -3f)));
        rt.RunUntil(() => a.RemainingDistance < 1e-3f && b.RemainingDistance < 1e-3f, 300, "both copies arrive");
        Assert.Equal(new Vector3(3f, 0f, 0f), a.Node.Position);
        Assert.Equal(new Vector3(0f, 0f, -3f), b.Node.Position);
        Assert.Equal(Vector3.Zero, template.Node.Position);
        Assert.False(template.HasPath);
    }

    [Fact]
    public void A_ramp_takes_an_agent_up_onto_a_platform_with_its_base_offset_above_the_floor()
    {
        var (rt, scene) = Ground();
        // a 1 m high platform from x = 2 to 6, reached by a 30 degree ramp from x = 0.27 to 2
        Box(scene, "Platform", new Vector3(4f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        float rampLength = 1f / MathF.Sin(30f * MathUtil.Deg2Rad) + 0.4f;
        var ramp = Box(scene, "Ramp", Vector3.Zero, new Vector3(3f, 0.2f, rampLength), yawDegrees: 90f, pitchDegrees: -30f);
        // the ramp's top surface meets the platform's top edge
        var up = Vector3.Transform(Vector3.UnitY, ramp.Rotation);
        var along = Vector3.Transform(Vector3.UnitZ, ramp.Rotation);
        ramp.Position = new Vector3(2f, 1f, 0f) - along * (rampLength / 2f - 0.2f) - up * 0.1f;

        var agent = Agent(scene, new Vector3(-4f, 0f, 0f), baseOffset: 0.25f);
        Assert.True(agent.SetDestination(new Vector3(5f, 1f, 0f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        float highest = 0f;
        rt.RunUntil(() =>
        {
            highest = MathF.Max(highest, agent.Node.Position.Y);
            return Flat(agent.Node.Position, new Vector3(5f, 0f, 0f)) < 0.01f;
        }, 900, "the agent climbs the ramp");
        Assert.Equal(1.25f, agent.Node.Position.Y, 1);
        Assert.True(highest < 1.4f, "no jump above the platform on the way");
    }

    [Fact]
    public void An_obstacle_added_later_counts_once_the_map_is_rebuilt()
    {
        var (rt, scene) = Ground();
        var agent = Agent(scene, new Vector3(-4f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        Assert.Equal(2, agent.PathCorners.Count); // open ground: straight there

        var cart = scene.CreateNode("Cart");
        cart.Position = new Vector3(0f, 0.5f, 0f);
        cart.AddBehaviour<NavObstacle>(o => o.Size = new Vector3(1f, 1f, 6f));
        scene.GetSystem<NavMap>().Invalidate();
        rt.Step();
        Assert.True(agent.PathCorners.Count > 2, "the agent found a way round the new obstacle");

        rt.RunUntil(() =>
        {
            var p = agent.Node.Position;
            Assert.False(MathF.Abs(p.X) < 0.7f && MathF.Abs(p.Z) < 3.2f, $"the agent walked through the obstacle at {p}");
            return Flat(p, new Vector3(4f, 0f, 0f)) < 0.01f;
        }, 900, "the agent arrives round the obstacle");
    }

    [Fact]
    public void Bodies_walkers_and_triggers_are_not_part_of_the_map()
    {
        var (_, scene) = Ground();
        var ball = Box(scene, "Ball", new Vector3(0f, 0.5f, 0f), Vector3.One);
        ball.AddBehaviour<Rigidbody>();
        var zone = Box(scene, "Zone", new Vector3(2f, 0.5f, 0f), Vector3.One);
        zone.GetBehaviour<BoxCollider>()!.IsTrigger = true;
        var walker = Agent(scene, new Vector3(-2f, 0f, 0f));
        walker.Node.AddBehaviour<CapsuleCollider>();

        var map = scene.GetSystem<NavMap>();
        Assert.True(map.IsWalkable(new Vector3(0f, 0f, 0f)), "a loose body is not a wall");
        Assert.True(map.IsWalkable(new Vector3(2f, 0f, 0f)), "a trigger is not a wall");
        Assert.True(map.IsWalkable(new Vector3(-2f, 0f, 0f)), "a walker is not a wall");
        Assert.False(map.IsWalkable(new Vector3(9.9f, 0f, 0f)), "the floor's rim is kept clear of its edge");
        Assert.False(map.IsWalkable(new Vector3(0f, 0f, 12f)), "beyond the floor there is nothing to walk on");
    }

    sealed class SwitchOnInAwake : Behaviour
    {
        public SceneNode Target = null!;
        protected internal override void Awake() => Target.SetActive(true);
    }

    // A park built in two chunks: the ground, then a wall switched on only when the scene wakes, and a walker.
    sealed class WalledPark : Kobble.Platform.Scenes.ISceneBuilder
    {
        public int BuildIndex => 5;
        public string Name => "Walled park";
        public IEnumerable<float> Build(Scene scene)
        {
            Box(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            yield return 0.5f;
            var wall = Box(scene, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f));
            wall.SetActive(false);
            scene.CreateNode("Level").AddBehaviour<SwitchOnInAwake>(s => s.Target = wall);
            Agent(scene, new Vector3(-4f, 0f, 0f));
            yield return 1f;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_with_walkers_has_its_map_built_by_the_end_of_its_load_with_what_woke_up(bool async)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        rt.Scenes.Register(new WalledPark());
        if (async)
        {
            rt.CreateScene(0);
            var op = rt.LoadSceneAsync(5);
            rt.RunUntil(() => op.IsDone, 20, "the load finishes");
        }
        else rt.LoadScene(5);

        var map = rt.ActiveScene!.FindSystem<NavMap>()!;
        Assert.True(map.IsBuilt, "the map is built before the first frame of play");
        Assert.Equal(1, map.Version);
        Assert.False(map.IsWalkable(new Vector3(0f, 0f, 0f)), "the wall switched on in Awake is on the map");

        var agent = rt.ActiveScene.FindBehaviour<NavMeshAgent>()!;
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        rt.RunUntil(() => !agent.PathPending, 60, "the first path");
        Assert.Equal(1, map.Version); // the first query of play built nothing
        var corners = agent.PathCorners.ToArray();
        Assert.True(corners.Length > 2, "the path goes round the wall");

        // a rebuild into the arrays of the last one draws the same map
        map.Invalidate();
        map.Build();
        var again = new List<Vector3>();
        map.FindPath(agent.Node.Position, new Vector3(4f, 0f, 0f), again);
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        Assert.Equal(agent.PathCorners, again);
        Assert.False(map.IsWalkable(new Vector3(0f, 0f, 0f)));
    }
}
