namespace ShadowErrands.Platform;

/// <summary>Clocks of one world. The host feeds real frame durations; nothing here reads the wall clock.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    /// <summary>Longest frame the simulation accepts; a longer hitch is simulated as this much.</summary>
    public float MaxFrameTime = 0.25f;
    public int MaxFixedStepsPerFrame = 8;

    float _timeScale = 1f;
    /// <summary>The game's time scale: 0 stops physics, scaled waits and delayed calls.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    internal float _frameDelta, _unscaledDelta;
    internal bool _inFixed;

    /// <summary>Scaled frame time; inside a physics step this is the step length.</summary>
    public float DeltaTime => _inFixed ? FixedStep : _frameDelta;
    public float UnscaledDeltaTime => _unscaledDelta;
    public float FixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealtimeSinceStartup => UnscaledTime;
    public int FrameCount { get; internal set; }
    public bool InFixedStep => _inFixed;

    /// <summary>Puts the clocks where a recorded run had them, so its replay counts from the same moment.</summary>
    public void StartAt(double time, double unscaledTime, int frameCount)
    {
        Time = time;
        UnscaledTime = unscaledTime;
        FrameCount = frameCount;
    }
}
