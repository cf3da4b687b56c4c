using System.Numerics;
using Kobble.Cameras;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// Photo mode, from the pause dialog or the photo key (F12 unless rebound): the level stands still while a free
/// camera flies round the pet with the interface hidden; the photo key saves the view and Esc (or "Back") returns.
/// </summary>
public static class PhotoModePrefab
{
    public sealed class Parts
    {
        public required SceneNode Root, Camera;
        public required Button OpenButton, BackButton;
        public required PhotoModeScript Script;
    }

    /// <param name="scene">the level scene</param>
    /// <param name="levelUi">the canvas hidden while flying (the pause dialog waits inside it)</param>
    /// <param name="pauseCard">where the button that opens photo mode goes</param>
    public static Parts Build(Scene scene, SceneNode levelUi, SceneNode pauseCard)
    {
        // first among the roots, so that while it is on it is the scene's main camera
        var cameraNode = scene.CreateNode("Photo camera");
        cameraNode.SetSiblingIndex(0);
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.SetActive(false);
        var camera = cameraNode.AddBehaviour<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 260f; });
        var fly = cameraNode.AddBehaviour<Flythrough>(f => { f.mycamera = camera; f.defaultFov = 55f; });

        var root = scene.CreateNode("Photo mode");
        root.SetActive(false);
        root.AddBehaviour<Canvas>(c => c.SortOrder = 60);
        var bar = Panel(root, "Hint", TopCenter, new Vector2(0, 30), new Vector2(1500, 140), Cream.WithAlpha(0.85f), 40);
        bar.RaycastTarget = false;
        var hint = Label(bar.Node, "Text", "", 34, Center, Vector2.Zero, new Vector2(1440, 130));
        hint.Wrap = true;
        hint.ShrinkToFit = true; // the keys bound may have long names
        hint.MinFontSize = 24f;
        var back = TextButton(root, "Back", "Back", BottomCenter, new Vector2(0, -50), new Vector2(320, 110), Grey, SpriteIcon.ArrowLeft, 44f);
        var toastBar = Panel(root, "Saved", BottomCenter, new Vector2(0, -190), new Vector2(1500, 90), Ink.WithAlpha(0.8f), 40);
        toastBar.RaycastTarget = false;
        var toast = Label(toastBar.Node, "Text", "", 34, Center, Vector2.Zero, new Vector2(1440, 80), color: Color.White);
        toast.Wrap = true;
        toastBar.Node.SetActive(false);
        root.AddBehaviour<ObjectActivatorScript>(o => o.OBJ = [cameraNode]);
        root.AddBehaviour<EnableCameraScript>(e => e.DisableObject = levelUi);
        root.AddBehaviour<HideMouse>();

        var script = scene.CreateNode("Photo mode key").AddBehaviour<PhotoModeScript>(p =>
        {
            p.Root = root; p.FlyingCamera = cameraNode; p.LevelUi = levelUi; p.Toast = toast; p.Hint = hint;
        });
        back.OnClick.AddListener(script, static p => p.Leave());

        var open = IconButton(pauseCard, "Photo mode", SpriteIcon.Camera, Calm, TopRight, new Vector2(-30, 30), 110);
        open.OnClick.AddListener(script, static p => p.Enter(fromPlay: false));
        return new Parts { Root = root, Camera = cameraNode, OpenButton = open, BackButton = back, Script = script };
    }
}
