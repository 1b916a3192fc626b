using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The heads-up display for keys and pads. While the layout is keyboard or gamepad it draws every
/// enabled on-screen control of its canvas that has an action as a compact chip (the bound input's
/// glyph and the control's name) in rows from its lower-right corner, and hides the round touch
/// controls and sticks (they stay enabled, so the game's own show and hide rules still hold and
/// keys still press them). A chip pressed with the pointer presses its control. In touch layout
/// the chips go and the touch controls come back. Controls added later get chips by having an action.
/// </summary>
public sealed class PromptRow : Component
{
    public float ChipHeight { get; set; } = 44;
    public float Gap { get; set; } = 8;
    public float GlyphFontSize { get; set; } = 18;
    public float NameFontSize { get; set; } = 18;
    public Color ChipColor { get; set; } = new(0.09f, 0.11f, 0.15f, 0.82f);
    public Color GlyphColor { get; set; } = new(0.96f, 0.62f, 0.2f);

    readonly List<ControlButton> _shown = new();
    readonly List<PromptChip> _chips = new();
    readonly List<ITouchOnly> _sticks = new();

    /// <summary>The action that, held, shows a chip for every control; none when null.</summary>
    public string? ShowAllAction { get; set; }
    /// <summary>Every control's chip is shown now (the show-all action is held).</summary>
    public bool ShowingAll { get; private set; }
    readonly Dictionary<ControlButton, CanvasGroup> _hidden = new();
    long _signature = -1;
    InputDeviceKind _mode = (InputDeviceKind)(-1);
    Canvas? _canvas;

    /// <summary>The chips shown now, in row order (for tests and bots).</summary>
    public IReadOnlyList<PromptChip> Chips => _chips.Count == _shownCount ? _chips : _chips.GetRange(0, _shownCount);
    int _shownCount;

    /// <summary>Adds the screen rectangle of every chip on screen now (for what must keep off them); makes nothing new.</summary>
    public void ChipRects(List<RectF> into)
    {
        for (int i = 0; i < _shownCount && i < _chips.Count; i++)
        {
            var chip = _chips[i];
            if (chip.IsDestroyed || !chip.Owner.ActiveInHierarchy) continue;
            var r = chip.Owner.GetComponent<UIRect>();
            if (r != null) into.Add(r.ScreenRect);
        }
    }

    public override void Start()
    {
        _canvas = FindCanvas();
        World.Input.TouchZoneHitTest = OnTouchZone;
        MakeRoom();
    }

    /// <summary>
    /// A chip and a hiding group for every control of the canvas that can ever ask for one, made with the level,
    /// so a control coming up in play (a pickup's use button) costs nothing then.
    /// </summary>
    void MakeRoom()
    {
        if (_canvas == null) return;
        var controls = _canvas.Owner.GetComponentsInChildren<ControlButton>(includeInactive: true);
        int prompts = 0;
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (c.PromptAction == null) continue;
            prompts++;
            if (!_hidden.ContainsKey(c)) _hidden[c] = c.Owner.AddComponent<CanvasGroup>();
            NameOf(c);   // its words, worked out and kept
        }
        while (_chips.Count < prompts)
        {
            var chip = NewChip(_chips.Count);
            chip.Owner.SetActive(false);
            _chips.Add(chip);
        }
        _shown.Capacity = Math.Max(_shown.Capacity, prompts);
    }

    public override void OnDestroy()
    {
        if (World.Input.TouchZoneHitTest == OnTouchZone) World.Input.TouchZoneHitTest = null;
    }

    Canvas? FindCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    bool OnTouchZone(Vector2 screen)
    {
        for (int i = 0; i < _sticks.Count; i++)
        {
            if (_sticks[i] is not Component s || s.IsDestroyed || !s.Owner.ActiveInHierarchy) continue;
            var r = s.Owner.GetComponent<UIRect>();
            if (r != null && r.ContainsScreenPoint(screen)) return true;
        }
        return false;
    }

    public override void LateUpdate() => Refresh();

    /// <summary>Brings the chips up to date with the layout, the enabled controls and the bindings.</summary>
    public void Refresh()
    {
        var input = World.Input;
        var mode = input.EffectiveLayout;
        var controls = input.ActiveControls;
        ShowingAll = ShowAllAction != null && input.Held(ShowAllAction);
        // A window made narrower (or fullscreen left) wraps the row again.
        float room = RowWidth();
        long sig = input.Bindings.Version * 1_000_003L + (int)mode * 7919L + (ShowingAll ? 104_729L : 0) + (long)room * 15_485_863L;
        int n = 0;
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (!Counts(c)) continue;
            n++;
            sig = sig * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c);
        }
        sig = sig * 31 + n;
        if (sig == _signature && mode == _mode) return;
        bool modeChanged = mode != _mode;
        _signature = sig;
        _mode = mode;
        if (modeChanged) FindSticks();

        _shown.Clear();
        for (int i = 0; i < controls.Count; i++) if (Counts(controls[i])) _shown.Add(controls[i]);
        // Screen order: left to right by where the touch layout put them, so the row reads like it.
        SortByScreenX(_shown);

        bool chips = mode != InputDeviceKind.Touch;
        foreach (var s in _sticks) if (s is Component c && !c.IsDestroyed) SetHidden(c.Owner, chips);
        // Back to touch, the controls give back their look, so the touch layout finds them as built; with chips,
        // a control whose chip is not wanted now stays out of sight too.
        foreach (var (c, g) in _hidden)
        {
            if (chips && !c.IsDestroyed) continue;
            g.Alpha = 1; g.BlocksRaycasts = true; c.StandIn = null;
        }
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (c.PromptAction == null || c.IsDestroyed) continue;
            Hide(c, chips);
            if (!_shown.Contains(c)) c.StandIn = null;
        }

        _shownCount = chips ? _shown.Count : 0;
        while (_chips.Count < _shownCount) _chips.Add(NewChip(_chips.Count));
        for (int i = 0; i < _chips.Count; i++)
        {
            bool on = i < _shownCount;
            if (_chips[i].Owner.ActiveSelf != on) _chips[i].Owner.SetActive(on);
            if (on) _chips[i].Show(_shown[i], Glyph(_shown[i], mode), NameOf(_shown[i]));
        }
        for (int i = 0; i < _shown.Count; i++) _shown[i].StandIn = chips && UnderCanvas(_shown[i].Owner) ? _chips[i] : null;
        Layout(room);
    }

    float RowWidth()
    {
        var rect = Owner.GetComponent<UIRect>();
        return rect != null ? MathF.Max(200, MathF.Round(rect.Size.X)) : 1000;
    }

    // A dozen controls at most; the library's sort makes a delegate of any comparer it is given.
    static void SortByScreenX(List<ControlButton> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            float x = X(c);
            int j = i - 1;
            for (; j >= 0 && X(list[j]) > x; j--) list[j + 1] = list[j];
            list[j + 1] = c;
        }
    }

    static float X(ControlButton c) => c.Owner.GetComponent<UIRect>()?.ScreenPivot.X ?? 0;

    bool Counts(ControlButton c) => c.PromptAction != null && !c.IsDestroyed && c.Owner.ActiveInHierarchy && c.Prompt switch
    {
        PromptShow.OnRequest => ShowingAll,
        PromptShow.WhenUsable => ShowingAll || c.IsInteractable(),
        _ => true,
    };

    bool UnderCanvas(SceneObject o)
    {
        if (_canvas == null) return true;
        for (var t = o.Transform; t != null; t = t.Parent) if (t.Owner == _canvas.Owner) return true;
        return false;
    }

    void FindSticks()
    {
        _sticks.Clear();
        if (_canvas == null) return;
        foreach (var s in _canvas.Owner.GetComponentsInChildren<ITouchOnly>(includeInactive: true)) _sticks.Add(s);
    }

    void Hide(ControlButton c, bool hide)
    {
        if (!UnderCanvas(c.Owner)) return;
        if (!_hidden.TryGetValue(c, out var g))
        {
            if (!hide) return;
            g = c.Owner.AddComponent<CanvasGroup>();
            _hidden[c] = g;
        }
        g.Alpha = hide ? 0 : 1;
        g.BlocksRaycasts = !hide;
    }

    static void SetHidden(SceneObject o, bool hide)
    {
        var g = o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
        g.Alpha = hide ? 0 : 1;
        g.BlocksRaycasts = !hide;
    }

    PromptChip NewChip(int index)
    {
        var bg = Gui.Panel(Owner, "Chip" + index, UIPlace.At(Anchor.BottomRight, 0, 0, 100, ChipHeight), ChipColor, 10);
        var chip = bg.Owner.AddComponent<PromptChip>();
        chip.TargetGraphic = bg;
        var key = Gui.Panel(bg.Owner, "Key", UIPlace.At(Anchor.Left, 6, 0, 40, ChipHeight - 12), new Color(1, 1, 1, 0.12f), 6);
        key.RaycastTarget = false;
        chip.Glyph = Gui.Label(key.Owner, "Glyph", "", UIPlace.Fill, GlyphFontSize, GlyphColor);
        chip.Words = Gui.Label(bg.Owner, "Name", "", UIPlace.Inset(52, 0, 10, 0), NameFontSize, Color.White, TextAlign.MiddleLeft);
        chip.Count = Gui.Label(bg.Owner, "Count", "", UIPlace.At(Anchor.Right, -8, 0, CountWidth, ChipHeight - 12) with { Pivot = new Vector2(1, 0.5f) },
            NameFontSize - 2, GlyphColor, TextAlign.MiddleRight);
        return chip;
    }

    /// <summary>Room for a count the control carries (rounds left, throws left).</summary>
    public const float CountWidth = 40;

    // Widths come from a generous per-character estimate, so a chip is never narrower than its words.
    float GlyphWidth(string glyph) => MathF.Max(ChipHeight - 12, glyph.Length * GlyphFontSize * 0.72f + 14);
    float NameWidth(string name) => name.Length * NameFontSize * 0.68f + 8;

    void Layout(float maxWidth)
    {
        float x = 0, y = 0;
        for (int i = _shownCount - 1; i >= 0; i--)
        {
            var chip = _chips[i];
            float gw = GlyphWidth(chip.Glyph!.Value), nw = NameWidth(chip.Words!.Value);
            float cw = chip.HasCount ? CountWidth + 6 : 0;
            float w = 6 + gw + 6 + nw + cw + 10;
            if (x > 0 && x + w > maxWidth) { x = 0; y += ChipHeight + Gap; }
            chip.Owner.GetComponent<UIRect>()!.Apply(UIPlace.At(Anchor.BottomRight, -x, y, w, ChipHeight) with { Pivot = new Vector2(1, 0) });
            chip.Glyph.Owner.Transform.Parent!.Owner.GetComponent<UIRect>()!.Apply(
                UIPlace.At(Anchor.Left, 6, 0, gw, ChipHeight - 12) with { Pivot = new Vector2(0, 0.5f) });
            chip.Words.Owner.GetComponent<UIRect>()!.Apply(UIPlace.Inset(6 + gw + 6, 0, 10 + cw, 0));
            x += w + Gap;
        }
    }

    /// <summary>The control's own words, as a player reads them ("TAKE\nDOWN" becomes "Take down"); worked out once for what they come from.</summary>
    public static string NameOf(ControlButton c)
    {
        if (c.PromptName != null) return c.PromptName;
        var label = Gui.LabelOf(c)?.Value ?? "";
        var action = c.PromptAction;
        ref var kept = ref c._promptWords;
        if (kept.Words != null && ReferenceEquals(kept.Label, label) && ReferenceEquals(kept.Action, action)) return kept.Words;
        int letters = 0;
        foreach (var ch in label) if (char.IsLetter(ch)) letters++;
        string words = letters >= 3 ? label : SplitWords(action ?? c.Owner.Name);
        words = words.Replace('\n', ' ').Trim();
        if (words.Length > 0) words = char.ToUpperInvariant(words[0]) + words[1..].ToLowerInvariant();
        kept = (label, action, words);
        return words;
    }

    static string SplitWords(string name)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>The glyph of the first input of the control's action that the device has; a dash when it has none.</summary>
    public string Glyph(ControlButton c, InputDeviceKind device)
    {
        if (GlyphFor(c.PromptAction!, device) is { } g) return g;
        // A control the device reaches through another action (the pad pauses with its back button).
        if (c.PromptFallbackAction != null && GlyphFor(c.PromptFallbackAction, device) is { } f) return f;
        return "-";
    }

    string? GlyphFor(string action, InputDeviceKind device)
    {
        var list = World.Input.Bindings.Get(action);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            bool fits = device == InputDeviceKind.Gamepad ? b.Source == InputSource.Pad : b.Source != InputSource.Pad;
            if (fits) return GlyphOf(b);
        }
        return null;
    }

    public static string GlyphOf(InputBinding b) => b.Source switch
    {
        InputSource.Mouse => (MouseButton)b.Code switch { MouseButton.Left => "LMB", MouseButton.Right => "RMB", _ => "MMB" },
        InputSource.Pad => (PadButton)b.Code switch
        {
            PadButton.South => "A", PadButton.East => "B", PadButton.West => "X", PadButton.North => "Y",
            PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB", PadButton.LeftTrigger => "LT", PadButton.RightTrigger => "RT",
            PadButton.Select => "View", PadButton.Start => "Menu", PadButton.LeftStick => "L3", PadButton.RightStick => "R3",
            PadButton.DPadUp => "D-Up", PadButton.DPadDown => "D-Dn", PadButton.DPadLeft => "D-Lt", _ => "D-Rt",
        },
        _ => KeyGlyph((Key)b.Code),
    };

    // Made once: a glyph drawn every time the row changes is the same few strings.
    static readonly Dictionary<Key, string> KeyGlyphs = Enum.GetValues<Key>().Distinct().ToDictionary(k => k, MakeKeyGlyph);

    static string KeyGlyph(Key k) => KeyGlyphs.TryGetValue(k, out var g) ? g : MakeKeyGlyph(k);

    static string MakeKeyGlyph(Key k) => k switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num" + (k - Key.Keypad0),
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.KeypadEnter => "Enter",
        Key.Minus => "-", Key.Equal => "=", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        Key.Semicolon => ";", Key.Apostrophe => "'", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Backslash => "\\", Key.Grave => "`",
        _ => k.ToString(),
    };
}

/// <summary>One chip of a <see cref="PromptRow"/>: pressing it with the pointer presses its control.</summary>
public sealed class PromptChip : Selectable
{
    public Text? Glyph { get; internal set; }
    public Text? Words { get; internal set; }
    /// <summary>Shows the control's own count (a text on it besides its label), kept up to date.</summary>
    public Text? Count { get; internal set; }
    public ControlButton? Control { get; private set; }
    Text? _countSource;
    readonly List<Text> _texts = new(8);   // sized for a control's texts, so a first showing makes no garbage
    internal bool HasCount => _countSource != null;

    public PromptChip() { Navigable = false; }

    internal void Show(ControlButton control, string glyph, string name)
    {
        if (Control != control && Control != null && IsPointerDown) Control.Release();
        Control = control;
        Glyph!.Value = glyph;
        Words!.Value = name;
        _countSource = null;
        var label = Gui.LabelOf(control);
        _texts.Clear();
        control.Owner.GetComponentsInChildren(_texts, includeInactive: true);
        foreach (var t in _texts)
            if (t != label && OwnControl(t) == control) { _countSource = t; break; }
        _texts.Clear();
        ShowCount();
    }

    // A text inside a control that sits on this one (the hold on the use button) is that one's.
    static ControlButton? OwnControl(Text t)
    {
        for (var x = t.Transform; x != null; x = x.Parent)
        {
            var c = x.Owner.GetComponent<ControlButton>();
            if (c != null) return c;
        }
        return null;
    }

    public override void LateUpdate() => ShowCount();

    void ShowCount()
    {
        if (Count == null) return;
        var v = _countSource != null && _countSource.Owner.ActiveInHierarchy ? _countSource.Value : "";
        if (!ReferenceEquals(Count.Value, v)) Count.Value = v;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsPointerDown) Control?.Press();
    }

    public override void OnPointerUp(PointerEvent e)
    {
        bool was = IsPointerDown;
        base.OnPointerUp(e);
        if (was) Control?.Release();
    }

    public override void OnDisable()
    {
        if (IsPointerDown) Control?.Release();
        base.OnDisable();
    }
}
