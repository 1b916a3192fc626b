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
    int _restingFrames;
    /// <summary>Frames between checks of what lies under a pointer that has not moved.</summary>
    public const int RestingRecheckFrames = 6;

    // Cached once so dispatching allocates nothing.
    readonly Action<Component> _enter, _exit, _down, _up, _click, _beginDrag, _drag, _endDrag, _drop;

    public int Order => SystemOrder.Interface;

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>When off, the pointer reaches nothing (cut scenes, screen fades).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Finds a world object under a screen point when no interface is hit (pointer presses on characters).</summary>
    public Func<Vector2, SceneObject?>? WorldRaycast { get; set; }

    public PointerEvent Pointer => _pointer;

    /// <summary>
    /// Keyboard and gamepad menu navigation: arrows, the d-pad or the left stick move the selection
    /// between reachable controls, Enter or the lower face button confirms. It stands aside while
    /// any on-screen gameplay control is enabled, so those keys keep their game meaning.
    /// </summary>
    public bool Navigation { get; set; } = true;

    readonly List<Selectable> _selectables = new();
    Selectable? _selected;
    Vector2 _lastStick;

    readonly List<FocusPanel> _panels = new();
    int _panelStamp;
    FocusPanel? _top, _lastTop;
    bool _focusPending;
    Selectable? _lastPressed;
    int _focusWaited;
    /// <summary>Frames a panel's own first control is waited for (it may still be sliding in) before another is chosen.</summary>
    public const int FirstFocusWaitFrames = 90;
    int _topFrame = -1;

    /// <summary>The outline drawn around the control chosen by keys or pad.</summary>
    public Color FocusOutline { get; set; } = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>The control chosen by menu navigation; cleared when the mouse moves.</summary>
    public Selectable? Selected
    {
        get => _selected != null && _selected.IsActiveAndEnabled ? _selected : null;
        set => _selected = value;
    }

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
        world.Input.ControlBlocked = IsControlBlocked;
    }

    // ---------- focus panels ----------

    internal int NextPanelStamp() => ++_panelStamp;
    internal void AddPanel(FocusPanel p) { if (!_panels.Contains(p)) _panels.Add(p); _topFrame = -1; }
    internal void RemovePanel(FocusPanel p) { _panels.Remove(p); _topFrame = -1; }

    /// <summary>The open focus panel on top (highest canvas, then the latest opened), or null.</summary>
    public FocusPanel? TopPanel
    {
        get
        {
            int frame = _world.Time.FrameCount;
            if (_topFrame == frame) return _top;
            _topFrame = frame;
            FocusPanel? best = null;
            int bestOrder = 0;
            for (int i = 0; i < _panels.Count; i++)
            {
                var p = _panels[i];
                if (!p.IsOpen) continue;
                int order = CanvasOrder(p.Owner);
                if (best == null || order > bestOrder || (order == bestOrder && p.OpenedAt > best.OpenedAt)) { best = p; bestOrder = order; }
            }
            return _top = best;
        }
    }

    static int CanvasOrder(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<Canvas>();
            if (c != null) return c.SortOrder;
        }
        return int.MinValue;
    }

    bool IsControlBlocked(ControlButton c)
    {
        var top = TopPanel;
        if (top == null || !top.BlocksControls || c.Transform.IsChildOf(top.Transform)) return false;
        return !top.PassControls.Contains(c);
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

    internal void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }

    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (_selected == s) _selected = null;
    }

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
        bool moved = !_hasPosition || pos != _pointer.Position;
        _pointer.Delta = _hasPosition ? pos - _pointer.Position : Vector2.Zero;
        _pointer.Position = pos;
        _hasPosition = true;

        // A resting pointer over a resting interface hits what it hit: the walk through every canvas is
        // repeated when the pointer moves or a button changes, and otherwise a few times a second (a
        // panel may open or slide under it).
        bool buttons = input.MousePressed(MouseButton.Left) || input.MouseReleased(MouseButton.Left) || _pointer.IsPressed;
        var last = _pointer.GraphicUnderPointer;
        bool lastGone = last != null && (!last.IsActiveAndEnabled || !last.RaycastTarget)
                        || _pointer.ObjectUnderPointer is { } o && !o.ActiveInHierarchy;
        if (moved || buttons || lastGone || !Enabled || ++_restingFrames >= RestingRecheckFrames)
        {
            _restingFrames = 0;
            Graphic? graphic = Enabled ? Raycast(pos) : null;
            SceneObject? hit = graphic?.Owner;
            if (hit == null && Enabled && WorldRaycast != null) hit = WorldRaycast(pos);
            _pointer.GraphicUnderPointer = graphic;
            _pointer.ObjectUnderPointer = hit;
        }
        SceneObject? under = _pointer.ObjectUnderPointer;

        UpdateHover(under);

        if (input.MousePressed(MouseButton.Left) && Enabled) Press(under);
        if (_pointer.IsPressed) Move();
        if (input.MouseReleased(MouseButton.Left) && _pointer.IsPressed) Release(under);

        if (_pointer.Delta != Vector2.Zero) _selected = null;

        var top = TopPanel;
        if (top != _lastTop)
        {
            var was = _lastTop;
            _lastTop = top;
            _focusPending = top != null;
            _focusWaited = 0;
            // One plain line a change, for whoever drives the game from outside to know where it stands.
            _world.Log.Write(top != null ? "screen: " + top.Name : "screen: none");
            if (was != null && !was.IsOpen)
            {
                // A popup closed: the control that opened it has the focus again.
                var back = was.ReturnFocus;
                was.ReturnFocus = null;
                if (top != null && back != null && back.IsActiveAndEnabled && Inside(back, top)) { Choose(back); _focusPending = false; }
            }
            else if (top != null)
            {
                var opener = _selected != null && _selected.IsActiveAndEnabled ? _selected : _lastPressed;
                top.ReturnFocus = opener != null && opener.IsActiveAndEnabled && (was == null || Inside(opener, was)) ? opener : null;
            }
        }
        // A panel that opens takes the focus, so Enter works at once; while a cover that is going still
        // lies over it, it waits for that to clear.
        if (_focusPending && top != null && Selected is { } chosen && Inside(chosen, top)) _focusPending = false;
        if (_focusPending && top != null && Enabled)
        {
            var own = top.FirstFocus;
            bool ownComing = own != null && own.IsInteractable() && ++_focusWaited < FirstFocusWaitFrames;
            var first = own != null && IsReachable(own, out _) ? own : ownComing ? null : FirstReachable(top);
            if (first != null) { Choose(first); _focusPending = false; }
        }
        if (Navigation && Enabled && (top != null || input.ActiveControlCount == 0)) Navigate(input, top);
    }

    // ---------- menu navigation ----------

    void Navigate(InputSystem input, FocusPanel? top)
    {
        int dx = 0, dy = 0; // dy up-positive
        if (input.Pressed(InputActions.MoveLeft) || input.PadPressed(PadButton.DPadLeft)) dx = -1;
        else if (input.Pressed(InputActions.MoveRight) || input.PadPressed(PadButton.DPadRight)) dx = 1;
        else if (input.Pressed(InputActions.MoveUp) || input.PadPressed(PadButton.DPadUp)) dy = 1;
        else if (input.Pressed(InputActions.MoveDown) || input.PadPressed(PadButton.DPadDown)) dy = -1;
        var stick = input.PadConnected ? new Vector2(input.GetPadAxis(PadAxis.LeftX), -input.GetPadAxis(PadAxis.LeftY)) : Vector2.Zero;
        if (dx == 0 && dy == 0)
        {
            // A stick flick counts once, when it crosses half way.
            if (stick.X > 0.5f && _lastStick.X <= 0.5f) dx = 1;
            else if (stick.X < -0.5f && _lastStick.X >= -0.5f) dx = -1;
            else if (stick.Y > 0.5f && _lastStick.Y <= 0.5f) dy = 1;
            else if (stick.Y < -0.5f && _lastStick.Y >= -0.5f) dy = -1;
        }
        _lastStick = stick;

        if (dx != 0 || dy != 0)
        {
            var current = Selected;
            if (current != null && (!IsReachable(current, out _) || !Inside(current, top))) current = null;
            if (current == null) Choose(FirstReachable(top));
            else if (!current.Adjust(dx, dy)) Choose(Next(current, new Vector2(dx, -dy), top) ?? current);
            // The step was the panel's: nothing under it moves too.
            if (top != null) input.Consume();
        }

        bool submit = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.KeypadEnter) || input.PadPressed(PadButton.South);
        if (submit && Selected is { } sel)
        {
            if (IsReachable(sel, out _) && Inside(sel, top))
            {
                // Under a panel the press is the control's alone.
                if (top != null) input.Consume();
                sel.Submit();
            }
            // Covered or on its way in: the choice stays for when it can be pressed.
            else if (!Inside(sel, top)) _selected = null;
        }
        else if (submit && top != null && FirstReachable(top) is { } first)
        {
            // Enter before any arrow chooses the panel's first control rather than doing nothing.
            Choose(first);
            input.Consume();
        }

        if (top?.Back != null && input.BackPressed)
        {
            input.Consume();
            top.Back();
        }
    }

    // Keys and pad choose a control: said in one plain line with where it sits, for whoever drives the game from outside.
    void Choose(Selectable? s)
    {
        if (s == null || s == _selected) { _selected = s ?? _selected; return; }
        _selected = s;
        var r = s.Owner.GetComponent<UIRect>();
        if (r == null) return;
        var c = r.ScreenRect.Center;
        _world.Log.Write("focus: " + s.Name + " " + ((int)c.X).ToString(System.Globalization.CultureInfo.InvariantCulture) + ","
                         + ((int)c.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static bool Inside(Selectable s, FocusPanel? top) => top == null || s.Transform.IsChildOf(top.Transform);

    /// <summary>Interactable, navigable, and the pointer would reach it at its centre (no panel covers it).</summary>
    bool IsReachable(Selectable s, out Vector2 centre)
    {
        centre = default;
        if (!s.Navigable || !s.IsInteractable()) return false;
        var rect = s.Owner.GetComponent<UIRect>();
        if (rect == null) return false;
        centre = rect.ScreenRect.Center;
        // Still sliding in from off screen is not there yet.
        var host = _world.Host;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= Math.Max(1, host.ScreenWidth) || centre.Y >= Math.Max(1, host.ScreenHeight)) return false;
        var hit = Raycast(centre);
        return hit != null && FindHandler<IPointerDownHandler>(hit.Owner) == s.Owner;
    }

    Selectable? FirstReachable(FocusPanel? within = null)
    {
        Selectable? best = null;
        Vector2 bestAt = default;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (!Inside(s, within) || !IsReachable(s, out var c)) continue;
            // Reading order: top row first, then left to right.
            if (best == null || c.Y < bestAt.Y - 1 || (MathF.Abs(c.Y - bestAt.Y) <= 1 && c.X < bestAt.X)) { best = s; bestAt = c; }
        }
        return best;
    }

    /// <summary>The nearest reachable control in a screen direction (y down), favouring ones in line.</summary>
    Selectable? Next(Selectable from, Vector2 dir, FocusPanel? within)
    {
        var rect = from.Owner.GetComponent<UIRect>();
        if (rect == null) return null;
        var origin = rect.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == from || !Inside(s, within) || !IsReachable(s, out var c)) continue;
            var d = c - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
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
        _lastPressed = down?.GetComponent<Selectable>();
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
        _selected = null;
        _lastTop = null;
        _focusPending = false;
        _topFrame = -1;
        _hover.Clear();
        _hoverNext.Clear();
        var e = _pointer;
        e.IsPressed = false; e.Dragging = false;
        e.PressedObject = null; e.DragObject = null; e.RawPressObject = null;
        e.ObjectUnderPointer = null; e.GraphicUnderPointer = null;
    }
}
