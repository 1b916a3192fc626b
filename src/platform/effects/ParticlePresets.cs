/*
 * Keeps one table of particle settings, keyed by preset, and copies an entry onto an emitter on
 * request. Everything goes through Apply: Spawn builds an object, places it and applies the preset
 * at once, while Template returns a delegate that does the same later without placing it. The
 * table is built once and only read afterwards, so retuning an emitter leaves the preset as it
 * was. Apply writes the same set of properties for nearly every preset, so an emitter can be
 * switched from one to another.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Each value needs an entry in Looks, or Apply throws. The value's name also becomes the name of
/// the object that Spawn or Template creates, so renaming one renames those objects.
/// </summary>
public enum ParticlePreset { Blood, Dust, Smoke, Sparks, WaterSplash, Explosion, MuzzleFlash, Flames, FlameSmoke, SmokeCloud }

/// <summary>
/// Ready-made effects in the game's soft clay palette. One-off effects (blood, dust, sparks, splash,
/// explosion) remove their object when they have played; smoke loops; the muzzle flash waits for Play.
/// A firebomb's flames and their smoke burn for six seconds and leave their object to the bomb; a smoke
/// bomb's cloud billows as long and then goes.
/// </summary>
public static class ParticlePresets
{
    static readonly Vector3 Earth = new(0, -9.81f, 0);
    static readonly Vector3 Up = Vector3.UnitY, Forward = Vector3.UnitZ;
    /// <summary>
    /// The alpha argument replaces whatever alpha the hex text gave, so a colour is opaque unless a
    /// call passes its own.
    /// </summary>
    static Color C(string hex, float alpha = 1) => Color.Hex(hex).WithAlpha(alpha);
    /// <summary>
    /// Clear keeps White's red, green and blue, so a ramp from White to Clear fades without
    /// shifting hue.
    /// </summary>
    static readonly Color White = Color.White, Clear = Color.White.WithAlpha(0);

    /// <summary>One preset: what it emits, how each particle starts and how it changes over its life.</summary>
    sealed record Look(int Max, float Duration, ParticleBurst[] Bursts, FloatRange Life, FloatRange Speed, FloatRange Size,
        ColorRange Colors, FloatRamp SizeOverLife, ColorRamp ColorOverLife, float Cone)
    {
        public Vector3 Direction { get; init; } = Forward;
        public float Radius { get; init; }
        public float Drag { get; init; }
        /// <summary>
        /// Zero unless set. Smoke, dust and the explosion use a positive Y here so that their
        /// particles drift upwards instead of falling.
        /// </summary>
        public Vector3 Gravity { get; init; }
        /// <summary>
        /// Stays 0 for presets that emit by bursts alone. A preset with an empty burst array must
        /// set it, or it has nothing to emit.
        /// </summary>
        public float Rate { get; init; }
        public bool Loops { get; init; }
        public bool PlaysOnAwake { get; init; } = true;
        /// <summary>Removes its object once played (one-off effects).</summary>
        public bool Removes { get; init; } = true;
        /// <summary>
        /// Null selects billboards; a shape here switches the emitter to mesh rendering.
        /// </summary>
        public PrimitiveShape? Mesh { get; init; }
    }

    static ParticleBurst[] At0(int count) => new[] { new ParticleBurst(0, count) };

    /// <summary>
    /// Static fields initialise in textual order, so Earth, Up, White and Clear must stay above
    /// this table, which reads them. Max has to cover the particles alive together: Flames can
    /// reach its 25 from the burst plus 30 a second times the longest life of 0.5, which is 15,
    /// giving exactly its 40. Ramp keys are evenly spaced, so Dust's sizes 0.7, 1.6, 2.2 fall at 0,
    /// 0.5 and 1 of its life, and a quarter of the way through the factor is 1.15.
    /// </summary>
    static readonly Dictionary<ParticlePreset, Look> Looks = new()
    {
        [ParticlePreset.Blood] = new(40, 0.3f, At0(24), new(0.4f, 0.8f), new(1.5f, 3.5f), new(0.05f, 0.12f),
            new(C("#7A0F14"), C("#B3202A")), new(1f, 0.8f, 0.4f), new(White, White, Clear), 55)
            { Direction = Up, Gravity = Earth, Mesh = PrimitiveShape.Sphere },
        [ParticlePreset.Dust] = new(24, 0.2f, At0(12), new(0.6f, 1.2f), new(0.3f, 1.1f), new(0.18f, 0.32f),
            new(C("#CDBB98", 0.55f), C("#B8A482", 0.55f)), new(0.7f, 1.6f, 2.2f), new(White, White.WithAlpha(0.6f), Clear), 80)
            { Direction = Up, Radius = 0.15f, Drag = 2.5f, Gravity = new(0, 0.25f, 0) },
        [ParticlePreset.Smoke] = new(60, 1f, Array.Empty<ParticleBurst>(), new(2f, 3.5f), new(0.5f, 1.2f), new(0.4f, 0.7f),
            new(C("#9A9A9E", 0.65f), C("#C4C4C8", 0.65f)), new(0.6f, 1.6f, 2.6f), new(White, White.WithAlpha(0.7f), Clear), 18)
            { Direction = Up, Radius = 0.3f, Drag = 0.6f, Gravity = new(0, 0.35f, 0), Rate = 14, Loops = true, Removes = false },
        [ParticlePreset.Sparks] = new(40, 0.2f, At0(25), new(0.2f, 0.5f), new(4f, 8f), new(0.03f, 0.06f),
            new(C("#FFF4C2"), C("#FFD36B")), new(1f, 0.2f), new(White, C("#FF9A3C"), C("#FF5A1F", 0)), 60)
            { Gravity = Earth },
        [ParticlePreset.WaterSplash] = new(48, 0.2f, At0(30), new(0.5f, 1f), new(2f, 4.5f), new(0.08f, 0.16f),
            new(C("#DDF3FF", 0.85f), C("#8FD0F0", 0.85f)), new(1f, 0.9f, 0.5f), new(White, White, Clear), 28)
            { Direction = Up, Radius = 0.2f, Gravity = Earth },
        [ParticlePreset.Explosion] = new(64, 0.3f, new[] { new ParticleBurst(0, 40), new ParticleBurst(0.08f, 14) }, new(0.6f, 1.5f),
            new(3f, 9f), new(0.5f, 0.9f), new(C("#FFF1B8"), C("#FFC14D")), new(0.8f, 2f, 2.6f),
            new(White, C("#FF8A2A"), C("#4A4440", 0.7f), C("#4A4440", 0)), 180)
            { Radius = 0.3f, Drag = 3f, Gravity = new(0, 0.8f, 0) },
        // Waits for the gun to fire it, and stays on the gun.
        [ParticlePreset.MuzzleFlash] = new(12, 0.05f, At0(6), new(0.05f, 0.08f), new(0.5f, 2f), new(0.15f, 0.3f),
            new(C("#FFF6D0"), C("#FFD27A")), new(1f, 0.3f), new(White, C("#FF9A3C", 0)), 12)
            { PlaysOnAwake = false, Removes = false },
        [ParticlePreset.Flames] = new(40, 6f, At0(25), new(0.2f, 0.5f), new(4f, 8f), new(0.03f, 0.06f),
            new(C("#FFF4C2"), C("#FFD36B")), new(1f, 0.2f), new(White, C("#FF9A3C"), C("#FF5A1F", 0)), 60)
            { Gravity = Earth, Rate = 30, Removes = false },
        [ParticlePreset.FlameSmoke] = new(60, 6f, Array.Empty<ParticleBurst>(), new(2f, 3.5f), new(0.5f, 1.2f), new(0.4f, 0.7f),
            new(C("#9A9A9E", 0.65f), C("#C4C4C8", 0.65f)), new(0.6f, 1.6f, 2.6f), new(White, White.WithAlpha(0.7f), Clear), 18)
            { Direction = Up, Radius = 0.3f, Drag = 0.6f, Gravity = new(0, 0.35f, 0), Rate = 14, Removes = false },
        [ParticlePreset.SmokeCloud] = new(120, 6f, Array.Empty<ParticleBurst>(), new(2f, 3.5f), new(0.5f, 1.2f), new(0.9f, 1.5f),
            new(C("#9A9A9E", 0.65f), C("#C4C4C8", 0.65f)), new(0.6f, 1.6f, 2.6f), new(White, White.WithAlpha(0.7f), Clear), 18)
            { Direction = Up, Radius = 1.2f, Drag = 0.6f, Gravity = new(0, 0.35f, 0), Rate = 22 },
    };

    /// <summary>Sets up <paramref name="e"/> as the preset; a non-zero seed fixes its randomness.</summary>
    public static ParticleEmitter Apply(ParticleEmitter e, ParticlePreset preset, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Thrown before any property is written, so a value outside the table leaves the emitter
        // unchanged.
        if (!Looks.TryGetValue(preset, out var look)) throw new ArgumentOutOfRangeException(nameof(preset));
        e.Seed = seed;
        // No preset carries a delay; this clears one left from earlier use of the emitter.
        e.StartDelay = 0;
        e.MaxParticles = look.Max;
        e.Duration = look.Duration;
        // The emitter fills its own list. Without the clear, applying Blood twice would leave two
        // bursts of 24.
        e.Bursts.Clear();
        e.Bursts.AddRange(look.Bursts);
        e.RateOverTime = look.Rate;
        e.Looping = look.Loops;
        e.PlayOnAwake = look.PlaysOnAwake;
        e.DestroyWhenFinished = look.Removes;
        e.StartLifetime = look.Life;
        e.StartSpeed = look.Speed;
        e.StartSize = look.Size;
        e.StartColor = look.Colors;
        // Emitters with the same preset share this ramp object, which works because a ramp's keys
        // cannot change after construction.
        e.SizeOverLife = look.SizeOverLife;
        e.ColorOverLife = look.ColorOverLife;
        e.Direction = look.Direction;
        e.ConeAngle = look.Cone;
        e.ShapeRadius = look.Radius;
        e.Drag = look.Drag;
        e.Gravity = look.Gravity;
        e.RenderMode = look.Mesh != null ? ParticleRenderMode.Mesh : ParticleRenderMode.Billboard;
        // With billboards MeshShape keeps its earlier value, and RenderMode decides what is drawn.
        if (look.Mesh is { } mesh) e.MeshShape = mesh;
        return e;
    }

    /// <summary>A new object carrying the preset, placed at <paramref name="position"/> (local to the parent when given).</summary>
    public static ParticleEmitter Spawn(World world, ParticlePreset preset, Vector3 position, SceneObject? parent = null, int seed = 0)
    {
        // Filled in by the callback below, so Build must have run it by the time Spawn returns.
        ParticleEmitter? e = null;
        world.Build(() =>
        {
            var o = world.CreateObject(preset.ToString(), parent);
            if (parent != null) o.Transform.LocalPosition = position;
            else o.Transform.Position = position;
            e = Apply(o.AddComponent<ParticleEmitter>(), preset, seed);
        });
        return e!;
    }

    /// <summary>A template for <see cref="World.Instantiate"/>.</summary>
    public static Func<World, SceneObject> Template(ParticlePreset preset, int seed = 0) => w =>
    {
        // Runs on each call of the delegate, so every call makes a new object with the same
        // captured seed; a non-zero one repeats the same randomness each time. An unknown preset
        // throws here, after the object is created, and not when Template is called.
        var o = w.CreateObject(preset.ToString());
        Apply(o.AddComponent<ParticleEmitter>(), preset, seed);
        return o;
    };
}
