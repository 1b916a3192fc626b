using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Runs the pointer over the interface each frame: hover enter and exit, press, release and click,
/// drag and drop. Hits go to the topmost raycast target (highest canvas sort order first, then
/// reverse draw order); each notification goes to the nearest object at or above the hit that
/// handles it. When no interface is hit, <see cref="WorldRaycast"/> (set by whoever owns the
/// cameras) may name a world object instead.
/// </summary>
public sealed class UIEventSystem : IWorldSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    bool _canvasesDirty;
    int _stamp;

    readonly PointerEvent _pointer = new();
    List<SceneObject> _hover = new(), _hoverNext = new();
    bool _hasPosition;

    // Cached once so dispatching allocates nothing.
    readonly Action<Component> _enter, _exit, _down, _up, _click, _beginDrag, _drag, _endDrag, _drop;

    public int Order => -900;

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>When off, the pointer reaches nothing (cut scenes, screen fades).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Finds a world object under a screen point when no interface is hit (pointer presses on characters).</summary>
    public Func<Vector2, SceneObject?>? WorldRaycast { get; set; }

    public PointerEvent Pointer => _pointer;

    public UIEventSystem(World world)
    {
        _world = world;
        _enter = c => ((IPointerEnterHandler)c).OnPointerEnter(_pointer);
        _exit = c => ((IPointerExitHandler)c).OnPointerExit(_pointer);
        _down = c => ((IPointerDownHandler)c).OnPointerDown(_pointer);
        _up = c => ((IPointerUpHandler)c).OnPointerUp(_pointer);
        _click = c => ((IPointerClickHandler)c).OnPointerClick(_pointer);
        _beginDrag = c => ((IBeginDragHandler)c).OnBeginDrag(_pointer);
        _drag = c => ((IDragHandler)c).OnDrag(_pointer);
        _endDrag = c => ((IEndDragHandler)c).OnEndDrag(_pointer);
        _drop = c => ((IDropHandler)c).OnDrop(_pointer);
        world.Input.InterfaceHitTest = IsOverInterface;
    }

    // ---------- canvases ----------

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationStamp = ++_stamp;
        _canvases.Add(c);
        _canvasesDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void CanvasOrderChanged() => _canvasesDirty = true;

    /// <summary>Enabled canvases, topmost first.</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return _canvases; } }

    void SortCanvases()
    {
        if (!_canvasesDirty) return;
        _canvasesDirty = false;
        // Insertion sort: stable, and the list is nearly sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Above(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    // Higher sort order on top; among equals the later one draws later, so it is on top.
    static bool Above(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.RegistrationStamp > b.RegistrationStamp;

    // ---------- hit testing ----------

    /// <summary>The topmost interface raycast target under a screen point.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var hit = _canvases[i].Raycast(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsOverInterface(Vector2 screen) => Enabled && Raycast(screen) != null;

    /// <summary>Whether the pointer is over an interface raycast target now.</summary>
    public bool PointerOverInterface => _pointer.GraphicUnderPointer != null;

    /// <summary>The nearest object at or above <paramref name="o"/> with an active handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.Owner)) return t.Owner;
        return null;
    }

    static bool HasHandler<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return false;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    void Send<T>(SceneObject? o, Action<Component> call) where T : class
    {
        if (o == null || !o.ActiveInHierarchy) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && c.IsActiveAndEnabled) _world.Notify(c, call);
        }
    }

    // ---------- the frame ----------

    public void BeginFrame()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        _pointer.Delta = _hasPosition ? pos - _pointer.Position : Vector2.Zero;
        _pointer.Position = pos;
        _hasPosition = true;

        Graphic? graphic = Enabled ? Raycast(pos) : null;
        SceneObject? under = graphic?.Owner;
        if (under == null && Enabled && WorldRaycast != null) under = WorldRaycast(pos);
        _pointer.GraphicUnderPointer = graphic;
        _pointer.ObjectUnderPointer = under;

        UpdateHover(under);

        if (input.MousePressed(MouseButton.Left) && Enabled) Press(under);
        if (_pointer.IsPressed) Move();
        if (input.MouseReleased(MouseButton.Left) && _pointer.IsPressed) Release(under);
    }

    void UpdateHover(SceneObject? under)
    {
        _hoverNext.Clear();
        for (var t = under?.Transform; t != null; t = t.Parent) _hoverNext.Add(t.Owner);
        for (int i = 0; i < _hover.Count; i++)
            if (!_hoverNext.Contains(_hover[i]) && _hover[i].Alive) Send<IPointerExitHandler>(_hover[i], _exit);
        for (int i = _hoverNext.Count - 1; i >= 0; i--)
            if (!_hover.Contains(_hoverNext[i])) Send<IPointerEnterHandler>(_hoverNext[i], _enter);
        (_hover, _hoverNext) = (_hoverNext, _hover);
    }

    void Press(SceneObject? under)
    {
        var e = _pointer;
        e.IsPressed = true;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.PressPosition = e.Position;
        e.RawPressObject = under;
        var down = FindHandler<IPointerDownHandler>(under);
        Send<IPointerDownHandler>(down, _down);
        e.PressedObject = down ?? FindHandler<IPointerClickHandler>(under);
        e.DragObject = FindHandler<IDragHandler>(under) ?? FindHandler<IBeginDragHandler>(under);
    }

    void Move()
    {
        var e = _pointer;
        if (e.DragObject != null && !e.Dragging &&
            (!e.UseDragThreshold || (e.Position - e.PressPosition).Length() >= DragThreshold))
        {
            e.Dragging = true;
            Send<IBeginDragHandler>(e.DragObject, _beginDrag);
            if (e.PressedObject != null && e.PressedObject != e.DragObject)
            {
                // The drag takes the pointer: the pressed control lets go without a click.
                Send<IPointerUpHandler>(e.PressedObject, _up);
                e.PressedObject = null;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero) Send<IDragHandler>(e.DragObject, _drag);
    }

    void Release(SceneObject? under)
    {
        var e = _pointer;
        e.IsPressed = false;
        var pressed = e.PressedObject;
        if (pressed != null)
        {
            Send<IPointerUpHandler>(pressed, _up);
            if (FindHandler<IPointerClickHandler>(under) == pressed) Send<IPointerClickHandler>(pressed, _click);
        }
        if (e.Dragging)
        {
            Send<IDropHandler>(FindHandler<IDropHandler>(under), _drop);
            Send<IEndDragHandler>(e.DragObject, _endDrag);
        }
        e.Dragging = false;
        e.PressedObject = null;
        e.DragObject = null;
        e.RawPressObject = null;
    }

    public void SceneUnloading()
    {
        _hover.Clear();
        _hoverNext.Clear();
        var e = _pointer;
        e.IsPressed = false; e.Dragging = false;
        e.PressedObject = null; e.DragObject = null; e.RawPressObject = null;
        e.ObjectUnderPointer = null; e.GraphicUnderPointer = null;
    }
}

public sealed partial class World
{
    UIEventSystem? _uiEvents;
    /// <summary>The interface pointer: canvases, hit tests and pointer notifications.</summary>
    public UIEventSystem UIEvents => _uiEvents ??= AddSystem(new UIEventSystem(this));
}
