using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>How a canvas turns the window size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The largest scale at which the whole reference area fits in the window (nothing authored is cut off).</summary>
    FitInside,

    /// <summary>A blend of the width and height ratios, weighted by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a screen-space widget tree. Widgets are laid out in canvas units (reference pixels, origin top left,
/// y down); the canvas scales them to the window. Canvases draw in ascending <see cref="SortOrder"/>; a canvas
/// under another canvas is laid out and drawn as part of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920, 1080);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FitInside;
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScale(Runtime.Screen, ReferenceResolution, ScaleMode, MatchWidthOrHeight);

    /// <summary>The canvas's extent in canvas units: the window size divided by the scale factor.</summary>
    public Vector2 Size => ScreenSize(Runtime.Screen) / ScaleFactor;

    /// <summary>The canvas's own rectangle (added when missing), the parent of its widgets.</summary>
    public RectTransform RectTransform => RectTransform.Of(Node);

    internal int RegistrationOrder;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected internal override void OnEnable() => Scene.GetSystem<UiSystem>().Register(this);
    protected internal override void OnDisable() => Scene.GetSystem<UiSystem>().Unregister(this);

    static Vector2 ScreenSize(ScreenInfo s) => new(Math.Max(1, s.Width), Math.Max(1, s.Height));

    internal static float ComputeScale(ScreenInfo screen, Vector2 reference, CanvasScaleMode mode, float match)
    {
        var size = ScreenSize(screen);
        float rw = size.X / Math.Max(1f, reference.X), rh = size.Y / Math.Max(1f, reference.Y);
        float scale = mode == CanvasScaleMode.FitInside
            ? MathF.Min(rw, rh)
            : MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), Math.Clamp(match, 0f, 1f)));
        return MathF.Max(scale, 1e-4f);
    }

    /// <summary>The canvas a node's widgets belong to: the outermost canvas on it or its ancestors, or null.</summary>
    internal static Canvas? RootOf(SceneNode node)
    {
        Canvas? found = null;
        for (var n = node; n is not null; n = n.Parent)
        {
            var c = n.GetBehaviour<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }
}
