/*
 * Tests the world's ray, sphere cast and overlap queries against a small fixed layout. Scene
 * builds a floor, a solid pillar and a trigger sphere standing between the pillar and the usual
 * query origin at (0, 1, 0). The expected distances follow from that geometry, so moving or
 * resizing a shape there means recomputing them. Triggers are reported only when a query asks for
 * them.
 */
using System.Numerics;
using Kobble.Platform.Physics;

namespace Kobble.Platform.Tests.Physics;

public class QueryTests
{
    static PhysicsScene Scene()
    {
        var s = new PhysicsScene();
        s.Ground();
        var pillar = s.Scene.CreateNode("Pillar");
        pillar.Tag = "Pillar";
        // The pillar is 1 m deep and centred at Z = 5, so its near face is at 4.5. It stands on
        // the floor, from Y = 0 to 2.
        pillar.Position = new Vector3(0, 1, 5);
        pillar.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(1, 2, 1));
        var mist = s.Scene.CreateNode("Mist");
        mist.Tag = "Mist";
        // The mist's near side is at Z = 1.5, in front of the pillar, so a ray along Z meets it
        // first when triggers count.
        mist.Position = new Vector3(0, 1, 2);
        mist.AddBehaviour<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        return s;
    }

    [Theory]
    [InlineData(1f, false, "Pillar", 4.5f)]
    [InlineData(5f, false, "Pillar", 4.5f)]       // a long direction vector does not stretch the distance
    [InlineData(0.01f, true, "Mist", 1.5f)]
    public void A_ray_reports_the_nearest_collider_and_its_true_distance(float directionLength, bool triggers, string tag, float distance)
    {
        var s = Scene();
        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0, directionLength), 100f, out var hit, triggers));
        Assert.Equal(tag, hit.Node.Tag);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, distance), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void A_ray_misses_beyond_its_reach_and_ignores_the_collider_it_starts_in()
    {
        var s = Scene();
        // The pillar's face is 4.5 m away, half a metre past this reach.
        Assert.False(s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4f, out _));
        Assert.True(s.World.Raycast(new Vector3(0, 1, 5), -Vector3.UnitY, 10f, out var hit)); // from inside the pillar
        Assert.Equal("Floor", hit.Node.Tag);
        Assert.Equal(1f, hit.Distance, 3);
        // A direction of zero length is a miss, not an error.
        Assert.False(s.World.Raycast(new Vector3(0, 1, 0), Vector3.Zero, 10f, out _));
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels: 4.5 - 0.25 = 4.25 to the pillar, and 2
    /// - 0.5 - 0.25 = 1.25 to the mist. A radius of 1.2 at height 1 already reaches 0.2 m below the
    /// floor's top.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, false, "Pillar", 4.25f)] // stops where the sphere touches the pillar's face at z = 4.5
    [InlineData(0.25f, true, false, "Mist", 1.25f)]
    [InlineData(0.25f, false, true, "", 0f)]            // the pillar refused: nothing else in reach
    [InlineData(1.2f, false, false, "Floor", 0f)]       // a sphere already touching the floor hits it at once
    public void A_sphere_cast_stops_where_the_sphere_first_touches(float radius, bool triggers, bool refusePillar, string tag, float distance)
    {
        var s = Scene();
        // A null filter accepts whatever the cast meets.
        Func<Collider, bool>? accept = refusePillar ? c => c.Node.Tag != "Pillar" : null;
        bool found = s.World.SphereCast(new Vector3(0, 1, 0), radius, new Vector3(0, 0, 3), 8f, out var hit, accept, triggers);
        Assert.Equal(tag.Length > 0, found);
        if (!found) return;
        Assert.Equal(tag, hit.Node.Tag);
        Assert.Equal(distance, hit.Distance, 2);
    }

    [Fact]
    public void Overlap_sphere_tests_the_shapes_exactly_and_lists_each_collider_once()
    {
        var s = Scene();
        // The centres are sqrt(1.5² + 1.5²) = 2.12 m apart, just over the radii's sum of 1.5 + 0.5
        // = 2.
        var corner = s.Ball(new Vector3(1.5f, 2.5f, 2f), radius: 0.5f, gravity: false, tag: "Corner");
        var results = new List<Collider>();

        // the boxes around the query and the corner ball overlap, the shapes do not: 2.12 m between centres
        int n = s.World.OverlapSphere(new Vector3(0, 1, 2), 1.5f, results);
        Assert.Equal(["Floor"], results.Select(c => c.Node.Tag));
        Assert.Equal(1, n);

        // The list is reused without clearing, and exactly two names are expected, so the query
        // must empty it first. The names are sorted because the order of results is not promised.
        n = s.World.OverlapSphere(new Vector3(0, 1, 2), 1.5f, results, includeTriggers: true);
        Assert.Equal(["Floor", "Mist"], results.Select(c => c.Node.Tag).Order());

        // Now the centres are sqrt(1.2² + 1.2²) = 1.70 m apart, under 2, so the ball overlaps.
        corner.Node.Position = new Vector3(1.2f, 2.2f, 2f);
        s.Rt.Step();
        n = s.World.OverlapSphere(new Vector3(0, 1, 2), 1.5f, results);
        Assert.Contains(corner.Node.GetBehaviour<Collider>()!, results);
        Assert.Equal(2, n);
    }

    [Fact]
    public void Queries_see_colliders_added_this_frame()
    {
        var s = new PhysicsScene();
        var node = s.Scene.CreateNode("New");
        node.AddBehaviour<BoxCollider>();
        // No step has run since the collider was added. Its default 1 m box has its top at 0.5,
        // hence 4.5 from a height of 5.
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(1, s.World.OverlapSphere(Vector3.Zero, 0.1f, []));
    }
}
