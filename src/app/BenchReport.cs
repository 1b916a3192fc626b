using System.Diagnostics;
using System.Globalization;
using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>When the first scene's load began, so the first frame can tell how long the build took.</summary>
public sealed record LoadClock(long StartedAt);

/// <summary>
/// The figures of a --bench-frames run: build time to the first frame (from the load, and from the start of the
/// process), then over the counted frames (after a warm-up) frame times or simulated speed, CPU time of all the
/// process's threads, allocations and peak memory, one "bench.NAME VALUE" a line. A run that ends before its
/// counted frames are done (a bot's level over) reports the frames it counted.
/// </summary>
public sealed class BenchReport
{
    readonly int _frames, _warmup;
    readonly World _world;
    int _frame;
    double _buildMs = -1, _sinceStartMs = -1;
    long _countStartTicks, _countStartBytes;
    TimeSpan _countStartCpu;
    double _countedSeconds, _countedCpuMs;
    long _countedBytes;
    int _counted;
    bool _closed;

    public BenchReport(World world, int frames, int warmup = Options.BenchWarmupFrames)
    {
        _world = world;
        _frames = frames;
        _warmup = warmup;
    }

    /// <summary>Frames still to play, warm-up included.</summary>
    public bool Done => _frame >= _warmup + _frames;

    /// <summary>Call after each whole frame (stepped and, in a window, drawn).</summary>
    public void FrameDone(FrameStats? windowStats)
    {
        long now = Stopwatch.GetTimestamp();
        if (_frame == 0)
        {
            if (_world.Services.Get<LoadClock>() is { } clock) _buildMs = (now - clock.StartedAt) * 1000.0 / Stopwatch.Frequency;
            using var self = Process.GetCurrentProcess();
            _sinceStartMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        _frame++;
        if (_frame == _warmup)
        {
            windowStats?.Reset();
            _countStartTicks = Stopwatch.GetTimestamp();
            _countStartBytes = GC.GetAllocatedBytesForCurrentThread();
            _countStartCpu = CpuTime();
        }
        else if (_frame == _warmup + _frames) Close(now);
    }

    void Close(long now)
    {
        if (_closed || _frame <= _warmup) return;
        _closed = true;
        _counted = _frame - _warmup;
        _countedSeconds = (now - _countStartTicks) / (double)Stopwatch.Frequency;
        _countedBytes = GC.GetAllocatedBytesForCurrentThread() - _countStartBytes;
        _countedCpuMs = (CpuTime() - _countStartCpu).TotalMilliseconds;
    }

    static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    public void Print(TextWriter output, FrameStats? windowStats, float simulatedFrame)
    {
        Close(Stopwatch.GetTimestamp());
        var inv = CultureInfo.InvariantCulture;
        void Line(string name, double value, string format) => output.WriteLine(string.Create(inv, $"bench.{name} {value.ToString(format, inv)}"));
        Line("frames", _counted, "0");
        Line("build_ms", _buildMs, "0.0");
        Line("since_start_ms", _sinceStartMs, "0.0");
        Line("simulated_s", _frame * simulatedFrame, "0.00");
        if (windowStats != null)
        {
            Line("fps_median", FrameStats.Fps(windowStats.MedianMs), "0.0");
            Line("fps_low1", FrameStats.Fps(windowStats.Low1Ms), "0.0");
            Line("fps_p99", FrameStats.Fps(windowStats.P99Ms), "0.0");
            Line("frame_ms_median", windowStats.MedianMs, "0.00");
            Line("draws", windowStats.LastDraws, "0");
            Line("triangles", windowStats.LastTriangles, "0");
        }
        else if (_countedSeconds > 0)
        {
            Line("sim_speed", _counted * simulatedFrame / _countedSeconds, "0");
        }
        // Every thread of the process: the software rasteriser's, the audio's and the runtime's as well as the game's.
        Line("cpu_ms_per_frame", _counted > 0 ? _countedCpuMs / _counted : 0, "0.00");
        Line("bytes_per_frame", _counted > 0 ? _countedBytes / (double)_counted : 0, "0.0");
        Line("peak_mb", FrameStats.PeakMegabytes(), "0.0");
    }
}
