namespace ShadowErrands.Platform;

public enum AnimatorUpdateMode
{
    /// <summary>Every frame on scaled time: time scale 0 freezes it.</summary>
    Normal,
    /// <summary>Every physics step.</summary>
    Physics,
    /// <summary>Every frame on real time, ignoring the time scale.</summary>
    UnscaledTime,
}

/// <summary>What a state hook or a caller learns about a state on one layer.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorState? State { get; }
    /// <summary>0 at the start, 1 at the end; looping states keep counting (2.5 = half way through the third loop).</summary>
    public float NormalizedTime { get; }
    /// <summary>Effective playback rate (state speed × its multiplier × the animator's speed).</summary>
    public float Speed { get; }

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        State = state; NormalizedTime = normalizedTime; Speed = speed;
    }

    public string Name => State?.Name ?? "";
    public float Length => State?.Length ?? 0;
    public bool Loop => State?.Loop ?? false;
    public bool IsName(string name) => State != null && State.Name == name;
    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}

/// <summary>How one layer should be posed: the state fading in, the one fading out and the blend.</summary>
public readonly struct AnimatorLayerPose
{
    public AnimatorState? Current { get; init; }
    public float CurrentTime { get; init; }
    /// <summary>The state being faded out during a cross-fade, else null.</summary>
    public AnimatorState? Previous { get; init; }
    public float PreviousTime { get; init; }
    /// <summary>Weight of <see cref="Current"/>: rises from 0 to 1 over a cross-fade, 1 otherwise.</summary>
    public float Blend { get; init; }
    public float LayerWeight { get; init; }

    public string CurrentName => Current?.Name ?? "";
    public string? PreviousName => Previous?.Name;
}

/// <summary>Read-only view of an animator for figure builders and renderers.</summary>
public readonly struct AnimatorPoseView
{
    readonly Animator _animator;
    internal AnimatorPoseView(Animator a) { _animator = a; }
    public int LayerCount => _animator.LayerCount;
    public AnimatorLayerPose Layer(int layer) => _animator.GetLayerPose(layer);
    public AnimatorLayerPose Base => _animator.GetLayerPose(0);
    public float Float(string name) => _animator.GetFloat(name);
    public bool Bool(string name) => _animator.GetBool(name);
    public int Int(string name) => _animator.GetInteger(name);
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> for one character: parameter values, the current state
/// of each layer, cross-fades, state hooks and animation events. No clips are sampled here;
/// renderers read <see cref="Pose"/> and pose the figure themselves.
/// </summary>
public sealed class Animator : Component
{
    sealed class LayerRun
    {
        public AnimatorLayer Layer = null!;
        public AnimatorState? Current;
        public float Time;              // normalized, counting loops
        public float From;              // normalized time before the last advance (exclusive bound)
        public bool FreshFrom;          // just entered: the next advance includes its start time
        public bool PendingEnter;       // the default state is entered on the first update
        public AnimatorState? Previous;
        public float PreviousTime;
        public float FadeElapsed, FadeDuration;
        public float Weight = 1;
        public int Generation;          // bumps on every state change
    }

    AnimatorController? _controller;
    LayerRun[] _layers = Array.Empty<LayerRun>();
    float[] _floats = Array.Empty<float>();
    int[] _ints = Array.Empty<int>();     // ints, bools and triggers (0/1)
    HashSet<string>? _warned;

    /// <summary>The graph this animator runs; assigning it starts over from the default states.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Playback rate of every layer; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Whether motion of the clips should move the character (read by movers; nothing here moves).</summary>
    public bool ApplyRootMotion { get; set; }
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Every animation event fired, after its callback.</summary>
    public event Action<Animator, AnimationEvent>? EventFired;

    public int LayerCount => _layers.Length;
    public AnimatorPoseView Pose => new(this);

    /// <summary>Back to the default states and parameter values.</summary>
    public void Rebind()
    {
        var c = _controller;
        if (c == null)
        {
            _layers = Array.Empty<LayerRun>();
            _floats = Array.Empty<float>();
            _ints = Array.Empty<int>();
            return;
        }
        c.Seal();
        _floats = new float[c.Parameters.Count];
        _ints = new int[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var p = c.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.DefaultBool ? 1 : 0;
        }
        _layers = new LayerRun[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = c.Layers[i];
            _layers[i] = new LayerRun
            {
                Layer = l, Current = l.DefaultState, Time = 0, From = 0, FreshFrom = true,
                PendingEnter = true, Weight = l.DefaultWeight,
            };
        }
    }

    // ---------- parameters ----------

    public void SetFloat(string name, float value)
    {
        var p = Param(name, AnimatorParameterType.Float);
        if (p != null) _floats[p.Index] = value;
    }

    public void SetInteger(string name, int value)
    {
        var p = Param(name, AnimatorParameterType.Int);
        if (p != null) _ints[p.Index] = value;
    }

    public void SetBool(string name, bool value)
    {
        var p = Param(name, AnimatorParameterType.Bool);
        if (p != null) _ints[p.Index] = value ? 1 : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name)
    {
        var p = Param(name, AnimatorParameterType.Trigger);
        if (p != null) _ints[p.Index] = 1;
    }

    public void ResetTrigger(string name)
    {
        var p = Param(name, AnimatorParameterType.Trigger);
        if (p != null) _ints[p.Index] = 0;
    }

    public float GetFloat(string name)
    {
        var p = Param(name, AnimatorParameterType.Float);
        return p != null ? _floats[p.Index] : 0f;
    }

    public int GetInteger(string name)
    {
        var p = Param(name, AnimatorParameterType.Int);
        return p != null ? _ints[p.Index] : 0;
    }

    /// <summary>A bool, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        var p = Param(name, AnimatorParameterType.Bool);
        return p != null && _ints[p.Index] != 0;
    }

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    // Bools and triggers are both on/off switches, so either call reaches either kind.
    AnimatorParameter? Param(string name, AnimatorParameterType wanted)
    {
        var p = _controller?.FindParameter(name);
        if (p != null)
        {
            if (p.Type == wanted) return p;
            bool onOff = wanted is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            if (onOff && p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) return p;
            WarnOnce(name, $"parameter \"{name}\" of {Owner.Name}'s animator is {p.Type}, not {wanted}");
            return null;
        }
        WarnOnce(name, _controller == null
            ? $"{Owner.Name}'s animator has no controller (parameter \"{name}\")"
            : $"{Owner.Name}'s animator ({_controller.Name}) has no parameter \"{name}\"");
        return null;
    }

    void WarnOnce(string key, string line)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key) && IsAttached) World.Log.Warn(line);
    }

    // ---------- states ----------

    public string CurrentStateName(int layer = 0) => LayerAt(layer)?.Current?.Name ?? "";

    public bool IsCurrentState(string name, int layer = 0) => LayerAt(layer)?.Current?.Name == name;

    /// <summary>Normalized time of the current state: 0 at its start, 1 at its end; looping states keep counting.</summary>
    public float NormalizedTime(int layer = 0)
    {
        var l = LayerAt(layer);
        return l == null ? 0 : Report(l.Current, l.Time);
    }

    /// <summary>True while a cross-fade runs on the layer.</summary>
    public bool IsInTransition(int layer = 0) => LayerAt(layer)?.Previous != null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var l = LayerAt(layer);
        return l == null ? default : Info(l.Current, l.Time);
    }

    public float GetLayerWeight(int layer) => LayerAt(layer)?.Weight ?? 0;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = LayerAt(layer);
        if (l != null) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public AnimatorLayerPose GetLayerPose(int layer)
    {
        var l = LayerAt(layer);
        if (l == null) return default;
        return new AnimatorLayerPose
        {
            Current = l.Current,
            CurrentTime = Report(l.Current, l.Time),
            Previous = l.Previous,
            PreviousTime = Report(l.Previous, l.PreviousTime),
            Blend = l.Previous == null ? 1f : FadeWeight(l),
            LayerWeight = l.Weight,
        };
    }

    public bool HasState(string name, int layer = -1) => FindState(name, layer, out _) != null;

    /// <summary>
    /// Switches to the state at once. Playing the state that is already current does nothing unless a
    /// start time is given. <paramref name="layer"/> -1 takes the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NaN)
    {
        var s = FindState(stateName, layer, out var l);
        if (s == null || l == null) return;
        if (float.IsNaN(normalizedTime) && l.Current == s && l.Previous == null && !l.PendingEnter) return;
        Switch(l, s, float.IsNaN(normalizedTime) ? 0 : normalizedTime, 0);
    }

    /// <summary>
    /// Fades from the current state to <paramref name="stateName"/> over a fraction of the current
    /// state's length. Asking again for the state already fading in (or current) does nothing.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTime = float.NaN)
    {
        var s = FindState(stateName, layer, out var l);
        if (s == null || l == null) return;
        float basis = l.Current?.Length ?? s.Length;
        FadeTo(l, s, normalizedTransitionDuration * basis, normalizedTime);
    }

    /// <summary>As <see cref="CrossFade"/> with the fade given in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = float.NaN)
    {
        var s = FindState(stateName, layer, out var l);
        if (s == null || l == null) return;
        FadeTo(l, s, seconds, normalizedTime);
    }

    void FadeTo(LayerRun l, AnimatorState s, float seconds, float normalizedTime)
    {
        if (float.IsNaN(normalizedTime) && l.Current == s && !l.PendingEnter) return;
        Switch(l, s, float.IsNaN(normalizedTime) ? 0 : normalizedTime, float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0);
    }

    AnimatorState? FindState(string name, int layer, out LayerRun? run)
    {
        run = null;
        if (layer >= 0)
        {
            run = LayerAt(layer);
            var s = run?.Layer.FindState(name);
            if (s == null) WarnOnce("state:" + name, $"{Owner.Name}'s animator has no state \"{name}\" in layer {layer}");
            return s;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            var s = _layers[i].Layer.FindState(name);
            if (s != null) { run = _layers[i]; return s; }
        }
        WarnOnce("state:" + name, $"{Owner.Name}'s animator has no state \"{name}\"");
        return null;
    }

    LayerRun? LayerAt(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer] : null;

    // ---------- running ----------

    public override void Update()
    {
        if (UpdateMode == AnimatorUpdateMode.Physics) return;
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    public override void FixedUpdate()
    {
        if (UpdateMode == AnimatorUpdateMode.Physics) Advance(Time.DeltaTime);
    }

    internal void Advance(float seconds)
    {
        float dt = seconds * MathF.Max(0, Speed);
        if (!(dt > 0) || _controller == null) return;
        for (int i = 0; i < _layers.Length; i++) AdvanceLayer(_layers[i], i, dt);
    }

    void AdvanceLayer(LayerRun l, int index, float dt)
    {
        if (l.Current == null) return;
        if (l.PendingEnter)
        {
            l.PendingEnter = false;
            int g0 = l.Generation;
            CallEntered(l.Current, l.Time, index);
            if (g0 != l.Generation || l.Current == null) return;
        }

        int gen = l.Generation;
        var cur = l.Current;
        float from = l.FreshFrom ? l.Time - 1e-5f : l.Time;
        l.FreshFrom = false;
        l.Time = Snap(l.Time + dt * RateOf(cur) / cur.Length);
        l.From = from;
        FireEvents(l, cur, from, l.Time, index, gen);
        if (gen != l.Generation) return;
        CallUpdated(cur, l.Time, index);
        if (gen != l.Generation) return;

        if (l.Previous != null)
        {
            var prev = l.Previous;
            float pFrom = l.PreviousTime;
            l.PreviousTime = Snap(l.PreviousTime + dt * RateOf(prev) / prev.Length);
            FireEvents(l, prev, pFrom, l.PreviousTime, index, gen);
            if (gen != l.Generation) return;
            if (l.Previous == prev) CallUpdated(prev, l.PreviousTime, index);
            if (gen != l.Generation) return;
            l.FadeElapsed += dt;
            if (l.Previous == prev && l.FadeElapsed >= l.FadeDuration)
            {
                l.Previous = null;
                CallLeft(prev, l.PreviousTime, index);
            }
            return;   // no transitions start during a cross-fade
        }

        var t = PickTransition(l, from);
        if (t == null) return;
        ConsumeTriggers(t);
        float seconds = t.FixedDuration ? t.Duration : t.Duration * cur.Length;
        Switch(l, t.Destination, t.Offset, seconds);
    }

    AnimatorTransition? PickTransition(LayerRun l, float from)
    {
        var cur = l.Current!;
        var any = l.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == cur) continue;
            if (Passes(t, cur, from, l.Time)) return t;
        }
        var own = cur.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], cur, from, l.Time)) return own[i];
        return null;
    }

    bool Passes(AnimatorTransition t, AnimatorState source, float from, float to)
    {
        if (t.HasExitTime && !ExitReached(source, t.ExitTime, from, to)) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            int idx = t._paramIndex[i];
            bool isFloat = t._paramType[i] == AnimatorParameterType.Float;
            float v = isFloat ? _floats[idx] : _ints[idx];
            bool ok = c.Mode switch
            {
                ConditionMode.If => _ints[idx] != 0,
                ConditionMode.IfNot => _ints[idx] == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => _ints[idx] == (int)MathF.Round(c.Threshold),
                ConditionMode.NotEqual => _ints[idx] != (int)MathF.Round(c.Threshold),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // A one-shot state holds at its end, so its exit time stays reached; a looping state meets an
    // exit time below 1 once per loop and a later one once.
    static bool ExitReached(AnimatorState s, float exit, float from, float to)
    {
        if (!s.Loop) return MathF.Min(to, 1f) >= MathF.Min(exit, 1f);
        if (exit >= 1f) return from < exit && exit <= to;
        float k = MathF.Max(0, MathF.Floor(from - exit) + 1);
        return exit + k <= to;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        for (int i = 0; i < t._paramType.Length; i++)
            if (t._paramType[i] == AnimatorParameterType.Trigger) _ints[t._paramIndex[i]] = 0;
    }

    // Makes s current. With a fade the old state keeps playing (events and hooks included) until the
    // fade ends; without one it is left at once.
    void Switch(LayerRun l, AnimatorState s, float normalizedTime, float fadeSeconds)
    {
        int index = Array.IndexOf(_layers, l);
        var oldPrev = l.Previous;
        float oldPrevTime = l.PreviousTime;
        var old = l.PendingEnter ? null : l.Current;
        float oldTime = l.Time;
        l.Generation++;
        l.PendingEnter = false;
        l.Previous = null;
        if (oldPrev != null) CallLeft(oldPrev, oldPrevTime, index);

        if (fadeSeconds > 0 && old != null)
        {
            l.Previous = old;
            l.PreviousTime = oldTime;
            l.FadeElapsed = 0;
            l.FadeDuration = fadeSeconds;
        }
        else if (old != null) CallLeft(old, oldTime, index);

        l.Current = s;
        l.Time = normalizedTime;
        l.From = normalizedTime;
        l.FreshFrom = true;
        CallEntered(s, normalizedTime, index);
    }

    float RateOf(AnimatorState s)
    {
        float r = s.Speed;
        if (s._speedParamIndex >= 0) r *= _floats[s._speedParamIndex];
        return MathF.Max(0, r);
    }

    // Frame steps rarely add up to a whole loop exactly; a hair short of the end is the end.
    static float Snap(float t)
    {
        float r = MathF.Round(t);
        return MathF.Abs(t - r) < 1e-5f ? r : t;
    }

    static float Report(AnimatorState? s, float t) => s != null && !s.Loop ? MathF.Min(t, 1f) : t;

    AnimatorStateInfo Info(AnimatorState? s, float t) =>
        new(s, Report(s, t), s == null ? 0 : RateOf(s) * MathF.Max(0, Speed));

    static float FadeWeight(LayerRun l) => l.FadeDuration <= 0 ? 1f : MathX.Clamp01(l.FadeElapsed / l.FadeDuration);

    // ---------- events and hooks ----------

    // Every event time passed in (from, to] fires, loop by loop, so a long frame skips none.
    void FireEvents(LayerRun l, AnimatorState s, float from, float to, int index, int gen)
    {
        var events = s.Events;
        if (events.Count == 0) return;
        int firstLoop, lastLoop;
        if (s.Loop)
        {
            firstLoop = Math.Max(0, (int)MathF.Floor(from));
            lastLoop = (int)MathF.Floor(to);
            if (lastLoop - firstLoop > 64) firstLoop = lastLoop - 64;   // a pathological rate; keep it bounded
        }
        else
        {
            to = MathF.Min(to, 1f);
            if (from >= to) return;
            firstLoop = lastLoop = 0;
        }
        for (int k = firstLoop; k <= lastLoop; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                float at = k + e.NormalizedTime;
                if (at <= from || at > to) continue;
                Fire(e);
                if (gen != l.Generation || !IsActiveAndEnabled) return;
            }
        }
    }

    void Fire(AnimationEvent e)
    {
        try
        {
            e.Callback?.Invoke(this);
            EventFired?.Invoke(this, e);
        }
        catch (Exception ex) when (!World.RethrowErrors)
        {
            World.Log.Error($"{e} of {Owner.Name}'s animator failed: {ex}");
        }
    }

    void CallEntered(AnimatorState s, float t, int layer)
    {
        var hooks = s.Hooks;
        if (hooks.Count == 0) return;
        var info = Info(s, t);
        for (int i = 0; i < hooks.Count; i++)
        {
            try { hooks[i].StateEntered(this, info, layer); }
            catch (Exception ex) when (!World.RethrowErrors) { HookFailed(s, ex); }
        }
    }

    void CallUpdated(AnimatorState s, float t, int layer)
    {
        var hooks = s.Hooks;
        if (hooks.Count == 0) return;
        var info = Info(s, t);
        for (int i = 0; i < hooks.Count; i++)
        {
            try { hooks[i].StateUpdated(this, info, layer); }
            catch (Exception ex) when (!World.RethrowErrors) { HookFailed(s, ex); }
        }
    }

    void CallLeft(AnimatorState s, float t, int layer)
    {
        var hooks = s.Hooks;
        if (hooks.Count == 0) return;
        var info = Info(s, t);
        for (int i = 0; i < hooks.Count; i++)
        {
            try { hooks[i].StateLeft(this, info, layer); }
            catch (Exception ex) when (!World.RethrowErrors) { HookFailed(s, ex); }
        }
    }

    void HookFailed(AnimatorState s, Exception ex) => World.Log.Error($"hook of {s} on {Owner.Name} failed: {ex}");
}
