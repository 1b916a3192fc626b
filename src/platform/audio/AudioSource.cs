using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Which of the game's two settings switches governs a source.</summary>
public enum AudioCategory { SoundEffect, Music }

/// <summary>
/// Plays clips from its object. <see cref="IsPlaying"/> counts one-shots too, so "play unless
/// already playing" checks cover them. Sources keep time on real (unscaled) time unless
/// <see cref="FollowTimeScale"/> is set, so a paused game has to pause its sounds itself.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>How many one-shots a single source can layer; a further one replaces the furthest along.</summary>
    public const int MaxOneShots = 6;

    struct OneShot
    {
        public AudioClip? Clip;
        public double Position;
        public float Scale;
    }

    AudioClip? _clip;
    AudioClip? _playingClip;
    double _position;           // in samples of _playingClip
    bool _mainActive;
    bool _paused;
    readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    int _oneShotCount;
    float _lastGain = -1;       // negative: no block mixed yet, start at full gain without a ramp
    float _volume = 1f, _pitch = 1f;
    float _minDistance = 1f, _maxDistance = 40f;
    internal bool _registered;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (_mainActive) { _mainActive = false; _playingClip = null; _position = 0; }
        }
    }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public AudioCategory Category { get; set; } = AudioCategory.SoundEffect;
    /// <summary>When set, playback slows and stops with the game's time scale.</summary>
    public bool FollowTimeScale { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed (and so pitch), 0..4; 0 holds the sound silent where it is.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    }

    /// <summary>Fades with distance from the listener between <see cref="MinDistance"/> and <see cref="MaxDistance"/>.</summary>
    public bool Spatial { get; set; }
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, value); }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0.01f, value); }

    public bool IsPlaying => !_paused && (_mainActive || _oneShotCount > 0);
    public bool IsPaused => _paused;
    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShotCount;

    /// <summary>Seconds into the clip started by <see cref="Play"/> (0 when stopped).</summary>
    public double PlaybackTime
    {
        get => _mainActive && _playingClip != null ? _position / _playingClip.SampleRate : 0;
        set
        {
            if (!_mainActive || _playingClip == null || !double.IsFinite(value)) return;
            double s = value * _playingClip.SampleRate;
            _position = Math.Clamp(s, 0, Math.Max(0, _playingClip.SampleCount - 1));
        }
    }

    bool CanPlay => IsAttached && !IsDestroyed && Enabled && Owner.ActiveInHierarchy;

    public override void OnEnable()
    {
        World.Audio.Register(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    public override void OnDisable()
    {
        Stop();
        World.Audio.Unregister(this);
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning; ignored while the source is disabled.</summary>
    public void Play()
    {
        if (!CanPlay) return;
        _paused = false;
        if (_clip == null) return;
        _playingClip = _clip;
        _position = 0;
        _mainActive = true;
        World.Audio.Register(this);
    }

    /// <summary>Plays a clip over whatever the source is playing, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.SampleCount == 0 || !CanPlay) return;
        int slot = _oneShotCount;
        if (slot == MaxOneShots)
        {
            // Replace the one closest to its end: losing its tail is the least audible cut.
            slot = 0;
            double best = -1;
            for (int i = 0; i < MaxOneShots; i++)
            {
                var o = _oneShots[i];
                double progress = o.Position / o.Clip!.SampleCount;
                if (progress > best) { best = progress; slot = i; }
            }
        }
        else _oneShotCount++;
        _oneShots[slot] = new OneShot
        {
            Clip = clip,
            Position = 0,
            Scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 4f) : 0f,
        };
        World.Audio.Register(this);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _mainActive = false;
        _playingClip = null;
        _position = 0;
        _paused = false;
        for (int i = 0; i < _oneShotCount; i++) _oneShots[i] = default;
        _oneShotCount = 0;
    }

    /// <summary>Holds playback where it is, one-shots included, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_mainActive || _oneShotCount > 0) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>
    /// Advances this source by <paramref name="frames"/> output samples, adding its sound into
    /// <paramref name="mix"/> when that is not empty. <paramref name="rate"/> scales playback speed
    /// (the time scale for sources that follow it).
    /// </summary>
    internal void Render(Span<float> mix, int frames, int outputRate, float rate, float gain)
    {
        if (_paused || frames <= 0) return;
        float g0 = _lastGain < 0 ? gain : _lastGain;
        _lastGain = gain;
        double speed = (double)_pitch * rate / outputRate;
        bool audible = !mix.IsEmpty && (g0 > 0 || gain > 0);
        Span<float> target = audible ? mix : Span<float>.Empty;

        if (_mainActive && _playingClip != null)
        {
            if (!Advance(ref _position, _playingClip, Loop, _playingClip.SampleRate * speed, frames, target, g0, gain))
            {
                _mainActive = false;
                _playingClip = null;
                _position = 0;
            }
        }

        for (int i = 0; i < _oneShotCount;)
        {
            ref var o = ref _oneShots[i];
            var clip = o.Clip!;
            if (Advance(ref o.Position, clip, false, clip.SampleRate * speed, frames, target, g0 * o.Scale, gain * o.Scale))
            {
                i++;
                continue;
            }
            _oneShotCount--;
            _oneShots[i] = _oneShots[_oneShotCount];
            _oneShots[_oneShotCount] = default;
        }

        if (!_mainActive && _oneShotCount == 0) _lastGain = -1;
    }

    /// <summary>Moves a play head by <paramref name="frames"/> steps, mixing when asked; false once a non-looping clip has ended.</summary>
    static bool Advance(ref double position, AudioClip clip, bool loop, double step, int frames,
        Span<float> mix, float g0, float g1)
    {
        int len = clip.SampleCount;
        if (len == 0) return false;
        if (step <= 0) return true;
        double start = position;

        if (!mix.IsEmpty)
        {
            var data = clip.Data;
            double p = start;
            float g = g0, dg = (g1 - g0) / frames;
            for (int i = 0; i < frames; i++)
            {
                if (p >= len)
                {
                    if (!loop) break;
                    p -= len * Math.Floor(p / len);
                }
                int idx = (int)p;
                float frac = (float)(p - idx);
                float s0 = data[idx];
                float s1 = idx + 1 < len ? data[idx + 1] : loop ? data[0] : 0f;
                mix[i] += (s0 + (s1 - s0) * frac) * g;
                p += step;
                g += dg;
            }
        }

        // The head moves by the same arithmetic whether or not anything was mixed, so a silent
        // device keeps exactly the timing a real one would.
        double end = start + step * frames;
        if (end >= len)
        {
            if (!loop) { position = len; return false; }
            end -= len * Math.Floor(end / len);
        }
        position = end;
        return true;
    }

    internal Vector3 WorldPosition => Transform.Position;
}
