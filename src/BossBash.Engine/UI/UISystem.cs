using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;

namespace BossBash.Engine.UI;

/// <summary>
/// Orders the canvases, builds the draw list and routes the pointer to the topmost interactable element.
/// Draw order: canvas sort order, then depth first through the hierarchy, later siblings on top; the pointer
/// goes to the topmost element under it that takes the pointer.
/// </summary>
public sealed class UISystem
{
    private readonly EngineLoop _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Node> _nodes = new();
    private readonly List<Graphic> _drawList = new();
    private bool _orderDirty;
    private Selectable? _pressed;
    private int _pressedFrame = -1;
    private Selectable? _hovered;
    private bool _overUI;
    private int _hoverFrame = -1;

    internal UISystem(EngineLoop engine)
    {
        _engine = engine;
    }

    /// <summary>Active canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The interactable element under the pointer this frame, if any.</summary>
    public Selectable? Hovered
    {
        get
        {
            RefreshHover();
            return _hovered;
        }
    }

    /// <summary>Whether an element under the pointer took the pointer this frame.</summary>
    public bool PointerOverUIThisFrame
    {
        get
        {
            RefreshHover();
            return _overUI;
        }
    }

    /// <summary>Whether a point (screen pixels) is over an element that takes the pointer.</summary>
    public static bool IsPointerOverUI(Vector2 screen)
    {
        var ui = EngineLoop.Current?.UI;
        return ui is not null && ui.HitTest(screen, out _);
    }

    /// <summary>
    /// A button by object name or by the caption of a text below it (case-insensitive), for scripted clicks.
    /// Active buttons only; an interactable match wins over one that is not.
    /// </summary>
    /// <summary>The control a press at <paramref name="screen"/> reaches (interactable or not), or null when the press reaches none.</summary>
    public static Selectable? SelectableAt(Vector2 screen)
    {
        var ui = EngineLoop.Current?.UI;
        return ui is not null && ui.HitTest(screen, out var handler) ? handler : null;
    }

    public static Button? FindButton(string nameOrCaption)
    {
        var ui = EngineLoop.Current?.UI;
        if (ui is null || string.IsNullOrWhiteSpace(nameOrCaption))
        {
            return null;
        }
        var wanted = nameOrCaption.Trim();
        Button? fallback = null;
        var buttons = new List<Button>();
        var texts = new List<Text>();
        foreach (var canvas in ui.Canvases)
        {
            buttons.Clear();
            canvas.SceneObject.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
            {
                if (!b.IsActiveAndEnabled || !Matches(b, wanted, texts))
                {
                    continue;
                }
                if (b.IsInteractable)
                {
                    return b;
                }
                fallback ??= b;
            }
        }
        return fallback;
    }

    /// <summary>An active slider by object name (case-insensitive), for scripted drags; an interactable one wins.</summary>
    public static Slider? FindSlider(string name)
    {
        var ui = EngineLoop.Current?.UI;
        if (ui is null || string.IsNullOrWhiteSpace(name))
        {
            return null;
        }
        var wanted = name.Trim();
        Slider? fallback = null;
        var sliders = new List<Slider>();
        foreach (var canvas in ui.Canvases)
        {
            sliders.Clear();
            canvas.SceneObject.GetComponentsInChildren(sliders);
            foreach (var s in sliders)
            {
                if (!s.IsActiveAndEnabled || !string.Equals(s.SceneObject.Name, wanted, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                if (s.IsInteractable)
                {
                    return s;
                }
                fallback ??= s;
            }
        }
        return fallback;
    }

    private static bool Matches(Button b, string wanted, List<Text> texts)
    {
        if (string.Equals(b.SceneObject.Name, wanted, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        texts.Clear();
        b.SceneObject.GetComponentsInChildren(texts);
        foreach (var t in texts)
        {
            if (string.Equals(t.Value.Trim(), wanted, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The graphics to draw this frame, back to front, each with its draw matrix, size, group opacity and
    /// canvas filled in. The list is reused: read it before the next call.
    /// </summary>
    public IReadOnlyList<Graphic> BuildDrawList()
    {
        Rebuild();
        _drawList.Clear();
        foreach (var n in _nodes)
        {
            var g = n.Graphic;
            if (g is null)
            {
                continue;
            }
            g.DrawMatrix = n.ToScreen;
            g.DrawSize = n.Size;
            g.DrawGroupAlpha = n.Alpha;
            g.DrawCanvas = n.Canvas;
            _drawList.Add(g);
        }
        return _drawList;
    }

    internal bool IsPressed(Selectable s) =>
        _pressed == s && (Input.PrimaryHeld || _pressedFrame == Time.FrameCount);

    internal void ProcessPointer()
    {
        var pointer = Input.PointerPosition;
        if (Input.PrimaryPressed)
        {
            _hoverFrame = -1;
            RefreshHover();
            _pressed = null;
            if (_overUI)
            {
                Input.PressConsumedByUI = true;
                if (_hovered is { } handler)
                {
                    _pressed = handler;
                    _pressedFrame = Time.FrameCount;
                    handler.PointerDown(pointer);
                }
            }
        }
        else if (_pressed is not null)
        {
            if (Input.PrimaryHeld && !_pressed.IsDestroyed && _pressed.IsInteractable)
            {
                _pressed.PointerDrag(pointer);
            }
            else
            {
                _pressed = null;
            }
        }
    }

    // Walking the whole interface to find what is under a pointer that did nothing is most of an idle frame; the
    // hover is worked out when someone asks (a press, or the drawing of a button), once a frame.
    private void RefreshHover()
    {
        if (_hoverFrame == Time.FrameCount)
        {
            return;
        }
        _hoverFrame = Time.FrameCount;
        _overUI = HitTest(Input.PointerPosition, out var handler);
        _hovered = handler is { IsInteractable: true } ? handler : null;
    }

    /// <summary>The topmost element under the point that takes the pointer, and the button or slider it belongs to.</summary>
    private bool HitTest(Vector2 screen, out Selectable? handler)
    {
        Rebuild();
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!n.Blocks)
            {
                continue;
            }
            var takes = (n.Graphic is { Enabled: true, RaycastTarget: true }) || n.Selectable is { Enabled: true };
            if (!takes || !RectTransform.Contains(n.ToScreen, n.Size, screen))
            {
                continue;
            }
            handler = n.Selectable is { Enabled: true } own ? own : FindHandlerAbove(n.Object);
            return true;
        }
        handler = null;
        return false;
    }

    private static Selectable? FindHandlerAbove(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<Selectable>();
            if (s is { Enabled: true })
            {
                return s;
            }
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private void Rebuild()
    {
        _nodes.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            var root = Matrix3x2.CreateScale(canvas.ScaleFactor);
            Visit(canvas.SceneObject, canvas, root, canvas.Size, 1f, true, isRoot: true);
        }
    }

    private void Visit(SceneObject obj, Canvas canvas, Matrix3x2 parentToScreen, Vector2 parentSize, float alpha, bool blocks, bool isRoot)
    {
        ElementParts(obj, out var nested, out var group, out var rect, out var graphic, out var selectable);
        // A nested canvas draws on its own, in its own sort order.
        if ((!isRoot && nested is not null) || !obj.ActiveInHierarchy)
        {
            return;
        }
        if (group is { IsActiveAndEnabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksPointer;
        }
        // A faded-out window that lets the pointer through shows and takes nothing: its whole subtree is skipped
        // (the menus keep theirs built and hidden this way, several hundred elements a frame).
        if (!(alpha > 0f) && !blocks)
        {
            return;
        }
        var toScreen = parentToScreen;
        var size = parentSize;
        if (!isRoot && rect is not null)
        {
            toScreen = rect.ComputeLocalToScreen(parentToScreen, parentSize, out size);
        }
        // An element without a rect transform fills its parent.
        if (graphic is { IsActiveAndEnabled: true } || selectable is { IsActiveAndEnabled: true })
        {
            _nodes.Add(new Node(obj, graphic is { IsActiveAndEnabled: true } ? graphic : null,
                selectable is { IsActiveAndEnabled: true } ? selectable : null, toScreen, size, alpha, blocks, canvas));
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).SceneObject, canvas, toScreen, size, alpha, blocks, isRoot: false);
        }
    }

    // What the layout asks of an element, the first live one of each kind, in one pass over its components: five
    // lookups of their own for every element, twice a frame, were most of the layout's time.
    private static void ElementParts(SceneObject obj, out Canvas? canvas, out CanvasGroup? group, out RectTransform? rect, out Graphic? graphic, out Selectable? selectable)
    {
        (canvas, group, rect, graphic, selectable) = (null, null, null, null, null);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case RectTransform r:
                    rect ??= r;
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case Selectable s:
                    selectable ??= s;
                    break;
                case CanvasGroup cg:
                    group ??= cg;
                    break;
                case Canvas cv:
                    canvas ??= cv;
                    break;
            }
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    private void SortCanvases()
    {
        if (!_orderDirty)
        {
            return;
        }
        _orderDirty = false;
        // Insertion sort: stable (equal sort orders keep activation order) and allocation-free.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private readonly record struct Node(
        SceneObject Object,
        Graphic? Graphic,
        Selectable? Selectable,
        Matrix3x2 ToScreen,
        Vector2 Size,
        float Alpha,
        bool Blocks,
        Canvas Canvas);

    internal EngineLoop Engine => _engine;
}
