/*
 * Builds one busy scene, with an orbiting object that carries a trail, a looping sound and smoke,
 * beside a spark emitter with a small pool and a looped line, then measures the bytes its frames
 * allocate. The local Frame steps the world and draws the effects into a counter that stores
 * nothing. The warm-up has to come before the measurement, because growing pools and lists
 * allocates too.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Effects;

/// <summary>Effects and sound run every frame; in steady state they must not feed the garbage collector.</summary>
public class SteadyStateAllocationTests
{
    sealed class Orbit : Component
    {
        float _angle;
        public override void Update()
        {
            // Three radians a second on a circle of radius 2 is 6 units a second, so the trail
            // keeps gaining and losing points.
            _angle += Time.DeltaTime * 3f;
            Transform.Position = new Vector3(MathF.Cos(_angle), 1, MathF.Sin(_angle)) * 2f;
        }
    }

    sealed class NoDraw : IDraw3D
    {
        public int Calls;
        public Vector3 CameraPosition => Vector3.Zero;
        public void Mesh(PrimitiveShape shape, Matrix4x4 world, Color c) => Calls++;
        public void Billboard(Vector3 center, float size, Color c) => Calls++;
        public void Line(Vector3 a, Vector3 b, Color c) => Calls++;
    }

    [Fact]
    public void Emitters_trails_lines_and_the_mixer_allocate_nothing_per_frame_once_running()
    {
        var w = Harness.NewWorld();
        w.Audio.UseDevice(new NullAudioDevice { Mix = true });
        w.Build(() =>
        {
            w.CreateObject("Camera").AddComponent<AudioListener>();
            var mover = w.CreateObject("Mover");
            mover.AddComponent<Orbit>();
            mover.AddComponent(new TrailRenderer { Lifetime = 0.5f, MaxPoints = 64 });
            mover.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.CarEngineLoop), Loop = true, Spatial = true });
            ParticlePresets.Apply(mover.AddComponent<ParticleEmitter>(), ParticlePreset.Smoke, seed: 4);
            var sparks = w.CreateObject("Sparks").AddComponent<ParticleEmitter>();
            sparks.Looping = true;
            sparks.Duration = 0.25f;
            sparks.RateOverTime = 120;
            sparks.Bursts.Add(new ParticleBurst(0, 10));
            sparks.StartLifetime = new FloatRange(0.3f, 0.9f);
            sparks.MaxParticles = 100;   // saturates: the full-pool path runs too
            var line = w.CreateObject("Line").AddComponent(new LineRenderer { Loop = true });
            for (int i = 0; i < 8; i++) line.Positions.Add(new Vector3(i, 0, i % 2));
        });
        var g = new NoDraw();
        void Frame()
        {
            w.Step(Harness.Frame);
            foreach (var d in w.Drawables.Effects) d.Draw(g);
        }

        for (int i = 0; i < 240; i++) Frame();   // pools fill, lists reach their size, code is jitted
        long allocated = Allocations.LeastOver(3, () => { for (int i = 0; i < 200; i++) Frame(); });

        // 240 + 600 = 840 frames run, so 30,000 calls means about 36 a frame on average; a scene
        // that stopped drawing can't pass as free of garbage.
        Assert.True(g.Calls > 600 * 50, "the scene really drew every frame");   // 240 warm-up + 3 × 200 frames
        // Ten seconds of frames: anything per frame would add up to far more than this.
        Assert.True(allocated < 4096, $"{allocated} bytes over 200 frames");
    }
}
