using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>
/// A widget's rectangle, placed inside its parent rectangle (the nearest ancestor with one, else the whole canvas).
/// Anchors are fractions of the parent (0,0 top left, 1,1 bottom right); the pivot is a fraction of this rectangle.
/// With both anchors at one point, <see cref="AnchoredPosition"/> is the pivot's offset from it and
/// <see cref="SizeDelta"/> the size; with anchors apart, the size is the anchors' span plus <see cref="SizeDelta"/>.
/// The node's local scale (x, y) scales the rectangle and its children about the pivot. Layout is cached and
/// recomputed only when this rectangle, an ancestor, the node's transform or the window size changed.
/// </summary>
public sealed class RectTransform : Behaviour
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    int _version;

    // cached layout (never copied: a copy lays itself out again)
    [NonSerialized] bool _cached;
    [NonSerialized] int _stampVersion, _stampTransform, _stampParentLayout;
    [NonSerialized] RectTransform? _stampParent;
    [NonSerialized] Canvas? _stampCanvas;
    [NonSerialized] Vector2 _stampCanvasSize;
    [NonSerialized] float _stampScaleFactor;
    [NonSerialized] int _parentLookupTransform = -1;
    [NonSerialized] RectTransform? _parent;
    [NonSerialized] Canvas? _canvas;
    [NonSerialized] Rect _local, _rect;
    [NonSerialized] Vector2 _mapScale = Vector2.One, _mapOffset;
    [NonSerialized] float _scaleFactor = 1f;
    [NonSerialized] int _layoutVersion;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; _version++; } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; _version++; } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; _version++; } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; _version++; } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; _version++; } } }

    /// <summary>The rectangle in canvas units, after scaling.</summary>
    public Rect Rect { get { EnsureLayout(); return _rect; } }

    /// <summary>The rectangle in window pixels.</summary>
    public Rect ScreenRect { get { EnsureLayout(); return _rect.Scaled(_scaleFactor); } }

    /// <summary>The unscaled size in canvas units (what text wraps to).</summary>
    public Vector2 Size { get { EnsureLayout(); return _local.Size; } }

    /// <summary>The canvas this rectangle belongs to, or null when there is none above it.</summary>
    public Canvas? Canvas { get { EnsureLayout(); return _canvas; } }

    /// <summary>Window pixels per canvas unit for this rectangle's canvas.</summary>
    public float ScaleFactor { get { EnsureLayout(); return _scaleFactor; } }

    /// <summary>The node's rectangle, added when missing.</summary>
    public static RectTransform Of(SceneNode node) => node.GetBehaviour<RectTransform>() ?? node.AddBehaviour<RectTransform>();

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>Anchors at one point of the parent with a fixed size; the pivot defaults to that same point.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Moves the rectangle so its pivot lands on a window point (screen markers over world objects).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        EnsureLayout();
        Vector2 parentScale = _parent is null ? Vector2.One : _parent._mapScale;
        Vector2 parentOffset = _parent is null ? Vector2.Zero : _parent._mapOffset;
        if (MathF.Abs(parentScale.X) < 1e-6f || MathF.Abs(parentScale.Y) < 1e-6f) return;
        Vector2 local = (screen / _scaleFactor - parentOffset) / parentScale;
        AnchoredPosition = local - AnchorReference(ParentLocal());
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Canvas units = local * MapScale + MapOffset.</summary>
    internal Vector2 MapScale { get { EnsureLayout(); return _mapScale; } }
    internal Vector2 MapOffset { get { EnsureLayout(); return _mapOffset; } }

    /// <summary>The unscaled rectangle in its parent's local space.</summary>
    internal Rect LocalRect { get { EnsureLayout(); return _local; } }

    internal Vector2 ToCanvas(Vector2 local) => local * MapScale + MapOffset;

    Vector2 AnchorReference(Rect parent)
    {
        Vector2 aMin = parent.Min + _anchorMin * parent.Size;
        Vector2 aMax = parent.Min + _anchorMax * parent.Size;
        return aMin + (aMax - aMin) * _pivot;
    }

    Rect ParentLocal()
    {
        if (_parent is not null) return _parent._local;
        return new Rect(0, 0, _stampCanvasSize.X, _stampCanvasSize.Y);
    }

    void FindParent()
    {
        int tv = Node.TransformVersion;
        if (_parentLookupTransform == tv && (_parent is null || !_parent.Destroyed)) return;
        _parentLookupTransform = tv;
        _parent = null;
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            var rt = n.GetBehaviour<RectTransform>();
            if (rt is not null) { _parent = rt; break; }
        }
        _canvas = Canvas.RootOf(Node);
    }

    void EnsureLayout()
    {
        FindParent();
        bool isCanvasRoot = _parent is null && _canvas is not null && ReferenceEquals(_canvas.Node, Node);
        Vector2 canvasSize;
        float scaleFactor;
        if (_canvas is not null)
        {
            scaleFactor = _canvas.ScaleFactor;
            canvasSize = _canvas.Size;
        }
        else
        {
            // No canvas above: lay out as on a default canvas so the widget still has a sensible place.
            var screen = Runtime.Screen;
            scaleFactor = UI.Canvas.ComputeScale(screen, UI.Canvas.DefaultReferenceResolution, CanvasScaleMode.FitInside, 0.5f);
            canvasSize = new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height)) / scaleFactor;
        }
        int parentLayout = 0;
        if (_parent is not null)
        {
            _parent.EnsureLayout();
            parentLayout = _parent._layoutVersion;
        }
        int tv = Node.TransformVersion;
        if (_cached && _stampVersion == _version && _stampTransform == tv && ReferenceEquals(_stampParent, _parent)
            && _stampParentLayout == parentLayout && ReferenceEquals(_stampCanvas, _canvas)
            && _stampCanvasSize == canvasSize && _stampScaleFactor == scaleFactor)
            return;

        _cached = true;
        _stampVersion = _version;
        _stampTransform = tv;
        _stampParent = _parent;
        _stampParentLayout = parentLayout;
        _stampCanvas = _canvas;
        _stampCanvasSize = canvasSize;
        _stampScaleFactor = scaleFactor;
        _scaleFactor = scaleFactor;
        _layoutVersion++;

        if (isCanvasRoot)
        {
            _local = new Rect(0, 0, canvasSize.X, canvasSize.Y);
            _mapScale = Vector2.One;
            _mapOffset = Vector2.Zero;
            _rect = _local;
            return;
        }

        Rect parent = ParentLocal();
        Vector2 aMin = parent.Min + _anchorMin * parent.Size;
        Vector2 aMax = parent.Min + _anchorMax * parent.Size;
        Vector2 size = aMax - aMin + _sizeDelta;
        Vector2 pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        _local = new Rect(pivotPoint.X - size.X * _pivot.X, pivotPoint.Y - size.Y * _pivot.Y, size.X, size.Y);

        var ls = Node.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        Vector2 ps = _parent is null ? Vector2.One : _parent._mapScale;
        Vector2 po = _parent is null ? Vector2.Zero : _parent._mapOffset;
        _mapScale = ps * s;
        _mapOffset = ps * (pivotPoint - pivotPoint * s) + po;

        Vector2 a = _local.Min * _mapScale + _mapOffset, b = _local.Max * _mapScale + _mapOffset;
        _rect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
