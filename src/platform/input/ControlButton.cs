namespace ShadowErrands.Platform;

/// <summary>A control that only makes sense under a finger (a stick, a wheel): keys and pads hide it.</summary>
public interface ITouchOnly { }

/// <summary>When a key prompt for a control is shown.</summary>
public enum PromptShow
{
    /// <summary>Whenever the control is shown (pause, punch, the use button that shows only in reach).</summary>
    Always,
    /// <summary>Only while it can be pressed (a take-down with a guard's back in reach).</summary>
    WhenUsable,
    /// <summary>Only while the player asks to see every control.</summary>
    OnRequest,
}

/// <summary>
/// An on-screen control: a button that also reports press, release and how long it is held, and
/// that its bound input action presses like a finger would. Touch, key, gamepad and a bot's
/// <see cref="Press"/> all reach game code through the same calls; while any of them holds it, it
/// stays held. A hidden or non-interactable control cannot be pressed by any of them.
/// </summary>
public class ControlButton : Button
{
    [Flags]
    enum Source { None = 0, Pointer = 1, Action = 2, Script = 4 }

    Source _sources;
    bool _clickPending;
    string? _action;
    int _actionIndex = -1;
    bool _actionResolved;
    int _pressFrame = -1, _releaseFrame = -1;
    double _pressTime;
    bool _pressTimeProvisional;

    public UIEvent OnPress { get; } = new();
    public UIEvent OnRelease { get; } = new();

    /// <summary>Runs <see cref="Button.OnClick"/> as the press begins rather than at its release.</summary>
    public bool ClickOnPress { get; set; }

    /// <summary>The input action that presses this control (a name in the world's binding table); none when null.</summary>
    public string? Action
    {
        get => _action;
        set { _action = value; _actionResolved = false; }
    }

    string? _prompt;

    /// <summary>
    /// The action whose keys a prompt shows for this control: its own action, or one set here for a
    /// control whose keys are read elsewhere (the character controller reads run and crouch itself).
    /// </summary>
    public string? PromptAction
    {
        get => _prompt ?? _action;
        set => _prompt = value;
    }

    /// <summary>What stands in for this control on screen while a key-prompt layout hides it (its chip); null otherwise.</summary>
    public Selectable? StandIn { get; internal set; }

    /// <summary>Where a pointer presses this control now: its stand-in's rectangle while it has one, else its own.</summary>
    public UIRect? PressRect => (StandIn != null && StandIn.IsActiveAndEnabled ? StandIn.Owner : Owner).GetComponent<UIRect>();

    /// <summary>The words a key prompt gives this control; its label's when null.</summary>
    public string? PromptName { get; set; }

    /// <summary>The action whose input the prompt shows when the device has none for <see cref="PromptAction"/>.</summary>
    public string? PromptFallbackAction { get; set; }

    /// <summary>When its key prompt shows: the prompts keep to what matters now.</summary>
    public PromptShow Prompt { get; set; } = PromptShow.Always;

    /// <summary>The prompt's words as last worked out, with the label and action they came from.</summary>
    internal (string? Label, string? Action, string? Words) _promptWords;

    internal int BoundActionIndex
    {
        get
        {
            if (!_actionResolved)
            {
                _actionResolved = true;
                _actionIndex = _action == null ? -1 : World.Input.ActionIndex(_action);
                if (_action != null && _actionIndex < 0) World.Log.Warn($"{this}: no input action named '{_action}'");
            }
            return _actionIndex;
        }
    }

    public bool IsHeld => _sources != Source.None;
    /// <summary>Seconds of real time since the press began; 0 when not held.</summary>
    public float HeldDuration => IsHeld ? (float)(Time.UnscaledTime - _pressTime) : 0f;
    public bool PressedThisFrame => _pressFrame == Time.FrameCount;
    public bool ReleasedThisFrame => _releaseFrame == Time.FrameCount;

    protected override bool ShowsPressed => IsHeld;

    public ControlButton() { Navigable = false; }

    public override void OnEnable()
    {
        base.OnEnable();
        World.Input.Register(this);
    }

    /// <summary>Menu navigation's confirm taps it.</summary>
    public override void Submit() => Tap();

    public override void OnDisable()
    {
        base.OnDisable();
        World.Input.Unregister(this);
        // A control hidden while held lets go, so a hold never sticks.
        if (IsHeld)
        {
            _sources = Source.None;
            _clickPending = false;
            _releaseFrame = Time.FrameCount;
            OnRelease.Invoke(this);
        }
    }

    // ---- bots ----

    /// <summary>Presses it as a touch would; false when it cannot be pressed now.</summary>
    public bool Press() => Begin(Source.Script);

    /// <summary>Releases a <see cref="Press"/>; a release that ends the hold clicks.</summary>
    public void Release() => End(Source.Script, clickIfLast: true);

    /// <summary>Press and release at once.</summary>
    public bool Tap()
    {
        if (!Press()) return false;
        Release();
        return true;
    }

    // ---- input actions ----

    internal void PressFromAction() => Begin(Source.Action);

    /// <summary>
    /// Called at the start of each frame. A press made between frames (a bot) belongs to the frame
    /// that follows, so its clock starts with that frame, as a key pressed then would.
    /// </summary>
    internal void SettlePressTime()
    {
        if (!_pressTimeProvisional) return;
        _pressTimeProvisional = false;
        if (_pressFrame == Time.FrameCount) _pressTime = Time.UnscaledTime;
    }
    internal void ReleaseFromAction() => End(Source.Action, clickIfLast: true);

    // ---- pointer ----

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsPointerDown) Begin(Source.Pointer);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        // The click, if the pointer is still over the control, arrives right after this.
        _clickPending = End(Source.Pointer, clickIfLast: false);
    }

    public override void OnPointerClick(PointerEvent e)
    {
        bool pending = _clickPending;
        _clickPending = false;
        if (pending && !ClickOnPress && IsInteractable()) OnClick.Invoke(this);
    }

    bool Begin(Source s)
    {
        if (!IsInteractable()) return false;
        bool wasHeld = IsHeld;
        _sources |= s;
        if (wasHeld) return true;
        _clickPending = false;
        _pressFrame = Time.FrameCount;
        _pressTime = Time.UnscaledTime;
        _pressTimeProvisional = true;
        OnPress.Invoke(this);
        if (ClickOnPress && IsInteractable()) OnClick.Invoke(this);
        return true;
    }

    /// <summary>Drops one source; true when that ended the hold.</summary>
    bool End(Source s, bool clickIfLast)
    {
        if ((_sources & s) == 0) return false;
        _sources &= ~s;
        if (_sources != Source.None) return false;
        _releaseFrame = Time.FrameCount;
        OnRelease.Invoke(this);
        if (clickIfLast && !ClickOnPress && IsInteractable()) OnClick.Invoke(this);
        return true;
    }
}

/// <summary>Marks a control that only a finger uses (the wheel-or-buttons switch): keys and pads hide it.</summary>
public sealed class TouchOnly : Component, ITouchOnly { }
