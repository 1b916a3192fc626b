/*
 * Turns a preset choice into a complete set of ParticleEmitter settings, either on an emitter the
 * caller already has or on a newly created object. Apply does the configuring: it first resets the
 * shared settings to a one-off billboard baseline, then one switch case fills in the chosen look.
 * Spawn and Template both create an object, add an emitter and pass it through Apply; Spawn also
 * places the object, while Template leaves that to its user. Nothing is simulated here, as the
 * emitter acts on these values when it plays.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Member names matter at run time: Spawn and Template use them as object names, and an emitter
/// with seed 0 hashes its object's name into its seed.
/// </summary>
public enum ParticlePreset { Blood, Dust, Smoke, Sparks, WaterSplash, Explosion, MuzzleFlash }

/// <summary>
/// Ready-made effects in the game's soft clay palette. One-off effects (blood, dust, sparks, splash,
/// explosion) remove their object when they have played; smoke loops; the muzzle flash waits for Play.
/// </summary>
public static class ParticlePresets
{
    /// <summary>
    /// World-space pull for presets whose particles fall; dust, smoke and explosion use a small
    /// upward value instead, so they drift up.
    /// </summary>
    static readonly Vector3 Earth = new(0, -9.81f, 0);

    /// <summary>Sets up <paramref name="e"/> as the preset; a non-zero seed fixes its randomness.</summary>
    public static ParticleEmitter Apply(ParticleEmitter e, ParticlePreset preset, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Cases only add bursts, so without this an emitter configured twice would fire the old
        // bursts too.
        e.Bursts.Clear();
        // The emitter reads Seed once, when it first seeds its generator, so this has to be set
        // before it wakes or emits.
        e.Seed = seed;
        e.StartDelay = 0;
        e.ShapeRadius = 0;
        e.Drag = 0;
        e.Gravity = Vector3.Zero;
        e.RenderMode = ParticleRenderMode.Billboard;
        e.PlayOnAwake = true;
        e.DestroyWhenFinished = true;
        e.Looping = false;
        e.RateOverTime = 0;
        switch (preset)
        {
            case ParticlePreset.Blood:
                // The pool must hold the whole burst, because particles that don't fit are
                // dropped; resizing it also clears live ones.
                e.MaxParticles = 40;
                e.Duration = 0.3f;
                e.Bursts.Add(new ParticleBurst(0, 24));
                e.StartLifetime = new(0.4f, 0.8f);
                e.StartSpeed = new(1.5f, 3.5f);
                e.StartSize = new(0.05f, 0.12f);
                e.StartColor = new(Color.Hex("#7A0F14"), Color.Hex("#B3202A"));
                // Keys are evenly spaced over life: a drop that lives 0.8 s is at 0.75 of its life
                // at age 0.6 s, halfway between the last two keys, so its size factor is 0.6.
                e.SizeOverLife = new FloatRamp(1f, 0.8f, 0.4f);
                e.ColorOverLife = new ColorRamp(Color.White, Color.White, Color.White.WithAlpha(0));
                e.Direction = Vector3.UnitY;
                e.ConeAngle = 55;
                e.Gravity = Earth;
                e.RenderMode = ParticleRenderMode.Mesh;
                e.MeshShape = PrimitiveShape.Sphere;
                break;

            case ParticlePreset.Dust:
                e.MaxParticles = 24;
                e.Duration = 0.2f;
                e.Bursts.Add(new ParticleBurst(0, 12));
                e.StartLifetime = new(0.6f, 1.2f);
                e.StartSpeed = new(0.3f, 1.1f);
                e.StartSize = new(0.18f, 0.32f);
                e.StartColor = new(Color.Hex("#CDBB98").WithAlpha(0.55f), Color.Hex("#B8A482").WithAlpha(0.55f));
                e.SizeOverLife = new FloatRamp(0.7f, 1.6f, 2.2f);
                e.ColorOverLife = new ColorRamp(Color.White, Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0));
                e.Direction = Vector3.UnitY;
                e.ConeAngle = 80;
                e.ShapeRadius = 0.15f;
                e.Drag = 2.5f;
                // Lift and drag balance at Gravity / Drag, here 0.25 / 2.5 = 0.1 m/s, so dust
                // slows to a gentle rise.
                e.Gravity = new Vector3(0, 0.25f, 0);
                break;

            case ParticlePreset.Smoke:
                // At 14 particles a second living at most 3.5 s, about 49 are alive at once, so 60
                // leaves room; raise this along with the rate or lifetime.
                e.MaxParticles = 60;
                e.Duration = 1f;
                e.Looping = true;
                e.DestroyWhenFinished = false;
                e.RateOverTime = 14;
                e.StartLifetime = new(2f, 3.5f);
                e.StartSpeed = new(0.5f, 1.2f);
                e.StartSize = new(0.4f, 0.7f);
                e.StartColor = new(Color.Hex("#9A9A9E").WithAlpha(0.65f), Color.Hex("#C4C4C8").WithAlpha(0.65f));
                e.SizeOverLife = new FloatRamp(0.6f, 1.6f, 2.6f);
                e.ColorOverLife = new ColorRamp(Color.White, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0));
                e.Direction = Vector3.UnitY;
                e.ConeAngle = 18;
                e.ShapeRadius = 0.3f;
                e.Drag = 0.6f;
                e.Gravity = new Vector3(0, 0.35f, 0);
                break;

            case ParticlePreset.Sparks:
                e.MaxParticles = 40;
                e.Duration = 0.2f;
                e.Bursts.Add(new ParticleBurst(0, 25));
                e.StartLifetime = new(0.2f, 0.5f);
                e.StartSpeed = new(4f, 8f);
                e.StartSize = new(0.03f, 0.06f);
                e.StartColor = new(Color.Hex("#FFF4C2"), Color.Hex("#FFD36B"));
                e.SizeOverLife = new FloatRamp(1f, 0.2f);
                e.ColorOverLife = new ColorRamp(Color.White, Color.Hex("#FF9A3C"), Color.Hex("#FF5A1F").WithAlpha(0));
                // No Direction is set here, so a new emitter sprays along its object's own Z axis.
                e.ConeAngle = 60;
                e.Gravity = Earth;
                break;

            case ParticlePreset.WaterSplash:
                e.MaxParticles = 48;
                e.Duration = 0.2f;
                e.Bursts.Add(new ParticleBurst(0, 30));
                e.StartLifetime = new(0.5f, 1f);
                // Even 4.5 m/s straight up peaks after about 4.5 / 9.81 = 0.46 s, within the
                // shortest life of 0.5 s, so droplets are seen falling back.
                e.StartSpeed = new(2f, 4.5f);
                e.StartSize = new(0.08f, 0.16f);
                e.StartColor = new(Color.Hex("#DDF3FF").WithAlpha(0.85f), Color.Hex("#8FD0F0").WithAlpha(0.85f));
                e.SizeOverLife = new FloatRamp(1f, 0.9f, 0.5f);
                e.ColorOverLife = new ColorRamp(Color.White, Color.White, Color.White.WithAlpha(0));
                e.Direction = Vector3.UnitY;
                e.ConeAngle = 28;
                e.ShapeRadius = 0.2f;
                e.Gravity = Earth;
                break;

            case ParticlePreset.Explosion:
                e.MaxParticles = 64;
                e.Duration = 0.3f;
                e.Bursts.Add(new ParticleBurst(0, 40));
                // A burst fires only if its time lies inside the cycle, so 0.08 must stay below
                // Duration; both bursts total 54, within the pool of 64.
                e.Bursts.Add(new ParticleBurst(0.08f, 14));
                e.StartLifetime = new(0.6f, 1.5f);
                e.StartSpeed = new(3f, 9f);
                e.StartSize = new(0.5f, 0.9f);
                e.StartColor = new(Color.Hex("#FFF1B8"), Color.Hex("#FFC14D"));
                e.SizeOverLife = new FloatRamp(0.8f, 2f, 2.6f);
                // Four keys split life into thirds: orange by one third, translucent grey by two
                // thirds, then fading out. Each key multiplies the start colour.
                e.ColorOverLife = new ColorRamp(Color.White, Color.Hex("#FF8A2A"), Color.Hex("#4A4440").WithAlpha(0.7f), Color.Hex("#4A4440").WithAlpha(0));
                e.ConeAngle = 180;
                e.ShapeRadius = 0.3f;
                e.Drag = 3f;
                e.Gravity = new Vector3(0, 0.8f, 0);
                break;

            case ParticlePreset.MuzzleFlash:
                // Play is ignored during the 0.05 s cycle but particles last up to 0.08 s, so two
                // flashes of 6 can overlap and fill the pool.
                e.MaxParticles = 12;
                e.Duration = 0.05f;
                e.PlayOnAwake = false;
                e.DestroyWhenFinished = false;
                e.Bursts.Add(new ParticleBurst(0, 6));
                e.StartLifetime = new(0.05f, 0.08f);
                e.StartSpeed = new(0.5f, 2f);
                e.StartSize = new(0.15f, 0.3f);
                e.StartColor = new(Color.Hex("#FFF6D0"), Color.Hex("#FFD27A"));
                e.SizeOverLife = new FloatRamp(1f, 0.3f);
                e.ColorOverLife = new ColorRamp(Color.White, Color.Hex("#FF9A3C").WithAlpha(0));
                e.ConeAngle = 12;
                break;

            default:
                // A new enum member needs its own case, or it ends up here.
                throw new ArgumentOutOfRangeException(nameof(preset));
        }
        return e;
    }

    /// <summary>A new object carrying the preset, placed at <paramref name="position"/> (local to the parent when given).</summary>
    public static ParticleEmitter Spawn(World world, ParticlePreset preset, Vector3 position, SceneObject? parent = null, int seed = 0)
    {
        // Assigned inside the callback, so the return below relies on Build having run it by then.
        ParticleEmitter? e = null;
        world.Build(() =>
        {
            // Placement comes before the emitter is added, so a position-derived seed and the
            // first particles use the final place.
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
        // Runs once per copy; a non-zero seed is shared by the copies, giving them the same random
        // sequence, while 0 lets each derive its own.
        var o = w.CreateObject(preset.ToString());
        Apply(o.AddComponent<ParticleEmitter>(), preset, seed);
        return o;
    };
}
