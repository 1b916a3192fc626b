using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Tints of a control's graphic by state (multiplied with the graphic's own colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.95f, 0.95f, 0.95f),
        new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Base of the controls: the interactable flag, hover and press state and the state tint.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ITintSource
{
    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>Reachable by keyboard and gamepad menu navigation.</summary>
    public bool Navigable { get; set; } = true;
    public bool IsHovered { get; private set; }
    /// <summary>Chosen by menu navigation (keyboard or gamepad).</summary>
    public bool IsSelected => IsAttached && World.UIEvents.Selected == this;
    /// <summary>Held down by the pointer now.</summary>
    public bool IsPointerDown { get; private set; }

    Graphic? _target;
    bool _targetSearched;

    /// <summary>The graphic tinted by state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_target == null && !_targetSearched && IsAttached)
            {
                _targetSearched = true;
                _target = GetComponent<Graphic>();
                if (_target != null) _target.TintSource ??= this;
            }
            return _target;
        }
        set
        {
            if (_target != null && _target.TintSource == this) _target.TintSource = null;
            _target = value;
            _targetSearched = true;
            if (value != null) value.TintSource = this;
        }
    }

    public override void Awake() { _ = TargetGraphic; }

    /// <summary>Interactable, enabled and in no non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    protected virtual bool ShowsPressed => IsPointerDown;

    Color ITintSource.CurrentTint =>
        !IsInteractable() ? Colors.Disabled : ShowsPressed ? Colors.Pressed
        : IsHovered || IsSelected ? Colors.Highlighted : Colors.Normal;

    /// <summary>Menu navigation's confirm (Enter or the gamepad's lower face button).</summary>
    public virtual void Submit() { }

    /// <summary>Menu navigation's step on a selected control (up positive); true when the control used it.</summary>
    public virtual bool Adjust(int horizontal, int vertical) => false;

    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable()) IsPointerDown = true; }
    public virtual void OnPointerUp(PointerEvent e) { IsPointerDown = false; }
    public virtual void OnPointerEnter(PointerEvent e) { IsHovered = true; }
    public virtual void OnPointerExit(PointerEvent e) { IsHovered = false; }

    public override void OnEnable() => World.UIEvents.AddSelectable(this);

    public override void OnDisable()
    {
        IsPointerDown = false;
        IsHovered = false;
        World.UIEvents.RemoveSelectable(this);
    }
}

/// <summary>A pressable control; <see cref="OnClick"/> runs when a press is released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) OnClick.Invoke(this);
    }

    public override void Submit() => Click();

    /// <summary>Clicks it from code, as a tap would: nothing happens while it cannot be pressed.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke(this);
        return true;
    }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the control.</summary>
public class Slider : Selectable, IDragHandler
{
    public UIEvent<float> OnValueChanged { get; } = new();
    /// <summary>Stretched from the left (or bottom) edge to the value.</summary>
    public UIRect? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public UIRect? HandleRect { get; set; }
    /// <summary>Runs bottom to top instead of left to right.</summary>
    public bool Vertical { get; set; }

    float _min, _max = 1, _value;
    public bool WholeNumbers { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = MathX.LerpUnclamped(_min, _max, MathX.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clean(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clean(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v, this);
    }

    public void UpdateVisuals()
    {
        float n = MathX.Clamp01(NormalizedValue);
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = Vertical ? new Vector2(1, n) : new Vector2(n, 1);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = Vertical ? new Vector2(0, n) : new Vector2(n, 0);
            HandleRect.AnchorMax = Vertical ? new Vector2(1, n) : new Vector2(n, 1);
        }
    }

    /// <summary>Left and right (or down and up) step a tenth of the range, or one for whole numbers.</summary>
    public override bool Adjust(int horizontal, int vertical)
    {
        int direction = Vertical ? vertical : horizontal;
        if (direction == 0 || !IsInteractable()) return false;
        float step = WholeNumbers ? 1 : (_max - _min) / 10f;
        Value = _value + direction * step;
        return true;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        e.UseDragThreshold = false;
        SetFromScreen(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsPointerDown && IsInteractable()) SetFromScreen(e.Position);
    }

    void SetFromScreen(Vector2 screen)
    {
        var r = Rect;
        if (r == null || !r.ScreenPointToLocal(screen, out var local)) return;
        var box = r.LocalBox;
        float t = Vertical
            ? (box.Size.Y > 0 ? (local.Y - box.Min.Y) / box.Size.Y : 0)
            : (box.Size.X > 0 ? (local.X - box.Min.X) / box.Size.X : 0);
        NormalizedValue = t;
    }

    UIRect? Rect => GetComponent<UIRect>();
}

/// <summary>An on/off switch flipped by a click; the check mark shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public UIEvent<bool> OnValueChanged { get; } = new();
    Graphic? _checkmark;
    bool _isOn;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; if (value != null) value.Enabled = _isOn; }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    void Set(bool on, bool notify)
    {
        bool changed = on != _isOn;
        _isOn = on;
        if (_checkmark != null) _checkmark.Enabled = on;
        if (changed && notify) OnValueChanged.Invoke(on, this);
    }

    public virtual void OnPointerClick(PointerEvent e) => Submit();

    public override void Submit()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
