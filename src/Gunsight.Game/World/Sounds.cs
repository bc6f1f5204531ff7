using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The game's sounds, synthesised into 44.1 kHz mono PCM the first time each is asked for and
/// kept for the life of the process (clips are never changed after they are made).
/// </summary>
public static class Sounds
{
    public const int Rate = 44100;

    private static readonly Lazy<AudioClip> LazyTankShot = new(() => Clip("tank_shoot", TankShotSamples()));
    private static readonly Lazy<AudioClip> LazyReload = new(() => Clip("tank_reload", ReloadSamples()));
    private static readonly Lazy<AudioClip> LazyEnemyBlast = new(() => Clip("enemyTank_blast", ExplosionSamples(2.6f, 0.9f, 11)));
    private static readonly Lazy<AudioClip> LazyEnemyHit = new(() => Clip("enemyTank_thrust", ClangSamples()));
    private static readonly Lazy<AudioClip> LazyGroundHit = new(() => Clip("tank_floor", GroundHitSamples()));
    private static readonly Lazy<AudioClip> LazyPlayerDead = new(() => Clip("playerDead", PlayerDeadSamples()));
    private static readonly Lazy<AudioClip> LazyPlayerBlast = new(() => Clip("playerTank_blast", ExplosionSamples(2.8f, 1.0f, 23)));
    private static readonly Lazy<AudioClip> LazyLevelFinished = new(() => Clip("levelfinish", FanfareSamples()));
    private static readonly Lazy<AudioClip> LazyAlarm = new(() => Clip("timeup_alarm", AlarmSamples()));
    private static readonly Lazy<AudioClip> LazyEnemyShot = new(() => Clip("enemyShootToPlayer", EnemyShotSamples()));
    private static readonly Lazy<AudioClip> LazyMusic = new(StartMusic);
    [ProcessWide("the music is synthesised once per process, like the clip it fills")]
    private static Task? _musicRendered;

    public static AudioClip TankShot => LazyTankShot.Value;
    public static AudioClip TankReload => LazyReload.Value;
    public static AudioClip EnemyBlast => LazyEnemyBlast.Value;
    public static AudioClip EnemyHit => LazyEnemyHit.Value;
    public static AudioClip GroundHit => LazyGroundHit.Value;
    public static AudioClip PlayerDead => LazyPlayerDead.Value;
    public static AudioClip PlayerTankBlast => LazyPlayerBlast.Value;
    public static AudioClip LevelFinished => LazyLevelFinished.Value;

    /// <summary>A whole number of beeps: loops without a click.</summary>
    public static AudioClip LowTimeAlarm => LazyAlarm.Value;
    public static AudioClip EnemyShotAtPlayer => LazyEnemyShot.Value;

    /// <summary>
    /// 32 seconds of music that loops seamlessly. The clip is handed out at once, at its full
    /// length, and its sound arrives a moment later from worker threads (until then it plays
    /// silence), so no scene waits for the synthesis; <see cref="MusicRendered"/> says when it is in.
    /// </summary>
    public static AudioClip BackgroundMusic => LazyMusic.Value;

    /// <summary>Done once the background music's sound is in its clip.</summary>
    public static Task MusicRendered
    {
        get
        {
            _ = LazyMusic.Value;
            return _musicRendered!;
        }
    }

    private static AudioClip StartMusic()
    {
        var samples = new float[Music.Length];
        _musicRendered = Task.Run(() => Music.Render(samples));
        return Clip("bg_music", samples);
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, Rate, 1, samples);

    // ---------- building blocks ----------

    internal static int Len(float seconds) => (int)(seconds * Rate);

    /// <summary>A deterministic noise source.</summary>
    internal struct NoiseGen(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / 8388607.5f - 1f;
        }
    }

    /// <summary>One-pole low-pass filter coefficient for a cutoff in hertz.</summary>
    internal static float LowPass(float cutoffHz) => 1f - MathF.Exp(-MathF.Tau * cutoffHz / Rate);

    internal static void Normalise(float[] s, float peak)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    internal static void Fade(float[] s, float inSeconds, float outSeconds)
    {
        int a = Math.Min(s.Length, Len(inSeconds)), b = Math.Min(s.Length, Len(outSeconds));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    // ---------- effects ----------

    private static float[] TankShotSamples()
    {
        var s = new float[Len(1.8f)];
        var noise = new NoiseGen(7);
        float lp = 0, lp2 = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float cutoff = 200f + 4200f * MathF.Exp(-t * 9f);
            float k = LowPass(cutoff);
            float n = noise.Next();
            lp += (n - lp) * k;
            lp2 += (lp - lp2) * k;
            float body = lp2 * MathF.Exp(-t * 3.2f) * 1.6f;
            float freq = 34f + 46f * MathF.Exp(-t * 10f);
            phase += freq / Rate;
            float thump = MathF.Sin((float)(phase * MathF.Tau)) * MathF.Exp(-t * 5f) * 0.9f;
            float crack = t < 0.035f ? n * (1f - t / 0.035f) * 0.7f : 0f;
            s[i] = body + thump + crack;
        }
        Normalise(s, 0.9f);
        Fade(s, 0.001f, 0.2f);
        return s;
    }

    private static float[] ReloadSamples()
    {
        var s = new float[Len(1.3f)];
        var noise = new NoiseGen(19);
        float[] hits = [0.0f, 0.38f, 0.86f];
        float[][] partials = [[910f, 1610f, 2730f], [620f, 1340f, 2210f], [1180f, 1990f, 3120f]];
        for (int h = 0; h < hits.Length; h++)
        {
            int start = Len(hits[h]);
            float lp = 0;
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                if (t > 0.35f) break;
                float v = 0;
                foreach (var f in partials[h]) v += MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * (14f + f / 200f));
                lp += (noise.Next() - lp) * 0.35f;
                v += lp * MathF.Exp(-t * 60f) * 1.5f;
                s[i] += v * 0.5f;
            }
        }
        // The breech sliding home between the second and the third clank.
        float slide = 0;
        for (int i = Len(0.5f); i < Len(0.84f); i++)
        {
            float t = (i - Len(0.5f)) / (float)Len(0.34f);
            slide += (noise.Next() - slide) * 0.08f;
            s[i] += slide * MathF.Sin(MathF.PI * t) * 0.6f;
        }
        Normalise(s, 0.7f);
        Fade(s, 0.001f, 0.1f);
        return s;
    }

    private static float[] ExplosionSamples(float seconds, float weight, uint seed)
    {
        var s = new float[Len(seconds)];
        var noise = new NoiseGen(seed);
        float lp = 0, lp2 = 0, rumble = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            float k = LowPass(180f + 2600f * MathF.Exp(-t * 4f));
            lp += (n - lp) * k;
            lp2 += (lp - lp2) * k;
            rumble += (n - rumble) * LowPass(70f);
            float crackle = noise.Next() > 0.985f - 0.01f * MathF.Exp(-t * 2f) ? noise.Next() * MathF.Exp(-t * 2.5f) * 0.6f : 0f;
            phase += (28f + 30f * MathF.Exp(-t * 6f)) / Rate;
            float boom = MathF.Sin((float)(phase * MathF.Tau)) * MathF.Exp(-t * 3f) * weight;
            s[i] = lp2 * MathF.Exp(-t * 1.6f) * 1.8f + rumble * 4f * MathF.Exp(-t * 1.2f) + boom + crackle;
        }
        Normalise(s, 0.95f);
        Fade(s, 0.002f, 0.4f);
        return s;
    }

    private static float[] ClangSamples()
    {
        var s = new float[Len(0.9f)];
        var noise = new NoiseGen(31);
        float[] f = [523f, 1127f, 1871f, 2652f, 3410f];
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            for (int p = 0; p < f.Length; p++) v += MathF.Sin(MathF.Tau * f[p] * t) * MathF.Exp(-t * (6f + p * 3f)) / (1 + p * 0.6f);
            lp += (noise.Next() - lp) * 0.5f;
            v += lp * MathF.Exp(-t * 40f) * 1.2f;
            s[i] = v;
        }
        Normalise(s, 0.8f);
        Fade(s, 0.001f, 0.15f);
        return s;
    }

    private static float[] GroundHitSamples()
    {
        var s = new float[Len(1.3f)];
        var noise = new NoiseGen(43);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float k = LowPass(300f + 1800f * MathF.Exp(-t * 7f));
            lp += (noise.Next() - lp) * k;
            lp2 += (lp - lp2) * k;
            float thud = MathF.Sin(MathF.Tau * (55f + 40f * MathF.Exp(-t * 12f)) * t) * MathF.Exp(-t * 7f);
            // Falling dirt: a sparse patter that thins out.
            float patter = noise.Next() > 0.97f ? noise.Next() * 0.3f * MathF.Exp(-t * 2.5f) * MathF.Min(1f, t * 8f) : 0f;
            s[i] = lp2 * MathF.Exp(-t * 4f) * 1.6f + thud * 0.9f + patter;
        }
        Normalise(s, 0.85f);
        Fade(s, 0.001f, 0.25f);
        return s;
    }

    private static float[] PlayerDeadSamples()
    {
        var s = new float[Len(2.2f)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 440f * MathF.Pow(0.25f, t / 2.2f) * (1f + 0.02f * MathF.Sin(MathF.Tau * 6f * t));
            phase += f / Rate;
            float ph = (float)(phase * MathF.Tau);
            float v = MathF.Sin(ph) + 0.35f * MathF.Sin(ph * 2f) + 0.15f * MathF.Sin(ph * 3f);
            s[i] = v * MathF.Min(1f, t * 20f) * MathF.Exp(-t * 0.9f);
        }
        Normalise(s, 0.7f);
        Fade(s, 0.002f, 0.3f);
        return s;
    }

    private static float[] FanfareSamples()
    {
        var s = new float[Len(2.6f)];
        // C5 E5 G5, then the C major chord with the octave held.
        (float Start, float Len, float[] Hz)[] notes =
        [
            (0.00f, 0.22f, [523.25f]), (0.20f, 0.22f, [659.25f]), (0.40f, 0.22f, [783.99f]),
            (0.62f, 1.9f, [523.25f, 659.25f, 783.99f, 1046.5f]),
        ];
        foreach (var n in notes)
        {
            int a = Len(n.Start), len = Len(n.Len);
            for (int i = 0; i < len && a + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t * 60f) * MathF.Exp(-t * (n.Len > 1 ? 1.6f : 5f));
                float v = 0;
                foreach (var hz in n.Hz)
                    v += MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * hz * 2f * t) + 0.12f * MathF.Sin(MathF.Tau * hz * 3f * t);
                s[a + i] += v * env / n.Hz.Length;
            }
        }
        Normalise(s, 0.75f);
        Fade(s, 0.001f, 0.3f);
        return s;
    }

    private static float[] AlarmSamples()
    {
        // Two beeps per second, high then low; each beep a whole number of cycles with soft edges.
        var s = new float[Rate];
        float[] hz = [880f, 660f];
        int beep = Rate / 2;
        for (int b = 0; b < 2; b++)
            for (int i = 0; i < beep; i++)
            {
                float t = i / (float)Rate;
                float on = t < 0.3f ? MathF.Min(1f, MathF.Min(t, 0.3f - t) * 200f) : 0f;
                float ph = MathF.Tau * hz[b] * t;
                s[b * beep + i] = (MathF.Sin(ph) + 0.25f * MathF.Sin(ph * 3f)) * on;
            }
        Normalise(s, 0.6f);
        return s;
    }

    private static float[] EnemyShotSamples()
    {
        var s = new float[Len(1.1f)];
        var noise = new NoiseGen(57);
        float lp = 0, lp2 = 0, hp = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            // The incoming whistle of the shell, then the hit on the hull.
            float whistle = t < 0.25f ? MathF.Sin(MathF.Tau * (2400f - 5000f * t) * t) * (t / 0.25f) * 0.25f : 0f;
            float ti = MathF.Max(0f, t - 0.25f);
            float k = LowPass(250f + 3500f * MathF.Exp(-ti * 10f));
            lp += (n - lp) * k;
            lp2 += (lp - lp2) * k;
            hp = 0.9f * (hp + n - prev); prev = n;
            float impact = t >= 0.25f ? lp2 * MathF.Exp(-ti * 4f) * 1.8f + hp * MathF.Exp(-ti * 50f) * 0.5f + MathF.Sin(MathF.Tau * 70f * ti) * MathF.Exp(-ti * 8f) : 0f;
            s[i] = whistle + impact;
        }
        Normalise(s, 0.85f);
        Fade(s, 0.002f, 0.2f);
        return s;
    }
}

/// <summary>
/// The background music: sixteen bars at 120 beats a minute (32 seconds) over the chords
/// C – Am – F – G – Am – F – C – G, two bars each: a soft pad, a plucked bass, a light
/// marimba melody on the pentatonic scale and a quiet hi-hat. Note tails that run past the end
/// are folded back onto the start, so the loop has no seam.
/// </summary>
internal static class Music
{
    private const float Bpm = 120f;
    private const float Beat = 60f / Bpm;
    private const int Bars = 16;
    private const int Rate = Sounds.Rate;

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Chord roots (MIDI) and triads, two bars each.
    private static readonly int[][] Chords =
    [
        [48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50],
        [45, 48, 52], [41, 45, 48], [48, 52, 55], [43, 47, 50],
    ];

    // Melody: (beat, length in beats, MIDI note); 64 beats in all.
    private static readonly (float Beat, float Len, int Note)[] Melody =
    [
        (0, 1, 72), (1, 1, 76), (2, 1.5f, 79), (3.5f, 0.5f, 76), (4, 2, 74), (6, 1, 72), (7, 1, 69),
        (8, 1.5f, 72), (9.5f, 0.5f, 69), (10, 1, 67), (11, 1, 69), (12, 3, 72),
        (16, 1, 69), (17, 1, 72), (18, 2, 77), (20, 1, 76), (21, 1, 74), (22, 2, 72),
        (24, 1, 74), (25, 1, 76), (26, 1.5f, 79), (27.5f, 0.5f, 81), (28, 3, 79),
        (32, 1, 76), (33, 1, 72), (34, 2, 69), (36, 1, 72), (37, 1, 74), (38, 2, 76),
        (40, 1.5f, 77), (41.5f, 0.5f, 76), (42, 1, 74), (43, 1, 72), (44, 3, 69),
        (48, 1, 72), (49, 1, 76), (50, 2, 79), (52, 1, 84), (53, 1, 81), (54, 2, 79),
        (56, 1, 76), (57, 1, 74), (58, 1.5f, 72), (59.5f, 0.5f, 74), (60, 3.5f, 74),
    ];

    /// <summary>Samples in one loop.</summary>
    public static readonly int Length = (int)(Bars * 4 * Beat * Rate);

    /// <summary>Renders the loop into <paramref name="into"/> (<see cref="Length"/> samples): the parts apart, then one copy in, so a player of the clip never hears it half mixed.</summary>
    public static void Render(float[] into)
    {
        int length = Length;
        int room = length + Rate * 3; // room for tails, folded back below
        // Each chord (pad and bass) renders into its own buffer on its own core; a chord's buffer holds
        // only its own two bars and tails, from where it starts. The chords are mixed in and let go,
        // then the melody and the drums take turns in one long buffer: the process's memory peaks
        // while a mission starts, and all ten buffers at once raised that peak by about 27 MB. Mixed
        // in the same order as ever, so the loop comes out the same to the last bit, in the same time.
        var loop = new float[length];
        var chords = new float[Chords.Length][];
        Parallel.For(0, chords.Length, c =>
        {
            var chord = new float[(int)((8 * Beat + 1f) * Rate)];
            RenderChord(chord, ChordOrigin(c), c);
            chords[c] = chord;
        });
        for (int c = 0; c < chords.Length; c++)
        {
            MixInto(loop, chords[c], ChordOrigin(c));
            chords[c] = null!;
        }
        var part = new float[room];
        RenderMelody(part);
        MixInto(loop, part, 0);
        Array.Clear(part);
        RenderDrums(part);
        MixInto(loop, part, 0);
        Sounds.Normalise(loop, 0.7f);
        Array.Copy(loop, into, Math.Min(length, into.Length));
    }

    private static int ChordOrigin(int c) => (int)(c * 8 * Beat * Rate);

    /// <summary>Adds a part into the loop, its tail past the loop's end wrapping round to the start.</summary>
    private static void MixInto(float[] loop, float[] part, int origin)
    {
        int length = loop.Length;
        for (int i = 0; i < part.Length; i++) loop[(origin + i) % length] += part[i];
    }

    /// <param name="origin">The loop sample that <paramref name="buf"/>[0] holds.</param>
    private static void RenderChord(float[] buf, int origin, int c)
    {
        {
            float start = c * 8 * Beat, len = 8 * Beat;
            // Pad: each chord tone as two slightly detuned voices an octave up, slow attack and release.
            foreach (var note in Chords[c])
            {
                float f = Hz(note + 12);
                Tone(buf, origin, start, len + 0.8f, t =>
                {
                    float env = MathF.Min(1f, t / 0.6f) * MathF.Min(1f, MathF.Max(0f, (len + 0.8f - t) / 0.8f));
                    float ph = MathF.Tau * f * t;
                    float v = MathF.Sin(ph) + MathF.Sin(ph * 1.004f + 1f) + 0.18f * MathF.Sin(ph * 2f);
                    return v * env * 0.055f * (1f + 0.15f * MathF.Sin(MathF.Tau * 0.25f * t));
                });
            }
            // Bass: root on beats 1 and 3 of each bar, a fifth on the "and" of 4.
            int root = Chords[c][0] - 12;
            for (int bar = 0; bar < 2; bar++)
            {
                float b0 = start + bar * 4 * Beat;
                Pluck(buf, origin, b0, 1.4f, Hz(root), 0.22f);
                Pluck(buf, origin, b0 + 2 * Beat, 1.2f, Hz(root), 0.18f);
                Pluck(buf, origin, b0 + 3.5f * Beat, 0.5f, Hz(root + 7), 0.12f);
            }
        }
    }

    private static void RenderMelody(float[] buf)
    {
        foreach (var (beat, len, note) in Melody)
        {
            float f = Hz(note);
            Tone(buf, 0, beat * Beat, len * Beat + 0.9f, t =>
            {
                float env = MathF.Min(1f, t * 150f) * MathF.Exp(-t * 3.2f);
                float ph = MathF.Tau * f * t;
                return (MathF.Sin(ph) + 0.22f * MathF.Sin(ph * 4f) * MathF.Exp(-t * 8f)) * env * 0.14f;
            });
        }
    }

    private static void RenderDrums(float[] buf)
    {
        var noise = new Sounds.NoiseGen(101);
        // Hi-hat on the off-beats, very soft; a soft kick on beats 1 and 3.
        for (int b = 0; b < Bars * 4; b++)
        {
            float at = (b + 0.5f) * Beat;
            int a = (int)(at * Rate);
            float hp = 0, prev = 0;
            for (int i = 0; i < Rate / 20; i++)
            {
                float n = noise.Next();
                hp = 0.8f * (hp + n - prev); prev = n;
                buf[a + i] += hp * MathF.Exp(-i / (float)Rate * 70f) * 0.025f;
            }
            if (b % 2 == 0)
            {
                int k0 = (int)(b * Beat * Rate);
                for (int i = 0; i < Rate / 5; i++)
                {
                    float t = i / (float)Rate;
                    buf[k0 + i] += MathF.Sin(MathF.Tau * (48f + 60f * MathF.Exp(-t * 30f)) * t) * MathF.Exp(-t * 18f) * 0.12f;
                }
            }
        }
    }

    private static void Tone(float[] buf, int origin, float startSeconds, float seconds, Func<float, float> voice)
    {
        int a = (int)(startSeconds * Rate) - origin, n = (int)(seconds * Rate);
        for (int i = 0; i < n && a + i < buf.Length; i++) buf[a + i] += voice(i / (float)Rate);
    }

    private static void Pluck(float[] buf, int origin, float startSeconds, float seconds, float hz, float gain) =>
        Tone(buf, origin, startSeconds, seconds, t =>
        {
            float ph = MathF.Tau * hz * t;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 2.8f);
            return (MathF.Sin(ph) + 0.3f * MathF.Sin(ph * 2f) * MathF.Exp(-t * 6f)) * env * gain;
        });
}
