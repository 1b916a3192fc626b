using System.Numerics;

namespace ShadowErrands.Platform;

public enum ParticleRenderMode { Billboard, Mesh }

/// <summary>A number of particles released at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>What a particle looks like right now.</summary>
public readonly record struct ParticleInfo(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color);

/// <summary>
/// A particle effect: bursts and a steady rate over a cycle of <see cref="Duration"/> seconds,
/// once or looping. Particles live in world space in a fixed pool of <see cref="MaxParticles"/>;
/// when the pool is full new ones are dropped. Simulates on scaled time unless told otherwise.
/// </summary>
public sealed class ParticleEmitter : Component, IDrawable3D
{
    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    Particle[] _pool = new Particle[200];
    int _count;
    SeededRandom _rng;
    bool _seeded;
    bool _playing, _emitting, _everPlayed, _destroyRequested;
    float _cycleTime, _delayLeft, _emitDebt;
    Vector3 _lastPosition;
    bool _hasLastPosition;
    float _duration = 5f, _cone = 25f;

    // ---- settings ----

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get => _duration; set => _duration = MathF.Max(0.01f, value); }
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing whenever the emitter becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start size over each particle's life.</summary>
    public FloatRamp SizeOverLife { get; set; } = FloatRamp.One;
    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorRamp ColorOverLife { get; set; } = ColorRamp.White;
    /// <summary>Emission axis in the object's own space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitZ;
    /// <summary>Half-angle of the emission cone in degrees; 180 sends particles every way.</summary>
    public float ConeAngle { get => _cone; set => _cone = Math.Clamp(value, 0f, 180f); }
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Acceleration in m/s² (world space).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second (roughly).</summary>
    public float Drag { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public bool UseUnscaledTime { get; set; }
    /// <summary>Destroys the object once the effect has played out (copies of one-off effects).</summary>
    public bool DestroyWhenFinished { get; set; }
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    public PrimitiveShape MeshShape { get; set; } = PrimitiveShape.Sphere;
    /// <summary>0 derives a seed from the object's name and place when it wakes.</summary>
    public int Seed { get; set; }

    /// <summary>Size of the fixed particle pool. Changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            int v = Math.Clamp(value, 1, 100_000);
            if (v == _pool.Length) return;
            _pool = new Particle[v];
            _count = 0;
        }
    }

    // ---- state ----

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-off cycle ends and its particles are gone.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>Playing, or particles still showing.</summary>
    public bool IsAlive => _playing || _count > 0;

    public ParticleInfo GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        ref var p = ref _pool[index];
        return new ParticleInfo(p.Position, p.Velocity, p.Age, p.Lifetime, p.Size, p.Color);
    }

    // ---- lifecycle ----

    public override void Awake() => EnsureSeeded();

    public override void OnEnable()
    {
        World.Drawables.Add(this);
        _hasLastPosition = false;
        if (PlayOnAwake) Play();
    }

    public override void OnDisable()
    {
        World.Drawables.Remove(this);
        _playing = _emitting = false;
        _count = 0;
    }

    public override void LateUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    // ---- control ----

    /// <summary>Starts a cycle from its beginning; does nothing while a cycle is still emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        Restart();
    }

    /// <summary>Starts a cycle from its beginning even if one is running; particles alive stay.</summary>
    public void Restart()
    {
        _playing = _emitting = true;
        _everPlayed = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _delayLeft = MathF.Max(0, StartDelay);
    }

    /// <summary>Stops emitting; the particles alive live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Releases <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (!IsAttached) return;
        EnsureSeeded();
        var pos = Transform.Position;
        var axis = EmitAxis();
        for (int i = 0; i < count && _count < _pool.Length; i++) Spawn(pos, axis, 0f);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the world calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (!IsAttached || !(dt > 0)) return;
        EnsureSeeded();

        var g = Gravity;
        float damp = Drag > 0 ? 1f / (1f + Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _pool[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * damp;
            p.Position += p.Velocity * dt;
            i++;
        }

        var now = Transform.Position;
        var from = _hasLastPosition ? _lastPosition : now;
        _lastPosition = now;
        _hasLastPosition = true;

        if (_emitting) EmitOver(dt, from, now);

        if (_playing && !_emitting && _count == 0) _playing = false;
        if (DestroyWhenFinished && _everPlayed && !_playing && _count == 0 && !_destroyRequested)
        {
            _destroyRequested = true;
            World.Destroy(Owner);
        }
    }

    void EmitOver(float dt, Vector3 from, Vector3 to)
    {
        float remaining = dt;
        if (_delayLeft > 0)
        {
            float used = MathF.Min(_delayLeft, remaining);
            _delayLeft -= used;
            remaining -= used;
            if (remaining <= 0) return;
        }
        var axis = EmitAxis();
        // Guard against a tiny duration spinning through thousands of cycles in one long frame.
        for (int guard = 0; remaining > 0 && guard < 64; guard++)
        {
            float seg = MathF.Min(remaining, _duration - _cycleTime);
            float segStart = _cycleTime, segEnd = _cycleTime + seg;
            // Seconds from the moment a particle is born to the end of this frame.
            float lateAtStart = remaining;

            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (burst.Time < segStart || burst.Time >= segEnd) continue;
                float late = lateAtStart - (burst.Time - segStart);
                var at = Vector3.Lerp(from, to, 1f - late / dt);
                for (int k = 0; k < burst.Count && _count < _pool.Length; k++) Spawn(at, axis, late);
            }

            if (RateOverTime > 0)
            {
                float before = _emitDebt;
                _emitDebt += RateOverTime * seg;
                int n = (int)_emitDebt;
                for (int k = 1; k <= n; k++)
                {
                    // The k-th particle of this stretch is due when the debt reaches k.
                    float bornAfter = (k - before) / RateOverTime;
                    float late = lateAtStart - bornAfter;
                    var at = Vector3.Lerp(from, to, 1f - late / dt);
                    if (_count < _pool.Length) Spawn(at, axis, late);
                }
                _emitDebt -= n;
            }

            _cycleTime = segEnd;
            remaining -= seg;
            if (_cycleTime >= _duration - 1e-6f)
            {
                if (Looping) _cycleTime = 0;
                else { _emitting = false; break; }
            }
        }
    }

    Vector3 EmitAxis()
    {
        var d = Direction;
        if (d.LengthSquared() < 1e-12f) d = Vector3.UnitZ;
        return Vector3.Normalize(Transform.TransformDirection(d));
    }

    void Spawn(Vector3 origin, Vector3 axis, float age)
    {
        float life = StartLifetime.Lerp(_rng.Next01());
        if (life <= age) return;   // would already be gone
        var dir = InCone(axis);
        var pos = origin;
        if (ShapeRadius > 0) pos += InCone(axis, 180f) * (ShapeRadius * MathF.Cbrt(_rng.Next01()));
        var vel = dir * StartSpeed.Lerp(_rng.Next01());
        ref var p = ref _pool[_count++];
        p.Lifetime = life;
        p.Size = StartSize.Lerp(_rng.Next01());
        p.Color = StartColor.Lerp(_rng.Next01());
        p.Age = age;
        if (age > 0)
        {
            p.Velocity = (vel + Gravity * age) * (Drag > 0 ? 1f / (1f + Drag * age) : 1f);
            p.Position = pos + (vel + p.Velocity) * (0.5f * age);
        }
        else
        {
            p.Velocity = vel;
            p.Position = pos;
        }
    }

    Vector3 InCone(Vector3 axis) => InCone(axis, _cone);

    /// <summary>A direction uniformly distributed over the cap of a cone around <paramref name="axis"/>.</summary>
    Vector3 InCone(Vector3 axis, float halfAngleDegrees)
    {
        float cosMax = MathF.Cos(halfAngleDegrees * MathX.Deg2Rad);
        float cos = 1f - _rng.Next01() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0, 1f - cos * cos));
        float phi = _rng.Next01() * MathF.PI * 2f;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    void EnsureSeeded()
    {
        if (_seeded) return;
        _seeded = true;
        int seed = Seed;
        if (seed == 0 && IsAttached)
        {
            // Stable across runs (unlike string hash codes), and different for copies made elsewhere or later.
            uint h = 2166136261;
            foreach (char c in Owner.Name) h = (h ^ c) * 16777619;
            var p = Transform.Position;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.X)) * 16777619;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Y)) * 16777619;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Z)) * 16777619;
            h = (h ^ (uint)World.Time.FrameCount) * 16777619;
            seed = (int)h;
        }
        _rng = new SeededRandom(seed);
    }

    public void Draw(IDraw3D g)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            float t = p.Age / p.Lifetime;
            float size = p.Size * SizeOverLife.Evaluate(t);
            var k = ColorOverLife.Evaluate(t);
            var c = new Color(p.Color.R * k.R, p.Color.G * k.G, p.Color.B * k.B, p.Color.A * k.A);
            if (size <= 0 || c.A <= 0.004f) continue;
            if (RenderMode == ParticleRenderMode.Billboard) g.Billboard(p.Position, size, c);
            else g.Mesh(MeshShape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position), c);
        }
    }
}
