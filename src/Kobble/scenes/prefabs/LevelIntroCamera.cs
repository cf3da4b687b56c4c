using System.Numerics;
using Kobble.Cameras;
using Kobble.Level;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;

namespace Kobble.Scenes.Prefabs;

/// <summary>The camera fly-in of a chapter scene, built around the scene's follow camera.</summary>
public static class LevelIntroCamera
{
    /// <summary>
    /// Flies the follow camera's node from <paramref name="origin"/> through three way points while it looks at the
    /// chosen pet, then switches <paramref name="follow"/> on. The follow camera is switched off until then.
    /// </summary>
    public static DogIntroCameraHandler Build(Scene scene, GameManagerScript gms, ThirdPersonCamera follow,
        Vector3 origin, Vector3 point1, Vector3 point2, Vector3 point3)
    {
        follow.Enabled = false;
        var root = scene.CreateNode("Intro Camera");
        SceneNode Point(string name, Vector3 at)
        {
            var n = scene.CreateNode(name, root);
            n.Position = at;
            return n;
        }
        var o = Point("Origin", origin);
        var p1 = Point("Point1", point1);
        var p2 = Point("Point2", point2);
        var p3 = Point("Point3", point3);
        return root.AddBehaviour<DogIntroCameraHandler>(d =>
        {
            d.CameraHolder = follow.Node;
            d.GameCamera = [follow];
            d.GMS = gms;
            (d.Origin, d.Point1, d.Point2, d.Point3) = (o, p1, p2, p3);
        });
    }
}
