namespace ShadowErrands.Platform;

/// <summary>
/// The engine's hum: a looping synthesised clip whose pitch rises with the car's speed and whose
/// volume rises with the throttle. Plays while this component is enabled (so while the car is driven).
/// </summary>
public sealed class CarEngineSound : Component
{
    float _pitch = 0.7f;

    public CarController? Car { get; set; }
    /// <summary>The source that plays the loop (on a child, so the car's own source stays free for door sounds).</summary>
    public AudioSource? Source { get; set; }
    public float IdleVolume { get; set; } = 0.35f;
    public float FullVolume { get; set; } = 0.8f;

    public float CurrentPitch => _pitch;

    public override void Awake() => Car ??= GetComponent<CarController>();

    public override void OnEnable()
    {
        var s = Source;
        if (s == null) return;
        s.Clip ??= ProceduralSounds.Get(SoundKind.CarEngineLoop);
        s.Loop = true;
        s.FollowTimeScale = true;
        _pitch = ProceduralSounds.EnginePitch(0, 1);
        s.Pitch = _pitch;
        s.Volume = IdleVolume;
        if (!s.IsPlaying) s.Play();
    }

    public override void OnDisable() => Source?.Stop();

    public override void Update()
    {
        var s = Source;
        var car = Car;
        if (s == null || car == null) return;
        float target = ProceduralSounds.EnginePitch(car.Speed, car.TopSpeed);
        float dt = Time.DeltaTime;
        _pitch += (target - _pitch) * (1f - MathF.Exp(-6f * dt));
        s.Pitch = _pitch;
        float throttle = MathF.Abs(car.LastInput.Throttle);
        s.Volume = IdleVolume + (FullVolume - IdleVolume) * MathX.Clamp01(throttle);
    }
}
