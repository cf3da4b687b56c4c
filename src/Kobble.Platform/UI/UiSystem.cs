using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>
/// The scene's widgets: pointer dispatch and the draw list. Each frame, as a scene input source, it finds the
/// topmost raycast target under the pointer (canvases by sort order, then hierarchy order: children over their
/// parent, later siblings over earlier ones), sends enter and exit to the handlers on that widget's node and its
/// ancestors, sends down, drag, up and click to the nearest handler of each, and marks
/// <see cref="InputState.PointerOverUi"/>. Inactive nodes and disabled behaviours neither draw nor take the pointer.
/// </summary>
public sealed partial class UiSystem : ISceneSystem, IInputSource, IInputFilter
{
    readonly List<Canvas> _canvases = [];
    readonly List<UiLayer> _layers = [];
    int _layerOpenings;
    int _registrations;

    List<SceneNode> _hovered = [], _nextHovered = [];
    SceneNode? _pressNode, _clickNode, _dragNode;
    readonly PointerEventData _event = new();
    Vector2 _lastPointer, _hoverFocusPointer;

    /// <summary>The topmost raycast target under the pointer in the last frame, or null.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>The enabled canvases, in draw order once a frame has run (nested ones draw with their root).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    void ISceneSystem.Attach(Scene scene)
    {
        scene.AddInputSource(this);
    }

    void ISceneSystem.Unload()
    {
        _canvases.Clear();
        _layers.Clear();
        _hovered.Clear();
        _pressNode = _clickNode = _dragNode = null;
        HoveredGraphic = null;
        _focus = null;
        _focusLayer = null;
        _focusBeneath.Clear();
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    // ---------------------------------------------------------------- layers

    internal void Open(UiLayer layer)
    {
        _layers.Remove(layer);
        layer.OpenOrder = _layerOpenings++;
        _layers.Add(layer);
    }

    internal void Close(UiLayer layer) => _layers.Remove(layer);

    /// <summary>The open dialogs and screens, the first opened first.</summary>
    public IReadOnlyList<UiLayer> Layers => _layers;

    /// <summary>The topmost open modal layer (a later canvas over an earlier one, then the later opened), or null.</summary>
    public UiLayer? TopModal
    {
        get
        {
            UiLayer? top = null;
            foreach (var l in _layers)
                if (l.Modal && l.IsActiveAndEnabled && (top is null || Above(l, top))) top = l;
            return top;
        }
    }

    /// <summary>The layer Escape speaks to: the top modal one, else the last opened screen.</summary>
    public UiLayer? TopLayer
    {
        get
        {
            var modal = TopModal;
            if (modal is not null) return modal;
            for (int i = _layers.Count - 1; i >= 0; i--)
                if (_layers[i].IsActiveAndEnabled) return _layers[i];
            return null;
        }
    }

    static bool Above(UiLayer a, UiLayer b)
    {
        int sa = Canvas.RootOf(a.Node)?.SortOrder ?? 0, sb = Canvas.RootOf(b.Node)?.SortOrder ?? 0;
        return sa != sb ? sa > sb : a.OpenOrder > b.OpenOrder;
    }

    void IInputFilter.Filter(InputState input)
    {
        var top = TopLayer;
        bool pauseKey = top is { ClosesOnPauseKey: true } && input.GetButtonDown(Controls.PauseButton);
        if (top is not null && (input.GetButtonDown(MenuControls.Back) || pauseKey) && top.BackButton is Button back)
        {
            input.Consume(MenuControls.Back);
            input.Consume(Controls.PauseButton); // the same key: it must not open the pause behind
            if (back.IsActiveAndEnabled && back.IsInteractable()) back.OnClick.Invoke();
        }
        var modal = TopModal;
        Navigate(input, modal);
        if (modal is not null) input.BlockGameControls();
    }

    // ---------------------------------------------------------------- pointer

    void IInputSource.Sample(InputState input)
    {
        SortCanvases();
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        HoveredGraphic = hit;
        _event.Position = pos;
        _event.Delta = pos - _lastPointer;
        _lastPointer = pos;

        UpdateHover(hit is null ? null : hit.Node);
        if (pos != _hoverFocusPointer || input.PointerDown) HoverFocus(hit);
        _hoverFocusPointer = pos;

        var guard = TopModal;
        if (input.PointerDown && guard is not null && guard.Guarded)
        {
            // A press in the dialog's first moments was meant for what was there before: it goes nowhere.
            _pressNode = _clickNode = _dragNode = null;
        }
        else if (input.PointerDown)
        {
            var node = hit is null ? null : hit.Node;
            _clickNode = FindHandler<IPointerClickHandler>(node);
            _pressNode = FindHandler<IPointerDownHandler>(node) ?? _clickNode;
            _dragNode = FindHandler<IDragHandler>(node);
            _event.PressPosition = pos;
            Send<IPointerDownHandler>(_pressNode, static (h, e) => h.OnPointerDown(e));
        }
        else if (input.PointerHeld)
        {
            Send<IDragHandler>(_dragNode, static (h, e) => h.OnDrag(e));
        }

        if (input.PointerUp || (!input.PointerHeld && _pressNode is not null))
        {
            var released = _pressNode;
            var clickTarget = _clickNode;
            _pressNode = _clickNode = _dragNode = null;
            Send<IPointerUpHandler>(released, static (h, e) => h.OnPointerUp(e));
            var under = FindHandler<IPointerClickHandler>(hit is null ? null : hit.Node);
            if (under is not null && ReferenceEquals(under, clickTarget))
                Send<IPointerClickHandler>(under, static (h, e) => h.OnPointerClick(e));
        }

        if (hit is not null || _pressNode is not null) input.PointerOverUi = true;
    }

    void UpdateHover(SceneNode? node)
    {
        _nextHovered.Clear();
        for (var n = node; n is not null; n = n.Parent) _nextHovered.Add(n);
        for (int i = 0; i < _hovered.Count; i++)
            if (!_nextHovered.Contains(_hovered[i])) Send<IPointerExitHandler>(_hovered[i], static (h, e) => h.OnPointerExit(e));
        for (int i = 0; i < _nextHovered.Count; i++)
            if (!_hovered.Contains(_nextHovered[i])) Send<IPointerEnterHandler>(_nextHovered[i], static (h, e) => h.OnPointerEnter(e));
        (_hovered, _nextHovered) = (_nextHovered, _hovered);
    }

    static SceneNode? FindHandler<T>(SceneNode? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var list = n.Behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsActiveAndEnabled && list[i] is T) return n;
        }
        return null;
    }

    void Send<T>(SceneNode? node, Action<T, PointerEventData> call) where T : class
    {
        if (!node.IsAlive() || !node.ActiveInHierarchy) return;
        var list = node.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled || b is not T handler) continue;
            try { call(handler, _event); }
            catch (Exception e) { node.Runtime.Log.Exception(e, b, "a pointer event"); }
        }
    }

    /// <summary>
    /// The topmost raycast target at a window point, or null. While a modal layer is open only that layer and the
    /// canvases above its own can be hit; a point outside the layer hits the layer itself (the press goes nowhere).
    /// </summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var modal = TopModal;
        Graphic? top = null;
        if (modal is null)
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (IsRoot(c)) RaycastTree(c.Node, screen, ref top);
            }
            return top;
        }
        var modalCanvas = Canvas.RootOf(modal.Node);
        int modalOrder = modalCanvas?.SortOrder ?? 0;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!IsRoot(c) || ReferenceEquals(c, modalCanvas) || c.SortOrder <= modalOrder) continue;
            RaycastTree(c.Node, screen, ref top);
            if (top is not null) return top;
        }
        RaycastTree(modal.Node, screen, ref top);
        return top ?? modal.Node.GetBehaviour<Graphic>();
    }

    static void RaycastTree(SceneNode node, Vector2 screen, ref Graphic? top)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        // every frame over the whole UI: the lists themselves, not through their read-only interfaces
        var list = node.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Graphic gr && gr.RaycastTarget && gr.IsActiveAndEnabled && gr.RectTransform.ScreenRect.Contains(screen))
                top = gr;
        }
        int children = node.ChildCount;
        for (int i = 0; i < children; i++) RaycastTree(node.GetChild(i), screen, ref top);
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Replaces the contents of <paramref name="into"/> with everything to draw, bottom first.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!IsRoot(c)) continue;
            CollectTree(c.Node, into, null);
            // the canvas's open dialogs over the rest of it, in the order they opened
            for (int l = 0; l < _layers.Count; l++)
            {
                var layer = _layers[l];
                if (layer.Modal && layer.IsActiveAndEnabled && ReferenceEquals(Canvas.RootOf(layer.Node), c)) CollectTree(layer.Node, into, layer);
            }
        }
        CollectFocusFrame(into);
    }

    static void CollectTree(SceneNode node, List<UiDrawItem> into, UiLayer? drawing)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        var list = node.Behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiLayer l && l.Modal && l.IsActiveAndEnabled && !ReferenceEquals(l, drawing)) return; // drawn in its turn
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic g && g.IsActiveAndEnabled) g.Collect(into);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i], into, drawing);
    }

    static bool IsRoot(Canvas c) => c.IsActiveAndEnabled && ReferenceEquals(Canvas.RootOf(c.Node), c);

    void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is almost always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.RegistrationOrder < b.RegistrationOrder;
}
