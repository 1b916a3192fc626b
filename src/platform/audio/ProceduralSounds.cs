/*
 * Synthesises the game's sounds as float arrays and wraps them in AudioClip objects. Get hands out
 * one cached clip per kind, while Create builds a new one by seeding a generator from seed and
 * kind and choosing a recipe method. A recipe allocates a buffer, fills it sample by sample or
 * through Note and Drum, and ends in Finish, which sets the peak level. Recipes with noise or
 * variation take the generator by ref, so the order and number of draws shape the result: one
 * extra draw changes everything drawn after it. The cache is the only state shared between calls,
 * and a lock guards it.
 */
namespace ShadowErrands.Platform;

/// <summary>The sounds the game makes without asset files.</summary>
public enum SoundKind
{
    /// <summary>
    /// The numeric values matter: they index the cache and enter the seed in Create. Reordering the
    /// names changes the random draws behind existing sounds, while appending a name leaves them
    /// alone. A new name also needs an arm in the switch in Create.
    /// </summary>
    UiClick, PunchHit, HeavyHit, Footstep, PistolShot, RifleShot, Explosion, Whoosh, WaterSplash,
    CoinPickup, Door, CarEngineLoop, SuccessJingle, FailureSting, Thunder, Alarm, MenuMusic, LevelMusic,
}

/// <summary>
/// Synthesised clips. The same kind and seed always give the same samples. Loops (engine, alarm,
/// music) are built so their end runs straight into their start.
/// </summary>
public static class ProceduralSounds
{
    /// <summary>
    /// Clips carry this rate with them, so a source playing one on a 44100 Hz device at pitch 1
    /// steps 0.5 samples per output sample and the pitch stays right. Frequencies above half of it,
    /// 11025 Hz, cannot be represented.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// One slot per enum value, indexed by the value itself, which works because the values run
    /// from 0 without gaps.
    /// </summary>
    static readonly AudioClip?[] s_cache = new AudioClip?[Enum.GetValues<SoundKind>().Length];

    /// <summary>A shared clip of the kind (seed 1), generated on first use.</summary>
    public static AudioClip Get(SoundKind kind)
    {
        // Held during synthesis too, so two threads asking for the same kind get the same
        // instance. The cost is that a caller wanting another kind waits while a long piece of
        // music is being generated.
        lock (s_cache)
        {
            // If Create throws, the slot stays null and the next call tries again.
            return s_cache[(int)kind] ??= Create(kind);
        }
    }

    /// <summary>
    /// Must match the recipes that are built to join end to start. A kind listed here without such
    /// a recipe would click at each repeat.
    /// </summary>
    public static bool IsLoop(SoundKind kind) =>
        kind is SoundKind.CarEngineLoop or SoundKind.Alarm or SoundKind.MenuMusic or SoundKind.LevelMusic;

    public static AudioCategory CategoryOf(SoundKind kind) =>
        kind is SoundKind.MenuMusic or SoundKind.LevelMusic ? AudioCategory.Music : AudioCategory.SoundEffect;

    /// <summary>Pitch for the engine loop at a speed: idle burble at rest, a whine near top speed.</summary>
    public static float EnginePitch(float speed, float topSpeed) =>
        0.7f + 1.3f * MathX.Clamp01(topSpeed > 0 ? MathF.Abs(speed) / topSpeed : 0f);

    /// <summary>A fresh clip; different seeds give variations of the same sound.</summary>
    public static AudioClip Create(SoundKind kind, int seed = 1)
    {
        // The multiplier exceeds the largest kind value, 17, so neighbouring seeds do not share a
        // stream across kinds: seed 1 gives 31 to 48 and seed 2 starts at 62.
        var rng = new SeededRandom(seed * 31 + (int)kind);
        float[] s = kind switch
        {
            SoundKind.UiClick => UiClick(ref rng),
            SoundKind.PunchHit => Hit(ref rng, 0.18f, 55, 90, 0.03f, 0.06f, 1500, 0.025f, 1.2f),
            SoundKind.HeavyHit => Hit(ref rng, 0.35f, 40, 110, 0.05f, 0.12f, 900, 0.05f, 1.8f),
            SoundKind.Footstep => Footstep(ref rng),
            SoundKind.PistolShot => Shot(ref rng, 0.35f, 0.012f, 0.06f, 2000, 60, 140, 0.08f, 0f, 2f),
            SoundKind.RifleShot => Shot(ref rng, 0.6f, 0.02f, 0.12f, 1500, 45, 120, 0.15f, 0.3f, 2.5f),
            SoundKind.Explosion => Explosion(ref rng),
            SoundKind.Whoosh => Whoosh(ref rng),
            SoundKind.WaterSplash => Splash(ref rng),
            SoundKind.CoinPickup => Coin(),
            SoundKind.Door => Door(ref rng),
            SoundKind.CarEngineLoop => Engine(ref rng),
            SoundKind.SuccessJingle => Success(),
            SoundKind.FailureSting => Failure(),
            SoundKind.Thunder => Thunder(ref rng),
            SoundKind.Alarm => Alarm(),
            SoundKind.MenuMusic => MenuMusic(ref rng),
            SoundKind.LevelMusic => LevelMusic(ref rng),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // AudioClip takes ownership of the array, so each recipe has to return a buffer that
        // nothing else keeps or writes to.
        return new AudioClip(kind.ToString(), s, SampleRate);
    }

    // ---------- building blocks ----------

    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// The length is truncated to whole samples; 2 seconds gives 44100. New arrays start at zero,
    /// which the recipes that add with += depend on.
    /// </summary>
    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];
    static float T(int i) => i / (float)SampleRate;
    /// <summary>
    /// Falls from 1 at t = 0 to about 0.37 after tau seconds and 0.05 after three tau, so tau sets
    /// how long a layer is heard.
    /// </summary>
    static float Decay(float t, float tau) => MathF.Exp(-t / tau);
    /// <summary>
    /// Coefficient for the one-pole low-pass used throughout as lp += a * (input - lp). It lies
    /// between 0 and 1 for a positive cutoff, and a higher cutoff follows the input faster: 900 Hz
    /// gives about 0.23, 3000 Hz about 0.57.
    /// </summary>
    static float Coef(float cutoff) => 1f - MathF.Exp(-Tau * cutoff / SampleRate);

    /// <summary>Scales to the given peak, and makes sure nothing is outside −1..1 or not a number.</summary>
    static float[] Finish(float[] s, float peak)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Non-finite samples are zeroed before the maximum is taken, because a single NaN
            // would make max NaN and spoil the scale for the whole buffer.
            if (!float.IsFinite(s[i])) s[i] = 0;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        // A silent buffer has no peak to scale by, so it stays silent instead of dividing by zero.
        // Since the loudest sample always lands on peak, amplitudes inside a recipe only set the
        // balance between its layers.
        float k = max > 0 ? peak / max : 0;
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i] * k, -1f, 1f);
        return s;
    }

    static float[] Saturate(float[] s, float drive)
    {
        // Works in place. tanh squeezes loud samples towards ±1 and leaves quiet ones nearly
        // linear, so a higher drive raises the quiet parts relative to the peaks. It has to run
        // before Finish, which then restores the wanted level.
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive);
        return s;
    }

    /// <summary>
    /// Shapes are not equally loud: Bell can exceed 1 because its partials add up, so amplitudes
    /// passed to Note are relative and Finish settles the final level.
    /// </summary>
    enum Wave { Sine, Triangle, Square, Saw, Bell }

    static float Osc(Wave w, float phase)
    {
        switch (w)
        {
            case Wave.Sine: return MathF.Sin(phase);
            case Wave.Triangle:
                {
                    // The phase is reduced to a fraction of a cycle, 0 to 1. The output is −1 at
                    // 0, 0 at a quarter and +1 at a half, so unlike the sine sums this wave does
                    // not start at zero and needs the attack in Note to avoid a click.
                    float x = phase / Tau;
                    x -= MathF.Floor(x);
                    return 1f - 4f * MathF.Abs(x - 0.5f);
                }
            // A few harmonics only: rounder than the ideal shape and nothing above the sample rate.
            case Wave.Square: return MathF.Sin(phase) + MathF.Sin(3 * phase) / 3f + MathF.Sin(5 * phase) / 5f + MathF.Sin(7 * phase) / 7f;
            case Wave.Saw: return MathF.Sin(phase) - MathF.Sin(2 * phase) / 2f + MathF.Sin(3 * phase) / 3f - MathF.Sin(4 * phase) / 4f + MathF.Sin(5 * phase) / 5f;
            // Bell: the partials at 2.76 and 5.4 times the base are not whole multiples, which
            // gives the metallic colour.
            default: return MathF.Sin(phase) + 0.35f * MathF.Sin(2.76f * phase) + 0.15f * MathF.Sin(5.4f * phase);
        }
    }

    /// <summary>
    /// Adds a note: linear attack, exponential decay while held (infinite tau holds), linear release
    /// after <paramref name="hold"/> seconds. With <paramref name="wrap"/> the tail continues at the
    /// start of the buffer, which is what makes a loop seamless.
    /// </summary>
    static void Note(float[] buf, double start, float hold, float freq, float amp, Wave wave,
        float attack = 0.005f, float tau = float.PositiveInfinity, float release = 0.05f, bool wrap = false,
        float vibrato = 0f)
    {
        int first = (int)(start * SampleRate);
        int n = (int)((hold + release) * SampleRate);
        // The level the envelope has reached when the hold ends. The release fades from here, so
        // there is no jump even if the note has already decayed or the hold is shorter than the
        // attack.
        float releaseLevel = Envelope(hold, attack, tau);
        for (int k = 0; k < n; k++)
        {
            int idx = first + k;
            if (idx >= buf.Length)
            {
                if (!wrap) break;
                // Example: in the menu music a chord holds about 2.76 s and releases over 0.6 s,
                // but a bar lasts 2.86 s. The last bar's chord therefore runs about 0.5 s past the
                // end, and that part is added at the start of the buffer.
                idx %= buf.Length;
            }
            float t = T(k);
            float env = t < hold ? Envelope(t, attack, tau) : releaseLevel * (1f - (t - hold) / release);
            // The vibrato swings 5.5 times a second and fades in over the first third of a second,
            // so the note starts on its plain pitch.
            float f = vibrato > 0 ? freq * (1f + vibrato * MathF.Sin(Tau * 5.5f * t) * MathX.Clamp01(t * 3f)) : freq;
            buf[idx] += Osc(wave, Tau * f * t) * env * amp;
        }
    }

    static float Envelope(float t, float attack, float tau)
    {
        // A zero attack never enters this branch, so it cannot divide by zero.
        if (t < attack) return t / attack;
        return float.IsPositiveInfinity(tau) ? 1f : MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz; 12 notes up doubles the frequency, so 81 is 880 Hz
    /// and 57 is 220 Hz.
    /// </summary>
    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // ---------- effects ----------

    static float[] UiClick(ref SeededRandom rng)
    {
        var s = Buffer(0.04f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = MathF.Sin(Tau * 2200 * t) * Decay(t, 0.006f) * 0.8f + rng.NextSigned() * Decay(t, 0.0015f) * 0.3f;
        }
        return Finish(s, 0.6f);
    }

    /// <summary>
    /// A thump with a falling pitch plus a low-passed noise slap. PunchHit starts at 55 + 90 = 145
    /// Hz, has dropped to about 88 Hz after 0.03 s and settles towards 55 Hz, before detuning.
    /// </summary>
    static float[] Hit(ref SeededRandom rng, float length, float baseFreq, float sweep, float sweepTau,
        float bodyTau, float noiseCutoff, float noiseTau, float drive)
    {
        var s = Buffer(length);
        float phase = 0, lp = 0, a = Coef(noiseCutoff);
        float detune = 1f + rng.NextSigned() * 0.06f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // The phase is accumulated step by step because the frequency changes; computing it as
            // frequency times time would bend the pitch wrongly during the sweep.
            phase += Tau * (baseFreq + sweep * Decay(t, sweepTau)) * detune / SampleRate;
            lp += a * (rng.NextSigned() - lp);
            s[i] = MathF.Sin(phase) * Decay(t, bodyTau) + lp * 2.2f * Decay(t, noiseTau);
        }
        return Finish(Saturate(s, drive), 0.92f);
    }

    static float[] Footstep(ref SeededRandom rng)
    {
        var s = Buffer(0.12f);
        // The cutoff and the thud pitch are drawn once per clip, so different seeds give steps
        // that differ in tone and not just in noise.
        float lp = 0, a = Coef(550 + rng.Range(-80f, 80f));
        float thud = 85 + rng.Range(-10f, 10f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            lp += a * (rng.NextSigned() - lp);
            float env = MathX.Clamp01(t / 0.003f) * Decay(t, 0.03f);
            s[i] = lp * 3f * env + MathF.Sin(Tau * thud * t) * Decay(t, 0.02f) * 0.5f;
        }
        return Finish(s, 0.5f);
    }

    /// <summary>
    /// Layers a raw noise crack, a filtered body, a sine boom that drops in pitch and a low rumble.
    /// The three noise layers share one draw per sample. A tail of 0, as for the pistol, removes
    /// the rumble; the rifle uses 0.3.
    /// </summary>
    static float[] Shot(ref SeededRandom rng, float length, float crackTau, float bodyTau, float bodyCutoff,
        float boomFreq, float boomSweep, float boomTau, float tail, float drive)
    {
        var s = Buffer(length);
        float body = 0, tailLp = 0, a = Coef(bodyCutoff), at = Coef(400), phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = rng.NextSigned();
            body += a * (n - body);
            tailLp += at * (n - tailLp);
            phase += Tau * (boomFreq + boomSweep * Decay(t, 0.02f)) / SampleRate;
            s[i] = n * Decay(t, crackTau)
                 + body * 1.5f * Decay(t, bodyTau)
                 + MathF.Sin(phase) * 0.7f * Decay(t, boomTau)
                 + tailLp * 3f * tail * Decay(t, 0.25f);
        }
        return Finish(Saturate(s, drive), 0.95f);
    }

    static float[] Explosion(ref SeededRandom rng)
    {
        var s = Buffer(2.0f);
        float brown = 0, lp = 0, a = Coef(500), phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = rng.NextSigned();
            // A leaky running sum turns white noise into a deep rumble. The factor below 1 stops
            // it drifting: input within ±1 keeps it within 0.05 / 0.005 = 10.
            brown = brown * 0.995f + n * 0.05f;
            lp += a * (brown - lp);
            phase += Tau * (30 + 60 * Decay(t, 0.2f)) / SampleRate;
            s[i] = n * Decay(t, 0.03f) * 0.8f
                 + lp * 6f * MathX.Clamp01(t / 0.01f) * Decay(t, 0.6f)
                 + MathF.Sin(phase) * Decay(t, 0.5f) * 0.8f;
        }
        return Finish(Saturate(s, 1.5f), 0.97f);
    }

    static float[] Whoosh(ref SeededRandom rng)
    {
        const float len = 0.45f;
        var s = Buffer(len);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), u = t / len;
            // State-variable band-pass whose centre rises and falls across the swing.
            float fc = 400 + 2100 * MathF.Sin(MathF.PI * u);
            // Tuning factor for the filter, recomputed for each sample as the centre moves from
            // 400 Hz up to 2500 Hz and back; at the top it is about 0.70.
            float f = 2f * MathF.Sin(MathF.PI * fc / SampleRate);
            // The update order matters: high uses the previous low and band, band then uses the
            // new high, and low the new band. The 0.5 is the damping, and a smaller value would
            // ring more.
            float high = rng.NextSigned() - low - 0.5f * band;
            band += f * high;
            low += f * band;
            float env = MathF.Sin(MathF.PI * u);
            s[i] = band * env * env;
        }
        return Finish(s, 0.6f);
    }

    static float[] Splash(ref SeededRandom rng)
    {
        var s = Buffer(0.8f);
        float lp = 0, a = Coef(1200);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = rng.NextSigned();
            lp += a * (n - lp);
            // Subtracting the low-passed noise leaves the bright part, which makes the spray hiss.
            s[i] = (n - lp) * MathX.Clamp01(t / 0.005f) * Decay(t, 0.15f);
        }
        // Eight short bubbles are added over the spray. Each one's pitch climbs while it fades:
        // one starting at 600 Hz reaches 1050 Hz at the end of its 0.06 s.
        for (int b = 0; b < 8; b++)
        {
            float at = rng.Range(0.02f, 0.5f), f0 = rng.Range(400f, 1200f);
            int first = (int)(at * SampleRate);
            float phase = 0;
            for (int k = 0; k < (int)(0.06f * SampleRate) && first + k < s.Length; k++)
            {
                float t = T(k);
                phase += Tau * f0 * (1f + 0.5f * t / 0.04f) / SampleRate;
                s[first + k] += MathF.Sin(phase) * Decay(t, 0.02f) * 0.35f;
            }
        }
        return Finish(s, 0.7f);
    }

    static float[] Coin()
    {
        var s = Buffer(0.35f);
        Note(s, 0, 0.07f, Midi(83), 0.5f, Wave.Square, 0.002f, 0.12f, 0.01f);
        // Starts while the first note is releasing, so the two join without a gap. Its hold and
        // release add up to the remaining 0.28 s of the buffer.
        Note(s, 0.07, 0.26f, Midi(88), 0.5f, Wave.Square, 0.002f, 0.12f, 0.02f);
        return Finish(s, 0.55f);
    }

    static float[] Door(ref SeededRandom rng)
    {
        var s = Buffer(0.9f);
        float lp = 0, a = Coef(1800), phase = 0;
        for (int i = 0; i < (int)(0.6f * SampleRate); i++)
        {
            float t = T(i);
            float f = 140 + 40 * MathF.Sin(Tau * 3f * t) + rng.NextSigned() * 6f;
            phase += Tau * f / SampleRate;
            // Stick-slip: the creak comes in grainy pulses rather than as a steady tone.
            float grain = 0.5f + 0.5f * MathF.Sin(Tau * 23f * t);
            // Reaches zero at 0.6 s, where the loop stops, so the creak ends without a click and
            // leaves 0.02 s of silence before the slam.
            float env = MathX.Clamp01(t / 0.05f) * MathX.Clamp01((0.6f - t) / 0.08f);
            lp += a * (Osc(Wave.Saw, phase) * grain - lp);
            s[i] = lp * env * 0.6f;
        }
        int hit = (int)(0.62f * SampleRate);
        float nlp = 0, na = Coef(700);
        for (int k = 0; hit + k < s.Length; k++)
        {
            float t = T(k);
            nlp += na * (rng.NextSigned() - nlp);
            s[hit + k] += MathF.Sin(Tau * 70 * t) * Decay(t, 0.08f) + nlp * 3f * Decay(t, 0.03f);
        }
        return Finish(s, 0.7f);
    }

    static float[] Engine(ref SeededRandom rng)
    {
        // One second: every partial makes whole cycles and every firing pulse dies before the next,
        // so the loop point is inaudible.
        var s = Buffer(1.0f);
        const int fundamental = 30, pulses = 60;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), v = 0;
            for (int k = 1; k <= 8; k++) v += MathF.Sin(Tau * fundamental * k * t) / k;
            s[i] = v * 0.5f * (0.85f + 0.15f * MathF.Sin(Tau * 15 * t));
        }
        // Integer division gives 367 samples per pulse, so the highest index written is 59 * 367 +
        // 366 = 22019, inside the 22050 samples.
        int per = s.Length / pulses;
        float lp = 0, a = Coef(900);
        for (int p = 0; p < pulses; p++)
        {
            float strength = 0.8f + 0.2f * rng.Next01();
            for (int k = 0; k < per; k++)
            {
                float t = T(k);
                lp += a * (rng.NextSigned() - lp);
                // The last factor falls linearly to almost nothing over the pulse, so even a
                // strong pulse does not cut off abruptly where the next begins.
                s[p * per + k] += lp * 4f * strength * Decay(t, 0.004f) * (1f - k / (float)per);
            }
        }
        return Finish(Saturate(s, 1.2f), 0.7f);
    }

    static float[] Success()
    {
        var s = Buffer(1.4f);
        int[] run = { 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++)
        {
            // The first three notes are short steps 0.12 s apart. The last rings for 0.8 s,
            // together with the chord that enters at 0.36 s, the same moment.
            float hold = i == run.Length - 1 ? 0.8f : 0.11f;
            Note(s, i * 0.12, hold, Midi(run[i]), 0.45f, Wave.Triangle, 0.004f, 0.35f, 0.1f);
            Note(s, i * 0.12, hold, Midi(run[i] + 12), 0.12f, Wave.Sine, 0.004f, 0.25f, 0.1f);
        }
        foreach (var n in new[] { 60, 64, 67 }) Note(s, 0.36, 0.8f, Midi(n), 0.2f, Wave.Sine, 0.02f, 0.5f, 0.15f);
        return Finish(s, 0.7f);
    }

    static float[] Failure()
    {
        var s = Buffer(1.6f);
        int[] run = { 67, 63, 60 };
        for (int i = 0; i < run.Length; i++)
        {
            float hold = i == run.Length - 1 ? 0.9f : 0.18f;
            float vib = i == run.Length - 1 ? 0.015f : 0f;
            Note(s, i * 0.2, hold, Midi(run[i]), 0.35f, Wave.Saw, 0.02f, 0.6f, 0.12f, vibrato: vib);
            // The second saw is 0.6% sharp, so the pair drifts in and out of phase; at note 60
            // (262 Hz) that is a slow beat of about 1.6 per second.
            Note(s, i * 0.2, hold, Midi(run[i]) * 1.006f, 0.35f, Wave.Saw, 0.02f, 0.6f, 0.12f, vibrato: vib);
        }
        // Soften the buzz of the two saws.
        float lp = 0, a = Coef(1400);
        for (int i = 0; i < s.Length; i++) { lp += a * (s[i] - lp); s[i] = lp; }
        return Finish(s, 0.7f);
    }

    static float[] Thunder(ref SeededRandom rng)
    {
        var s = Buffer(4.0f);
        // Rolling: a few swells at random moments on a slowly dying rumble.
        const int swells = 6;
        Span<float> at = stackalloc float[swells];
        Span<float> size = stackalloc float[swells];
        for (int k = 0; k < swells; k++) { at[k] = rng.Range(0.15f, 2.6f); size[k] = rng.Range(0.4f, 1f); }
        float brown = 0, lp = 0, a = Coef(300);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = rng.NextSigned();
            brown = brown * 0.996f + n * 0.04f;
            lp += a * (brown - lp);
            // The base of 0.3 keeps the rumble present between swells. Each swell adds a
            // bell-shaped bump that drops to 37% of its size 0.3 s either side of its moment, and
            // overlapping swells add up.
            float swell = 0.3f;
            for (int k = 0; k < swells; k++)
            {
                float d = (t - at[k]) / 0.3f;
                swell += size[k] * MathF.Exp(-d * d);
            }
            // The opening crack ramps up over 0.03 s, and its decay is held at 1 until then, so it
            // peaks at 0.03 s instead of fading during its own attack.
            s[i] = n * Decay(MathF.Max(0, t - 0.03f), 0.05f) * MathX.Clamp01(t / 0.03f) * 0.6f
                 + lp * 8f * swell * Decay(t, 1.5f);
        }
        return Finish(s, 0.95f);
    }

    static float[] Alarm()
    {
        // Quarter-second tones of 880 and 660 Hz: both make whole cycles, so each join is smooth.
        var s = Buffer(2.0f);
        int seg = SampleRate / 4;
        for (int i = 0; i < s.Length; i++)
        {
            int which = i / seg;
            float f = which % 2 == 0 ? 880 : 660;
            // Time restarts in each segment, so both tones begin at phase zero. Example: sample
            // 6000 is in segment 1 (6000 / 5512), so it plays 660 Hz at 488 / 22050 = 0.022 s.
            float t = (i - which * seg) / (float)SampleRate;
            s[i] = Osc(Wave.Square, Tau * f * t);
        }
        return Finish(s, 0.6f);
    }

    // ---------- music ----------

    static float[] MenuMusic(ref SeededRandom rng)
    {
        const float bpm = 84;
        const int bars = 8;
        float beat = 60f / bpm;
        var s = Buffer(bars * 4 * beat);
        // C, A minor, F, G: roots and triads.
        int[] roots = { 48, 45, 41, 43 };
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int[] scale = { 72, 74, 76, 79, 81, 84 };   // pentatonic: never clashes with the chords
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            double t0 = bar * 4 * beat;
            // The slow attack and the release reaching into the next bar crossfade one chord into
            // the next.
            foreach (var n in chords[c]) Note(s, t0, 4 * beat - 0.1f, Midi(n), 0.09f, Wave.Triangle, 0.35f, float.PositiveInfinity, 0.6f, true);
            Note(s, t0, 2 * beat - 0.05f, Midi(roots[c]), 0.22f, Wave.Sine, 0.01f, 0.8f, 0.2f, true);
            // Seven semitones above the root is the fifth, so the bass moves once in the middle of
            // each bar.
            Note(s, t0 + 2 * beat, 2 * beat - 0.05f, Midi(roots[c] + 7), 0.16f, Wave.Sine, 0.01f, 0.8f, 0.2f, true);
            for (int e = 0; e < 8; e++)
            {
                // The second half answers the first with more rests.
                if (rng.Next01() < (bar < 4 ? 0.3f : 0.45f)) continue;
                // On the beat the melody takes a chord note an octave up, snapped to the scale;
                // off the beat any scale note will do. Example: over G the chord note 59 becomes
                // 71, whose nearest scale note is 72.
                int pick = e % 2 == 0 ? Array.IndexOf(scale, Nearest(scale, chords[c][rng.Range(0, 3)] + 12)) : rng.Range(0, scale.Length);
                Note(s, t0 + e * beat / 2, beat / 2, Midi(scale[Math.Max(0, pick)]), 0.16f, Wave.Bell, 0.004f, 0.35f, 0.3f, true);
            }
        }
        return Finish(s, 0.55f);
    }

    static float[] LevelMusic(ref SeededRandom rng)
    {
        const float bpm = 112;
        const int bars = 8;
        float beat = 60f / bpm;
        var s = Buffer(bars * 4 * beat);
        // A minor, F, C, G.
        int[] roots = { 45, 41, 48, 43 };
        int[][] chords = { new[] { 69, 72, 76 }, new[] { 65, 69, 72 }, new[] { 67, 72, 76 }, new[] { 67, 71, 74 } };
        Span<int> pattern = stackalloc int[8];
        // Drawn once and reused in every bar, so the arpeggio is a recognisable riff instead of
        // random notes.
        for (int i = 0; i < 8; i++) pattern[i] = rng.Range(0, 3);
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            double t0 = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                double at = t0 + e * beat / 2;
                // The bass plays an octave below the root, except the seventh eighth-note, which
                // jumps up to it: in the A minor bars 55 Hz, then 110 Hz.
                int bassNote = roots[c] - 12 + (e == 6 ? 12 : 0);
                Note(s, at, beat / 2 - 0.03f, Midi(bassNote), 0.28f, Wave.Saw, 0.004f, 0.25f, 0.03f, true);
                // From bar 4 on, the second half of each bar moves one chord note along, wrapping
                // round. Example: pattern 2 at e = 5 becomes (2 + 1) % 3 = 0.
                int arp = chords[c][(pattern[e] + (bar >= 4 ? e / 4 : 0)) % 3];
                Note(s, at, beat / 4, Midi(arp), 0.1f, Wave.Square, 0.002f, 0.09f, 0.05f, true);
            }
            for (int b = 0; b < 4; b++) Drum(s, t0 + b * beat, b % 2 == 0, ref rng, beat);
        }
        return Finish(s, 0.55f);
    }

    /// <summary>
    /// Adds one beat of percussion: a kick or a filtered noise snare at the given time, then a hat.
    /// The kick draws no random numbers and the snare one per sample, so swapping them changes the
    /// noise of every later drum.
    /// </summary>
    static void Drum(float[] s, double at, bool kick, ref SeededRandom rng, float beat)
    {
        int first = (int)(at * SampleRate);
        int n = (int)(0.18f * SampleRate);
        float phase = 0, lp = 0, a = Coef(3000);
        for (int k = 0; k < n; k++)
        {
            int idx = (first + k) % s.Length;
            float t = T(k);
            if (kick)
            {
                phase += Tau * (50 + 120 * Decay(t, 0.02f)) / SampleRate;
                s[idx] += MathF.Sin(phase) * Decay(t, 0.07f) * 0.5f;
            }
            else
            {
                float noise = rng.NextSigned();
                lp += a * (noise - lp);
                s[idx] += lp * Decay(t, 0.05f) * 0.45f;
            }
        }
        // Off-beat hat: a tick of bright noise half a beat later.
        int hat = (int)((at + beat / 2) * SampleRate);
        // Holds the low-passed noise; subtracting it from the raw noise below leaves only the
        // bright part.
        float hp = 0;
        for (int k = 0; k < (int)(0.03f * SampleRate); k++)
        {
            float noise = rng.NextSigned();
            hp += 0.5f * (noise - hp);
            s[(hat + k) % s.Length] += (noise - hp) * Decay(T(k), 0.008f) * 0.18f;
        }
    }

    static int Nearest(int[] scale, int note)
    {
        int best = scale[0];
        // The strict comparison keeps the earlier entry on a tie, so with an ascending scale 75
        // between 74 and 76 gives 74. The result is always a member of the scale, which lets
        // MenuMusic look up its index.
        foreach (var n in scale) if (Math.Abs(n - note) < Math.Abs(best - note)) best = n;
        return best;
    }
}
