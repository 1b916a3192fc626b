namespace ShadowErrands.Platform;

/// <summary>A mono sound: float samples in −1..1 at a sample rate. Clips are shared and never change.</summary>
public sealed class AudioClip
{
    readonly float[] _samples;

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;
    public ReadOnlySpan<float> Samples => _samples;
    internal float[] Data => _samples;

    /// <summary>Takes ownership of <paramref name="samples"/>; the caller must not change them afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
