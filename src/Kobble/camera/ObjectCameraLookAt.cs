using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Cameras;

/// <summary>Keeps its node facing the main camera (labels, signs, flat sprites). With no main camera it stays as it is.</summary>
public sealed class ObjectCameraLookAt : Behaviour
{
    protected override void Update()
    {
        var cam = Camera.Main(Scene);
        if (cam.IsAlive()) Node.LookAt(cam.Node.Position);
    }

    /// <summary>Removes this object; bound to an animation event at the end of its clip.</summary>
    public void DestroyFunctionCall() => Destroy(Node);
}
