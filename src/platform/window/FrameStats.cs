using System.Diagnostics;

namespace ShadowErrands.Platform;

/// <summary>
/// Frame times, draws, triangles and allocations of the frames a window has shown, kept in a ring of
/// fixed size so recording never allocates. Median, 1% low and 99th percentile come from a copy sorted on demand.
/// </summary>
public sealed class FrameStats
{
    readonly float[] _ms;
    readonly float[] _sorted;
    int _count, _next;
    long _bytes;
    int _frames;

    public FrameStats(int capacity)
    {
        _ms = new float[Math.Max(1, capacity)];
        _sorted = new float[_ms.Length];
    }

    public int Count => _count;
    public int LastDraws { get; private set; }
    public int LastTriangles { get; private set; }
    public float LastFrameMs => _count == 0 ? 0 : _ms[(_next - 1 + _ms.Length) % _ms.Length];

    /// <summary>Allocated bytes per frame over everything recorded since the last <see cref="Reset"/>.</summary>
    public double BytesPerFrame => _frames == 0 ? 0 : _bytes / (double)_frames;

    public void Add(float frameMs, int draws, int triangles, long allocatedBytes)
    {
        _ms[_next] = frameMs;
        _next = (_next + 1) % _ms.Length;
        if (_count < _ms.Length) _count++;
        LastDraws = draws;
        LastTriangles = triangles;
        _bytes += allocatedBytes;
        _frames++;
    }

    /// <summary>The recorded frame times, oldest first until the ring wraps.</summary>
    public ReadOnlySpan<float> Times() => _ms.AsSpan(0, _count);

    public void Reset() { _count = 0; _next = 0; _bytes = 0; _frames = 0; }

    /// <summary>Median frame time in milliseconds.</summary>
    public float MedianMs => Percentile(0.5f);

    /// <summary>The "1% low": the mean time of the slowest 1% of frames (at least one).</summary>
    public float Low1Ms
    {
        get
        {
            if (_count == 0) return 0;
            int slowest = Math.Max(1, (int)MathF.Ceiling(_count * 0.01f));
            var sorted = Sorted();
            double sum = 0;
            for (int i = _count - slowest; i < _count; i++) sum += sorted[i];
            return (float)(sum / slowest);
        }
    }

    /// <summary>The 99th-percentile frame time: what the slowest 1% of frames reach or pass.</summary>
    public float P99Ms
    {
        get
        {
            if (_count == 0) return 0;
            int slowest = Math.Max(1, (int)MathF.Ceiling(_count * 0.01f));
            return Sorted()[_count - slowest];
        }
    }

    public static float Fps(float ms) => ms > 0 ? 1000f / ms : 0f;

    float Percentile(float p)
    {
        if (_count == 0) return 0;
        int i = Math.Clamp((int)MathF.Ceiling(p * _count) - 1, 0, _count - 1);
        return Sorted()[i];
    }

    float[] Sorted()
    {
        Array.Copy(_ms, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return _sorted;
    }

    /// <summary>The process's peak resident memory so far, in megabytes.</summary>
    public static double PeakMegabytes()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}

/// <summary>
/// The F3 performance overlay: fps, frame time, draws, triangles and bytes allocated per frame. The
/// text is made twice a second, not every frame.
/// </summary>
public sealed class PerfOverlay : IDrawable2D
{
    readonly FrameStats _stats;
    string _text = "";
    double _nextText;
    long _bytesAtText;
    int _framesAtText;
    long _bytesTotal;
    int _framesTotal;

    public PerfOverlay(FrameStats stats) { _stats = stats; }

    public int SortOrder => int.MaxValue;

    /// <summary>Called once a frame with the bytes that frame allocated.</summary>
    public void Tick(double now, long bytes)
    {
        _bytesTotal += bytes;
        _framesTotal++;
        if (now < _nextText) return;
        _nextText = now + 0.5;
        int frames = _framesTotal - _framesAtText;
        double perFrame = frames > 0 ? (_bytesTotal - _bytesAtText) / (double)frames : 0;
        _bytesAtText = _bytesTotal;
        _framesAtText = _framesTotal;
        float median = _stats.MedianMs, low = _stats.Low1Ms;
        _text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{FrameStats.Fps(median):0} fps (1% low {FrameStats.Fps(low):0})  {median:0.0} ms\n{_stats.LastDraws} draws  {_stats.LastTriangles} triangles\n{perFrame:0} B/frame");
    }

    public void Draw(IDraw2D g)
    {
        // The bottom right corner is free of the game's own controls.
        var box = new RectF(g.ScreenWidth - 348, g.ScreenHeight - 96, 340, 88);
        g.Rect(box, new Color(0, 0, 0, 0.7f));
        g.Text(_text, box.Inflate(-8), 20, Color.White, TextAlign.UpperLeft);
    }
}
