using System.Diagnostics;
using System.Globalization;
using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>When the first scene's load began, so the first frame can tell how long the build took.</summary>
public sealed record LoadClock(long StartedAt);

/// <summary>
/// The figures of a --bench-frames run: build time to the first frame, then over the counted frames
/// (after a warm-up) frame times or simulated speed, allocations and peak memory, one "bench.NAME VALUE" a line.
/// </summary>
public sealed class BenchReport
{
    readonly int _frames;
    readonly World _world;
    int _frame;
    double _buildMs = -1;
    long _countStartTicks, _countStartBytes;
    double _countedSeconds;
    long _countedBytes;

    public BenchReport(World world, int frames)
    {
        _world = world;
        _frames = frames;
    }

    /// <summary>Frames still to play, warm-up included.</summary>
    public bool Done => _frame >= Options.BenchWarmupFrames + _frames;

    /// <summary>Call after each whole frame (stepped and, in a window, drawn).</summary>
    public void FrameDone(FrameStats? windowStats)
    {
        long now = Stopwatch.GetTimestamp();
        if (_frame == 0 && _world.Services.Get<LoadClock>() is { } clock)
            _buildMs = (now - clock.StartedAt) * 1000.0 / Stopwatch.Frequency;
        _frame++;
        if (_frame == Options.BenchWarmupFrames)
        {
            windowStats?.Reset();
            _countStartTicks = Stopwatch.GetTimestamp();
            _countStartBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (_frame == Options.BenchWarmupFrames + _frames)
        {
            _countedSeconds = (now - _countStartTicks) / (double)Stopwatch.Frequency;
            _countedBytes = GC.GetAllocatedBytesForCurrentThread() - _countStartBytes;
        }
    }

    public void Print(TextWriter output, FrameStats? windowStats, float simulatedFrame)
    {
        var inv = CultureInfo.InvariantCulture;
        void Line(string name, double value, string format) => output.WriteLine(string.Create(inv, $"bench.{name} {value.ToString(format, inv)}"));
        Line("frames", _frames, "0");
        Line("build_ms", _buildMs, "0.0");
        if (windowStats != null)
        {
            Line("fps_median", FrameStats.Fps(windowStats.MedianMs), "0.0");
            Line("fps_low1", FrameStats.Fps(windowStats.Low1Ms), "0.0");
            Line("frame_ms_median", windowStats.MedianMs, "0.00");
            Line("draws", windowStats.LastDraws, "0");
            Line("triangles", windowStats.LastTriangles, "0");
        }
        else if (_countedSeconds > 0)
        {
            Line("sim_speed", _frames * simulatedFrame / _countedSeconds, "0");
        }
        Line("bytes_per_frame", _frames > 0 ? _countedBytes / (double)_frames : 0, "0.0");
        Line("peak_mb", FrameStats.PeakMegabytes(), "0.0");
    }
}
