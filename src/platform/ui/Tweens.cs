using System.Numerics;

namespace ShadowErrands.Platform;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// One running tween. Made by <see cref="Tweens"/>; configure it with the fluent setters right after
/// making it. The start value is read when it starts (after its delay) unless given with From.
/// </summary>
public sealed class Tween
{
    internal enum Kind { AnchorPos, SizeDelta, Scale, LocalPosition, Rotation, GraphicAlpha, GraphicColor, GroupAlpha, Float }

    const float EndEpsilon = 1e-5f;

    readonly Tweens _system;
    readonly Kind _kind;
    readonly object _subject;
    internal readonly object Key;
    internal readonly SceneObject? OwnerObject;
    readonly Action<float>? _setter;
    Vector4 _from, _to;
    bool _hasFrom, _started;
    float _elapsed, _delayLeft;
    int _loops = 1, _loopsDone;
    LoopType _loopType;
    Action? _onComplete;

    internal Tween(Tweens system, Kind kind, object subject, Vector4 to, float duration, Action<float>? setter = null)
    {
        _system = system;
        _kind = kind;
        _subject = subject;
        Key = Tweens.KeyOf(subject);
        OwnerObject = subject switch
        {
            Component c => c.IsAttached ? c.Owner : null,
            Transform t => t.Owner,
            SceneObject o => o,
            _ => null,
        };
        _to = to;
        _setter = setter;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
    }

    /// <summary>What is tweened.</summary>
    public object Target => _subject;
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Runs on unscaled time (the default), so it plays while the game's time scale is 0.</summary>
    public bool Unscaled { get; private set; } = true;
    /// <summary>Not yet finished, killed or completed.</summary>
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public float Elapsed => _elapsed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0; _delayLeft = Delay; return this; }
    /// <summary>True for unscaled time, false to follow the game's time scale.</summary>
    public Tween SetUnscaled(bool unscaled) { Unscaled = unscaled; return this; }
    /// <summary>Loops a number of times (−1 for ever); a yoyo loop plays back the other way.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { _loops = loops == 0 ? 1 : loops; _loopType = type; return this; }
    public Tween OnComplete(Action call) { _onComplete += call; return this; }

    /// <summary>Starts from this value (applied at once) instead of the value at the start.</summary>
    public Tween From(float v) => FromValue(new Vector4(v, 0, 0, 0));
    public Tween From(Vector2 v) => FromValue(new Vector4(v, 0, 0));
    public Tween From(Vector3 v) => FromValue(new Vector4(v, 0));
    public Tween From(Color c) => FromValue(new Vector4(c.R, c.G, c.B, c.A));

    Tween FromValue(Vector4 v)
    {
        _from = v;
        _hasFrom = true;
        if (IsActive) Apply(v);
        return this;
    }

    internal void SetFromRaw(Vector4 v) { _from = v; _hasFrom = true; }

    /// <summary>Stops it where it is, or at its end value (with its completion call) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (!complete) return;
        if (!_started && !_hasFrom) _from = Read();
        Finish();
    }

    void Finish()
    {
        IsActive = false;
        IsComplete = true;
        // A yoyo ends where its last leg heads: legs alternate from the current one.
        bool endsOnFrom = _loopType == LoopType.Yoyo && _loops > 0 && (_loops - 1 - _loopsDone) % 2 == 1;
        Apply(endsOnFrom ? _from : _to);
        if (_onComplete != null) _system.RunCallback(_onComplete);
    }

    internal void Advance(float dt)
    {
        if (OwnerObject != null && OwnerObject.IsDestroyed) { IsActive = false; return; }
        if (!_started)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _started = true;
            if (!_hasFrom) _from = Read();
        }
        _elapsed += dt;
        while (true)
        {
            if (Duration > 0 && _elapsed + EndEpsilon < Duration)
            {
                float e = Easing.Evaluate(Ease, _elapsed / Duration);
                Apply(_from + (_to - _from) * e);
                return;
            }
            _loopsDone++;
            if (Duration > 0 && (_loops < 0 || _loopsDone < _loops))
            {
                _elapsed = MathF.Max(0, _elapsed - Duration);
                if (_loopType == LoopType.Yoyo) (_from, _to) = (_to, _from);
                continue;
            }
            IsActive = false;
            IsComplete = true;
            Apply(_to);
            if (_onComplete != null) _system.RunCallback(_onComplete);
            return;
        }
    }

    Vector4 Read()
    {
        switch (_kind)
        {
            case Kind.AnchorPos: return new Vector4(((UIRect)_subject).AnchoredPosition, 0, 0);
            case Kind.SizeDelta: return new Vector4(((UIRect)_subject).SizeDelta, 0, 0);
            case Kind.Scale: return new Vector4(((Transform)_subject).LocalScale, 0);
            case Kind.LocalPosition: return new Vector4(((Transform)_subject).LocalPosition, 0);
            case Kind.Rotation: return new Vector4(((UIRect)_subject).Rotation, 0, 0, 0);
            case Kind.GraphicAlpha: return new Vector4(((Graphic)_subject).Alpha, 0, 0, 0);
            case Kind.GraphicColor: { var c = ((Graphic)_subject).Color; return new Vector4(c.R, c.G, c.B, c.A); }
            case Kind.GroupAlpha: return new Vector4(((CanvasGroup)_subject).Alpha, 0, 0, 0);
            default: return _from;
        }
    }

    void Apply(Vector4 v)
    {
        switch (_kind)
        {
            case Kind.AnchorPos: ((UIRect)_subject).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case Kind.SizeDelta: ((UIRect)_subject).SizeDelta = new Vector2(v.X, v.Y); break;
            case Kind.Scale: ((Transform)_subject).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.LocalPosition: ((Transform)_subject).LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Rotation: ((UIRect)_subject).Rotation = v.X; break;
            case Kind.GraphicAlpha: ((Graphic)_subject).Alpha = v.X; break;
            case Kind.GraphicColor: ((Graphic)_subject).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case Kind.GroupAlpha: ((CanvasGroup)_subject).Alpha = v.X; break;
            case Kind.Float: _setter!(v.X); break;
        }
    }
}

/// <summary>
/// The world's tweens: anchored position, size, scale, rotation, alpha and colour of interface
/// objects, a transform's local position, and any float. They advance after the late updates, on
/// unscaled time unless told otherwise, so panels animate while the game is paused. A tween dies
/// with its target's object; a finished tween sits exactly on its end value.
/// </summary>
public sealed class Tweens : IWorldSystem
{
    readonly World _world;
    readonly List<Tween> _tweens = new();
    static readonly Predicate<Tween> Finished = t => !t.IsActive;

    public Tweens(World world) { _world = world; }

    public int Order => SystemOrder.Tweens;

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get { int n = 0; for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++; return n; }
    }

    // An interface rectangle and its transform are one target, so stopping either stops both.
    internal static object KeyOf(object target) => target is UIRect r && r.IsAttached ? r.Transform : target;

    Tween Add(Tween t) { _tweens.Add(t); return t; }

    public Tween AnchorPos(UIRect rect, Vector2 to, float duration) =>
        Add(new Tween(this, Tween.Kind.AnchorPos, rect, new Vector4(to, 0, 0), duration));

    public Tween SizeDelta(UIRect rect, Vector2 to, float duration) =>
        Add(new Tween(this, Tween.Kind.SizeDelta, rect, new Vector4(to, 0, 0), duration));

    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Add(new Tween(this, Tween.Kind.Scale, transform, new Vector4(to, 0), duration));

    public Tween Scale(UIRect rect, Vector3 to, float duration) => Scale(rect.Transform, to, duration);

    public Tween LocalPosition(Transform transform, Vector3 to, float duration) =>
        Add(new Tween(this, Tween.Kind.LocalPosition, transform, new Vector4(to, 0), duration));

    /// <summary>Rotation about the screen normal in degrees; no wrapping, so 0 to 360 is a full turn.</summary>
    public Tween Rotation(UIRect rect, float toDegrees, float duration) =>
        Add(new Tween(this, Tween.Kind.Rotation, rect, new Vector4(toDegrees, 0, 0, 0), duration));

    public Tween Alpha(Graphic graphic, float to, float duration) =>
        Add(new Tween(this, Tween.Kind.GraphicAlpha, graphic, new Vector4(to, 0, 0, 0), duration));

    public Tween Alpha(CanvasGroup group, float to, float duration) =>
        Add(new Tween(this, Tween.Kind.GroupAlpha, group, new Vector4(to, 0, 0, 0), duration));

    public Tween Color(Graphic graphic, Color to, float duration) =>
        Add(new Tween(this, Tween.Kind.GraphicColor, graphic, new Vector4(to.R, to.G, to.B, to.A), duration));

    /// <summary>Any float: the setter gets each value. <paramref name="target"/> is what <see cref="StopAll"/> matches (may be a component or object).</summary>
    public Tween Float(object target, float from, float to, float duration, Action<float> setter)
    {
        var t = new Tween(this, Tween.Kind.Float, target, new Vector4(to, 0, 0, 0), duration, setter);
        t.SetFromRaw(new Vector4(from, 0, 0, 0));
        return Add(t);
    }

    /// <summary>
    /// Stops every tween on a target (a rectangle, transform, graphic, group, or any Float target);
    /// given a scene object, every tween on anything of that object. Returns how many stopped.
    /// </summary>
    public int StopAll(object target, bool complete = false)
    {
        int n = 0;
        var key = KeyOf(target);
        var obj = target as SceneObject;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (obj != null ? t.OwnerObject == obj : ReferenceEquals(t.Key, key))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        var key = KeyOf(target);
        var obj = target as SceneObject;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && (obj != null ? t.OwnerObject == obj : ReferenceEquals(t.Key, key))) return true;
        }
        return false;
    }

    public void EndFrame() => Tick(_world.Time.UnscaledDeltaTime, _world.Time.DeltaTime);

    /// <summary>Advances every tween; tweens made during this pass start on the next.</summary>
    internal void Tick(float unscaledDelta, float scaledDelta)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) t.Advance(t.Unscaled ? unscaledDelta : scaledDelta);
        }
        _tweens.RemoveAll(Finished);
    }

    internal void RunCallback(Action call)
    {
        if (_world.RethrowErrors) { call(); return; }
        try { call(); }
        catch (Exception e) { _world.Log.Error($"tween completion: {e}"); }
    }
}

/// <summary>Shorthand for the common tweens, read as the target's own verbs.</summary>
public static class TweenExtensions
{
    public static Tween TweenAnchorPos(this UIRect r, Vector2 to, float duration) => r.World.Tweens.AnchorPos(r, to, duration);
    public static Tween TweenSize(this UIRect r, Vector2 to, float duration) => r.World.Tweens.SizeDelta(r, to, duration);
    public static Tween TweenScale(this UIRect r, Vector3 to, float duration) => r.World.Tweens.Scale(r, to, duration);
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => t.Owner.World.Tweens.Scale(t, to, duration);
    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) => t.Owner.World.Tweens.LocalPosition(t, to, duration);
    public static Tween TweenRotation(this UIRect r, float toDegrees, float duration) => r.World.Tweens.Rotation(r, toDegrees, duration);
    public static Tween TweenAlpha(this Graphic g, float to, float duration) => g.World.Tweens.Alpha(g, to, duration);
    public static Tween TweenAlpha(this CanvasGroup g, float to, float duration) => g.World.Tweens.Alpha(g, to, duration);
    public static Tween TweenColor(this Graphic g, Color to, float duration) => g.World.Tweens.Color(g, to, duration);

    /// <summary>Stops every tween on this component (for a rectangle: on its transform too).</summary>
    public static int StopTweens(this Component c, bool complete = false) => c.World.Tweens.StopAll(c, complete);
    public static int StopTweens(this Transform t, bool complete = false) => t.Owner.World.Tweens.StopAll(t, complete);
}
/// <summary>Tweens of a 3D object's local rotation (doors, falling props), on scaled time.</summary>
public static class RotationTweens
{
    /// <summary>
    /// Turns the transform's local rotation to <paramref name="to"/> along the shorter arc, on the
    /// game's scaled time so it stops with the game. Stopped by <see cref="TweenExtensions.StopTweens(Transform, bool)"/>.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration)
    {
        var from = t.LocalRotation;
        return t.Owner.World.Tweens.Float(t, 0f, 1f, duration, f => t.LocalRotation = Quaternion.Slerp(from, to, f))
            .SetUnscaled(false).SetEase(Ease.InOutQuad);
    }
}
