namespace ShadowErrands.Platform;

/// <summary>Where the mixed sound goes: mono float samples in −1..1 at <see cref="SampleRate"/>.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    int SampleRate { get; }
    /// <summary>True when nothing is heard (no hardware, headless runs).</summary>
    bool IsSilent { get; }
    /// <summary>False lets the mixer only move play heads and skip mixing.</summary>
    bool WantsSamples { get; }
    /// <summary>One frame's worth of mixed samples.</summary>
    void Submit(ReadOnlySpan<float> samples);
    /// <summary>Called once a frame after <see cref="Submit"/>.</summary>
    void Update();
}

/// <summary>
/// The device for machines without sound and for headless runs. Play heads advance exactly as with
/// a real device. <see cref="Mix"/> makes the mixer do its full work; <see cref="Record"/> also keeps
/// what it produced, for tests.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public NullAudioDevice(int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public string Name => "silent";
    public int SampleRate { get; }
    public bool IsSilent => true;
    public bool Mix { get; set; }
    public bool Record { get; set; }
    public bool WantsSamples => Mix || Record;

    public long SamplesReceived { get; private set; }
    public List<float> Recorded { get; } = new();

    public void Submit(ReadOnlySpan<float> samples)
    {
        SamplesReceived += samples.Length;
        if (!Record) return;
        foreach (var v in samples) Recorded.Add(v);
    }

    public void Update() { }
    public void Dispose() { }
}

/// <summary>Opens the best device the machine has.</summary>
public static class AudioDevices
{
    /// <summary>
    /// The sound card when there is one, else a silent device; either way one line goes to the log
    /// and nothing throws.
    /// </summary>
    public static IAudioDevice OpenDefault(Log log, int sampleRate = 44100)
    {
        if (!SoundOutputLikely())
        {
            log.Write("audio: no sound output on this machine; running silent");
            return new NullAudioDevice(sampleRate);
        }
        try
        {
            var d = RaylibAudioDevice.TryOpen(sampleRate);
            if (d != null)
            {
                log.Write($"audio: playing at {d.SampleRate} Hz");
                return d;
            }
            log.Write("audio: the sound device could not be opened; running silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write("audio: sound library unavailable (" + e.GetType().Name + "); running silent");
        }
        return new NullAudioDevice(sampleRate);
    }

    /// <summary>
    /// On Linux, probing without any sound card or sound server fills stderr with native noise and
    /// can stall; skip the probe when neither exists.
    /// </summary>
    internal static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return false;
    }
}
