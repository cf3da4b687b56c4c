using Kobble.Platform.Nodes;

namespace Kobble.Cameras;

/// <summary>When its object is switched on, switches one object on and another off. Switching it off changes nothing.</summary>
public sealed class EnableCameraScript : Behaviour
{
    public SceneNode? EnableObject, DisableObject;

    protected override void OnEnable()
    {
        if (EnableObject.IsAlive()) EnableObject.SetActive(true);
        if (DisableObject.IsAlive()) DisableObject.SetActive(false);
    }
}
