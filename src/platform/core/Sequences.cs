using System.Collections;
using System.Collections.Concurrent;

namespace ShadowErrands.Platform;

/// <summary>What a sequence may yield. <c>yield return null</c> waits one frame; yielding another
/// <see cref="IEnumerator"/> runs it to completion first.</summary>
public abstract class Wait
{
    public static Wait Seconds(float s) => Shared(Scaled, s, false);
    public static Wait Realtime(float s) => Shared(Unscaled, s, true);

    // A wait only says how long: one per length is shared, so sequences that pause on their constants
    // allocate nothing as they go. Lengths worked out at run time may be endless in number; past the
    // cap they get their own.
    const int SharedLengths = 512;
    static readonly ConcurrentDictionary<float, WaitSeconds> Scaled = new(), Unscaled = new();

    static WaitSeconds Shared(ConcurrentDictionary<float, WaitSeconds> lengths, float s, bool real)
    {
        if (lengths.TryGetValue(s, out var w)) return w;
        w = new WaitSeconds(s, real);
        if (lengths.Count < SharedLengths && !float.IsNaN(s)) lengths.TryAdd(s, w);
        return w;
    }
    /// <summary>Waits until the predicate holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static readonly Wait NextFixedStep = new WaitFixed();
}

/// <summary>
/// Holds the full length but not the time left, which each Sequence counts down in _remaining, so
/// one instance can be yielded repeatedly.
/// </summary>
public sealed class WaitSeconds : Wait
{
    public readonly float Duration;
    public readonly bool IsRealtime;
    internal WaitSeconds(float d, bool real) { Duration = d; IsRealtime = real; }
}

public sealed class WaitUntil : Wait
{
    public readonly Func<bool> Condition;
    internal WaitUntil(Func<bool> c) { Condition = c; }
}

public sealed class WaitFixed : Wait { }

/// <summary>A running timed sequence. Handles are never reused, so stopping an old handle is harmless.</summary>
public sealed class Sequence
{
    public Component Owner { get; }
    public string Name { get; }
    /// <summary>
    /// The innermost routine is on top; the one beneath resumes when it ends.
    /// </summary>
    readonly Stack<IEnumerator> _stack = new();
    internal float _remaining;
    internal bool _realtime;
    internal Func<bool>? _until;
    internal bool _waitFixed;
    internal int _waitFrame;   // frame in which the current wait began: it is not counted down that frame
    public bool Running { get; private set; } = true;

    internal Sequence(Component owner, string name, IEnumerator routine)
    {
        Owner = owner; Name = name; _stack.Push(routine);
    }

    public void Stop() => Running = false;

    /// <summary>Advances to the next yield. Returns false when finished.</summary>
    internal void Step()
    {
        // Clears the previous wait, because the runner picks its branch by these fields and a
        // leftover one would hold the sequence back.
        _until = null; _waitFixed = false; _secondsWait = false;
        // Started between frames: the next frame counts as the first one waited.
        _waitFrame = Owner.World.InLoop ? Owner.World.Time.FrameCount : Owner.World.Time.FrameCount - 1;
        while (Running && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A throw ends the whole sequence, including the outer routines on the stack.
                Owner.World.Log.Error($"sequence \"{Name}\" of {Owner} failed: {e}");
                Running = false; return;
            }
            // The routine may have stopped its own sequence while running; whatever it yielded is
            // then ignored.
            if (!Running) return;
            // The outer routine goes on within the same step, so finishing a nested one costs no
            // extra frame.
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    _remaining = 0; _realtime = false; return;   // one frame
                case WaitSeconds ws:
                    _remaining = ws.Duration; _realtime = ws.IsRealtime;
                    _secondsWait = true; return;
                case WaitUntil wu:
                    // A condition that already holds lets the routine continue at once, without
                    // waiting a frame.
                    if (wu.Condition()) continue;
                    _until = wu.Condition; return;
                case WaitFixed:
                    _waitFixed = true; return;
                case IEnumerator nested:
                    _stack.Push(nested); continue;
                case Sequence other:
                    if (!other.Running) continue;
                    _until = UntilDone(other); return;
                default:
                    _remaining = 0; return;   // unknown yields wait a frame
            }
        }
        Running = false;
    }

    internal bool _secondsWait;

    // Apart, so the closure is made only when a sequence waits on another: captured inside the switch,
    // it would be made on every step.
    static Func<bool> UntilDone(Sequence other) => () => !other.Running;
}

/// <summary>Runs every component's timed sequences once per frame after the updates.</summary>
public sealed class SequenceRunner
{
    readonly World _world;
    readonly List<Sequence> _running = new();
    readonly List<Sequence> _stepping = new();

    internal SequenceRunner(World w) { _world = w; }

    public int Count => _running.Count;

    internal Sequence Start(Component owner, string name, IEnumerator routine)
    {
        var s = new Sequence(owner, name, routine);
        if (!owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            _world.Log.Write($"sequence \"{name}\" not started: {owner.Owner.Name} is inactive");
            s.Stop();
            return s;
        }
        // Listed before its first step, so that Stop and IsRunning can find it while the routine
        // runs up to its first yield, inside this call.
        _running.Add(s);
        s.Step();
        return s;
    }

    internal void Stop(Component owner, string name)
    {
        // Only flags change here, so the list stays intact during the loop.
        foreach (var s in _running) if (s.Owner == owner && s.Name == name) s.Stop();
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.Stop();
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var s in _running) if (s.Owner.Owner == obj) s.Stop();
    }

    internal bool IsRunning(Component owner, string name)
    {
        foreach (var s in _running) if (s.Running && s.Owner == owner && s.Name == name) return true;
        return false;
    }

    /// <summary>Advances sequences waiting on a fixed step.</summary>
    internal void FixedTick()
    {
        _stepping.Clear();
        // Collected first because a step may start sequences and lengthen _running, which would
        // break a foreach over it. Running is tested again below since an earlier step may have
        // stopped a later sequence.
        foreach (var s in _running) if (s.Running && s._waitFixed) _stepping.Add(s);
        foreach (var s in _stepping) if (s.Running) s.Step();
    }

    internal void Tick(float dt, float unscaledDt)
    {
        _stepping.Clear();
        int frame = _world.Time.FrameCount;
        // Goes by index because a condition called in the loop may start a sequence and lengthen
        // the list.
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (!s.Running || s._waitFixed) continue;
            // With FrameCount at 10, a step inside the loop stores 10 and is passed over by a tick
            // still at 10; a step between frames stores 9 and is not.
            if (s._waitFrame == frame) continue;
            if (s._until != null)
            {
                if (s._until()) _stepping.Add(s);
                continue;
            }
            if (s._secondsWait)
            {
                s._remaining -= s._realtime ? unscaledDt : dt;
                // The tolerance absorbs float residue. A wait of 0.05 with steps of 0.02 leaves
                // 0.03, 0.01, then -0.01, and so resumes on the third counted tick; the overshoot
                // is not carried into the next wait.
                if (s._remaining <= 1e-6f) { s._secondsWait = false; _stepping.Add(s); }
                continue;
            }
            // A plain one-frame wait has no condition or countdown, so it advances even when the
            // time scale is 0.
            _stepping.Add(s);
        }
        for (int i = 0; i < _stepping.Count; i++)
        {
            var s = _stepping[i];
            if (s.Running) s.Step();
        }
        _running.RemoveAll(static s => !s.Running);
    }
}

/// <summary>Delayed calls of a component's own operations, on scaled time.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Component Owner = null!;
        public Action Call = null!;
        public float Remaining;
        public float Rate;
        public bool Cancelled;
    }

    readonly List<Entry> _entries = new();
    readonly List<Entry> _due = new();

    /// <summary>
    /// A negative delay counts as 0, and even then the call waits for a Tick instead of running
    /// here.
    /// </summary>
    internal void Add(Component owner, Action call, float delay, float rate) =>
        _entries.Add(new Entry { Owner = owner, Call = call, Remaining = Math.Max(0, delay), Rate = rate });

    internal void Cancel(Component owner, Action call)
    {
        // Delegate equality compares target and method, so a newly made delegate for the same
        // method on the same object matches.
        foreach (var e in _entries) if (e.Owner == owner && e.Call.Equals(call)) e.Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in _entries) if (e.Owner == owner) e.Cancelled = true;
    }

    internal void CancelAllOf(SceneObject obj)
    {
        foreach (var e in _entries) if (e.Owner.Owner == obj) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, Action call)
    {
        foreach (var e in _entries) if (!e.Cancelled && e.Owner == owner && e.Call.Equals(call)) return true;
        return false;
    }

    internal void Tick(float dt, Log log)
    {
        if (_entries.Count == 0) return;
        _due.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            e.Remaining -= dt;
            if (e.Remaining <= 1e-6f) _due.Add(e);
        }
        foreach (var e in _due)
        {
            // An earlier call in this pass may have cancelled this entry or destroyed its owner.
            if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            // Adding the rate to the overshoot keeps the rhythm: at -0.1 with a rate of 0.5, the
            // next call is due in 0.4. An entry runs at most once a tick. One with no positive
            // rate is cancelled before its call, so IsPending no longer counts it and the call may
            // schedule itself anew.
            if (e.Rate > 0) e.Remaining += e.Rate; else e.Cancelled = true;
            try { e.Call(); }
            catch (Exception ex) { log.Error($"delayed call on {e.Owner} failed: {ex}"); }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
