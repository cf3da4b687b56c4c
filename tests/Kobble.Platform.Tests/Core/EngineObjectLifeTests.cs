/*
 * Checks that IsAlive agrees with the node's own bool conversion for a null reference, a live node
 * and a destroyed one.
 */
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Tests.Core;

public class EngineObjectLifeTests
{
    [Fact]
    public void IsAlive_reads_missing_live_and_destroyed_as_the_bool_test_does()
    {
        var rt = Fixture.Runtime();
        var scene = rt.CreateScene(0);
        SceneNode? missing = null;
        var live = scene.CreateNode("Live");
        var gone = scene.CreateNode("Gone");
        gone.Destroy();
        // Destroy takes effect at the end of a frame, so without this step the node would still
        // read as alive.
        rt.Step(1f / 60f);

        foreach (var node in new[] { missing, live, gone })
            Assert.Equal((bool)node, node.IsAlive());
        Assert.Equal((false, true, false), (missing.IsAlive(), live.IsAlive(), gone.IsAlive()));
    }
}
