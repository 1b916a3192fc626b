/*
 * Exercises the particle emitter by running a world for set times and counting or inspecting its
 * particles. The Emitter helper builds a quiet emitter that each test then configures, so what
 * appears comes from that test's own settings. The first tests cover emission, lifetime, playback
 * control and time; later ones cover motion, drawing and repeatability. The rest spawn the
 * ready-made presets and check how they start, end and clean up after themselves.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Effects;

public class ParticleEmitterTests
{
    /// <summary>An emitter that does nothing until configured: no rate, no bursts, long-lived particles.</summary>
    static ParticleEmitter Emitter(World w, Action<ParticleEmitter> setup)
    {
        ParticleEmitter e = null!;
        // The emitter is configured inside Build, so that its settings are complete before its
        // first frame, when bursts at time 0 fire.
        w.Build(() =>
        {
            // A lifetime of 100 seconds outlasts these tests, so ParticleCount equals the number
            // emitted unless a test shortens it. The fixed seed makes the random draws the same on
            // each run.
            e = w.CreateObject("PhysicsFixtures").AddComponent(new ParticleEmitter
            {
                RateOverTime = 0,
                StartLifetime = 100,
                StartSpeed = 1,
                Seed = 42,
            });
            setup(e);
        });
        return e;
    }

    [Theory]
    [InlineData(12, 200, 12)]
    [InlineData(30, 20, 20)]
    [InlineData(1, 1, 1)]
    public void A_burst_releases_its_count_limited_by_the_pool(int burst, int pool, int expected)
    {
        var w = Harness.NewWorld();
        // The burst is cut to the size of the pool: 30 asked of a pool of 20 gives 20, and the
        // remaining 10 are not released in the next frame either.
        var e = Emitter(w, e => { e.MaxParticles = pool; e.Bursts.Add(new ParticleBurst(0, burst)); });
        w.RunFrames(2);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_a_one_off_effect_then_stops()
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e =>
        {
            e.Looping = false;
            e.Duration = 0.1f;
            e.StartLifetime = 0.5f;
            e.Bursts.Add(new ParticleBurst(0, 12));
        });
        w.RunFor(0.4f);
        Assert.Equal(12, e.ParticleCount);
        // Playing and emitting differ here: emission ended with the duration at 0.1 s, but the
        // effect counts as playing while its particles live.
        Assert.True(e.IsPlaying);
        Assert.False(e.IsEmitting);

        // This brings the total to 0.6 s, past the 0.5 s lifetime.
        w.RunFor(0.2f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Lifetimes_are_drawn_from_their_range()
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e => { e.StartLifetime = new FloatRange(0.2f, 1f); e.Bursts.Add(new ParticleBurst(0, 100)); });
        w.RunFrames(1);
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < e.ParticleCount; i++)
        {
            var p = e.GetParticle(i);
            min = MathF.Min(min, p.Lifetime);
            max = MathF.Max(max, p.Lifetime);
        }
        // With 100 draws, the smallest and largest should come close to the ends of the range. A
        // range that was ignored, or only partly used, would miss one of these bands.
        Assert.InRange(min, 0.2f, 0.3f);
        Assert.InRange(max, 0.9f, 1f);

        w.RunFor(0.6f);
        // Lifetimes spread evenly over 0.2 to 1 leave (1 - 0.6) / 0.8, or half, still alive; the
        // wide band allows for chance.
        Assert.InRange(e.ParticleCount, 30, 70);   // roughly half outlive 0.6 s
    }

    [Theory]
    [InlineData(20f, 1 / 60f)]
    [InlineData(20f, 1 / 144f)]
    [InlineData(7.5f, 1 / 30f)]
    [InlineData(200f, 1 / 60f)]
    public void A_steady_rate_emits_rate_times_time_at_any_frame_rate(float rate, float frame)
    {
        var w = Harness.NewWorld();
        // The duration of 0.7 s makes the effect start new cycles during the two seconds, so time
        // lost or counted twice at a cycle's end would show. The pool of 1000 stays clear of the
        // 400 particles that the highest rate needs.
        var e = Emitter(w, e => { e.RateOverTime = rate; e.Duration = 0.7f; e.MaxParticles = 1000; });
        w.RunFrames(1, frame);           // the emitter starts with its first frame
        int before = e.ParticleCount;
        w.RunFor(2f, frame);
        int emitted = e.ParticleCount - before;
        // One particle either way allows for the fraction carried between frames: a rate of 7.5
        // over 2 s must give 14 to 16.
        Assert.InRange(emitted, (int)(rate * 2) - 1, (int)(rate * 2) + 1);
    }

    [Fact]
    public void Bursts_of_a_looping_effect_repeat_every_cycle()
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e => { e.Duration = 0.5f; e.Bursts.Add(new ParticleBurst(0, 5)); e.Bursts.Add(new ParticleBurst(0.25f, 1)); });
        w.RunFor(1.2f);
        // Cycles start at 0, 0.5 and 1.0; the mid-cycle burst has fired twice.
        Assert.Equal(3 * 5 + 2, e.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_live_out_while_stop_with_clear_removes_them()
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e => { e.RateOverTime = 30; e.StartLifetime = 0.5f; });
        // Shorter than the 0.5 s lifetime, so nothing has expired yet and about 30 x 0.4 = 12
        // particles are alive.
        w.RunFor(0.4f);
        int alive = e.ParticleCount;
        Assert.True(alive > 5);

        e.Stop();
        Assert.False(e.IsPlaying);
        w.RunFrames(1);
        // The upper limit shows that nothing new is emitted, the lower one that Stop did not
        // remove the living particles.
        Assert.InRange(e.ParticleCount, 1, alive);
        Assert.True(e.IsAlive);
        w.RunFor(0.6f);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        w.RunFor(0.3f);
        Assert.True(e.ParticleCount > 0);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        // Runs on after the clear to show that emission ended too, as it would otherwise fill up
        // again.
        w.RunFor(0.3f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Play_while_emitting_does_not_refire_but_restart_does()
    {
        var w = Harness.NewWorld();
        // The ten-second duration keeps a new cycle from firing the burst again during the test.
        var e = Emitter(w, e => { e.Duration = 10; e.Bursts.Add(new ParticleBurst(0, 4)); });
        w.RunFrames(2);
        e.Play();
        w.RunFrames(2);
        Assert.Equal(4, e.ParticleCount);
        e.Restart();
        w.RunFrames(1);
        // Restart fires the burst again but keeps the particles already out: 4 old and 4 new.
        Assert.Equal(8, e.ParticleCount);
    }

    [Fact]
    public void Emit_releases_at_once_even_when_not_playing()
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e => e.PlayOnAwake = false);
        e.Emit(7);
        Assert.Equal(7, e.ParticleCount);
        Assert.False(e.IsPlaying);
        e.Clear();
        Assert.Equal(0, e.ParticleCount);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(1f, false, true)]
    public void Simulation_runs_on_scaled_time_unless_told_otherwise(float timeScale, bool unscaled, bool expectChange)
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e => { e.RateOverTime = 20; e.UseUnscaledTime = unscaled; });
        w.RunFor(0.5f);
        int count = e.ParticleCount;
        // Nothing expires during the test, so index 0 should still be the same particle when its
        // position is compared below.
        var first = e.GetParticle(0).Position;

        w.Time.TimeScale = timeScale;
        w.RunFor(0.5f);

        // The count shows whether emission ran and the position whether movement did, so both must
        // follow the same clock.
        Assert.Equal(expectChange, e.ParticleCount != count);
        Assert.Equal(expectChange, e.GetParticle(0).Position != first);
    }

    [Fact]
    public void Gravity_and_speed_move_particles_ballistically()
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e =>
        {
            e.StartSpeed = 2;
            // A cone of zero sends the particle straight along the axis, which leaves the speed of
            // 2 wholly on z.
            e.ConeAngle = 0;
            e.Gravity = new Vector3(0, -10, 0);
            e.Bursts.Add(new ParticleBurst(0, 1));
        });
        w.RunFor(1f);
        var p = e.GetParticle(0);
        // The particle's own age is used in the formulas, since it may differ from the time run by
        // up to a frame.
        float t = p.Age;
        Assert.InRange(t, 0.98f, 1.02f);
        // z = v t along the emitter's forward, y = -g t^2 / 2, within what frame steps can add.
        Assert.InRange(p.Position.Z, 2f * t - 0.01f, 2f * t + 0.01f);
        // At t = 1 the exact fall is 5. Moving in whole frames of 1/60 s can shift it by about 10
        // x 1 x 1/60 / 2 = 0.08, hence the wider margin than for z.
        Assert.InRange(p.Position.Y, -5f * t * t - 0.1f, -5f * t * t + 0.1f);
        Assert.InRange(p.Velocity.Y, -10f * t - 0.01f, -10f * t + 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void Particles_leave_within_the_cone_around_the_rotated_axis(float cone)
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e =>
        {
            e.ConeAngle = cone;
            e.Direction = Vector3.UnitZ;
            // A quarter turn about y moves the forward axis away from world z, so an emitter that
            // ignored its rotation would fail.
            e.Transform.Rotation = MathX.Euler(0, 90, 0);
            e.Bursts.Add(new ParticleBurst(0, 200));
        });
        w.RunFrames(1);
        var axis = e.Transform.Forward;
        float widest = 0;
        for (int i = 0; i < e.ParticleCount; i++) widest = MathF.Max(widest, MathX.Angle(axis, e.GetParticle(i).Velocity));
        // The lower limit makes sure the cone is really filled: for 30 degrees the widest of 200
        // particles must lie between about 24 and 30. The 0.05 absorbs rounding and lets the zero
        // cone pass.
        Assert.InRange(widest, cone * 0.8f - 0.05f, cone + 0.05f);
    }

    [Fact]
    public void Size_and_colour_follow_their_ramps_over_life()
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e =>
        {
            e.StartLifetime = 1;
            e.StartSize = 2;
            e.StartColor = new Color(1, 0.5f, 0, 1);
            e.SizeOverLife = new FloatRamp(1, 0);
            e.ColorOverLife = new ColorRamp(Color.White, Color.White.WithAlpha(0));
            e.Bursts.Add(new ParticleBurst(0, 1));
        });
        w.RunFrames(1);
        // One frame has already run, so taking it off here puts the particle at half of its
        // one-second life.
        w.RunFor(0.5f - Harness.Frame);
        var drawn = RecordingDraw3D.Frame(w).Billboards;

        var b = Assert.Single(drawn);
        // Half-way down the ramp from 1 to 0 the factor is 0.5, so size 2 is drawn as 1 and alpha
        // 1 as 0.5. The green of 0.5 is multiplied by white and stays as it was, so it is checked
        // more tightly.
        Assert.Equal(1f, b.size, 1);
        Assert.Equal(0.5f, b.color.A, 1);
        Assert.Equal(0.5f, b.color.G, 3);
    }

    [Fact]
    public void The_emitter_is_drawn_only_while_enabled_and_draws_every_particle()
    {
        var w = Harness.NewWorld();
        var e = Emitter(w, e => e.Bursts.Add(new ParticleBurst(0, 9)));
        w.RunFrames(1);
        Assert.Contains(e, w.Drawables.Effects);
        Assert.Equal(9, RecordingDraw3D.Frame(w).Billboards.Count);

        // The mode is read when drawing, so the living particles move from billboards to meshes
        // without being emitted again.
        e.RenderMode = ParticleRenderMode.Mesh;
        Assert.Equal(9, RecordingDraw3D.Frame(w).Meshes.Count);

        e.Enabled = false;
        Assert.DoesNotContain(e, w.Drawables.Effects);
        // Disabling also drops the particles, so enabling the emitter later would not bring back
        // old ones.
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void The_same_seed_replays_the_same_effect()
    {
        Vector3[] Run()
        {
            var w = Harness.NewWorld();
            // The ranges and the cone bring random draws into speed, direction and starting place,
            // so the comparison covers more than the timing.
            var e = Emitter(w, e => { e.RateOverTime = 50; e.ConeAngle = 45; e.ShapeRadius = 0.5f; e.StartSpeed = new FloatRange(1, 3); });
            w.RunFor(0.5f);
            var r = new Vector3[e.ParticleCount];
            for (int i = 0; i < r.Length; i++) r[i] = e.GetParticle(i).Position;
            return r;
        }
        var a = Run();
        // Rules out two empty or nearly empty runs comparing as equal; about 25 particles are
        // expected.
        Assert.True(a.Length > 10);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void Particles_from_a_moving_emitter_spread_along_its_path_within_a_frame()
    {
        var w = Harness.NewWorld();
        // At speed 0 a particle stays where it was born, so its x shows where along the path it
        // was released.
        var e = Emitter(w, e => { e.RateOverTime = 600; e.StartSpeed = 0; });
        w.RunFrames(1);
        // Removes what the first frame emitted at the origin, so that only the particles of the
        // jump are counted.
        e.Clear();
        e.Transform.Position = new Vector3(6, 0, 0);   // a long jump in one frame
        w.RunFrames(1);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < e.ParticleCount; i++) { var x = e.GetParticle(i).Position.X; minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); }
        Assert.Equal(10, e.ParticleCount);
        // Ten particles over 6 metres lie about 0.6 apart. If all were born at the new position,
        // the smallest x would be 6.
        Assert.True(minX < 1.5f && maxX > 5.5f, $"spread {minX}..{maxX}");
    }

    [Theory]
    [InlineData(ParticlePreset.Blood)]
    [InlineData(ParticlePreset.Dust)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.WaterSplash)]
    [InlineData(ParticlePreset.Explosion)]
    public void One_off_presets_show_particles_then_remove_their_object(ParticlePreset preset)
    {
        var w = Harness.NewWorld();
        var e = ParticlePresets.Spawn(w, preset, new Vector3(1, 2, 3), seed: 3);
        w.RunFrames(2);
        Assert.True(e.ParticleCount > 5);
        // A preset may draw billboards or meshes, so the two are added together.
        Assert.True(RecordingDraw3D.Frame(w).Billboards.Count + RecordingDraw3D.Frame(w).Meshes.Count > 0);

        // The owner must be destroyed without outside help within five seconds, or one-off effects
        // would pile up in the world.
        w.RunUntil(() => e.Owner.IsDestroyed, timeout: 5f);
        Assert.DoesNotContain(e, w.Drawables.Effects);
    }

    [Fact]
    public void Smoke_keeps_going_and_the_muzzle_flash_waits_for_play()
    {
        var w = Harness.NewWorld();
        var smoke = ParticlePresets.Spawn(w, ParticlePreset.Smoke, Vector3.Zero, seed: 1);
        var gun = w.CreateObject("Gun");
        var flash = ParticlePresets.Spawn(w, ParticlePreset.MuzzleFlash, new Vector3(0, 0, 0.5f), gun, seed: 1);
        // Long enough for a one-off effect to have ended, so smoke that is still playing here must
        // be looping.
        w.RunFor(6f);
        Assert.True(smoke.IsPlaying && smoke.ParticleCount > 10);
        Assert.False(smoke.Owner.IsDestroyed);
        Assert.Equal(0, flash.ParticleCount);

        flash.Play();
        w.RunFrames(1);
        Assert.True(flash.ParticleCount > 0);
        w.RunFor(0.2f);
        Assert.Equal(0, flash.ParticleCount);
        // The flash belongs to the gun and is played again, so unlike the one-off presets it has
        // to outlive its particles.
        Assert.False(flash.Owner.IsDestroyed);   // ready for the next shot
    }

    [Theory]
    [InlineData(ParticlePreset.Flames, false)]
    [InlineData(ParticlePreset.FlameSmoke, false)]
    [InlineData(ParticlePreset.SmokeCloud, true)]
    public void A_bombs_fire_and_smoke_keep_coming_for_six_seconds_then_die_down(ParticlePreset preset, bool removesItsObject)
    {
        var w = Harness.NewWorld();
        var e = ParticlePresets.Spawn(w, preset, Vector3.Zero, seed: 2);
        // The checks at 5.8 s and 6.2 s stand on either side of the six-second end of emission.
        w.RunFor(5.8f);
        Assert.True(e.IsEmitting && e.ParticleCount > 5, $"{e.ParticleCount} particles, emitting {e.IsEmitting}");

        w.RunFor(0.4f);
        Assert.False(e.IsEmitting);
        w.RunFor(4f);   // longer than any particle lives
        Assert.Equal(0, e.ParticleCount);
        // Only the smoke cloud removes its own object; flames and flame smoke leave theirs in
        // place when they have died down.
        Assert.Equal(removesItsObject, e.Owner.IsDestroyed);
    }

    [Fact]
    public void A_preset_template_can_be_copied_into_the_world()
    {
        var w = Harness.NewWorld();
        var o = w.Instantiate(ParticlePresets.Template(ParticlePreset.Blood, seed: 9), new Vector3(0, 1.37f, 0));
        w.RunFrames(2);
        var e = o.GetComponent<ParticleEmitter>()!;
        Assert.True(e.ParticleCount > 0);
        // The copy was placed at 1.37 and the particles have had two frames to move, so they must
        // still be near that height and not at the origin.
        Assert.InRange(e.GetParticle(0).Position.Y, 1.2f, 1.6f);
    }

    [Theory]
    [InlineData(ParticlePreset.Blood, ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Smoke, ParticlePreset.MuzzleFlash)]
    [InlineData(ParticlePreset.Dust, ParticlePreset.Explosion)]
    public void An_emitter_given_a_second_preset_plays_exactly_as_a_fresh_one_of_it(ParticlePreset first, ParticlePreset second)
    {
        var w = Harness.NewWorld();
        // Apply returns the emitter it is given, which lets the second preset go straight over the
        // first. The second has to set whatever the first may have changed, or a leftover would
        // make this emitter differ from the fresh one.
        var reused = Emitter(w, e => ParticlePresets.Apply(ParticlePresets.Apply(e, first, seed: 5), second, seed: 5));
        var fresh = Emitter(w, e => ParticlePresets.Apply(e, second, seed: 5));
        // The muzzle flash does not start by itself, so both emitters are told to play.
        reused.Play();
        fresh.Play();
        w.RunFrames(3);
        Assert.True(fresh.ParticleCount > 0);
        Assert.Equal(fresh.ParticleCount, reused.ParticleCount);
        // With equal seeds the particles must match one by one and in the same order, so a setting
        // left over from the first preset shows up even when the counts agree.
        for (int i = 0; i < fresh.ParticleCount; i++) Assert.Equal(fresh.GetParticle(i), reused.GetParticle(i));
        Assert.Equal(fresh.RenderMode, reused.RenderMode);
    }
}
