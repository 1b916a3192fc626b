using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ShadowErrands.Platform;

/// <summary>
/// The sound card through one float audio stream. The stream's own thread pulls samples from a
/// queue that the mixer fills once a frame; only the queue is shared between the two threads.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // The native callback cannot carry an instance, and the library has one audio device per process.
    static SampleQueue? s_queue;

    readonly SampleQueue _queue;
    AudioStream _stream;
    bool _open;

    RaylibAudioDevice(int sampleRate, AudioStream stream, SampleQueue queue)
    {
        SampleRate = sampleRate;
        _stream = stream;
        _queue = queue;
        _open = true;
    }

    public string Name => "sound card";
    public int SampleRate { get; }
    public bool IsSilent => false;
    public bool WantsSamples => _open;

    /// <summary>Null when the machine has no usable output.</summary>
    public static RaylibAudioDevice? TryOpen(int sampleRate = 44100)
    {
        if (s_queue != null) return null;   // already open elsewhere in this process
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        var queue = new SampleQueue(sampleRate);
        s_queue = queue;
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioDevice(sampleRate, stream, queue);
    }

    public void Submit(ReadOnlySpan<float> samples)
    {
        if (_open) _queue.Push(samples);
    }

    public void Update() { }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        s_queue = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Pull(void* buffer, uint frames)
    {
        var dest = new Span<float>(buffer, (int)frames);
        var q = s_queue;
        if (q == null) { dest.Clear(); return; }
        q.Pull(dest);
    }
}

/// <summary>
/// Samples waiting for the sound card. The card takes whole blocks: when a block is not complete it
/// plays silence and leaves the samples, so the queue builds a small cushion instead of stuttering.
/// </summary>
internal sealed class SampleQueue
{
    readonly object _gate = new();
    readonly float[] _ring;
    readonly int _maxLatency;
    int _head, _count;

    public SampleQueue(int sampleRate)
    {
        _ring = new float[sampleRate / 2];
        _maxLatency = sampleRate / 6;
    }

    public int Count { get { lock (_gate) return _count; } }

    public void Push(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            foreach (var v in samples)
            {
                int tail = (_head + _count) % _ring.Length;
                _ring[tail] = v;
                if (_count < _ring.Length) _count++;
                else _head = (_head + 1) % _ring.Length;
            }
            // Frames that came faster than the card plays would pile up as delay; drop the oldest.
            if (_count > _maxLatency)
            {
                int drop = _count - _maxLatency / 2;
                _head = (_head + drop) % _ring.Length;
                _count -= drop;
            }
        }
    }

    public void Pull(Span<float> dest)
    {
        lock (_gate)
        {
            if (_count < dest.Length) { dest.Clear(); return; }
            for (int i = 0; i < dest.Length; i++)
            {
                dest[i] = _ring[_head];
                _head = (_head + 1) % _ring.Length;
            }
            _count -= dest.Length;
        }
    }
}
