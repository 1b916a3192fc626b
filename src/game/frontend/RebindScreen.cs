using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The key-rebinding screen: one row per action with its keyboard (or mouse) input and its pad
/// button. Pressing a row's button waits for the next key or pad press and binds it; an input
/// another action had is swapped, that action taking this one's old input, and the swap is shown.
/// Back cancels a wait, or closes the screen. Every change is stored at once.
/// </summary>
public sealed class RebindScreen : Component
{
    public sealed class Row
    {
        public string Action = "";
        public Button? Keyboard, Pad;
        public Caption? KeyboardText, PadText;
    }

    public readonly List<Row> rows = new();
    /// <summary>Says what the screen waits for, and what a swap moved.</summary>
    public Caption? status;
    public Button? resetButton, closeButton;

    /// <summary>The action waited on; null when not waiting.</summary>
    public string? WaitingFor { get; private set; }
    /// <summary>Whether the wait is for a pad button (else a key or mouse button).</summary>
    public bool WaitingForPad { get; private set; }
    int _waitFrom = -1;
    bool _wired;

    public const string IdleStatus = "Choose an input to change it.";

    public override void OnEnable()
    {
        if (!_wired) Wire();
        WaitingFor = null;
        if (status != null) status.Value = IdleStatus;
        ShowAll();
    }

    void Wire()
    {
        _wired = true;
        foreach (var r in rows)
        {
            var row = r;
            row.Keyboard?.OnClick.AddListener(() => Listen(row.Action, pad: false));
            row.Pad?.OnClick.AddListener(() => Listen(row.Action, pad: true));
        }
        resetButton?.OnClick.AddListener(ResetToDefaults);
        closeButton?.OnClick.AddListener(Close);
    }

    /// <summary>Starts waiting for the next press for an action's keyboard or pad input.</summary>
    public void Listen(string action, bool pad)
    {
        WaitingFor = action;
        WaitingForPad = pad;
        // The press that chose the row (Enter, a click, the pad's confirm) is not the answer.
        _waitFrom = Time.FrameCount + 1;
        if (status != null) status.Value = pad ? $"Press a pad button for {Label(action)} (Start cancels)"
                                               : $"Press a key for {Label(action)} (Esc cancels)";
        ShowAll();
    }

    public override void Update()
    {
        var input = World.Input;
        if (WaitingFor == null)
        {
            if (input.BackPressed) Close();
            return;
        }
        if (Time.FrameCount < _waitFrom) return;
        if (!input.TryGetAnyPressed(out var b)) return;
        // Escape, or the pad's Start, gives up the wait; they are kept for backing out.
        bool cancel = b == InputBinding.Of(Key.Escape) || b == InputBinding.Of(PadButton.Start);
        if (cancel)
        {
            WaitingFor = null;
            if (status != null) status.Value = IdleStatus;
            ShowAll();
            return;
        }
        if ((b.Source == InputSource.Pad) != WaitingForPad) return;   // a key while waiting for the pad is not taken, nor the other way round
        if (input.Bindings.FixedPurpose(b) is { } f && !input.Bindings.MayHold(WaitingFor, b))
        {
            // Still waiting: the player can press another input.
            if (status != null) status.Value = $"{PromptRow.GlyphOf(b)} {f.Purpose}; press another for {Label(WaitingFor)}";
            return;
        }
        var swapped = Bind(input, WaitingFor, b, WaitingForPad);
        if (status != null)
            status.Value = swapped != null
                ? $"{PromptRow.GlyphOf(b)} was on {Label(swapped)}: swapped"
                : $"{Label(WaitingFor)}: {PromptRow.GlyphOf(b)}";
        WaitingFor = null;
        input.SaveBindings();
        ShowAll();
    }

    /// <summary>
    /// Makes <paramref name="binding"/> the action's input of its kind (keyboard and mouse, or pad).
    /// An action that had it takes the old input instead (or none); returns that action's name.
    /// A fixed input is never moved: one another action needs is refused (nothing changes), and an
    /// action's own fixed input stays beside the new one.
    /// </summary>
    public static string? Bind(InputSystem input, string action, InputBinding binding, bool pad)
    {
        var bindings = input.Bindings;
        if (!bindings.MayHold(action, binding)) return null;
        var current = bindings.Get(action);
        if (current.Contains(binding)) return null;
        InputBinding? old = null;
        foreach (var x in current)
            if ((x.Source == InputSource.Pad) == pad && !bindings.IsFixedTo(action, x)) { old = x; break; }

        string? other = null;
        foreach (var name in bindings.Actions)
        {
            if (string.Equals(name, action, StringComparison.OrdinalIgnoreCase)) continue;
            if (!bindings.Get(name).Contains(binding)) continue;
            other = name;
            var list = new List<InputBinding>(bindings.Get(name));
            int at = list.IndexOf(binding);
            if (old is { } o && !list.Contains(o)) list[at] = o; else list.RemoveAt(at);
            bindings.Set(name, list.ToArray());
            break;
        }

        var mine = new List<InputBinding>(current);
        if (old is { } prev) mine[mine.IndexOf(prev)] = binding; else mine.Add(binding);
        bindings.Set(action, mine.ToArray());
        return other;
    }

    public void ResetToDefaults()
    {
        World.Input.ResetBindings();
        World.Input.SaveBindings();
        WaitingFor = null;
        if (status != null) status.Value = "Every input is back to its default.";
        ShowAll();
    }

    public void Close()
    {
        WaitingFor = null;
        Owner.SetActive(false);
    }

    void ShowAll()
    {
        foreach (var r in rows)
        {
            if (r.KeyboardText != null) r.KeyboardText.Value = Shown(r.Action, pad: false);
            if (r.PadText != null) r.PadText.Value = Shown(r.Action, pad: true);
        }
    }

    string Shown(string action, bool pad)
    {
        if (WaitingFor != null && WaitingForPad == pad && string.Equals(WaitingFor, action, StringComparison.OrdinalIgnoreCase)) return "...";
        var bindings = World.Input.Bindings;
        // The input a press would change: a fixed one is shown only when it is all there is.
        string? fixedOne = null;
        foreach (var b in bindings.Get(action))
        {
            if ((b.Source == InputSource.Pad) != pad) continue;
            if (!bindings.IsFixedTo(action, b)) return PromptRow.GlyphOf(b);
            fixedOne ??= PromptRow.GlyphOf(b);
        }
        return fixedOne ?? "-";
    }

    /// <summary>An action as a player reads it: "SwitchMelee" becomes "Switch melee".</summary>
    public static string Label(string action)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < action.Length; i++)
        {
            char ch = action[i];
            if (i > 0 && char.IsUpper(ch)) { sb.Append(' '); sb.Append(char.ToLowerInvariant(ch)); }
            else sb.Append(ch);
        }
        return sb.ToString();
    }
}
