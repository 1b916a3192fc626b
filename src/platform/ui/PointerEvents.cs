using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// One pointer's state as the interface sees it. The event system keeps one per pointer and reuses
/// it, so a handler must copy what it wants to keep.
/// </summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object that took the press (its press or click handler); none once a drag took over.</summary>
    public SceneObject? PressedObject { get; internal set; }
    /// <summary>The object that was hit when the press began.</summary>
    public SceneObject? RawPressObject { get; internal set; }
    /// <summary>The object whose drag handler follows this pointer.</summary>
    public SceneObject? DragObject { get; internal set; }
    /// <summary>The object under the pointer now (on a drop: the one dropped on).</summary>
    public SceneObject? ObjectUnderPointer { get; internal set; }
    public Graphic? GraphicUnderPointer { get; internal set; }
    /// <summary>A press handler clears this to receive drags from the first pixel (sticks, sliders).</summary>
    public bool UseDragThreshold { get; set; } = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IDropHandler { void OnDrop(PointerEvent e); }

/// <summary>
/// A list of calls a control makes (a button's click). Content binds them; a failing call is
/// reported through its world and the others still run.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> _calls = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;
    Action? _current;
    Action<Component>? _runCurrent;

    public int Count => _calls.Count;
    public void AddListener(Action call) { _calls.Add(call); _dirty = true; }
    public void RemoveListener(Action call) { if (_calls.Remove(call)) _dirty = true; }
    public void RemoveAllListeners() { _calls.Clear(); _dirty = true; }

    /// <summary>Runs every call in order. With an owner, failures follow the owner's world's error policy.</summary>
    public void Invoke(Component? owner = null)
    {
        if (_calls.Count == 0) return;
        if (_dirty) { _snapshot = _calls.ToArray(); _dirty = false; }
        var calls = _snapshot;
        bool viaWorld = owner != null && owner.IsAttached;
        if (viaWorld) _runCurrent ??= _ => _current!();
        for (int i = 0; i < calls.Length; i++)
        {
            if (!viaWorld) { calls[i](); continue; }
            _current = calls[i];
            owner!.World.Notify(owner, _runCurrent!);
        }
        _current = null;
    }
}

/// <summary>A list of calls that take the control's new value (a slider's value, a toggle's state).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _calls = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;
    Action<T>? _current;
    T _arg = default!;
    Action<Component>? _runCurrent;

    public int Count => _calls.Count;
    public void AddListener(Action<T> call) { _calls.Add(call); _dirty = true; }
    public void RemoveListener(Action<T> call) { if (_calls.Remove(call)) _dirty = true; }
    public void RemoveAllListeners() { _calls.Clear(); _dirty = true; }

    public void Invoke(T value, Component? owner = null)
    {
        if (_calls.Count == 0) return;
        if (_dirty) { _snapshot = _calls.ToArray(); _dirty = false; }
        var calls = _snapshot;
        bool viaWorld = owner != null && owner.IsAttached;
        if (viaWorld) _runCurrent ??= _ => _current!(_arg);
        for (int i = 0; i < calls.Length; i++)
        {
            if (!viaWorld) { calls[i](value); continue; }
            _current = calls[i];
            _arg = value;
            owner!.World.Notify(owner, _runCurrent!);
        }
        _current = null;
        _arg = default!;
    }
}
