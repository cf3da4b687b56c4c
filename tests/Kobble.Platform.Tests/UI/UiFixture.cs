using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

/// <summary>A headless runtime with one canvas and helpers to place widgets on it (canvas units, 1920x1080).</summary>
sealed class UiFixture
{
    public readonly GameRuntime Rt;
    public readonly Scene Scene;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        Rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        Rt.Screen.Width = width;
        Rt.Screen.Height = height;
        Scene = Rt.CreateScene(1);
        Canvas = Scene.CreateNode("Canvas").AddBehaviour<Canvas>();
    }

    public UiSystem Ui => Scene.GetSystem<UiSystem>();

    /// <summary>A node with a rectangle anchored at the top left: x, y, width, height in canvas units.</summary>
    public SceneNode Box(string name, float x, float y, float w, float h, SceneNode? parent = null)
    {
        var node = Scene.CreateNode(name, parent ?? Canvas.Node);
        RectTransform.Of(node).Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return node;
    }

    public Image Image(string name, float x, float y, float w, float h, SceneNode? parent = null) =>
        Box(name, x, y, w, h, parent).AddBehaviour<Image>();

    public Button Button(string name, float x, float y, float w, float h, SceneNode? parent = null)
    {
        var image = Image(name, x, y, w, h, parent);
        return image.Node.AddBehaviour<Button>();
    }

    /// <summary>The window point of a canvas point.</summary>
    public Vector2 Screen(float x, float y) => new Vector2(x, y) * Canvas.ScaleFactor;

    /// <summary>Clicks at a canvas point and runs the down and up frames.</summary>
    public void Click(float x, float y)
    {
        Rt.Input.Click(Screen(x, y));
        Rt.RunFrames(2);
    }

    public void MoveTo(float x, float y, bool held = false)
    {
        Rt.Input.SetPointer(Screen(x, y), held);
        Rt.Step();
    }
}
