namespace ShadowErrands.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value that transitions test and game code writes.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; init; }
    public int DefaultInt { get; init; }
    public bool DefaultBool { get; init; }
    public int Index { get; internal set; }

    internal AnimatorParameter(string name, AnimatorParameterType type) { Name = name; Type = type; }
    public override string ToString() => $"{Type} \"{Name}\"";
}

public enum ConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>
/// A move from one state (or from any state) to another. It fires when every condition holds and,
/// when it has an exit time, once the source state's normalized time has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> _conditions = new();
    internal int[] _paramIndex = Array.Empty<int>();
    internal AnimatorParameterType[] _paramType = Array.Empty<AnimatorParameterType>();

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source at which the transition may fire. Below 1 on a looping
    /// state it is met once in every loop.</summary>
    public float ExitTime { get; set; }
    /// <summary>Cross-fade length: seconds when <see cref="FixedDuration"/>, else a fraction of the source's length.</summary>
    public float Duration { get; set; }
    public bool FixedDuration { get; set; } = true;
    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source; Destination = destination;
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        Destination.Layer.Controller.ThrowIfSealed();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Bool true or trigger set.</summary>
    public AnimatorTransition When(string boolOrTrigger) => When(boolOrTrigger, ConditionMode.If);
    public AnimatorTransition WhenNot(string boolParameter) => When(boolParameter, ConditionMode.IfNot);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);
    public AnimatorTransition WhenEquals(string intParameter, int value) => When(intParameter, ConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string intParameter, int value) => When(intParameter, ConditionMode.NotEqual, value);

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        HasExitTime = true; ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = seconds; FixedDuration = true;
        return this;
    }

    public AnimatorTransition FadeNormalized(float fractionOfSource)
    {
        Duration = fractionOfSource; FixedDuration = false;
        return this;
    }

    public AnimatorTransition StartingAt(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    public AnimatorTransition NotToSelf()
    {
        CanTransitionToSelf = false;
        return this;
    }

    internal void Resolve(AnimatorController c)
    {
        if (_conditions.Count == 0 && !HasExitTime)
            throw new InvalidOperationException($"{this}: a transition needs a condition or an exit time");
        if (!float.IsFinite(Duration) || Duration < 0) throw new InvalidOperationException($"{this}: bad duration");
        _paramIndex = new int[_conditions.Count];
        _paramType = new AnimatorParameterType[_conditions.Count];
        for (int i = 0; i < _conditions.Count; i++)
        {
            var cond = _conditions[i];
            var p = c.FindParameter(cond.Parameter)
                    ?? throw new InvalidOperationException($"{this}: no parameter \"{cond.Parameter}\"");
            bool ok = cond.Mode switch
            {
                ConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                ConditionMode.IfNot => p.Type == AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type == AnimatorParameterType.Int,
            };
            if (!ok) throw new InvalidOperationException($"{this}: condition {cond.Mode} cannot test {p}");
            _paramIndex[i] = p.Index;
            _paramType[i] = p.Type;
        }
    }

    public override string ToString() => $"transition {(Source?.Name ?? "(any state)")} -> {Destination.Name}";
}

/// <summary>Told when a state is entered, on every update with its normalized time, and when it is left.
/// One hook object serves every animator that uses the controller: keep per-character data on the character.</summary>
public interface IAnimatorStateHook
{
    void StateEntered(Animator animator, in AnimatorStateInfo state, int layer) { }
    void StateUpdated(Animator animator, in AnimatorStateInfo state, int layer) { }
    void StateLeft(Animator animator, in AnimatorStateInfo state, int layer) { }
}

/// <summary>A call at a normalized time of a state, once per loop.</summary>
public sealed class AnimationEvent
{
    public float NormalizedTime { get; }
    /// <summary>The operation's name, for logs and listeners.</summary>
    public string Name { get; }
    public Action<Animator>? Callback { get; }

    internal AnimationEvent(float time, string name, Action<Animator>? callback)
    {
        NormalizedTime = time; Name = name; Callback = callback;
    }

    public override string ToString() => $"event {Name} at {NormalizedTime}";
}

/// <summary>One state of a layer: a length and loop flag standing for the motion it plays.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> _transitions = new();
    readonly List<IAnimatorStateHook> _hooks = new();
    readonly List<AnimationEvent> _events = new();
    internal int _speedParamIndex = -1;

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Optional float parameter multiplying <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IReadOnlyList<IAnimatorStateHook> Hooks => _hooks;
    /// <summary>Sorted by time once the controller is in use.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimatorState(AnimatorLayer layer, string name, float length, bool loop)
    {
        Layer = layer; Name = name; Length = length; Loop = loop;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        Layer.Controller.ThrowIfSealed();
        if (destination.Layer != Layer) throw new ArgumentException("a transition stays within its layer");
        var t = new AnimatorTransition(this, destination);
        _transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddTransition(string destination) => AddTransition(Layer.State(destination));

    public AnimatorState AddHook(IAnimatorStateHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        Layer.Controller.ThrowIfSealed();
        _hooks.Add(hook);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the state passes <paramref name="normalizedTime"/> (0..1).</summary>
    public AnimatorState AddEvent(float normalizedTime, string name, Action<Animator>? callback)
    {
        Layer.Controller.ThrowIfSealed();
        if (!(normalizedTime >= 0 && normalizedTime <= 1)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        _events.Add(new AnimationEvent(normalizedTime, name, callback));
        return this;
    }

    public AnimatorState WithSpeed(float speed, string? multiplierParameter = null)
    {
        Speed = speed; SpeedParameter = multiplierParameter;
        return this;
    }

    internal void Resolve(AnimatorController c)
    {
        _events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        foreach (var t in _transitions) t.Resolve(c);
        _speedParamIndex = -1;
        if (SpeedParameter != null)
        {
            var p = c.FindParameter(SpeedParameter);
            if (p == null || p.Type != AnimatorParameterType.Float)
                throw new InvalidOperationException($"state {Name}: speed parameter \"{SpeedParameter}\" is not a float parameter");
            _speedParamIndex = p.Index;
        }
    }

    public override string ToString() => $"state {Name}";
}

/// <summary>A state machine of its own. Layer 0 is the base layer, the one game code reads.</summary>
public sealed class AnimatorLayer
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _any = new();
    readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; set; } = 1f;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _any;
    /// <summary>The first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller; Name = name; Index = index;
    }

    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        Controller.ThrowIfSealed();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length));
        if (_byName.ContainsKey(name)) throw new ArgumentException($"state \"{name}\" already exists in layer {Name}");
        var s = new AnimatorState(this, name, length, loop);
        _states.Add(s);
        _byName[name] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorState State(string name) =>
        _byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no state \"{name}\" in layer {Name}");

    public AnimatorState? FindState(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        Controller.ThrowIfSealed();
        if (destination.Layer != this) throw new ArgumentException("a transition stays within its layer");
        var t = new AnimatorTransition(null, destination);
        _any.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string destination) => AddAnyStateTransition(State(destination));

    internal void Resolve(AnimatorController c)
    {
        if (_states.Count == 0 || DefaultState == null) throw new InvalidOperationException($"layer {Name} has no states");
        if (DefaultState.Layer != this) throw new InvalidOperationException($"layer {Name}: default state of another layer");
        foreach (var s in _states) s.Resolve(c);
        foreach (var t in _any) t.Resolve(c);
    }
}

/// <summary>
/// An animation graph as data: parameters, layers of states and transitions, hooks and events.
/// Content builds it once; it becomes read-only when an animator first uses it, and many animators
/// may share it (each keeps its own runtime state).
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> _parameters = new();
    readonly Dictionary<string, AnimatorParameter> _paramByName = new(StringComparer.Ordinal);
    readonly List<AnimatorLayer> _layers = new();
    bool _sealed;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    public AnimatorLayer BaseLayer => _layers[0];
    public bool IsSealed => _sealed;

    public AnimatorController(string name, string baseLayerName = "Base Layer")
    {
        Name = name;
        _layers.Add(new AnimatorLayer(this, baseLayerName, 0));
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        ThrowIfSealed();
        var l = new AnimatorLayer(this, name, _layers.Count) { DefaultWeight = weight };
        _layers.Add(l);
        return l;
    }

    public AnimatorParameter AddFloat(string name, float initial = 0) =>
        Add(new AnimatorParameter(name, AnimatorParameterType.Float) { DefaultFloat = initial });
    public AnimatorParameter AddInt(string name, int initial = 0) =>
        Add(new AnimatorParameter(name, AnimatorParameterType.Int) { DefaultInt = initial });
    public AnimatorParameter AddBool(string name, bool initial = false) =>
        Add(new AnimatorParameter(name, AnimatorParameterType.Bool) { DefaultBool = initial });
    public AnimatorParameter AddTrigger(string name) =>
        Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    AnimatorParameter Add(AnimatorParameter p)
    {
        ThrowIfSealed();
        ArgumentException.ThrowIfNullOrEmpty(p.Name);
        if (_paramByName.ContainsKey(p.Name)) throw new ArgumentException($"parameter \"{p.Name}\" already exists");
        p.Index = _parameters.Count;
        _parameters.Add(p);
        _paramByName[p.Name] = p;
        return p;
    }

    public AnimatorParameter? FindParameter(string name) => _paramByName.TryGetValue(name, out var p) ? p : null;

    /// <summary>Checks the graph and freezes it. Animators call this; content may call it early to fail fast.</summary>
    public void Seal()
    {
        if (_sealed) return;
        foreach (var l in _layers) l.Resolve(this);
        _sealed = true;
    }

    internal void ThrowIfSealed()
    {
        if (_sealed) throw new InvalidOperationException($"controller {Name} is in use and can no longer change");
    }

    public override string ToString() => $"controller {Name}";
}
