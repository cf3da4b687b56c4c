using System.Numerics;
using Kobble.Cameras;
using Kobble.Level;
using Kobble.Menu;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.World;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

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
        var intro = root.AddBehaviour<DogIntroCameraHandler>(d =>
        {
            d.CameraHolder = follow.Node;
            d.GameCamera = [follow];
            d.GMS = gms;
            (d.Origin, d.Point1, d.Point2, d.Point3) = (o, p1, p2, p3);
        });
        SkipButton(scene, root);
        return intro;
    }

    /// <summary>A "Skip" button over the fly-in: it ends the flight (and itself) at once; it goes when the flight ends.</summary>
    static void SkipButton(Scene scene, SceneNode intro)
    {
        var canvas = scene.CreateNode("Intro skip", intro);
        canvas.AddBehaviour<Canvas>(c => c.SortOrder = 50);
        // bottom centre, between the stick and the action buttons, so it covers no control
        var skip = TextButton(canvas, "Skip", "Skip", BottomCenter, new Vector2(0, -60), new Vector2(260, 100), Grey, SpriteIcon.ArrowRight, 40f);
        var fun = skip.Node.AddBehaviour<SkipButtonFun>(f => f.DeactivateObj = [intro]);
        skip.OnClick.AddListener(fun, static f => f.ActivateObjects());
        // Escape (the pad's B) skips too: the button is out of reach of the menu focus while the game has the keys
        EscapePresses(canvas, skip);
        intro.AddBehaviour<HideAfter>(h => h.Seconds = DogIntroCameraHandler.HandOverSeconds + 0.1f);
    }
}
