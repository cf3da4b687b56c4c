/*
 * Gives camera tests a headless game with an empty in-memory store and one scene, and compares
 * positions by distance, with the tolerance itself still passing.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;

namespace Kobble.Tests.Camera;

static class CameraFixture
{
    public static (GameRuntime rt, Scene scene) Scene()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        return (rt, rt.CreateScene(2));
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
