using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Keyframes of one child's local position and rotation; values between keys are interpolated.</summary>
public sealed class ClipTrack
{
    readonly List<(float Time, Vector3 Value)> _positions = new();
    readonly List<(float Time, Quaternion Value)> _rotations = new();

    /// <summary>Child path below the player's object: "" for the object itself, "Frame/Sash" for a
    /// path of direct children, or a single name searched anywhere below.</summary>
    public string Path { get; }
    public IReadOnlyList<(float Time, Vector3 Value)> Positions => _positions;
    public IReadOnlyList<(float Time, Quaternion Value)> Rotations => _rotations;

    internal ClipTrack(string path) { Path = path; }

    public ClipTrack Position(float time, Vector3 localPosition)
    {
        Insert(_positions, time, localPosition);
        return this;
    }

    public ClipTrack Rotation(float time, Quaternion localRotation)
    {
        Insert(_rotations, time, Quaternion.Normalize(localRotation));
        return this;
    }

    /// <summary>Rotation key from Euler angles in degrees.</summary>
    public ClipTrack Rotation(float time, Vector3 eulerDegrees) => Rotation(time, MathX.Euler(eulerDegrees));

    static void Insert<T>(List<(float, T)> keys, float time, T value)
    {
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time));
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Item1 > time) i--;
        if (i > 0 && keys[i - 1].Item1 == time) keys[i - 1] = (time, value);
        else keys.Insert(i, (time, value));
    }

    internal float LastTime =>
        MathF.Max(_positions.Count > 0 ? _positions[^1].Time : 0, _rotations.Count > 0 ? _rotations[^1].Time : 0);

    internal void Apply(Transform t, float time)
    {
        if (_positions.Count > 0)
        {
            int i = Segment(_positions, time, out float f);
            t.LocalPosition = f <= 0 ? _positions[i].Value : Vector3.Lerp(_positions[i].Value, _positions[i + 1].Value, f);
        }
        if (_rotations.Count > 0)
        {
            int i = Segment(_rotations, time, out float f);
            t.LocalRotation = f <= 0 ? _rotations[i].Value : Quaternion.Slerp(_rotations[i].Value, _rotations[i + 1].Value, f);
        }
    }

    // Index of the key at or before time, and how far toward the next one (0 past either end).
    static int Segment<T>(List<(float Time, T)> keys, float time, out float f)
    {
        f = 0;
        if (time <= keys[0].Time) return 0;
        int last = keys.Count - 1;
        if (time >= keys[last].Time) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        float span = keys[hi].Time - keys[lo].Time;
        f = span > 0 ? (time - keys[lo].Time) / span : 0;
        return lo;
    }
}

/// <summary>A short keyframed motion of a simple object's parts (a window opening, a gate swinging).</summary>
public sealed class KeyframeClip
{
    readonly List<ClipTrack> _tracks = new();
    float? _length;

    public string Name { get; }
    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    public KeyframeClip(string name) { Name = name; }

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float Length
    {
        get
        {
            if (_length.HasValue) return _length.Value;
            float l = 0;
            foreach (var t in _tracks) l = MathF.Max(l, t.LastTime);
            return l;
        }
        set => _length = value > 0 && float.IsFinite(value) ? value : null;
    }

    /// <summary>The track of a child, made on first use.</summary>
    public ClipTrack Track(string childPath)
    {
        foreach (var t in _tracks) if (t.Path == childPath) return t;
        var n = new ClipTrack(childPath);
        _tracks.Add(n);
        return n;
    }

    public override string ToString() => $"clip {Name}";
}

public enum ClipWrap
{
    /// <summary>Stops at the far end, holding its pose.</summary>
    Once,
    Loop,
    PingPong,
}

/// <summary>
/// Plays keyframe clips on an object's children, forward or backward, on scaled time unless told
/// otherwise. Reversing a clip mid-way carries on from where it is, so a window asked to close while
/// opening swings back from its current angle.
/// </summary>
public sealed class ClipPlayer : Component
{
    readonly List<KeyframeClip> _clips = new();
    readonly Dictionary<KeyframeClip, Transform?[]> _bound = new();
    KeyframeClip? _current;
    bool _backward;

    public float Speed { get; set; } = 1f;
    public ClipWrap Wrap { get; set; } = ClipWrap.Once;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Played forward when the component starts, if set.</summary>
    public string? PlayOnStart { get; set; }

    public IReadOnlyList<KeyframeClip> Clips => _clips;
    public KeyframeClip? CurrentClip => _current;
    public bool IsPlaying { get; private set; }
    public bool IsBackward => _backward;
    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime { get; private set; }
    public float Fraction => _current == null || _current.Length <= 0 ? 0 : ClipTime / _current.Length;

    public ClipPlayer AddClip(KeyframeClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == clip.Name) { _bound.Remove(_clips[i]); _clips[i] = clip; return this; }
        _clips.Add(clip);
        return this;
    }

    public KeyframeClip? FindClip(string name)
    {
        foreach (var c in _clips) if (c.Name == name) return c;
        return null;
    }

    public bool IsPlayingClip(string name) => IsPlaying && _current?.Name == name;

    public override void Start()
    {
        if (!string.IsNullOrEmpty(PlayOnStart)) Play(PlayOnStart);
    }

    /// <summary>Plays a clip from its start (or, backward, from its end). False for an unknown clip.</summary>
    public bool Play(string name, bool backward = false)
    {
        var c = FindClip(name);
        if (c == null)
        {
            World.Log.Warn($"{Owner.Name} has no clip \"{name}\"");
            return false;
        }
        if (c != _current) ClipTime = backward ? c.Length : 0;
        else if (!IsPlaying) ClipTime = backward ? (ClipTime <= 0 ? c.Length : ClipTime) : (ClipTime >= c.Length ? 0 : ClipTime);
        _current = c;
        _backward = backward;
        IsPlaying = true;
        Apply(c, ClipTime);
        return true;
    }

    public bool PlayBackward(string name) => Play(name, true);

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Poses the object as the clip stands at <paramref name="seconds"/>, without playing.</summary>
    public void Sample(string name, float seconds)
    {
        var c = FindClip(name);
        if (c != null) Apply(c, Math.Clamp(seconds, 0, c.Length));
    }

    /// <summary>Poses the object at a fraction (0..1) of the clip.</summary>
    public void SampleFraction(string name, float fraction)
    {
        var c = FindClip(name);
        if (c != null) Apply(c, MathX.Clamp01(fraction) * c.Length);
    }

    public override void Update()
    {
        if (!IsPlaying || _current == null) return;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (dt == 0) return;
        float len = _current.Length;
        float t = ClipTime + (_backward ? -dt : dt);
        if (len <= 0) { t = 0; IsPlaying = false; }
        else if (t > len || t < 0)
        {
            switch (Wrap)
            {
                case ClipWrap.Loop:
                    t %= len;
                    if (t < 0) t += len;
                    break;
                case ClipWrap.PingPong:
                    // Bounce off the end and run the other way.
                    t = t > len ? 2 * len - t : -t;
                    t = Math.Clamp(t, 0, len);
                    _backward = !_backward;
                    break;
                default:
                    t = Math.Clamp(t, 0, len);
                    IsPlaying = false;
                    break;
            }
        }
        ClipTime = t;
        Apply(_current, t);
    }

    void Apply(KeyframeClip c, float time)
    {
        if (!_bound.TryGetValue(c, out var targets) || targets.Length != c.Tracks.Count)
        {
            targets = Bind(c);
            _bound[c] = targets;
        }
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t == null || t.Owner.IsDestroyed) continue;
            c.Tracks[i].Apply(t, time);
        }
    }

    Transform?[] Bind(KeyframeClip c)
    {
        var result = new Transform?[c.Tracks.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var path = c.Tracks[i].Path;
            Transform? t = Transform;
            if (path.Length > 0)
            {
                if (path.Contains('/'))
                {
                    foreach (var part in path.Split('/'))
                    {
                        t = t?.Find(part);
                        if (t == null) break;
                    }
                }
                else t = Transform.FindDeep(path);
            }
            if (t == null) World.Log.Warn($"{c} on {Owner.Name}: no child \"{path}\"");
            result[i] = t;
        }
        return result;
    }
}
