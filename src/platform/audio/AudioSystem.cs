using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Mixes every playing source into one mono stream at the end of each frame and hands it to the
/// audio device. Play heads advance by the frame's real time (scaled time for sources that follow
/// the time scale), in the same way on a silent device, so tests can check playback state.
/// </summary>
public sealed class AudioSystem : IWorldSystem, IDisposable
{
    readonly World _world;
    readonly List<AudioSource> _sources = new();
    readonly List<AudioListener> _listeners = new();
    IAudioDevice _device;
    float[] _mix = new float[4096];
    double _sampleDebt;
    float _master = 1f;

    public AudioSystem(World world, IAudioDevice? device = null)
    {
        _world = world;
        _device = device ?? new NullAudioDevice();
    }

    public int Order => SystemOrder.Audio;

    public IAudioDevice Device => _device;

    /// <summary>The settings switch for sound effects; off mutes them completely.</summary>
    public bool SoundEnabled { get; set; } = true;
    /// <summary>The settings switch for music; off mutes it completely.</summary>
    public bool MusicEnabled { get; set; } = true;

    /// <summary>The sound effects' level, 0..1, under the switch.</summary>
    public float SoundVolume { get => _soundVolume; set => _soundVolume = Level01(value); }
    /// <summary>The music's level, 0..1, under the switch.</summary>
    public float MusicVolume { get => _musicVolume; set => _musicVolume = Level01(value); }
    float _soundVolume = 1f, _musicVolume = 1f;
    static float Level01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>0..1, applied to everything.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Peak of the last mixed block after limiting (0 when nothing was mixed).</summary>
    public float LastPeak { get; private set; }

    /// <summary>The listener that hears, or none.</summary>
    public AudioListener? ActiveListener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Sources enabled in the world (playing or not).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Switches to another device; the previous one is closed.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device)) return;
        var old = _device;
        _device = device;
        _sampleDebt = 0;
        old.Dispose();
    }

    /// <summary>Plays a clip once at a point from a temporary object that removes itself afterwards.</summary>
    public AudioSource PlayClipAt(AudioClip clip, Vector3 position, float volume = 1f,
        AudioCategory category = AudioCategory.SoundEffect)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var o = _world.CreateObject("One shot audio");
        o.Transform.Position = position;
        var s = new AudioSource { Clip = clip, Volume = volume, Category = category, PlayOnAwake = false, Spatial = true };
        o.AddComponent(s);
        s.Play();
        _world.Destroy(o, clip.Length + 0.1f);
        return s;
    }

    public void ApplySettings(bool soundOn, bool musicOn)
    {
        SoundEnabled = soundOn;
        MusicEnabled = musicOn;
    }

    internal void Register(AudioSource s)
    {
        if (s._registered) return;
        s._registered = true;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (!s._registered) return;
        s._registered = false;
        _sources.Remove(s);
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    public void EndFrame() => Advance(_world.Time.UnscaledDeltaTime, _world.Time.TimeScale);

    void Advance(float realDelta, float timeScale)
    {
        int rate = _device.SampleRate;
        _sampleDebt += realDelta * (double)rate;
        int frames = (int)_sampleDebt;
        _sampleDebt -= frames;
        if (frames <= 0) { _device.Update(); return; }

        bool mixing = _device.WantsSamples;
        Span<float> mix = Span<float>.Empty;
        if (mixing)
        {
            if (_mix.Length < frames) _mix = new float[Math.Max(frames, _mix.Length * 2)];
            mix = _mix.AsSpan(0, frames);
            mix.Clear();
        }

        var listener = ActiveListener;
        Vector3 ears = listener != null ? listener.Transform.Position : default;
        float heard = listener != null ? _master : 0f;

        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying) continue;
            if (s.IsDestroyed || !s.Enabled || !s.Owner.ActiveInHierarchy)
            {
                // Played before it was ever enabled, then switched off: it never got OnDisable.
                s.Stop();
                Unregister(s);
                i--;
                continue;
            }
            float gain = heard * (s.Mute ? 0f : s.Volume);
            gain *= s.Category == AudioCategory.Music ? (MusicEnabled ? _musicVolume : 0f) : (SoundEnabled ? _soundVolume : 0f);
            if (gain > 0 && s.Spatial) gain *= Rolloff(Vector3.Distance(s.WorldPosition, ears), s.MinDistance, s.MaxDistance);
            s.Render(mix, frames, rate, s.FollowTimeScale ? timeScale : 1f, gain);
        }

        if (mixing)
        {
            float peak = 0;
            for (int i = 0; i < mix.Length; i++)
            {
                float v = Limit(mix[i]);
                mix[i] = v;
                float a = MathF.Abs(v);
                if (a > peak) peak = a;
            }
            LastPeak = peak;
            _device.Submit(mix);
        }
        else LastPeak = 0;
        _device.Update();
    }

    /// <summary>Linear fade from full at <paramref name="min"/> to nothing at <paramref name="max"/>.</summary>
    internal static float Rolloff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    /// <summary>Leaves quiet samples alone and bends loud sums smoothly towards ±1 instead of clipping hard.</summary>
    internal static float Limit(float x)
    {
        const float knee = 0.75f;
        if (!float.IsFinite(x)) return 0f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float y = knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee));
        return MathF.CopySign(y, x);
    }

    public void Dispose() => _device.Dispose();
}
