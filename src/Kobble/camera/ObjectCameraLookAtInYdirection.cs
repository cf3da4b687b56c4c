using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Cameras;

/// <summary>Turns its node about the vertical axis only, to face the main camera (trees, standing signs).</summary>
public sealed class ObjectCameraLookAtInYdirection : Behaviour
{
    /// <summary>The main camera's position as last read.</summary>
    public Vector3 a;

    protected override void Update()
    {
        var cam = Camera.Main(Scene);
        if (!cam.IsAlive()) return;
        a = cam.Node.Position;
        Node.LookAt(new Vector3(a.X, Node.Position.Y, a.Z));
    }
}
