using System.Text;

namespace ShadowErrands.Platform;

/// <summary>
/// The actions the engine itself reads: movement axes and interface navigation, running,
/// crouching, jumping (a car's handbrake) and back. A game adds its own to the binding table.
/// </summary>
public static class InputActions
{
    public const string MoveUp = "MoveUp", MoveDown = "MoveDown", MoveLeft = "MoveLeft", MoveRight = "MoveRight";
    public const string Run = "Run", Crouch = "Crouch", Jump = "Jump", Back = "Back";
}

public enum InputSource { Key, Mouse, Pad }

/// <summary>One physical input bound to an action. Written as "key:W", "mouse:Left" or "pad:South".</summary>
public readonly record struct InputBinding(InputSource Source, int Code)
{
    public static InputBinding Of(Key k) => new(InputSource.Key, (int)k);
    public static InputBinding Of(MouseButton b) => new(InputSource.Mouse, (int)b);
    public static InputBinding Of(PadButton b) => new(InputSource.Pad, (int)b);

    public static implicit operator InputBinding(Key k) => Of(k);
    public static implicit operator InputBinding(MouseButton b) => Of(b);
    public static implicit operator InputBinding(PadButton b) => Of(b);

    public override string ToString() => Source switch
    {
        InputSource.Key => "key:" + (Key)Code,
        InputSource.Mouse => "mouse:" + (MouseButton)Code,
        _ => "pad:" + (PadButton)Code,
    };

    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = default;
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        var kind = text.AsSpan(0, colon).Trim();
        var name = text.AsSpan(colon + 1).Trim();
        // Only names, never numbers: a number would parse as any value of the enum.
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        if (kind.Equals("key", StringComparison.OrdinalIgnoreCase))
        {
            if (!Enum.TryParse<Key>(name, true, out var k) || !Enum.IsDefined(k) || k == Key.None) return false;
            binding = Of(k);
            return true;
        }
        if (kind.Equals("mouse", StringComparison.OrdinalIgnoreCase))
        {
            if (!Enum.TryParse<MouseButton>(name, true, out var b) || !Enum.IsDefined(b)) return false;
            binding = Of(b);
            return true;
        }
        if (kind.Equals("pad", StringComparison.OrdinalIgnoreCase))
        {
            if (!Enum.TryParse<PadButton>(name, true, out var p) || !Enum.IsDefined(p)) return false;
            binding = Of(p);
            return true;
        }
        return false;
    }
}

/// <summary>
/// The action table: action name → the inputs bound to it. The set of actions is fixed by the
/// defaults the game gives (the engine knows only its own); rebinding changes what each is bound to. Stored as plain text, one action a line:
/// <c>Jump=key:Space pad:South</c>; <c>Name=none</c> for an action bound to nothing. Action and
/// input names are read regardless of case.
/// </summary>
public sealed class InputBindings
{
    /// <summary>
    /// An input the game reads for one purpose whatever the bindings say (Enter confirms, Escape
    /// backs out, F11 goes full screen). Only <see cref="Owner"/> may be bound to it, and the owner
    /// always keeps it; with no owner no action may have it.
    /// </summary>
    public readonly record struct FixedInput(InputBinding Input, string Purpose, string? Owner);

    readonly List<string> _names = new();
    readonly List<FixedInput> _fixed = new();
    readonly Dictionary<string, int> _index = new(StringComparer.OrdinalIgnoreCase);
    readonly List<List<InputBinding>> _bindings = new();

    public IReadOnlyList<string> Actions => _names;

    /// <summary>Goes up with every change, so a view of the bindings knows when to redraw.</summary>
    public int Version { get; private set; }
    public int Count => _names.Count;

    public int IndexOf(string action) => _index.TryGetValue(action, out var i) ? i : -1;

    public IReadOnlyList<FixedInput> Fixed => _fixed;

    /// <summary>Marks <paramref name="input"/> as fixed to a purpose (replacing an earlier mark of it).</summary>
    public InputBindings Fix(InputBinding input, string purpose, string? owner = null)
    {
        _fixed.RemoveAll(f => f.Input == input);
        _fixed.Add(new FixedInput(input, purpose, owner));
        return this;
    }

    /// <summary>The fixed purpose of <paramref name="input"/>, if it has one.</summary>
    public FixedInput? FixedPurpose(InputBinding input)
    {
        foreach (var f in _fixed) if (f.Input == input) return f;
        return null;
    }

    /// <summary>Whether <paramref name="action"/> may be bound to <paramref name="input"/>.</summary>
    public bool MayHold(string action, InputBinding input) =>
        FixedPurpose(input) is not { } f || string.Equals(f.Owner, action, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether <paramref name="input"/> is fixed to <paramref name="action"/>, which must keep it.</summary>
    public bool IsFixedTo(string action, InputBinding input) =>
        FixedPurpose(input) is { Owner: { } o } && string.Equals(o, action, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Null when <paramref name="bindings"/> respect every fixed input for <paramref name="action"/>,
    /// else why not. Inputs in <paramref name="tolerated"/> (the action's defaults) are never a clash.
    /// </summary>
    public string? Clash(string action, IReadOnlyCollection<InputBinding> bindings, IReadOnlyCollection<InputBinding>? tolerated = null)
    {
        foreach (var b in bindings)
            if (!MayHold(action, b) && tolerated?.Contains(b) != true) return $"{b} {FixedPurpose(b)!.Value.Purpose}";
        foreach (var f in _fixed)
            if (f.Owner != null && string.Equals(f.Owner, action, StringComparison.OrdinalIgnoreCase) && !bindings.Contains(f.Input))
                return $"{action} must keep {f.Input} ({f.Purpose})";
        return null;
    }

    /// <summary>Adds an action (or replaces its bindings if it exists).</summary>
    public InputBindings Define(string action, params InputBinding[] bindings)
    {
        int i = IndexOf(action);
        if (i < 0)
        {
            i = _names.Count;
            _names.Add(action);
            _index[action] = i;
            _bindings.Add(new List<InputBinding>());
        }
        Set(i, bindings);
        return this;
    }

    public IReadOnlyList<InputBinding> Get(string action)
    {
        int i = IndexOf(action);
        return i < 0 ? Array.Empty<InputBinding>() : _bindings[i];
    }

    internal List<InputBinding> GetAt(int i) => _bindings[i];

    /// <summary>Replaces what an action is bound to; false for an unknown action.</summary>
    public bool Set(string action, params InputBinding[] bindings)
    {
        int i = IndexOf(action);
        if (i < 0) return false;
        Set(i, bindings);
        return true;
    }

    void Set(int i, IEnumerable<InputBinding> bindings)
    {
        Version++;
        var l = _bindings[i];
        l.Clear();
        foreach (var b in bindings) if (!l.Contains(b)) l.Add(b);
    }

    public bool Add(string action, InputBinding binding)
    {
        int i = IndexOf(action);
        if (i < 0) return false;
        if (!_bindings[i].Contains(binding)) { _bindings[i].Add(binding); Version++; }
        return true;
    }

    public bool Remove(string action, InputBinding binding)
    {
        int i = IndexOf(action);
        if (i < 0 || !_bindings[i].Remove(binding)) return false;
        Version++;
        return true;
    }

    /// <summary>Forgets every action.</summary>
    public void Clear()
    {
        Version++;
        _fixed.Clear();
        _names.Clear();
        _index.Clear();
        _bindings.Clear();
    }

    public void CopyFrom(InputBindings other)
    {
        if (!ReferenceEquals(other, this)) { _fixed.Clear(); _fixed.AddRange(other._fixed); }
        for (int i = 0; i < other._names.Count; i++) Define(other._names[i], other._bindings[i].ToArray());
    }

    public InputBindings Clone()
    {
        var c = new InputBindings();
        c.CopyFrom(this);
        return c;
    }

    /// <summary>The engine's own actions with their keyboard and gamepad defaults, for a world no game has given a table.</summary>
    public static InputBindings CreateDefaults() => new InputBindings()
        .Define(InputActions.MoveUp, Key.W, Key.Up)
        .Define(InputActions.MoveDown, Key.S, Key.Down)
        .Define(InputActions.MoveLeft, Key.A, Key.Left)
        .Define(InputActions.MoveRight, Key.D, Key.Right)
        .Define(InputActions.Run, Key.LeftShift, Key.RightShift, PadButton.LeftStick)
        .Define(InputActions.Crouch, Key.C, PadButton.RightStick)
        .Define(InputActions.Jump, Key.Space, PadButton.South)
        .Define(InputActions.Back, Key.Escape, PadButton.East, PadButton.Start)
        .FixEngineInputs();

    /// <summary>The inputs the engine itself reads: the menus' confirm, backing out, the window's keys.</summary>
    public InputBindings FixEngineInputs() => this
        .Fix(Key.Enter, "presses the menus' controls")
        .Fix(Key.KeypadEnter, "presses the menus' controls")
        .Fix(Key.Escape, "always goes back", InputActions.Back)
        .Fix(PadButton.Start, "always goes back", InputActions.Back)
        .Fix(PadButton.East, "always goes back", InputActions.Back)
        .Fix(Key.F11, "switches full screen")
        .Fix(Key.F3, "shows the performance overlay");

    public string Serialize()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _names.Count; i++)
        {
            sb.Append(_names[i]).Append('=');
            var l = _bindings[i];
            if (l.Count == 0) sb.Append("none");
            for (int j = 0; j < l.Count; j++)
            {
                if (j > 0) sb.Append(' ');
                sb.Append(l[j].ToString());
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Applies stored text over these bindings. Lines naming an unknown action, lines with no
    /// readable binding and lines that take a fixed input from its purpose (beyond what the action
    /// already has) are skipped, so that action keeps what it had; unreadable bindings within a
    /// line are dropped. Returns how many lines were skipped or partly unreadable.
    /// </summary>
    public int Apply(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int bad = 0;
        var parsed = new List<InputBinding>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { bad++; continue; }
            int i = IndexOf(line[..eq].Trim());
            if (i < 0) { bad++; continue; }
            var rest = line[(eq + 1)..].Trim();
            if (rest.Equals("none", StringComparison.OrdinalIgnoreCase))
            {
                if (Clash(_names[i], Array.Empty<InputBinding>()) != null) { bad++; continue; }
                _bindings[i].Clear(); Version++; continue;
            }
            parsed.Clear();
            bool partly = false;
            foreach (var token in rest.Split(new[] { ' ', ',', '\t' }, StringSplitOptions.RemoveEmptyEntries))
            {
                if (InputBinding.TryParse(token, out var b)) parsed.Add(b);
                else partly = true;
            }
            if (parsed.Count == 0) { bad++; continue; }
            // A stored binding that takes a fixed input, or drops one, would leave the game unplayable
            // (Pause on Enter pauses every level's start): that action keeps what it had.
            if (Clash(_names[i], parsed, _bindings[i]) != null) { bad++; continue; }
            if (partly) bad++;
            Set(i, parsed);
        }
        return bad;
    }
}
